namespace Skyhook.Engine.Audio;

/// <summary>
/// A single-producer, single-consumer ring of samples: the mixing thread writes, the game thread
/// reads. When the reader falls behind, new samples are dropped (and counted) rather than
/// overwriting what has not been read.
/// </summary>
public sealed class AudioRingBuffer : IAudioTap
{
    private readonly float[] _data;
    private long _written; // total samples written, only the producer advances it
    private long _read;    // total samples read, only the consumer advances it
    private long _dropped;

    public AudioRingBuffer(int capacitySamples)
    {
        if (capacitySamples < 2)
            throw new ArgumentOutOfRangeException(nameof(capacitySamples), capacitySamples, "The ring needs room for at least one stereo frame.");
        _data = new float[capacitySamples];
    }

    public int Capacity => _data.Length;

    /// <summary>Samples lost because the reader did not keep up.</summary>
    public long DroppedSamples => Interlocked.Read(ref _dropped);

    public int Available => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    public void Write(ReadOnlySpan<float> samples)
    {
        long written = _written;
        int free = _data.Length - (int)(written - Volatile.Read(ref _read));
        int n = Math.Min(free, samples.Length) & ~1; // whole stereo frames only
        if (n < samples.Length)
            Interlocked.Add(ref _dropped, samples.Length - n);
        for (int i = 0; i < n; i++)
            _data[(written + i) % _data.Length] = samples[i];
        Volatile.Write(ref _written, written + n);
    }

    /// <summary>Moves up to <paramref name="destination"/>.Length samples out; returns how many.</summary>
    public int Read(Span<float> destination)
    {
        long read = _read;
        int n = Math.Min((int)(Volatile.Read(ref _written) - read), destination.Length);
        for (int i = 0; i < n; i++)
            destination[i] = _data[(read + i) % _data.Length];
        Volatile.Write(ref _read, read + n);
        return n;
    }
}
