using System.Numerics;
using System.Reflection;
using Skyhook.Engine.Input;
using Skyhook.Game.Player;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// A run of one level as the car saw it: the six commands at every fixed step, the one-shot
/// actions with the step they came before, and how and where the run ended. Replaying it on the
/// same build gives the same run to the last bit. The file names the build that made it (the
/// simulation version and a fingerprint of the level and car), so one from another build is
/// refused rather than replayed into a different run.
/// </summary>
public sealed class RunRecording
{
    /// <summary>Layout of this class's sections; a reader refuses layouts it does not know.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>
    /// Raised when a change to the engine or the game makes old recordings play out differently
    /// (physics, car behaviour, the run's timing). Levels and car tuning are covered by the fingerprint.
    /// </summary>
    public const int SimulationVersion = 1;

    public const int Channels = 4; // Acceleration, BrakeReverse, Horizontal, Pitch
    public const byte HandBrakeFlag = 1, BoostFlag = 2;

    private const string HeadTag = "HEAD", CommandsTag = "CMDS", ActionsTag = "ACTS", FramesTag = "FRMS", EndTag = "END ";

    public string GameVersion = CurrentGameVersion;
    public int Simulation = SimulationVersion;
    public string Fingerprint = "";
    public float StepSeconds = 0.02f;
    public int Level;
    public string LevelName = "";
    public int Car;
    public string CarName = "";

    /// <summary>The seed the run's random numbers started from.</summary>
    public int RandomSeed;

    public InputFrameLog Commands { get; private set; } = new(Channels);

    /// <summary>One-shot actions, each applied after the physics step of the run with that index (-1: before the first).</summary>
    public List<(int Step, DriverAction Action)> Actions { get; } = new();

    /// <summary>
    /// The scaled length of every frame from the scene's first to the run's end, s. What happens
    /// between physics steps (effects, the camera, parts that hang loose) follows the frames, so a
    /// replay runs the same frames to run the same steps.
    /// </summary>
    public List<float> FrameSeconds { get; } = new(4096);

    public RunOutcome Outcome;
    public int EndStep = -1;
    public Vector3 EndPosition;
    public Quaternion EndRotation = Quaternion.Identity;

    /// <summary>The version of this build, as the recordings it makes name it.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(RunRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public int StepCount => Commands.Count;

    /// <summary>Seconds of driving the recording holds.</summary>
    public float Seconds => StepCount * StepSeconds;

    // ---- file ----

    public byte[] ToBytes() => RecordingFile.Write(ToChunks());

    /// <summary>Writes the recording to <paramref name="path"/> atomically.</summary>
    public void Save(string path) => RecordingFile.WriteFile(path, ToChunks());

    private List<RecordingChunk> ToChunks()
    {
        var head = new RecordingPayloadWriter()
            .UInt16(FormatVersion)
            .String(GameVersion)
            .Int32(Simulation)
            .String(Fingerprint)
            .Single(StepSeconds)
            .Int32(Level)
            .String(LevelName)
            .Int32(Car)
            .String(CarName)
            .Int32(RandomSeed)
            .ToArray();
        var actions = new RecordingPayloadWriter().Int32(Actions.Count);
        foreach (var (step, action) in Actions)
            actions.Int32(step).Byte((byte)action);
        var frames = new RecordingPayloadWriter().Int32(FrameSeconds.Count);
        foreach (float dt in FrameSeconds)
            frames.Single(dt);
        var end = new RecordingPayloadWriter()
            .Byte((byte)Outcome)
            .Int32(EndStep)
            .Single(EndPosition.X).Single(EndPosition.Y).Single(EndPosition.Z)
            .Single(EndRotation.X).Single(EndRotation.Y).Single(EndRotation.Z).Single(EndRotation.W)
            .ToArray();
        return
        [
            new RecordingChunk(HeadTag, head),
            new RecordingChunk(CommandsTag, Commands.ToPayload()),
            new RecordingChunk(ActionsTag, actions.ToArray()),
            new RecordingChunk(FramesTag, frames.ToArray()),
            new RecordingChunk(EndTag, end),
        ];
    }

    /// <summary>Reads a recording; throws <see cref="RecordingFormatException"/> saying why one cannot be used.</summary>
    public static RunRecording FromBytes(ReadOnlySpan<byte> bytes) => FromChunks(RecordingFile.Read(bytes));

    public static RunRecording Load(string path) => FromChunks(RecordingFile.ReadFile(path));

    private static RunRecording FromChunks(List<RecordingChunk> chunks)
    {
        var head = Find(chunks, HeadTag);
        var r = new RecordingPayloadReader(head, HeadTag);
        ushort format = r.UInt16();
        if (format != FormatVersion)
            throw new RecordingFormatException($"it holds a run in layout {format}; this build reads layout {FormatVersion}");
        var recording = new RunRecording
        {
            GameVersion = r.String(),
            Simulation = r.Int32(),
            Fingerprint = r.String(),
            StepSeconds = r.Single(),
            Level = r.Int32(),
            LevelName = r.String(),
            Car = r.Int32(),
            CarName = r.String(),
            RandomSeed = r.Int32(),
        };
        if (!(recording.StepSeconds > 0f) || !float.IsFinite(recording.StepSeconds))
            throw new RecordingFormatException($"it is damaged (its step of {recording.StepSeconds} s is not a length of time)");

        recording.Commands = InputFrameLog.FromPayload(Find(chunks, CommandsTag), CommandsTag);
        if (recording.Commands.Channels != Channels)
            throw new RecordingFormatException($"it is damaged (its commands have {recording.Commands.Channels} values a step, not {Channels})");

        if (chunks.Find(c => c.Tag == ActionsTag) is { } actionsChunk)
        {
            var a = new RecordingPayloadReader(actionsChunk.Payload, ActionsTag);
            int count = a.Int32();
            if (count < 0 || count > actionsChunk.Payload.Length / 5)
                throw new RecordingFormatException($"it is damaged (section \"{ActionsTag}\" claims {count} actions)");
            for (int i = 0; i < count; i++)
            {
                int step = a.Int32();
                byte action = a.Byte();
                if (!Enum.IsDefined((DriverAction)action))
                    throw new RecordingFormatException($"it is damaged (action {action} at step {step} is not one this build knows)");
                recording.Actions.Add((step, (DriverAction)action));
            }
        }

        var framesChunk = Find(chunks, FramesTag);
        var f = new RecordingPayloadReader(framesChunk, FramesTag);
        int frameCount = f.Int32();
        if (frameCount < 0 || (long)frameCount * 4 != framesChunk.Length - 4)
            throw new RecordingFormatException($"it is damaged (section \"{FramesTag}\" claims {frameCount} frames in {framesChunk.Length} bytes)");
        for (int i = 0; i < frameCount; i++)
        {
            float dt = f.Single();
            if (!(dt >= 0f) || dt > 1f)
                throw new RecordingFormatException($"it is damaged (frame {i} lasts {dt} s)");
            recording.FrameSeconds.Add(dt);
        }

        var end = new RecordingPayloadReader(Find(chunks, EndTag), EndTag);
        byte outcome = end.Byte();
        if (!Enum.IsDefined((RunOutcome)outcome))
            throw new RecordingFormatException($"it is damaged (outcome {outcome} is not one this build knows)");
        recording.Outcome = (RunOutcome)outcome;
        recording.EndStep = end.Int32();
        recording.EndPosition = new Vector3(end.Single(), end.Single(), end.Single());
        recording.EndRotation = new Quaternion(end.Single(), end.Single(), end.Single(), end.Single());
        return recording;
    }

    private static byte[] Find(List<RecordingChunk> chunks, string tag) =>
        chunks.Find(c => c.Tag == tag)?.Payload
        ?? throw new RecordingFormatException($"it is damaged or incomplete (it has no \"{tag.Trim()}\" section)");

    // ---- build check ----

    /// <summary>
    /// Why this recording cannot be replayed on the build and scene that expect
    /// <paramref name="fingerprint"/>, or null when it can.
    /// </summary>
    public string? BuildMismatch(string fingerprint)
    {
        if (Simulation != SimulationVersion)
            return $"it was made by another build of the game (simulation version {Simulation}, this build has {SimulationVersion}; recorded with {GameVersion})";
        if (!string.Equals(Fingerprint, fingerprint, StringComparison.Ordinal))
            return $"it was made by another build of level {Level + 1} \"{LevelName}\" or of car {Car + 1} \"{CarName}\" (fingerprint {Fingerprint}, this build has {fingerprint}; recorded with {GameVersion})";
        return null;
    }

    // ---- commands ----

    public void AddStep(float acceleration, float brakeReverse, float horizontal, float pitch, bool handBrake, bool boost)
    {
        Span<float> values = stackalloc float[Channels];
        values[0] = acceleration;
        values[1] = brakeReverse;
        values[2] = horizontal;
        values[3] = pitch;
        byte flags = (byte)((handBrake ? HandBrakeFlag : 0) | (boost ? BoostFlag : 0));
        Commands.Add(values, flags);
    }

    /// <summary>True when both end where they ended, bit for bit: the same outcome, at the same step, in the same pose.</summary>
    public bool SameEnd(RunOutcome outcome, int step, Vector3 position, Quaternion rotation) =>
        outcome == Outcome && step == EndStep && SameBits(position, EndPosition) && SameBits(rotation, EndRotation);

    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z))
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
