/*
 * Checks that recordings survive being written and read back, and that spoiled ones are refused
 * with a message naming the reason. Sample builds a small valid file in memory, which the failure
 * cases then cut, alter or extend through a function per row. Flip and WithVersion work on copies,
 * so they leave the array they are given untouched. Further tests cover writing to disk and the
 * payload format of InputFrameLog.
 */
using System.Text;
using Skyhook.Engine.Input;

namespace Skyhook.Engine.Tests.Input;

public class RecordingFileTests
{
    /// <summary>
    /// Three sections of different kinds: a short one, one of 200 bytes whose values equal their
    /// positions, and one with no bytes, since an empty payload must come back too.
    /// </summary>
    private static byte[] Sample() => RecordingFile.Write(
    [
        new RecordingChunk("HEAD", [1, 2, 3]),
        new RecordingChunk("CMDS", Enumerable.Range(0, 200).Select(i => (byte)i).ToArray()),
        new RecordingChunk("ZZZZ", []),
    ]);

    [Fact]
    public void SectionsComeBackInOrderWithTheirBytes()
    {
        var chunks = RecordingFile.Read(Sample());

        Assert.Equal(new[] { "HEAD", "CMDS", "ZZZZ" }, chunks.Select(c => c.Tag));
        Assert.Equal(new byte[] { 1, 2, 3 }, chunks[0].Payload);
        Assert.Equal(200, chunks[1].Payload.Length);
        Assert.Equal(199, chunks[1].Payload[199]);
        Assert.Empty(chunks[2].Payload);
    }

    /// <summary>
    /// Each row holds a label, a way to spoil the sample and a part of the expected message. The
    /// cuts at 4 and 8 bytes fall inside and right after the 8-byte signature.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => [], "not a recording" },
        { "text", _ => Encoding.UTF8.GetBytes("{\"format\": 1, \"ints\": {}}"), "not a recording" },
        { "half a signature", f => f[..4], "truncated (it ends inside the signature)" },
        { "signature only", f => f[..8], "truncated (it ends inside its header)" },
        { "cut in a section", f => f[..40], "truncated (40 of its" },
        { "cut before the checksum", f => f[..^2], "truncated" },
        { "one byte changed", f => Flip(f, 30), "damaged (its checksum does not match" },
        { "bytes appended", f => [.. f, 0, 0], "damaged (it holds" },
        { "another container format", f => WithVersion(f, 7), "container format 7; this build reads format 1" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAWholeRecordingIsRefusedSayingWhy(string what, Func<byte[], byte[]> spoil, string expected)
    {
        // Assert.Throws wants this exact exception type, so an index or end-of-stream error
        // escaping from the reader fails the test.
        var e = Assert.Throws<RecordingFormatException>(() => RecordingFile.Read(spoil(Sample())));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: \"{e.Message}\"");
    }

    [Fact]
    public void WritingAFileLeavesNoTemporaryFileAndReplacesTheOldOne()
    {
        // The random part keeps parallel or repeated runs out of each other's folder, which
        // matters because the test lists the folder's whole content.
        string folder = Path.Combine(Path.GetTempPath(), "skyhook-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "run.run");
            File.WriteAllText(path, "old");
            RecordingFile.WriteFile(path, [new RecordingChunk("HEAD", [9])]);

            // Comparing the full listing catches a temporary file left beside the target.
            Assert.Equal(new[] { path }, Directory.GetFiles(folder));
            Assert.Equal(new byte[] { 9 }, RecordingFile.ReadFile(path).Single().Payload);
            var missing = Assert.Throws<RecordingFormatException>(() => RecordingFile.ReadFile(Path.Combine(folder, "none.run")));
            Assert.Contains("does not exist", missing.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFrameLogKeepsEveryStepThroughItsGrowthAndItsPayload()
    {
        // Room for 2 steps and 1000 added, so the log has to grow many times, keeping what it
        // already holds.
        var log = new InputFrameLog(channels: 3, capacity: 2);
        for (int i = 0; i < 1000; i++)
            log.Add([i, -i * 0.5f, MathF.Sin(i)], (byte)(i % 4));

        var back = InputFrameLog.FromPayload(log.ToPayload(), "CMDS");

        Assert.Equal(1000, back.Count);
        // A stride of 37 keeps the check short and still ends on the last step, as 27 * 37 = 999.
        for (int i = 0; i < 1000; i += 37)
        {
            // Compares bit patterns, so even the smallest rounding in the payload would show.
            Assert.Equal(BitConverter.SingleToInt32Bits(MathF.Sin(i)), BitConverter.SingleToInt32Bits(back.Value(i, 2)));
            Assert.Equal(-i * 0.5f, back.Value(i, 1));
            Assert.Equal((byte)(i % 4), back.Flags(i));
        }
        // Three bytes short, the payload no longer fits its step count and must be refused, not
        // read as a shorter log.
        var cut = log.ToPayload()[..^3];
        Assert.Contains("do not hold", Assert.Throws<RecordingFormatException>(() => InputFrameLog.FromPayload(cut, "CMDS")).Message);
    }

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = file.ToArray();
        // XOR with a non-zero mask changes the byte whatever its value was.
        copy[at] ^= 0x40;
        return copy;
    }

    private static byte[] WithVersion(byte[] file, ushort version)
    {
        var copy = file.ToArray();
        // The version sits right behind the 8-byte signature. The checksum is not renewed, so the
        // expected message also proves that the version is judged before the checksum.
        BitConverter.TryWriteBytes(copy.AsSpan(8, 2), version);
        return copy;
    }
}
