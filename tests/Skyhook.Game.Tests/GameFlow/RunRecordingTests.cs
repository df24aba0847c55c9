/*
 * Checks that a recorded run comes back exactly from its bytes, and that one which does not fit
 * the game or is damaged is refused with the reason. Sample builds the recording that the tests
 * start from. They send it through ToBytes and FromBytes, ask it about another build, or use
 * RecordingFile to split the bytes into tagged chunks and join them again with one missing or
 * changed.
 */
using System.Numerics;
using Skyhook.Engine.Input;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Player;

namespace Skyhook.Game.Tests.GameFlow;

public class RunRecordingTests
{
    /// <summary>
    /// The channels repeat at different intervals (7, 11, 13 and 17 steps), so swapped channels
    /// would show. There are 300 steps but 360 frames, so mixing up the two counts would show as
    /// well.
    /// </summary>
    private static RunRecording Sample()
    {
        var r = new RunRecording { Fingerprint = "0123456789abcdef", Level = 2, LevelName = "Sky Steps", Car = 0, CarName = "First car" };
        for (int i = 0; i < 300; i++)
            r.AddStep(i % 7 / 7f, i % 11 == 0 ? 1f : 0f, MathF.Sin(i * 0.1f), 0f, i % 13 == 0, i % 17 == 0);
        r.RandomSeed = 77;
        for (int i = 0; i < 360; i++)
            r.FrameSeconds.Add(i % 5 == 3 ? 0.033f : 0.0167f);
        // Step -1 lies before the first step, 0, so the sign has to survive the round trip.
        r.Actions.Add((-1, DriverAction.NextGear));
        r.Actions.Add((120, DriverAction.ResetCar));
        r.Outcome = RunOutcome.Won;
        r.EndStep = 299;
        r.EndPosition = new Vector3(1.5f, -3.25f, 88.125f);
        r.EndRotation = Quaternion.Normalize(new Quaternion(0.01f, 0.7f, 0.02f, 0.7f));
        return r;
    }

    [Fact]
    public void ARecordingComesBackBitForBit()
    {
        var r = Sample();
        var back = RunRecording.FromBytes(r.ToBytes());

        Assert.Equal(r.StepCount, back.StepCount);
        // Bits are compared because float equality would accept -0 for 0.
        for (int i = 0; i < r.StepCount; i++)
            for (int c = 0; c < RunRecording.Channels; c++)
                Assert.Equal(BitConverter.SingleToInt32Bits(r.Commands.Value(i, c)), BitConverter.SingleToInt32Bits(back.Commands.Value(i, c)));
        Assert.Equal(r.Actions, back.Actions);
        Assert.Equal(r.FrameSeconds, back.FrameSeconds);
        Assert.Equal(77, back.RandomSeed);
        Assert.True(back.SameEnd(RunOutcome.Won, 299, r.EndPosition, r.EndRotation));
        // Near 88 neighbouring floats are about 0.0000076 apart, so this shift moves z to the next
        // value: the end must match exactly, without a tolerance.
        Assert.False(back.SameEnd(RunOutcome.Won, 299, r.EndPosition + new Vector3(0f, 0f, 1e-5f), r.EndRotation));
        Assert.Equal((2, "Sky Steps", "0123456789abcdef"), (back.Level, back.LevelName, back.Fingerprint));
    }

    [Fact]
    public void ARecordingOfAnotherBuildIsRefusedSayingWhich()
    {
        var r = Sample();
        Assert.Null(r.BuildMismatch("0123456789abcdef"));
        // Level is counted from 0 and the message from 1, so 2 is reported as level 3.
        Assert.Contains("another build of level 3 \"Sky Steps\"", r.BuildMismatch("fedcba9876543210"));
        // The fingerprint passed next is the matching one, so only the version can cause the
        // refusal.
        r.Simulation = RunRecording.SimulationVersion + 1;
        Assert.Contains("another build of the game (simulation version", r.BuildMismatch("0123456789abcdef"));
    }

    [Fact]
    public void ARecordingWithoutItsEndOrWithAnUnknownActionIsRefused()
    {
        var bytes = Sample().ToBytes();
        var chunks = RecordingFile.Read(bytes);
        var noEnd = RecordingFile.Write(chunks.Where(c => c.Tag != "END "));
        Assert.Contains("no \"END\" section", Assert.Throws<RecordingFormatException>(() => RunRecording.FromBytes(noEnd)).Message);

        var actions = chunks.Single(c => c.Tag == "ACTS").Payload.ToArray();
        // The last byte belongs to the last action's code, so this turns ResetCar into an unknown
        // action.
        actions[^1] = 99;
        var badAction = RecordingFile.Write(chunks.Select(c => c.Tag == "ACTS" ? c with { Payload = actions } : c));
        Assert.Contains("action 99", Assert.Throws<RecordingFormatException>(() => RunRecording.FromBytes(badAction)).Message);
    }
}
