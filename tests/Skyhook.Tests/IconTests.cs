/*
 * Checks the game's icon at three stages: the drawn pixels, the exported icon files and the icon a
 * running window carries. The file tests unpack the ICO and ICNS containers by hand and pass each
 * picture to DecodePng, which verifies the chunks and gives back raw pixels. The window test
 * starts the game as its own process and, while it runs, polls the display with outside tools
 * found on the PATH. What the tests write goes into a temporary folder that belongs to one test
 * case.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Skyhook.Icon;
using Skyhook.Testing;

namespace Skyhook.Tests;

/// <summary>The game's icon: the picture itself, the files the release packages carry, and the window's icon.</summary>
public sealed class IconTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhook-icon-").FullName;

    public void Dispose()
    {
        // A file still in use makes the delete throw; that is ignored so that clearing up does not
        // fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void TheIconIsARoundedSquareWithTheRedCarInIt(int size)
    {
        // The sample points below are fractions of the size in whole-number arithmetic, so one set
        // of checks fits each size.
        var icon = GameIcon.Draw(size);
        Assert.Equal(0, icon[0, 0].A);                          // the rounded corners are clear
        Assert.Equal(0, icon[size - 1, size - 1].A);
        Assert.Equal(255, icon[size / 2, size / 10].A);         // the sky is opaque
        // At 16 px this is pixel (4, 9), at 256 px pixel (76, 158).
        var body = icon[size * 3 / 10, size * 62 / 100];        // the car's body, left of its middle
        Assert.True(body.R > 180 && body.G < 90 && body.B < 90, $"not the car's red at {size} px: {body}");
        var sky = icon[size / 5, size / 8];
        Assert.True(sky.B > sky.R, $"not a blue sky at the top at {size} px: {sky}");
    }

    [Fact]
    public void ThePngHoldsExactlyThePixelsDrawn()
    {
        // The decoded bytes are compared with the drawing's own array, so size, channel order and
        // row order must all survive the encoding.
        var icon = GameIcon.Draw(48);
        var (width, height, pixels) = DecodePng(IconFiles.Png(icon));
        Assert.Equal((48, 48), (width, height));
        Assert.Equal(icon.Pixels, pixels);
    }

    [Fact]
    public void TheExportedIcoAndIcnsCarryAPngForEverySize()
    {
        var paths = IconFiles.Export(_folder);
        Assert.Equal(["icon.png", "icon.ico", "icon.icns"], paths.Select(Path.GetFileName));

        byte[] ico = File.ReadAllBytes(Path.Combine(_folder, "icon.ico"));
        // An ICO starts with a reserved 0 and type 1 (icon), both 16-bit little-endian; the
        // picture count follows at byte 4.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // The 16-byte directory entries start right after the 6-byte header, so entry 2 is at
            // byte 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256; the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(IconFiles.IcoSizes[i], size);
            var (w, h, _) = DecodePng(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (w, h));
        }

        byte[] icns = File.ReadAllBytes(Path.Combine(_folder, "icon.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The big-endian length at byte 4 covers the whole file, its own 8-byte header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<int>();
        // Each ICNS element is a 4-byte type, a 4-byte length and its data. The length counts
        // those 8 header bytes, so the PNG is length - 8 bytes long and the next element starts
        // length bytes on.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var (w, h, _) = DecodePng(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(w, h);
            sizes.Add(w);
            at += length;
        }
        Assert.Equal([16, 32, 64, 128, 256, 512, 1024], sizes);
    }

    [WindowFact]
    public void TheGameWindowCarriesTheIcon()
    {
        string display = TestDisplay.Acquire();
        if (Find("xdotool") is not { } xdotool || Find("xprop") is not { } xprop)
            throw new InvalidOperationException("the window's icon is read with xdotool and xprop (packages xdotool and x11-utils), which .ci/run installs");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        // The game runs on a background task because its window has to be inspected while it is
        // still open.
        var game = Task.Run(() => GameProcess.RunWithEnvironment(env, "--screenshot", Path.Combine(_folder, "shot.png"), "--after", "6",
            "--state", Path.Combine(_folder, "state.json")));

        string icons = "";
        var clock = Stopwatch.StartNew();
        // Polling ends when the 32 px icon is seen, the game has exited or 30 seconds have passed.
        // Output is added up over the rounds, so an icon read once still counts after the window
        // has closed.
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !game.IsCompleted && !icons.Contains("Icon (32 x 32)"))
        {
            Thread.Sleep(200);
            foreach (string window in Run(xdotool, display, "search", "--name", "^Skyhook$").Split('\n', StringSplitOptions.RemoveEmptyEntries))
                icons += Run(xprop, display, "-id", window.Trim(), "_NET_WM_ICON");
        }

        // Waits for the game to end and passes on an exception such as its timeout. The exit code
        // is checked first, so a failed start shows the game's output and not just a missing icon.
        var run = game.Result;
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Icon (16 x 16)", icons);
        Assert.Contains("Icon (32 x 32)", icons);
    }

    /// <summary>
    /// Returns standard output only and ignores the exit code: a search that finds no window yet
    /// gives an empty string, and the caller's loop tries again.
    /// </summary>
    private static string Run(string program, string display, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Gives the full path of the first match in PATH order, or null when no folder has the
    /// program.
    /// </summary>
    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    // A minimal reader for the PNGs written here: 8-bit RGBA, unfiltered rows; checks every chunk's CRC.
    private static (int Width, int Height, byte[] Pixels) DecodePng(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the type and the body but not the length field, hence 4 + length
            // bytes from at + 4.
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + length)), crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8, colour type 6 (RGBA), then the standard compression and filter
                // methods and no interlacing; the row arithmetic below relies on this.
                Assert.Equal([8, 6, 0, 0, 0], body[8..13].ToArray());
            }
            else if (type == "IDAT")
            {
                data.Write(body);
            }
            // The 12 bytes beside the body are length, type and CRC, 4 each.
            at += 12 + length;
        }
        // The IDAT bodies form one zlib stream, so they are joined first and then read from the
        // start.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        byte[] raw = inflated.ToArray();
        // Each row is a filter byte followed by 4 bytes a pixel: a 48 px icon gives 48 * 193 =
        // 9264 bytes.
        Assert.Equal(height * (1 + width * 4), raw.Length);
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 means the row is stored as it is, so it can be copied without undoing a
            // prediction.
            Assert.Equal(0, raw[y * (1 + width * 4)]);
            Array.Copy(raw, y * (1 + width * 4) + 1, pixels, y * width * 4, width * 4);
        }
        return (width, height, pixels);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit, lowest bit first: the register starts with
    /// all bits set and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
