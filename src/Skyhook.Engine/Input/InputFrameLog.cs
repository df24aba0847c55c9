namespace Skyhook.Engine.Input;

/// <summary>
/// What a driver held at each fixed step: a fixed number of float channels and eight on/off
/// flags per step. Appending reuses its buffers (they double when full), so recording a run
/// allocates only now and then, never per step.
/// </summary>
public sealed class InputFrameLog
{
    private float[] _values;
    private byte[] _flags;

    /// <param name="channels">Float values per step (1..64).</param>
    /// <param name="capacity">Steps to make room for at once.</param>
    public InputFrameLog(int channels, int capacity = 4096)
    {
        if (channels is < 1 or > 64)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A frame log has 1 to 64 channels.");
        Channels = channels;
        capacity = Math.Max(capacity, 1);
        _values = new float[capacity * channels];
        _flags = new byte[capacity];
    }

    public int Channels { get; }

    /// <summary>Steps recorded.</summary>
    public int Count { get; private set; }

    public void Add(ReadOnlySpan<float> values, byte flags)
    {
        if (values.Length != Channels)
            throw new ArgumentException($"A step of this log has {Channels} values, not {values.Length}.", nameof(values));
        if (Count == _flags.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
            Array.Resize(ref _flags, _flags.Length * 2);
        }
        values.CopyTo(_values.AsSpan(Count * Channels, Channels));
        _flags[Count] = flags;
        Count++;
    }

    public float Value(int step, int channel)
    {
        CheckStep(step);
        if ((uint)channel >= (uint)Channels)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, $"The log has channels 0..{Channels - 1}.");
        return _values[step * Channels + channel];
    }

    public byte Flags(int step)
    {
        CheckStep(step);
        return _flags[step];
    }

    public void Clear() => Count = 0;

    public byte[] ToPayload()
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory))
        {
            w.Write((ushort)Channels);
            w.Write(Count);
            for (int i = 0; i < Count * Channels; i++)
                w.Write(_values[i]);
            w.Write(_flags, 0, Count);
        }
        return memory.ToArray();
    }

    /// <summary>Reads a log written by <see cref="ToPayload"/>; a payload that does not add up is refused.</summary>
    public static InputFrameLog FromPayload(byte[] payload, string section)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var r = new RecordingPayloadReader(payload, section);
        int channels = r.UInt16();
        int count = r.Int32();
        if (channels is < 1 or > 64 || count < 0 || (long)count * (channels * 4 + 1) != payload.Length - 6)
            throw new RecordingFormatException($"it is damaged (section \"{section}\" says {count} steps of {channels} values, which its {payload.Length} bytes do not hold)");
        var log = new InputFrameLog(channels, Math.Max(count, 1));
        for (int i = 0; i < count * channels; i++)
            log._values[i] = r.Single();
        for (int i = 0; i < count; i++)
            log._flags[i] = r.Byte();
        log.Count = count;
        return log;
    }

    private void CheckStep(int step)
    {
        if ((uint)step >= (uint)Count)
            throw new ArgumentOutOfRangeException(nameof(step), step, $"The log holds steps 0..{Count - 1}.");
    }
}
