using System.Runtime.InteropServices;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// What draws for us, read once from the GL driver of the current context. A software rasteriser
/// (Mesa's llvmpipe and its kin) has anisotropic filtering, but at many times the cost of a frame,
/// so it is treated as not having it.
/// </summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01; // GL_RENDERER

    private static string? _name;

    /// <summary>The driver's renderer string, or "" when it cannot be read.</summary>
    public static string Name => _name ??= Read();

    public static bool IsSoftware =>
        Name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || Name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || Name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || Name.Contains("Software", StringComparison.OrdinalIgnoreCase);

    private static string Read()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            return "";
        var getString = (delegate* unmanaged<uint, byte*>)export;
        byte* text = getString(GlRendererName);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }
}
