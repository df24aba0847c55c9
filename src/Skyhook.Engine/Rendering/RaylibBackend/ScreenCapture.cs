using Raylib_cs;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// Reads the window's pixels. Call between BeginDrawing and EndDrawing, after everything is
/// drawn: pending batched draws are flushed first, since only then are they in the framebuffer.
/// </summary>
public static unsafe class ScreenCapture
{
    /// <summary>RGBA bytes with a top-left origin, and the size.</summary>
    public static byte[] ReadPixels(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            width = img.Width;
            height = img.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Saves the window as a PNG; false with a reason when it cannot be written.</summary>
    public static bool SavePng(string path, out string error)
    {
        error = "";
        string full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"the screenshot path must end in .png: {full}";
            return false;
        }
        string? dir = Path.GetDirectoryName(full);
        if (dir is { Length: > 0 } && !Directory.Exists(dir))
        {
            error = $"the folder {dir} does not exist";
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // ExportImage writes where it is told (TakeScreenshot would drop the folder).
            if (!Raylib.ExportImage(img, full))
            {
                error = $"could not write {full}";
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
