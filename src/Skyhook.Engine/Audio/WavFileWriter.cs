using System.Buffers.Binary;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Writes interleaved float samples to a 16-bit PCM WAV file. The header's sizes are brought up
/// to date about once a second and on dispose, so a run that is killed still leaves a readable
/// file with nearly all of its sound.
/// </summary>
public sealed class WavFileWriter : IDisposable
{
    private const int HeaderBytes = 44;
    // The RIFF sizes are 32-bit; stop a little short of 4 GiB.
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes - 16;

    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[8192];
    private long _dataBytes;
    private long _bytesSinceHeader;
    private bool _disposed;

    /// <summary>Creates (or replaces) the file; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public WavFileWriter(string path, int sampleRate, int channels)
    {
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A WAV file here has 1..8 channels.");
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    public string Path { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => _dataBytes / (2 * Channels);

    /// <summary>True once the file reached the largest size a WAV file can describe; later samples are not written.</summary>
    public bool IsFull { get; private set; }

    /// <summary>Appends samples, each clamped to -1..1 and rounded to 16 bits.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (samples.Length > 0 && !IsFull)
        {
            int room = (int)Math.Min(_buffer.Length / 2, (MaxDataBytes - _dataBytes) / 2);
            room -= room % Channels;
            if (room <= 0)
            {
                IsFull = true;
                break;
            }
            int n = Math.Min(room, samples.Length);
            for (int i = 0; i < n; i++)
            {
                float v = Math.Clamp(samples[i], -1f, 1f);
                short s = (short)MathF.Round(v * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(2 * i), s);
            }
            _file.Write(_buffer, 0, 2 * n);
            _dataBytes += 2 * n;
            _bytesSinceHeader += 2 * n;
            samples = samples[n..];
        }
        if (_bytesSinceHeader >= (long)SampleRate * Channels * 2)
            UpdateHeader();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            UpdateHeader();
        }
        finally
        {
            _file.Dispose();
        }
    }

    private void UpdateHeader()
    {
        long end = _file.Position;
        _file.Position = 0;
        WriteHeader();
        _file.Position = end;
        _file.Flush();
        _bytesSinceHeader = 0;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        int blockAlign = Channels * 2;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + _dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)_dataBytes);
        _file.Write(h);
    }
}
