using Skyhook.Content.Levels;
using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Tests.GameLoop;

/// <summary>Each level's recorded winning run, kept beside the level, still wins it: the proof that the level can be finished.</summary>
[Collection(ContentStateCollection.Name)]
public class LevelRecordingTests
{
    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 0; i < LevelCatalog.Count; i++)
                data.Add(i);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRecordedWinningRunWinsItsLevelToTheCompleteScreenPaysAndUnlocksTheNext(int level)
    {
        var recording = LevelCatalog.WinningRun(level);
        Assert.True(recording is not null, $"level {level} \"{LevelCatalog.Courses[level].Name}\" has no recorded winning run ({LevelCatalog.RecordingFileName(LevelCatalog.Courses[level].Name)})");
        Assert.Equal(RunOutcome.Won, recording.Outcome);
        using var session = new GameSession(s =>
        {
            s.SetInt("FirstEntry", 1);
            s.SetInt("Coins", 100);
            s.SetInt("CurrentLevel", recording.Level);
            s.SetInt("UnlockedLevels", recording.Level); // the frontier level
        });
        session.Load(GameManager.GameplayScene);
        var replay = RunReplay.Attach(session.Game, recording, out string? problem);
        Assert.True(replay is not null, $"level {level}: {problem} (record the run again: see the README, \"Recorded runs\")");

        bool ended = session.Replay(replay, () => session.Game._completeUI!.ActiveSelf || session.Game._failUI!.ActiveSelf, recording.Seconds + 30f);

        Assert.True(ended, $"level {level}: the run reached no end screen");
        Assert.True(replay.Reproduced, $"level {level}: {replay.Difference}");
        Assert.True(session.Game._completeUI!.ActiveSelf);
        int paid = session.Runtime.Store.GetInt("Coins") - 100;
        Assert.InRange(paid, Skyhook.Content.Scenes.GameplayScene.RewardBase + GameManager.RewardMin, Skyhook.Content.Scenes.GameplayScene.RewardBase + GameManager.RewardMax - 1);
        Assert.Equal(recording.Level + 1, session.Runtime.Store.GetInt("UnlockedLevels"));
        Assert.Empty(session.Runtime.Log.Errors);
    }

    // Frames of a display at about 60 per second with a stall now and then: some frames run no
    // physics step, some two. What happens between the steps (the intro's release, parts that hang
    // loose, effects drawing random numbers) must come back the same when the run is replayed.
    // Driven as in the window, with bodies shown between their steps, and replayed as headless,
    // without: on Sky Steps the front bumper comes loose and hangs from the car.
    [Fact]
    public void ARunDrivenAtUnevenFrameTimesInTheWindowReplaysExactlyHeadless()
    {
        float[] pattern = [0.0167f, 0.0167f, 0.0166f, 0.033f, 0.011f];
        RunRecording recording;
        using (var driven = new GameSession(s => s.SetInt("CurrentLevel", 2)))
        {
            driven.Runtime.Physics.InterpolatePoses = true;
            driven.Load(GameManager.GameplayScene);
            LevelPilot.TakeOver(driven.Game);
            bool partHung = false;
            for (int i = 0; i < 4000 && driven.Game.Outcome == RunOutcome.Unfinished; i++)
            {
                driven.Frame(pattern[i % pattern.Length]);
                partHung |= driven.Game.controler!.Object.GetComponentsInChildren<Skyhook.Game.Damage.DetachableObject>()
                    .Any(p => p.IsLoose && !p.IsDetached);
            }
            Assert.Equal(RunOutcome.Won, driven.Game.Outcome);
            Assert.True(partHung, "no part hung loose from the car: the run no longer shows what it is here for");
            recording = RunRecording.FromBytes(driven.Game.GetComponent<RunRecorder>()!.Recording.ToBytes());
        }

        using var session = new GameSession(s => s.SetInt("CurrentLevel", 2));
        session.Load(GameManager.GameplayScene);
        var replay = RunReplay.Attach(session.Game, recording, out string? problem)!;
        Assert.Null(problem);
        Assert.True(session.Replay(replay, () => replay.IsFinished, recording.Seconds + 5f));
        Assert.True(replay.Reproduced, replay.Difference);
    }
}
