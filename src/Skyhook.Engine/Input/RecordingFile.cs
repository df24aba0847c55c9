using System.Buffers.Binary;
using System.Text;

namespace Skyhook.Engine.Input;

/// <summary>
/// The container of a recording: an eight-byte signature, the container format, the length of
/// the whole file, then sections (tag, length, bytes), and last a checksum of everything before
/// it. All numbers little-endian. Reading checks all of it, so a file that is not a recording,
/// was cut short or was damaged is refused with a message that says which.
/// </summary>
public static class RecordingFile
{
    /// <summary>"SKYRUN" and CR LF: a file that went through a text-mode copy no longer matches.</summary>
    public static ReadOnlySpan<byte> Signature => "SKYRUN\r\n"u8;

    /// <summary>Version of the container layout (not of what the sections hold).</summary>
    public const ushort ContainerVersion = 1;

    /// <summary>Largest file read, bytes: far beyond an hour of input, and it keeps a wrong file from filling memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const int HeaderBytes = 8 + 2 + 4;
    private const int SectionHeaderBytes = RecordingChunk.TagLength + 4;
    private const int ChecksumBytes = 4;

    public static byte[] Write(IEnumerable<RecordingChunk> chunks)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        var list = chunks.ToList();
        long total = HeaderBytes + ChecksumBytes + list.Sum(c => (long)SectionHeaderBytes + c.Payload.Length);
        if (total > MaxFileBytes)
            throw new ArgumentException($"A recording of {total} bytes is larger than a recording may be ({MaxFileBytes}).", nameof(chunks));
        var bytes = new byte[total];
        var span = bytes.AsSpan();
        Signature.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], ContainerVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(span[10..], (uint)total);
        int at = HeaderBytes;
        foreach (var chunk in list)
        {
            Encoding.ASCII.GetBytes(RecordingChunk.CheckTag(chunk.Tag), span[at..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + RecordingChunk.TagLength)..], chunk.Payload.Length);
            at += SectionHeaderBytes;
            chunk.Payload.CopyTo(span[at..]);
            at += chunk.Payload.Length;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], RecordingChecksum.Of(span[..at]));
        return bytes;
    }

    /// <summary>The sections of a recording, in file order; throws <see cref="RecordingFormatException"/> saying what is wrong.</summary>
    public static List<RecordingChunk> Read(ReadOnlySpan<byte> file)
    {
        int signature = Signature.Length;
        if (file.Length < signature)
            throw new RecordingFormatException(file.Length > 0 && Signature.StartsWith(file)
                ? "it is truncated (it ends inside the signature)"
                : "it is not a recording (it does not start with the recording signature)");
        if (!file[..signature].SequenceEqual(Signature))
            throw new RecordingFormatException("it is not a recording (it does not start with the recording signature)");
        if (file.Length < HeaderBytes)
            throw new RecordingFormatException("it is truncated (it ends inside its header)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[8..]);
        if (version != ContainerVersion)
            throw new RecordingFormatException($"it was written in recording container format {version}; this build reads format {ContainerVersion}");
        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(file[10..]);
        if (file.Length < declared)
            throw new RecordingFormatException($"it is truncated ({file.Length} of its {declared} bytes are there)");
        if (file.Length > declared || declared < HeaderBytes + ChecksumBytes)
            throw new RecordingFormatException($"it is damaged (it holds {file.Length} bytes where its header says {declared})");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(file[^ChecksumBytes..]);
        if (stored != RecordingChecksum.Of(file[..^ChecksumBytes]))
            throw new RecordingFormatException("it is damaged (its checksum does not match its contents)");

        var chunks = new List<RecordingChunk>();
        int end = file.Length - ChecksumBytes;
        int at = HeaderBytes;
        while (at < end)
        {
            if (end - at < SectionHeaderBytes)
                throw new RecordingFormatException("it is damaged (a section header runs into the checksum)");
            string tag = Printable(Encoding.ASCII.GetString(file.Slice(at, RecordingChunk.TagLength)));
            int length = BinaryPrimitives.ReadInt32LittleEndian(file[(at + RecordingChunk.TagLength)..]);
            at += SectionHeaderBytes;
            if (length < 0 || length > end - at)
                throw new RecordingFormatException($"it is damaged (section \"{tag}\" claims {length} bytes, {end - at} are left)");
            chunks.Add(new RecordingChunk(tag, file.Slice(at, length).ToArray()));
            at += length;
        }
        return chunks;
    }

    /// <summary>Reads a recording file from disk; a missing, unreadable or oversized file is refused with a message too.</summary>
    public static List<RecordingChunk> ReadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new RecordingFormatException(Directory.Exists(path) ? "it is a folder, not a file" : "the file does not exist");
            if (info.Length > MaxFileBytes)
                throw new RecordingFormatException($"it is {info.Length} bytes, more than a recording can be ({MaxFileBytes})");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"it could not be read ({e.Message})");
        }
        return Read(bytes);
    }

    /// <summary>Writes a recording atomically: a temporary file beside it, flushed, then renamed over the old one.</summary>
    public static void WriteFile(string path, IEnumerable<RecordingChunk> chunks)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes = Write(chunks);
        string full = Path.GetFullPath(path);
        string temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    private static string Printable(string tag) => new(tag.Select(c => c is < ' ' or > '~' ? '?' : c).ToArray());
}
