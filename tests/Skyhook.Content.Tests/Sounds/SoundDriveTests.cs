using Skyhook.Content.Cars;
using Skyhook.Content.Scenes;
using Skyhook.Game.Ground;
using Phase = Skyhook.Content.Scenes.TestTrackSoundDriver.Phase;

namespace Skyhook.Content.Tests.Sounds;

/// <summary>
/// What the scripted sound drive sounds like, measured on its recorded mix against the car's
/// state in the same frames: the engine through the gears, a slide, gravel against asphalt, a crash.
/// </summary>
[Collection(ContentStateCollection.Name)]
public sealed class SoundDriveTests(SoundDrive drive) : IClassFixture<SoundDrive>
{
    private const int PitchWindow = 4096; // samples, about 85 ms

    private static float FiringHz(float rpm) => FirstCarDesign.EngineSound.Cylinders * rpm / 120f;

    private double PitchAt(int frame)
    {
        int centre = frame * SoundDrive.SamplesPerFrame + SoundDrive.SamplesPerFrame / 2;
        return Spectrum.Fundamental(drive.Mix.AsSpan(centre - PitchWindow / 2, PitchWindow), 30, 420);
    }

    private int[] FramesOf(Phase phase) =>
        Enumerable.Range(0, drive.States.Count).Where(i => drive.States[i].Phase == phase).ToArray();

    [Fact]
    public void TheEngineIsHeardAtItsFiringFrequencyRisingWithTheRevsAndDroppingAtEachUpshift()
    {
        var launch = FramesOf(Phase.Launch);
        var states = drive.States;
        // The frames a pitch window hears, and the firing frequency they stand for on average.
        var heard = (int i) => Enumerable.Range(i - 2, 5).Select(j => FiringHz(states[j].Rpm)).ToArray();
        // Half a second clear of a gear change (the revs settling, a backfire's boom), and where
        // the revs hold still enough for a window to follow them.
        bool Settled(int i) => i > 25 && Enumerable.Range(i - 25, 32).All(j => j >= 0 && j < states.Count && states[j].Gear == states[i].Gear && !states[j].Shifting)
            && heard(i).Max() < 1.06f * heard(i).Min();
        var steady = launch.Where(Settled).ToArray();
        Assert.True(steady.Length > 150, $"{steady.Length} settled frames");
        // The firings drift a little (as an engine's do), so a window may hear a few per cent off.
        var misses = steady.Where(i => Math.Abs(PitchAt(i) / heard(i).Average() - 1) > 0.05).ToArray();
        // The message names a miss only when there is one: frame 0 has no window around it to hear.
        Assert.True(misses.Length <= steady.Length / 20, misses.Length == 0 ? "" :
            $"{misses.Length} of {steady.Length} frames are off the firing frequency, e.g. frame {misses[0]}: " +
            $"{PitchAt(misses[0]):0} Hz heard at {states[misses[0]].Rpm:0} rpm");

        var gears = launch.GroupBy(i => states[i].Gear).Where(g => g.Key >= 1).ToArray();
        Assert.True(gears.Length >= 3, $"the launch went through {gears.Length} gears");
        foreach (var gear in gears.Where(g => g.Key < gears.Max(x => x.Key)))
        {
            var settled = gear.Where(Settled).ToArray();
            double early = PitchAt(settled.First()), late = PitchAt(settled.Last());
            Assert.True(late > early * 1.15, $"gear {gear.Key}: {early:0} Hz early, {late:0} Hz late");
            // The upshift: heard just before it and once the revs have dropped.
            int shift = gear.Last();
            double before = PitchAt(shift - 5), after = PitchAt(shift + 12);
            Assert.True(after < before * 0.9, $"upshift from gear {gear.Key}: {before:0} Hz before, {after:0} Hz after");
        }
    }

    [Fact]
    public void AHandbrakeSlideOnAsphaltAddsEnergyInTheSquealBand()
    {
        var cruise = FramesOf(Phase.Cruise)[^50..];
        var slide = FramesOf(Phase.Slide).Where(i => drive.States[i].Slip >= 0.9f && drive.States[i].Surface == GroundType.Asphalt).ToArray();
        Assert.True(slide.Length >= 15, $"{slide.Length} frames of sliding on asphalt");
        double rolling = Spectrum.BandShare(drive.Heard(cruise[0], cruise[^1] + 1), 700, 2000);
        double sliding = Spectrum.BandShare(drive.Heard(slide[0], slide[^1] + 1), 700, 2000);
        Assert.True(sliding > 4 * rolling, $"700-2000 Hz: {rolling:P1} of the sound while rolling, {sliding:P1} while sliding");
    }

    [Fact]
    public void GravelSoundsUnlikeAsphaltAtTheSameSpeed()
    {
        var asphalt = FramesOf(Phase.Cruise)[^50..];
        var gravel = FramesOf(Phase.Gravel).Where(i => drive.States[i].Surface == GroundType.Gravel).ToArray()[^50..];
        float asphaltSpeed = asphalt.Average(i => drive.States[i].Speed), gravelSpeed = gravel.Average(i => drive.States[i].Speed);
        Assert.InRange(gravelSpeed, asphaltSpeed * 0.8f, asphaltSpeed * 1.25f);
        // Stones ring high; a rolling tyre on asphalt hums low.
        double onAsphalt = Spectrum.BandShare(drive.Heard(asphalt[0], asphalt[^1] + 1), 2000, 6000);
        double onGravel = Spectrum.BandShare(drive.Heard(gravel[0], gravel[^1] + 1), 2000, 6000);
        Assert.True(onGravel > 4 * onAsphalt, $"2-6 kHz: {onAsphalt:P2} of the sound on asphalt, {onGravel:P2} on gravel");
    }

    [Fact]
    public void TheCrashIntoTheBarrierIsHeardAsATransient()
    {
        int crash = Enumerable.Range(0, drive.States.Count).MaxBy(i => drive.States[i].Impact);
        Assert.True(drive.States[crash].Impact >= CarSoundRig.HeavyHitSpeed, $"the hardest impact was {drive.States[crash].Impact:0.0} m/s");
        double before = Spectrum.Rms(drive.Heard(crash - 25, crash));
        double hit = Spectrum.Rms(drive.Heard(crash, crash + 1));
        Assert.True(hit > 2 * before, $"RMS {before:0.000} over the half second before, {hit:0.000} in the frame of the hit");
    }
}
