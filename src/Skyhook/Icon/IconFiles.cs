using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skyhook.Icon;

/// <summary>
/// The icon's file formats: PNG (the window, the Linux desktop entry), ICO (the Windows
/// executable) and ICNS (the macOS app bundle). ICO and ICNS both carry PNG images inside.
/// </summary>
public static class IconFiles
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Sizes an ICO holds (Windows asks for 16 to 256 px).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // ICNS types whose payload may be PNG, by size: 16, 32, 64, 128, 256, 512 and 1024 px.
    private static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>An 8-bit RGBA PNG of the image, rows unfiltered.</summary>
    public static byte[] Png(IconImage image)
    {
        using var file = new MemoryStream();
        file.Write(PngSignature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Size);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Size);
        header[8] = 8;  // bits per sample
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering, each row saying its filter
        header[12] = 0; // not interlaced
        WriteChunk(file, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = image.Size * 4;
                for (int y = 0; y < image.Size; y++)
                {
                    zlib.WriteByte(0); // filter: none
                    zlib.Write(image.Pixels, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", raw.ToArray());
        }
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>A Windows icon holding a PNG image for each of <see cref="IcoSizes"/>.</summary>
    public static byte[] Ico(Func<int, IconImage> draw)
    {
        var images = IcoSizes.Select(size => Png(draw(size))).ToArray();
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);                 // reserved
        w.Write((ushort)1);                 // type: icon
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);               // no palette
            w.Write((byte)0);               // reserved
            w.Write((ushort)1);             // colour planes
            w.Write((ushort)32);            // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var png in images)
            w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>A macOS icon family with a PNG image for each size from 16 to 1024 px.</summary>
    public static byte[] Icns(Func<int, IconImage> draw)
    {
        var entries = IcnsTypes.Select(t => (t.Type, Png: Png(draw(t.Size)))).ToArray();
        using var file = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(length, 8 + entries.Sum(e => 8 + e.Png.Length));
        file.Write(length);
        foreach (var (type, png) in entries)
        {
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, 8 + png.Length);
            file.Write(length);
            file.Write(png);
        }
        return file.ToArray();
    }

    /// <summary>Writes icon.png (256 px), icon.ico and icon.icns into <paramref name="folder"/>; returns their paths.</summary>
    public static string[] Export(string folder)
    {
        var cache = new Dictionary<int, IconImage>();
        IconImage Draw(int size) => cache.TryGetValue(size, out var image) ? image : cache[size] = GameIcon.Draw(size);
        var files = new (string Name, byte[] Bytes)[]
        {
            ("icon.png", Png(Draw(256))),
            ("icon.ico", Ico(Draw)),
            ("icon.icns", Icns(Draw)),
        };
        var paths = new List<string>();
        foreach (var (name, bytes) in files)
        {
            string path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            paths.Add(path);
        }
        return paths.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        file.Write(typeBytes);
        file.Write(data);
        uint crc = Crc32.Append(Crc32.Append(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    // The CRC PNG chunks end with (polynomial 0xEDB88320, reflected).
    private static class Crc32
    {
        private static readonly uint[] Table = BuildTable();

        public static uint Append(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data)
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
