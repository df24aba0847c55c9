/*
 * Lets audio tests measure what is actually mixed. The constructor starts recording before any
 * frame runs, so sample 0 of the file matches the first frame. A test adds a listener or sources,
 * starts them, steps Runtime, then calls Finish once to close the file and get the two channels
 * for Rms or ZeroCrossings. Dispose shuts the runtime down and removes the folder.
 */
using System.Buffers.Binary;
using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Audio;

/// <summary>
/// A headless runtime whose final mix is recorded to a real WAV file in a temporary folder, plus
/// the measurements the tests make on what comes back.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    /// <summary>
    /// A folder of its own per rig, so tests running side by side do not write to the same mix.wav.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhook-audio-").FullName;

    public AudioRig()
    {
        Runtime = new Runtime();
        WavPath = Path.Combine(_folder, "mix.wav");
        Runtime.Audio.StartRecording(WavPath);
    }

    public Runtime Runtime { get; }

    public string WavPath { get; }

    /// <summary>
    /// The phase starts at zero, so equal tones started together add up in level. At the default
    /// one second a whole-numbered frequency fills whole cycles and loops without a jump.
    /// </summary>
    public static AudioClip Sine(float frequency, float amplitude = 0.8f, float seconds = 1f, int sampleRate = 48_000) =>
        AudioClip.Generate($"sine {frequency}", (int)(seconds * sampleRate), 1, sampleRate,
            (f, _) => amplitude * MathF.Sin(2 * MathF.PI * frequency * f / sampleRate));

    public AudioListener AddListener(Vector3 position, float yawDegrees = 0f, string name = "Ears")
    {
        var o = Runtime.CreateObject(name, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        return o.AddComponent<AudioListener>();
    }

    /// <summary>
    /// The caller still has to call Play. The source loops by default, so a tone outlasts its clip
    /// unless the test asks otherwise.
    /// </summary>
    public AudioSource AddSource(AudioClip clip, Vector3 position = default, bool loop = true, float volume = 1f, float spatialBlend = 0f)
    {
        var o = Runtime.CreateObject("Speaker", position, Quaternion.Identity);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.SpatialBlend = spatialBlend;
        return s;
    }

    /// <summary>Stops the recording and reads it back as left and right channels.</summary>
    public (float[] Left, float[] Right) Finish()
    {
        // The recording must be closed before reading, because ReadWav checks the sizes in the
        // header against the length of the file.
        Runtime.Audio.StopRecording();
        return ReadWav(WavPath);
    }

    /// <summary>
    /// Reads at fixed offsets and expects a plain 44-byte header with the samples straight after
    /// it; a file with extra chunks fails the size checks.
    /// </summary>
    public static (float[] Left, float[] Right) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));  // PCM
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));  // stereo
        Assert.Equal(48_000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        // A frame is two 16-bit samples, 4 bytes, so 19,200 bytes are 4800 frames.
        int frames = dataBytes / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // Left and right alternate, with right 2 bytes after left. Dividing by 32767 maps the
            // highest positive sample to exactly 1.
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) / 32767f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * i)) / 32767f;
        }
        return (left, right);
    }

    /// <summary>
    /// Squares are summed in double so that long recordings keep their precision. An empty span
    /// gives 0 instead of dividing by zero, and a sine of amplitude A gives A / √2.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>Sign changes, ignoring samples too small to have a sign worth counting.</summary>
    public static int ZeroCrossings(ReadOnlySpan<float> x)
    {
        int count = 0, sign = 0;
        foreach (float v in x)
        {
            // The last clear sign is kept through quiet samples, so 0.5, 0, -0.5 counts one
            // crossing and 0.5, 0, 0.5 counts none.
            int s = v > 1e-3f ? 1 : v < -1e-3f ? -1 : 0;
            if (s != 0 && sign != 0 && s != sign)
                count++;
            if (s != 0)
                sign = s;
        }
        return count;
    }

    public void Dispose()
    {
        // The runtime goes first, since a file it still holds open can block the deletion. A
        // folder that cannot be removed is left behind and does not fail the test.
        Runtime.Shutdown();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
