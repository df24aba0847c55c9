/*
 * Checks the car's sound component and the engine sound that reaches the recorded mix. Two tests
 * build the car template in a fresh runtime and inspect its CarSFX, first on the template, then on
 * two instances. The third plays the sound check scene headless into a temporary WAV, reads it
 * back through AudioMono and measures pitch and level with Spectrum.
 */
using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Content.Scenes;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;
using Skyhook.Game.Effects;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Tests.Sounds;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// SoundDriveTests, which joins the same collection.
/// </summary>
[Collection(ContentStateCollection.Name)]
public class CarSoundRigTests
{
    [Fact]
    public void TheFirstCarCarriesItsSoundWithEveryClip()
    {
        var rt = new Runtime();
        var car = FirstCarTemplate.Build(rt);
        var sfx = car.GetComponentInChildren<CarSFX>(includeInactive: true);
        Assert.NotNull(sfx);
        Assert.All(new object?[]
        {
            sfx.EngineSourceRef, sfx.LowEngineClip, sfx.MediumEngineClip, sfx.HighEngineClip, sfx.StartEngineClip, sfx.StopEngineClip,
            sfx.TurboSource, sfx.TurboBlowOffClip, sfx.BoostSource, sfx.SpeedWindSource, sfx.WheelsEffectSourceRef, sfx.OtherEffectsSource,
            sfx.FrictionEffectSourceRef, sfx.DefaultFrictionClip, sfx.DefaultCollisionClip, sfx.LowSuspensionClip, sfx.MediumSuspensionClip,
            sfx.HighSuspensionClip, sfx.EasyShardsClip, sfx.MediumShardsClip, sfx.HardShardsClip,
        }, Assert.NotNull);
        // Comparing both sides sorted demands exactly one entry for each GroundType: a missing or
        // a doubled one fails, while the order of the list does not matter.
        Assert.Equal(Enum.GetValues<GroundType>().Order(), sfx.GroundSounds.Select(g => g.GroundType).Order());
        Assert.All(sfx.GroundSounds, g => Assert.True(g.IdleGroundClip is not null && g.SlipGroundClip is not null));
        Assert.NotEmpty(sfx.BackFireClips!);
        Assert.Equal(6, sfx.CollisionEvents.Count);
        // Pitch follows the revs exactly: the loops are made at the reference revs.
        Assert.Equal(FirstCarDesign.EngineSound.MinEnginePitch, sfx.MinEnginePitch);
        Assert.Equal(FirstCarDesign.EngineSound.MaxEnginePitch, sfx.MaxEnginePitch);
    }

    [Fact]
    public void EveryCopyOfTheCarHasItsOwnSoundStateButSharesTheClips()
    {
        var rt = new Runtime();
        var template = FirstCarTemplate.Build(rt);
        var a = rt.Instantiate(template, new Vector3(-5f, 0.1f, 0f), Quaternion.Identity).GetComponentInChildren<CarSFX>()!;
        var b = rt.Instantiate(template, new Vector3(5f, 0.1f, 0f), Quaternion.Identity).GetComponentInChildren<CarSFX>()!;
        Assert.NotSame(a.GroundSounds[0], b.GroundSounds[0]);
        Assert.NotSame(a.WheelSounds, b.WheelSounds);
        Assert.Same(a.LowEngineClip, b.LowEngineClip);
        // Looping over a copy keeps the loop valid if destroying a root changes the scene's own
        // list.
        foreach (var root in rt.ActiveScene.RootObjects.ToArray())
            rt.Destroy(root);
        rt.FlushDestroys();
    }

    [Fact]
    public void TheSoundCheckSweepIsHeardAtTheFiringFrequencyFromIdleToTheTop()
    {
        string folder = Directory.CreateTempSubdirectory("skyhook-sweep-").FullName;
        try
        {
            var rt = new Runtime();
            ContentCatalog.Install(rt);
            string wav = Path.Combine(folder, "sweep.wav");
            rt.Audio.StartRecording(wav);
            rt.LoadScene(SoundCheckScene.Name);
            new HeadlessHost(rt).RunSeconds(SoundCheckScene.CycleSeconds);
            // The file is read only after the shutdown, since nothing else here ends the
            // recording.
            rt.Shutdown();
            var mix = AudioMono(wav);

            var voice = FirstCarDesign.EngineSound;
            double start = SoundCheckScene.ToneSeconds;
            // Idle, each band edge, and the top of the rev range (held for a second).
            foreach (float share in new[] { 0f, 0.1f, 0.3f, 0.4f, 0.6f, 0.9f, 1f })
            {
                // Both ends are sampled half a second inside their steady stretch, away from the
                // start and end of the rise. Shares between fall on the rise itself: 0.5 would be
                // IdleSeconds plus half of RiseSeconds after the tone.
                double at = share == 0f ? start + 0.5 : share == 1f ? start + SoundCheckEngineSweep.IdleSeconds + SoundCheckEngineSweep.RiseSeconds + 0.5
                    : start + SoundCheckEngineSweep.IdleSeconds + share * SoundCheckEngineSweep.RiseSeconds;
                float rpm = SoundCheckEngineSweep.RpmAt(at - start);
                int centre = (int)(at * Spectrum.Rate);
                // The window is 4096 samples, about 85 ms, centred on the chosen moment, so while
                // the revs climb its average stands close to the rpm at the centre.
                double heard = Spectrum.Fundamental(mix.AsSpan(centre - 2048, 4096), 30, 420);
                // A four-stroke cylinder fires once in two turns, hence 120 rather than 60: four
                // cylinders at 3000 rpm fire 100 times a second.
                double firing = voice.Cylinders * rpm / 120.0;
                Assert.True(Math.Abs(heard / firing - 1) < 0.04, $"at {share:P0} of the rev range ({rpm:0} rpm): {heard:0.0} Hz heard, {firing:0.0} Hz firing");
            }

            // No hole in the level where the loops hand over to each other.
            var levels = Enumerable.Range(0, (int)((SoundCheckEngineSweep.Length - 0.5) / 0.25))
                .Select(i => Spectrum.Rms(mix.AsSpan((int)((start + 0.25 * i) * Spectrum.Rate), Spectrum.Rate / 4))).ToArray();
            // The median is the reference because a single dropout or bump hardly moves it, as it
            // would a mean.
            double median = levels.Order().ElementAt(levels.Length / 2);
            Assert.True(levels.Min() > 0.7 * median && levels.Max() < 1.6 * median,
                $"quarter-second levels {levels.Min():0.000}..{levels.Max():0.000} round a median of {median:0.000}");
        }
        finally
        {
            // An IOException thrown from the finally block would replace the test's own failure,
            // so it is swallowed.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static float[] AudioMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int frames = (bytes.Length - 44) / 4;
        var mono = new float[frames];
        // Samples start after 44 header bytes, with two 16-bit channels in each 4-byte frame.
        // Dividing by 65534, twice 32767, averages the channels and scales them together: 32767 on
        // both sides gives 1.
        for (int i = 0; i < frames; i++)
            mono[i] = (BitConverter.ToInt16(bytes, 44 + 4 * i) + BitConverter.ToInt16(bytes, 46 + 4 * i)) / 65534f;
        return mono;
    }
}
