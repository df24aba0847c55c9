/*
 * Checks the vehicle sound component: start-up errors, tyre loops, suspension knocks, collision
 * hits, scraping and glass shards. Most tests build a SoundRig, let the car settle for some
 * frames, freeze its readings with HoldReadings, write the values under test and step on until
 * fades or pauses have run. The selection rules are instead checked by calling the choosing
 * methods directly, without stepping time. Tests that count voices first remove the tyre source,
 * so that loops do not disturb the count.
 */
using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Effects;
using Skyhook.Game.Ground;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Tests.Vehicle;

namespace Skyhook.Game.Tests.Effects;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the rig relies on
/// static state such as GroundDetection.Instance.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class VehicleSFXTests
{
    // ---- start-up ----

    public static TheoryData<string, string[]> StartUpFailures => new()
    {
        { "none", ["[Sound] VehicleSFX without VehicleController in parent", "[Sound] CarSFX without CarController in parent"] },
        { "vehicle", ["[Sound] CarSFX without CarController in parent"] },
    };

    /// <summary>
    /// Uses CarSFX in both rows. Without any vehicle both the base and the derived check report,
    /// base first; below a vehicle that is not a car just the derived check does. The comparison is
    /// ordered, so swapping the two checks fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartUpFailures))]
    public void ASoundWithoutItsVehicleSaysSoAndSwitchesItselfOff(string parent, string[] errors)
    {
        var rt = GameStatics.FreshRuntime();
        SceneObject root;
        if (parent == "vehicle")
            root = TestVehicle.Spawn(rt, TestVehicle.Template(rt), Vector3.Zero).Root;
        else
            root = rt.CreateObject("Lonely");
        var sfx = rt.CreateObject("Sound", root.Node).AddComponent<CarSFX>();
        rt.RunFrames(2);
        // Filtering on "SFX" keeps unrelated log errors out of the comparison.
        Assert.Equal(errors, rt.Log.Errors.Select(e => e.Text).Where(t => t.Contains("SFX")));
        Assert.False(sfx.Enabled);
    }

    // ---- tyres ----

    [Fact]
    public void EachSurfaceGetsItsLoopTheFirstTimeAWheelTouchesItAndItFadesOnceUnused()
    {
        var rig = new SoundRig(car: false);
        // Thirty frames are 0.6 s, time for the wheels to come to rest on the asphalt and create
        // its record.
        rig.Frames(30);
        var asphalt = rig.Sound.WheelSounds[GroundType.Asphalt];
        Assert.Same(rig.Tyres, asphalt.Source); // the template carries the asphalt clip, so asphalt plays through it
        Assert.Single(rig.Sound.WheelSounds);

        rig.HoldReadings();
        rig.Car.CurrentSpeed = 15f;
        // One wheel on sand is enough to start that loop, while the other three keep the asphalt
        // in use.
        rig.Car.Wheels[2].CurrentGroundConfig = rig.Surface(GroundType.Sand);
        rig.Frames(1);
        var sand = rig.Sound.WheelSounds[GroundType.Sand];
        // The new source is a second component on the template's own object and takes over its
        // loop and spatial settings.
        Assert.NotSame(rig.Tyres, sand.Source);
        Assert.Same(rig.Tyres.Object, sand.Source!.Object);
        Assert.True(sand.Source.Loop);
        Assert.Equal(rig.Tyres.SpatialBlend, sand.Source.SpatialBlend);
        rig.Frames(30);
        Assert.True(sand.Source.IsPlaying);
        Assert.Same(SoundRig.SandRoll, sand.Source.Clip);
        Assert.InRange(sand.Source.Volume, 0.49f, 0.5f); // 15 m/s of 30 for full level, reached by the fade

        rig.Car.Wheels[2].CurrentGroundConfig = rig.Surface(GroundType.Asphalt);
        // The fade covers a share of the remaining distance per step: after 0.2 s at 10/s about
        // 0.5 × e^-2 ≈ 0.07 is left. A fixed step of that rate would already have reached zero,
        // below the lower bound.
        rig.Frames(10);
        Assert.InRange(sand.Source.Volume, 0.01f, 0.1f); // fading at 10/s
        Assert.True(asphalt.Source!.IsPlaying);
        // Twelve seconds are ample for the faded loop to stop. Its record stays in the dictionary,
        // so the count is still two.
        rig.Frames(600);
        Assert.False(sand.Source.IsPlaying);
        Assert.Equal(2, rig.Sound.WheelSounds.Count);
    }

    [Fact]
    public void ASurfaceWithoutARecordPlaysTheFirstRecordsClipsThroughASourceOfItsOwn()
    {
        var rig = new SoundRig(car: false);
        // The asphalt record must exist before the wheels are switched, or there would be nothing
        // to fade out.
        rig.Frames(30);
        rig.HoldReadings();
        rig.Car.CurrentSpeed = 20f;
        // These configs are built here because the rig registers no gravel, so Surface would throw
        // for it.
        foreach (var wheel in rig.Car.Wheels)
            wheel.CurrentGroundConfig = new GroundConfig { GroundType = GroundType.Gravel };
        rig.Frames(40);
        var gravel = rig.Sound.WheelSounds[GroundType.Gravel];
        var asphalt = rig.Sound.WheelSounds[GroundType.Asphalt];
        Assert.Same(SoundRig.AsphaltRoll, gravel.Source!.Clip);
        Assert.True(gravel.Source.IsPlaying);
        // The asphalt record keeps its own source, and it fades out rather than hanging on.
        Assert.NotSame(gravel, asphalt);
        Assert.Same(rig.Tyres, asphalt.Source);
        rig.Frames(600);
        Assert.False(asphalt.Source!.IsPlaying);
    }

    /// <summary>
    /// The rolling rows follow speed / 30 capped at 1, so 15 m/s gives 0.5 and 45 m/s gives 1. The
    /// slip rows at 15 m/s fit slip - 0.5 with the same cap: 0.9 gives 0.4, 1.2 gives 0.7 and 3
    /// gives 1.
    /// </summary>
    public static TheoryData<float, float, string, float> SlipCases => new()
    {
        // slip, speed (m/s), clip, volume the fade settles at
        { 0f, 15f, "asphalt roll", 0.5f },
        { 0.89f, 15f, "asphalt roll", 0.5f },
        { 0.9f, 15f, "asphalt slip", 0.4f },
        { 1.2f, 15f, "asphalt slip", 0.7f },
        { 3f, 15f, "asphalt slip", 1f },
        { 3f, 0f, "asphalt slip", 0f },   // standing still is silent whatever the slip
        { 0f, 45f, "asphalt roll", 1f },
    };

    [Theory]
    [MemberData(nameof(SlipCases))]
    public void TheSlipLoopTakesOverFromTheRollingLoopAtNineTenthsOfTheGrip(float slip, float speed, string clip, float volume)
    {
        var rig = new SoundRig(car: false);
        rig.Frames(30);
        rig.HoldReadings();
        rig.Car.CurrentSpeed = speed;
        // A single wheel slips while the rest are set to zero, so the strongest slip has to
        // decide. An average would turn 0.9 into 0.225 and keep the rolling loop.
        rig.Car.Wheels[1].SlipNormalized = slip;
        foreach (var wheel in rig.Car.Wheels.Where(w => w != rig.Car.Wheels[1]))
            wheel.SlipNormalized = 0f;
        // Two seconds let the fade settle closely enough for a comparison to three decimals.
        rig.Frames(100);
        var source = rig.Sound.WheelSounds[GroundType.Asphalt].Source!;
        Assert.Equal(clip, source.Clip!.Name);
        Assert.Equal(volume, source.Volume, 3);
        // Pitch rises with the level from 0.7 to 1.2; a volume of 0.5 gives 0.95.
        Assert.Equal(0.7f + 0.5f * volume, source.Pitch, 3);
        if (volume > 0f)
            Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheStoredSoundVolumeScalesTheLoops()
    {
        var rig = new SoundRig(car: false);
        rig.Runtime.Store.SetFloat(SoundHelper.SoundVolumeKey, 0.5f);
        rig.Frames(30);
        rig.HoldReadings();
        rig.Car.CurrentSpeed = 30f;
        rig.Frames(100);
        var source = rig.Sound.WheelSounds[GroundType.Asphalt].Source!;
        Assert.Equal(0.5f, source.Volume, 3);
        // Pitch follows the level before the stored volume is applied. Taken from the scaled 0.5
        // it would be 0.95.
        Assert.Equal(1.2f, source.Pitch, 3); // the level itself is full
    }

    // ---- suspension knocks ----

    public static TheoryData<float, bool, string?> KnockCases => new()
    {
        // strength, high clip set, knock
        { 0.19f, true, null },
        { 0.2f, true, "low knock" },
        { 0.39f, true, "low knock" },
        { 0.4f, true, "medium knock" },
        { 0.6f, true, "high knock" },
        { 2f, true, "high knock" },
        { 0.7f, false, "medium knock" },
    };

    /// <summary>
    /// The lower bounds 0.2, 0.4 and 0.6 are inclusive, and there is no upper limit on the high
    /// knock. With no high clip set, a strong knock uses the medium one.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnockCases))]
    public void KnockStrengthChoosesTheKnock(float strength, bool highSet, string? knock)
    {
        var rig = new SoundRig(car: false);
        if (!highSet)
            rig.Sound.HighSuspensionClip = null;
        Assert.Equal(knock, rig.Sound.SuspensionClipFor(strength)?.Name);
    }

    [Fact]
    public void AKnockPlaysOncePerPauseAndOneInItsPauseDoesNotFallBackToAWeakerOne()
    {
        var rig = new SoundRig(car: false);
        rig.Sound.WheelsEffectSourceRef = null; // only one-shots play
        rig.Frames(30);
        rig.HoldReadings();
        var wheel = rig.Car.Wheels[0];
        float travel = wheel.WheelCollider.SuspensionDistance;
        // Taken after settling, so the assertions below measure just the voices added by the
        // knocks.
        int voices = rig.Voices;

        // Inverts strength = SuspensionPosDiff × travel × 10. With a travel of 0.2, for example,
        // 0.35 is written and 0.35 × 0.2 × 10 gives 0.7.
        wheel.SuspensionPosDiff = 0.7f / (travel * 10f); // strength 0.7: the high knock
        rig.Frames(1);
        Assert.Equal(voices + 1, rig.Voices);
        Assert.True(rig.Sound.LastPlaySoundTime.ContainsKey(SoundRig.HighKnock));

        // The strength is still 0.7 on each of these frames. The half-second clip is also still
        // sounding, so a repeat would show up as a second voice.
        rig.Frames(5); // 0.1 s: still in the high knock's pause
        Assert.Equal(voices + 1, rig.Voices);
        Assert.False(rig.Sound.LastPlaySoundTime.ContainsKey(SoundRig.MediumKnock));

        // Pauses are kept per clip, so the medium knock may play although the high one is still
        // resting.
        wheel.SuspensionPosDiff = 0.45f / (travel * 10f); // the medium knock has no pause running
        rig.Frames(1);
        Assert.True(rig.Sound.LastPlaySoundTime.ContainsKey(SoundRig.MediumKnock));
        wheel.SuspensionPosDiff = 0f;
    }

    [Fact]
    public void NoKnocksWhileTheCarSettlesInTheFirstHalfSecond()
    {
        var rig = new SoundRig(car: false);
        // Held before the first frame, so the car's own settling cannot write suspension readings
        // and the one value below is the sole cause of a knock.
        rig.HoldReadings();
        rig.Car.Wheels[3].SuspensionPosDiff = 5f;
        // 24 frames are 0.48 s, just inside the quiet period; two more reach 0.52 s, just past it.
        rig.Frames(24);
        Assert.Empty(rig.Sound.LastPlaySoundTime);
        rig.Frames(2);
        Assert.Single(rig.Sound.LastPlaySoundTime);
    }

    // ---- collisions ----

    public static TheoryData<int, float, string?, float> HitCases => new()
    {
        // layer, strength, clip, divider
        { 10, 3f, "prop light", 4f },
        { 10, 4f, "prop heavy", 20f },       // unbounded entry: the default divider
        { 0, 3f, "light", 8f },
        { 0, 8f, "heavy", 60f },
        { 0, 70f, "hit", 20f },              // past every entry: the default clip
        { 3, 3f, "hit", 20f },               // a layer no entry covers
    };

    /// <summary>
    /// The first entry whose mask holds the layer and whose range holds the strength wins, with the
    /// minimum included and the maximum excluded. Its maximum becomes the divider, so layer 0 at
    /// strength 8 skips "light" and gives "heavy" with 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitCases))]
    public void TheHitIsChosenByWhatWasHitAndHowHard(int layer, float strength, string? clip, float divider)
    {
        var rig = new SoundRig(car: false);
        // Order matters here: "light" also covers layer 10, so the prop entries must come before
        // it to be chosen for props.
        rig.Sound.CollisionEvents =
        [
            new() { AudioClip = SoundRig.Clip("prop light"), CollisionMask = LayerMask.Of(10), MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 4f },
            new() { AudioClip = SoundRig.Clip("prop heavy"), CollisionMask = LayerMask.Of(10), MinMagnitudeCollision = 4f, MaxMagnitudeCollision = float.PositiveInfinity },
            new() { AudioClip = SoundRig.Clip("light"), CollisionMask = LayerMask.Of(0) | LayerMask.Of(10), MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 8f },
            new() { AudioClip = SoundRig.Clip("heavy"), CollisionMask = LayerMask.Of(0), MinMagnitudeCollision = 8f, MaxMagnitudeCollision = 60f },
        ];
        var (chosen, chosenDivider) = rig.Sound.GetClipForCollision(layer, strength);
        Assert.Equal(clip, chosen?.Name);
        Assert.Equal(divider, chosenDivider);
    }

    /// <summary>
    /// The quotient is capped at full volume: 30 / 20 is 1.5 and plays at 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 0.5f)]
    [InlineData(30f, 20f, 1f)]
    [InlineData(30f, 60f, 0.75f)] // a divider above 40 acts as 40
    [InlineData(0f, 20f, 0f)]
    public void AHitIsAsLoudAsItsStrengthOverItsDivider(float strength, float divider, float volume) =>
        Assert.Equal(volume, VehicleSFX.CollisionVolume(strength, divider), 4);

    [Fact]
    public void DrivingIntoAWallPlaysOneHitAtTheClosingSpeed()
    {
        var rig = new SoundRig(car: false, visible: true);
        rig.Sound.WheelsEffectSourceRef = null;
        var wall = rig.Runtime.CreateObject("Wall", new Vector3(0f, 1f, 12f), Quaternion.Identity);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        rig.Frames(30);
        int voices = rig.Voices;
        // The wall's near face is at z = 11.5, so at 12 m/s the car arrives well within the two
        // seconds allowed.
        rig.Car.RB.Velocity = new Vector3(0f, 0f, 12f);
        Assert.True(Until(rig, () => rig.Sound.LastCollisionTime > 0f, 2f), "no collision sound");
        // Until returns straight after the frame that registered the hit, while its half-second
        // clip is still holding a voice.
        Assert.Equal(voices + 1, rig.Voices);
    }

    [Fact]
    public void AnUnseenCarMakesNoCollisionSounds()
    {
        // The drive matches the audible one above except for the missing renderer and camera, so
        // visibility is what separates the outcomes.
        var rig = new SoundRig(car: false, visible: false);
        var wall = rig.Runtime.CreateObject("Wall", new Vector3(0f, 1f, 12f), Quaternion.Identity);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        rig.Frames(30);
        rig.Car.RB.Velocity = new Vector3(0f, 0f, 12f);
        rig.Seconds(2f);
        // Zero is the value the time keeps as long as no hit has been sounded.
        Assert.Equal(0f, rig.Sound.LastCollisionTime);
    }

    // ---- scraping ----

    [Theory]
    [InlineData(0, 3f, "rub")]
    [InlineData(0, 9f, "scrape")]
    [InlineData(10, 3f, "scrape")]
    public void TheScrapeIsChosenByLayerAndSlidingSpeed(int layer, float strength, string clip)
    {
        var rig = new SoundRig(car: false);
        // The single entry covers layer 0 up to strength 8. A strength of 9 or a hit on layer 10
        // falls outside it and gets the rig's default friction clip.
        rig.Sound.FrictionEvents = [new() { AudioClip = SoundRig.Clip("rub"), CollisionMask = LayerMask.Of(0), MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 8f }];
        Assert.Equal(clip, rig.Sound.GetClipForFriction(layer, strength)?.Name);
    }

    [Fact]
    public void ACarPressedAlongAWallScrapesAndTheScrapeFadesOutOnceItStops()
    {
        var rig = new SoundRig(car: false, visible: true);
        var wall = rig.Runtime.CreateObject("Wall", new Vector3(0f, 1f, 4f), Quaternion.Identity);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        rig.Frames(30);
        // The default scrape clip already has a record here, bound to the template source, before
        // anything has touched the wall.
        var scrape = rig.Sound.FrictionSounds[SoundRig.Scrape].Source!;
        Assert.Same(rig.Scrapes, scrape);
        bool heard = false;
        // The velocity is written again on each pass because contact would otherwise bring the car
        // to a halt. The vertical part is kept so gravity still acts. The loop ends at the first
        // audible scrape or after 100 frames, 2 s.
        for (int i = 0; i < 100 && !heard; i++)
        {
            // Shoved on into the wall and along it, as a car grinding along a barrier.
            rig.Car.RB.Velocity = new Vector3(3f, rig.Car.RB.Velocity.Y, 2f);
            rig.Frames(1);
            heard = scrape.IsPlaying && scrape.Volume > 0f;
        }
        Assert.True(heard, "no scrape while grinding along the wall");
        Assert.Same(SoundRig.Scrape, rig.Sound.CurrentFrictionClip);

        rig.Car.RB.Velocity = Vector3.Zero;
        // The scrape may hold on for PlayFrictionTime after the last contact; the extra 0.2 s
        // leaves room for it to stop.
        rig.Seconds(rig.Sound.PlayFrictionTime + 0.2f);
        Assert.False(scrape.IsPlaying);
    }

    // ---- glass ----

    [Fact]
    public void EachPaneSizeHasItsOwnHalfSecondPauseForShards()
    {
        var rig = new SoundRig(car: false);
        rig.Sound.WheelsEffectSourceRef = null;
        rig.Seconds(1f); // shards rest for half a second of real time from the start too
        // Counts the scene objects that one-shots play through, each of which is gone once its
        // clip has ended.
        int Shards() => rig.Runtime.ActiveScene.RootObjects.Count(o => o.Name == "One shot audio");

        rig.Sound.PlayGlassShards(GlassShardsType.Easy, new Vector3(1f, 1f, 0f));
        rig.Sound.PlayGlassShards(GlassShardsType.Easy, new Vector3(-1f, 1f, 0f));
        rig.Sound.PlayGlassShards(GlassShardsType.Medium, Vector3.Zero);
        rig.Sound.PlayGlassShards(GlassShardsType.Hard, Vector3.Zero);
        rig.Sound.PlayGlassShards(GlassShardsType.None, Vector3.Zero);
        // One easy, one medium and one hard: the second easy pane falls in the first one's pause,
        // and None plays nothing.
        Assert.Equal(3, Shards());
        // Longer than both the half-second clip and the half-second pause, so the old objects are
        // gone and the easy size may play again.
        rig.Seconds(0.6f);
        rig.Sound.PlayGlassShards(GlassShardsType.Easy, Vector3.Zero);
        Assert.Equal(1, Shards()); // the first three have played out; a new pane of a rested size plays
    }

    /// <summary>
    /// Steps one frame at a time until the condition holds or the time is used up. The condition is
    /// tested before each frame and once more at the end, so an event in the last frame still
    /// counts.
    /// </summary>
    private static bool Until(SoundRig rig, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds / SoundRig.Dt; i++)
        {
            if (done())
                return true;
            rig.Frames(1);
        }
        return done();
    }
}
