/*
 * Collects one section's bytes in memory: each value method appends at the end and returns the
 * writer, so calls chain. No type tags or separators are written, so the order and widths of the
 * calls are the format, and a reader must repeat them exactly.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skyhook.Engine.Input;

/// <summary>Writes the little-endian values of one recording section (the counterpart of <see cref="RecordingPayloadReader"/>).</summary>
public sealed class RecordingPayloadWriter
{
    private readonly MemoryStream _memory = new();

    public RecordingPayloadWriter Byte(byte value)
    {
        _memory.WriteByte(value);
        return this;
    }

    public RecordingPayloadWriter UInt16(ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        _memory.Write(b);
        return this;
    }

    public RecordingPayloadWriter Int32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        _memory.Write(b);
        return this;
    }

    public RecordingPayloadWriter Int64(long value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        _memory.Write(b);
        return this;
    }

    public RecordingPayloadWriter Single(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        _memory.Write(b);
        return this;
    }

    /// <summary>A 16-bit byte count and the UTF-8 bytes; longer strings are refused.</summary>
    public RecordingPayloadWriter String(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        // The limit counts encoded bytes, not characters: 30000 three-byte characters make 90000
        // bytes and are refused. Checking before the first write leaves the section unchanged on
        // failure and keeps the cast below from wrapping.
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException("A recording string holds at most 65535 bytes.", nameof(value));
        UInt16((ushort)bytes.Length);
        _memory.Write(bytes);
        return this;
    }

    /// <summary>
    /// Copies everything written so far, so later appends do not alter an array already handed out.
    /// </summary>
    public byte[] ToArray() => _memory.ToArray();
}
