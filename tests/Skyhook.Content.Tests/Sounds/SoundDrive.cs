using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Skyhook.Content.Scenes;
using Skyhook.Content.Tests.Scenes;
using Skyhook.Engine.Input;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Tests.Sounds;

/// <summary>
/// The scripted sound drive on the test track, headless, with the final mix recorded to a WAV
/// file and the car's state logged frame by frame beside it: frame i of the log is heard in
/// samples 960 i .. 960 (i + 1) of the recording. With SKYHOOK_SOUND_OUT set, the WAV and the
/// log (CSV) are kept in that folder to listen to.
/// </summary>
public sealed class SoundDrive : IDisposable
{
    public const int Rate = 48_000;
    public const int SamplesPerFrame = 960; // one 0.02 s frame
    public const float Seconds = 48f;

    public readonly record struct State(
        float Time, TestTrackSoundDriver.Phase Phase, Vector3 Position, float Speed, float Rpm, int Gear,
        bool Shifting, float Slip, GroundType Surface, int WheelsDown, float Impact);

    private readonly string _folder = Directory.CreateTempSubdirectory("skyhook-sound-drive-").FullName;

    public SoundDrive()
    {
        string wav = Path.Combine(_folder, "drive.wav");
        var driver = new TestTrackSoundDriver();
        using (var s = new TestTrackSession())
        {
            // As in the game: nothing is drawn, but what the camera sees counts as visible (hits are heard only then).
            s.Runtime.AddSystem(new RenderSystem(s.Runtime, new HeadlessRenderBackend()));
            var car = s.Car;
            float impact = 0f;
            car.CollisionAction += (_, c) => impact = MathF.Max(impact, c.RelativeVelocity.Length());
            s.Runtime.Audio.StartRecording(wav);
            var keys = new (KeyCode Key, Func<DrivingKeys, bool> Held)[]
            {
                (KeyCode.UpArrow, k => k.Throttle), (KeyCode.DownArrow, k => k.Brake),
                (KeyCode.LeftArrow, k => k.Left), (KeyCode.RightArrow, k => k.Right), (KeyCode.Space, k => k.HandBrake),
            };
            for (int i = 0; i < Seconds / TestTrackSession.Dt; i++)
            {
                var decided = driver.Decide(car.Node.Position, car.Node.Forward, car.CurrentSpeed, TestTrackSession.Dt);
                foreach (var (key, held) in keys)
                    if (held(decided)) s.Hold(key); else s.Let(key);
                impact = 0f;
                s.Frames(1);
                float slip = 0f;
                int down = 0;
                var surface = GroundType.Default;
                foreach (var wheel in car.Wheels)
                {
                    slip = MathF.Max(slip, wheel.SlipNormalized);
                    if (!wheel.IsGrounded)
                        continue;
                    down++;
                    surface = wheel.CurrentGroundConfig?.GroundType ?? GroundType.Default;
                }
                States.Add(new State((float)s.Runtime.Time.FrameTime, driver.Current, car.Node.Position, car.CurrentSpeed, car.EngineRPM,
                    car.CurrentGear, car.InChangeGear, slip, surface, down, impact));
            }
            s.Runtime.Audio.StopRecording();
        }
        Mix = ReadMono(wav);
        if (Environment.GetEnvironmentVariable("SKYHOOK_SOUND_OUT") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(wav, Path.Combine(keep, "sound-drive.wav"), overwrite: true);
            File.WriteAllLines(Path.Combine(keep, "sound-drive.csv"), States.Select(Csv).Prepend("time,phase,x,z,speed,rpm,gear,shifting,slip,surface,down,impact"));
        }
    }

    public List<State> States { get; } = new();

    /// <summary>The recorded mix, left and right averaged.</summary>
    public float[] Mix { get; }

    /// <summary>The samples heard during frames <paramref name="from"/> .. <paramref name="to"/> (exclusive).</summary>
    public ReadOnlySpan<float> Heard(int from, int to) => Mix.AsSpan(from * SamplesPerFrame, (to - from) * SamplesPerFrame);

    private static string Csv(State s) => string.Join(",", new object[]
    {
        s.Time, s.Phase, s.Position.X, s.Position.Z, s.Speed, s.Rpm, s.Gear, s.Shifting ? 1 : 0, s.Slip, s.Surface, s.WheelsDown, s.Impact,
    }.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));

    private static float[] ReadMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int frames = (bytes.Length - 44) / 4;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
            mono[i] = (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) + BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * i))) / 65534f;
        return mono;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
