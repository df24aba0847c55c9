using System.Buffers.Binary;
using System.Text;

namespace Skyhook.Engine.Input;

/// <summary>Reads the little-endian values of one recording section; running past its end is reported as damage.</summary>
public sealed class RecordingPayloadReader(byte[] payload, string section)
{
    private int _at;

    public bool AtEnd => _at == payload.Length;

    public byte Byte() => Take(1)[0];

    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A string written as a 16-bit byte count and UTF-8 bytes.</summary>
    public string String()
    {
        int length = UInt16();
        return Encoding.UTF8.GetString(Take(length));
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (payload.Length - _at < count)
            throw new RecordingFormatException($"it is damaged (section \"{section}\" ends early)");
        var span = payload.AsSpan(_at, count);
        _at += count;
        return span;
    }
}
