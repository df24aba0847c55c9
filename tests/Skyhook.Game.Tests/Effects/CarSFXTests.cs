/*
 * Checks the car's sound: engine loops mixed by revs, one-shots, turbo, boost and wind, and the
 * audio listener that moves with the player. SoundRig builds a car whose CarSound reads the
 * driver's input and the car's state as frames run, so a test sets an input, steps frames and then
 * reads the sources. RevShare turns revs into a share from 0 to 1 and BandVolume turns that share
 * into the volume of one loop; both are also tested alone, and the running engine is then compared
 * with them. The listener tests use PlayerRig, since it is the player that takes and leaves cars.
 */
using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.Effects;
using Skyhook.Game.Player;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Tests.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Effects;

[Collection(SharedStateCollection.Name)]
public class CarSFXTests
{
    /// <summary>
    /// Each entry is the share of the rev range at which a band ends, so a band starts where the
    /// one before it ends. The last is 1, the top of the range.
    /// </summary>
    private static readonly float[] ThreeBands = [0.3f, 0.6f, 1f];
    private static readonly float[] TwoBands = [0.3f, 1f];

    // ---- the engine loops ----

    public static TheoryData<string, float[], string[]> LoopSets => new()
    {
        // band clips given, band ends, loops built (by clip)
        { "low medium high", [0.3f, 0.6f, 1f], ["engine low", "engine medium", "engine high"] },
        { "low high", [0.3f, 1f], ["engine low", "engine high"] },
        { "medium", [1f], ["engine medium"] },
        { "", [1f], [] },
    };

    [Theory]
    [MemberData(nameof(LoopSets))]
    public void EngineLoopsAreBuiltInBandOrderAsTheLastChildren(string given, float[] ends, string[] loops)
    {
        // The bands are picked out of the text by name, so the empty text gives three nulls and no
        // loops at all.
        var clips = new AudioClip?[] { given.Contains("low") ? SoundRig.Low : null, given.Contains("medium") ? SoundRig.Medium : null, given.Contains("high") ? SoundRig.High : null };
        var rig = new SoundRig(engineClips: clips, engineTemplateClip: SoundRig.Low);
        rig.Frames(1);
        var sfx = rig.CarSound!;
        Assert.Equal(ends, sfx.EngineSourcesRanges);
        Assert.Equal(loops, sfx.EngineSources.Select(s => s.Clip!.Name));
        Assert.Equal(loops.Select((_, i) => $"Engine source ({i})"), sfx.EngineSources.Select(s => s.Object.Name));
        var parent = sfx.EngineSourceRef!.Node.Parent!;
        // The loops must stand at the end of the parent's children in band order. With no loops
        // both sides are empty.
        Assert.Equal(sfx.EngineSources.Select(s => s.Node), parent.Children.TakeLast(loops.Length));
        // The template plays the low band itself when it carries that clip.
        Assert.Equal(loops.Contains("engine low"), sfx.EngineSources.Contains(sfx.EngineSourceRef));
    }

    [Fact]
    public void ATemplateThatIsNoneOfTheLoopsLosesItsSource()
    {
        var rig = new SoundRig(engineTemplateClip: SoundRig.Whistle);
        rig.Frames(2);
        var sfx = rig.CarSound!;
        // The template carries a clip that belongs to no band, so all three loops need sources of
        // their own and the template's source is left over.
        Assert.Equal(3, sfx.EngineSources.Count);
        Assert.False(sfx.EngineSourceRef.Exists());
    }

    public static TheoryData<float, float, float, float> ThreeBandWeights => new()
    {
        // rev share, low, medium, high
        { 0f, 1f, 0f, 0f },
        { 0.1f, 1f, 0f, 0f },
        { 0.2f, 1f, 0.5f, 0f },
        { 0.3f, 1f, 1f, 0f },
        { 0.45f, 0.5f, 1f, 0.25f },
        { 0.6f, 0f, 1f, 1f },
        { 0.75f, 0f, 0.5f, 1f },
        { 0.9f, 0f, 0f, 1f },
        { 1f, 0f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(ThreeBandWeights))]
    public void ThreeLoopsCrossfadeOverTheRevRange(float t, float low, float medium, float high)
    {
        // The values fit one rule: a loop fades in over the 0.2 before its band starts and fades
        // out over the 0.3 after its band ends. At 0.45 the low loop is half way out (0.5), the
        // medium is full, and the high has come 0.05 / 0.2 = 0.25 of the way in. Volumes are not
        // made to add up to 1.
        Assert.Equal(low, CarSFX.BandVolume(0, t, ThreeBands), 4);
        Assert.Equal(medium, CarSFX.BandVolume(1, t, ThreeBands), 4);
        Assert.Equal(high, CarSFX.BandVolume(2, t, ThreeBands), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.1f, 1f, 0f)]
    [InlineData(0.2f, 1f, 0.5f)]
    [InlineData(0.45f, 0.5f, 1f)]
    [InlineData(0.6f, 0f, 1f)]
    public void TwoLoopsCrossfadeAroundThreeTenths(float t, float low, float high)
    {
        // The same fade lengths hold with two bands: at 0.2 the high loop is half way in, and at
        // 0.6 the low one has gone, although the upper band runs on to 1.
        Assert.Equal(low, CarSFX.BandVolume(0, t, TwoBands), 4);
        Assert.Equal(high, CarSFX.BandVolume(1, t, TwoBands), 4);
    }

    [Theory]
    [InlineData(800f, 0f)]
    [InlineData(500f, 0f)]
    [InlineData(2660f, 0.3f)]
    [InlineData(4520f, 0.6f)]
    [InlineData(7000f, 1f)]
    [InlineData(9000f, 1f)]
    public void TheRevShareRunsFromMinToMaxRpm(float rpm, float share) =>
        Assert.Equal(share, CarSFX.RevShare(rpm, 800f, 7000f), 3);

    [Fact]
    public void TheRunningEngineDrivesEveryLoopsPitchAndBandVolume()
    {
        var rig = new SoundRig(tune: c => c.Engine.EnableTurbo = false);
        rig.Frames(5);
        var car = rig.Car;
        var sfx = rig.CarSound!;
        // A known pitch range makes the expected pitch below simple: 0.25 + 1.75 × the rev share.
        sfx.MinEnginePitch = 0.25f;
        sfx.MaxEnginePitch = 2f;
        rig.Frames(1);
        // At idle: the low loop alone, at the idle pitch.
        Assert.Equal(car.MinRPM, car.EngineRPM);
        Assert.All(sfx.EngineSources, s => Assert.Equal(0.25f, s.Pitch, 4));
        Assert.Equal([1f, 0f, 0f], sfx.EngineSources.Select(s => s.Volume));
        // A loop with no volume is not left running silently; it is stopped.
        Assert.Equal([true, false, false], sfx.EngineSources.Select(s => s.IsPlaying));

        rig.Driver.Acceleration = 1f;
        Assert.True(Until(rig, () => car.EngineRPM > 4000f, 5f), "the revs never rose");
        // The readings are held so that the revs the sound used in the next frame are the same
        // ones the expected share is worked out from.
        rig.HoldReadings();
        rig.Frames(1);
        float t = CarSFX.RevShare(car.EngineRPM, car.MinRPM, car.MaxRPM);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0.25f + 1.75f * t, sfx.EngineSources[i].Pitch, 4);
            Assert.Equal(CarSFX.BandVolume(i, t, ThreeBands), sfx.EngineSources[i].Volume, 4);
        }
    }

    [Fact]
    public void AnEngineSpawnedOffIsSilentThenCranksUpAndAfterAStopGlidesDownAtOneUnitPerSecond()
    {
        var rig = new SoundRig(engineOn: false);
        rig.Frames(10);
        var sfx = rig.CarSound!;
        Assert.All(sfx.EngineSources, s => Assert.Equal(0f, s.Pitch));

        rig.Car.StartEngine();
        Assert.True(Until(rig, () => rig.Car.EngineIsOn, 2f));
        rig.Frames(2);
        // Once the engine runs at idle, the pitch has left 0 and stands at the lower end of its
        // range.
        Assert.Equal(sfx.MinEnginePitch, sfx.EngineSources[0].Pitch, 4);

        rig.Car.StopEngine();
        float before = sfx.EngineSources[0].Pitch;
        rig.Frames(5);
        float after = sfx.EngineSources[0].Pitch;
        Assert.Equal(before - 5 * SoundRig.Dt, after, 3); // at most one unit per second toward 0
        Assert.All(sfx.EngineSources.Skip(1), s => Assert.False(s.IsPlaying));
        rig.Seconds(1f);
        // The glide must stop at 0 exactly and not run on below it.
        Assert.Equal(0f, sfx.EngineSources[0].Pitch);
    }

    [Fact]
    public void ASingleEngineLoopFollowsTheRevsByPitch()
    {
        var rig = new SoundRig(engineClips: [SoundRig.Medium, null, null], engineOn: false);
        rig.Frames(2);
        var loop = rig.CarSound!.EngineSources.Single();
        Assert.Equal(0f, loop.Pitch);
        rig.Car.StartEngine();
        Assert.True(Until(rig, () => rig.Car.EngineIsOn, 2f), "the engine did not start");
        rig.Driver.Acceleration = 1f;
        Assert.True(Until(rig, () => rig.Car.EngineRPM > 3000f, 5f), "the revs never rose");
        float t = CarSFX.RevShare(rig.Car.EngineRPM, rig.Car.MinRPM, rig.Car.MaxRPM);
        // With one loop there is nothing to fade between, so the revs show in its pitch alone. The
        // readings are not held here, hence the looser comparison.
        Assert.Equal(rig.CarSound.MinEnginePitch + (rig.CarSound.MaxEnginePitch - rig.CarSound.MinEnginePitch) * t, loop.Pitch, 2);
        Assert.True(loop.IsPlaying);
    }

    // ---- one-shots, turbo, boost, wind ----

    [Fact]
    public void StartStopAndBackfireEachPlayOnceOnTheEffectsSource()
    {
        // Without engine loops and without the wheel effects source, fewer other sounds can
        // disturb the count of voices. No frame runs between the three events, so each must start
        // its own voice within the call.
        var rig = new SoundRig(engineClips: [null, null, null]);
        rig.Sound.WheelsEffectSourceRef = null;
        rig.Frames(30);
        int voices = rig.Voices;
        rig.CarSound!.OnBackFire();
        rig.Car.StopEngine();
        rig.Car.StartEngine();
        Assert.Equal(voices + 3, rig.Voices);
    }

    [Fact]
    public void LiftingOffAtPressureBlowsOffOnceASecond()
    {
        var rig = new SoundRig(tune: c => { c.Engine.EnableTurbo = true; c.Engine.TurboIncreaseSpeed = 20f; });
        var sfx = rig.CarSound!;
        rig.Driver.Acceleration = 1f;
        // The wait until 1.2 s matters: LastBlowOffTime starts at 0 and the valve rests a second
        // after it, so lifting off earlier could be refused.
        Assert.True(Until(rig, () => rig.Car.CurrentTurbo > 0.5f && rig.Runtime.Time.RealTime > 1.2, 5f), "no turbo pressure");
        // Building pressure under throttle must not open the valve; only the lift below may do so.
        Assert.Equal(0f, sfx.LastBlowOffTime);
        float pressure = rig.Car.CurrentTurbo;
        Assert.Equal(pressure * sfx.MaxTurboVolume, sfx.TurboSource!.Volume, 2);

        rig.Driver.Acceleration = 0f;
        rig.Frames(2);
        float blown = sfx.LastBlowOffTime;
        Assert.True(blown > 0f);
        // Back on and off again at once: the valve rests a second.
        rig.Driver.Acceleration = 1f;
        rig.Frames(10);
        rig.Driver.Acceleration = 0f;
        rig.Frames(2);
        Assert.Equal(blown, sfx.LastBlowOffTime);
    }

    [Fact]
    public void TheBoostLoopPlaysWhileBoosting()
    {
        var rig = new SoundRig(tune: c => { c.Engine.EnableBoost = true; c.Engine.BoostAmount = 5f; });
        rig.Frames(5);
        var boost = rig.CarSound!.BoostSource!;
        // Having the boost fitted is not enough for the loop to play; the driver must press it.
        Assert.False(boost.IsPlaying);
        rig.Driver.Acceleration = 1f;
        rig.Driver.Boost = true;
        rig.Frames(5);
        Assert.True(boost.IsPlaying);
        rig.Driver.Boost = false;
        rig.Frames(5);
        Assert.False(boost.IsPlaying);
    }

    public static TheoryData<bool, float, bool, float, float> WindCases => new()
    {
        // player's car, speed, playing, volume, pitch
        { false, 80f, false, 0f, 0f },
        { true, 15f, false, 0f, 0f },
        { true, 60f, true, 0.5f, 0.95f },
        { true, 150f, true, 1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(WindCases))]
    public void OnlyThePlayersCarHearsTheWindRisingWithSpeed(bool player, float speed, bool playing, float volume, float pitch)
    {
        var rig = new SoundRig();
        rig.Frames(5);
        // Holding the readings first keeps the speed set below from being overwritten when the
        // frames run.
        rig.HoldReadings();
        rig.Car.IsPlayerVehicle = player;
        rig.Car.CurrentSpeed = speed;
        rig.Frames(2);
        var wind = rig.CarSound!.SpeedWindSource!;
        Assert.Equal(playing, wind.IsPlaying);
        // Volume and pitch are compared only where the wind plays, so the zeros in the silent rows
        // are not checked.
        if (playing)
        {
            Assert.Equal(volume, wind.Volume, 3);
            Assert.Equal(pitch, wind.Pitch, 3);
        }
    }

    // ---- the listener ----

    [Fact]
    public void TheListenerRidesOnTheCarOnlyWhileAPlayerDrivesIt()
    {
        var rig = new PlayerRig();
        var first = CarWithSound(rig, -5f);
        var second = CarWithSound(rig, 5f);
        rig.Frames(2);

        Assert.True(rig.Player.Initialize(first));
        var onFirst = first.GetComponent<AudioListener>();
        Assert.NotNull(onFirst);
        Assert.Same(onFirst, rig.Runtime.Audio.ActiveListener);

        // The player goes straight to the second car without leaving the first, so this call alone
        // must also clear the first car's listener. The frame after it lets the removal take
        // effect.
        Assert.True(rig.Player.Initialize(second));
        rig.Frames(1);
        Assert.Null(first.GetComponent<AudioListener>());
        Assert.Same(second.GetComponent<AudioListener>(), rig.Runtime.Audio.ActiveListener);

        rig.Player.Uninitialize();
        rig.Frames(1);
        Assert.Null(second.GetComponent<AudioListener>());
    }

    [Fact]
    public void APlayerThatKeepsTheListenerLeavesTheCarWithout()
    {
        var rig = new PlayerRig();
        var car = CarWithSound(rig, 0f);
        // The setting has to be made before Initialize, which is the call that puts the listener
        // on the car.
        rig.Player.NeedAddAudiolistinerToCar = false;
        Assert.True(rig.Player.Initialize(car));
        Assert.Null(car.GetComponent<AudioListener>());
    }

    private static CarController CarWithSound(PlayerRig rig, float x) =>
        DefaultCar.Build(rig.Runtime, new Vector3(x, DefaultCar.SpawnHeight, 0f), Quaternion.Identity, tune: c =>
            rig.Runtime.CreateObject("Sound", c.Node).AddComponent<VehicleSFX>());

    private static bool Until(SoundRig rig, Func<bool> done, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // once more after the last. Running out of time returns false and does not throw, so
        // callers have to assert the result.
        for (int i = 0; i < seconds / SoundRig.Dt; i++)
        {
            if (done())
                return true;
            rig.Frames(1);
        }
        return done();
    }
}
