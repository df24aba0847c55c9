/*
 * Renders the vehicle and engine sounds straight to sample arrays, with no runtime or mixer, and
 * measures them with Spectrum. The loop theory passes names through RenderLoop, which turns to
 * Surface for the tyre sounds; the other tests call the generators directly. Loops are checked for
 * their seam, engine loops also for firing rate and whole cycles, and one-shots for their start,
 * end and relative strength. Most limits are ratios or shares of energy, so they compare character
 * rather than absolute level.
 */
using Skyhook.Content.Cars;
using Skyhook.Content.Sounds;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Tests.Sounds;

/// <summary>The clip generators on their own: every clip usable, loops without a seam, and each kind sounding like what it is.</summary>
public class SoundGeneratorTests
{
    private static readonly EngineVoice Voice = FirstCarDesign.EngineSound;

    public static TheoryData<string> Loops => new()
    {
        "engine low", "engine medium", "engine high", "wind", "turbo", "boost", "scrape", "rub",
        "roll asphalt", "roll gravel", "roll grass", "roll sand", "roll dirt",
        "slip asphalt", "slip gravel", "slip grass", "slip sand", "slip dirt",
    };

    /// <summary>
    /// Names not listed here are taken as a tyre sound and a surface: a "roll" prefix picks the
    /// rolling loop, anything else the slipping one. A new name in Loops therefore needs its own
    /// arm unless it follows that pattern.
    /// </summary>
    private static float[] RenderLoop(string name) => name switch
    {
        "engine low" => Voice.LowBand.RenderSamples(),
        "engine medium" => Voice.MediumBand.RenderSamples(),
        "engine high" => Voice.HighBand.RenderSamples(),
        "wind" => VehicleSounds.Wind.RenderSamples(),
        "turbo" => VehicleSounds.TurboWhistle.RenderSamples(),
        "boost" => VehicleSounds.BoostRoar.RenderSamples(),
        "scrape" => VehicleSounds.Scrape.RenderSamples(),
        "rub" => VehicleSounds.Rub.RenderSamples(),
        _ => name.StartsWith("roll") ? Surface(name).Roll.RenderSamples() : Surface(name).Slip.RenderSamples(),
    };

    /// <summary>
    /// The second word is matched to the ground type ignoring case, except that "grass" stands for
    /// Ground: "slip grass" finds the Ground entry. First throws when no surface matches.
    /// </summary>
    private static (GroundType Type, TyreRollSound Roll, TyreSlipSound Slip) Surface(string name) =>
        VehicleSounds.Surfaces.First(s => s.Type.ToString().Equals(name.Split(' ')[1] == "grass" ? "Ground" : name.Split(' ')[1], StringComparison.OrdinalIgnoreCase));

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsRunFromTheirEndIntoTheirStartWithoutASeam(string name)
    {
        var loop = RenderLoop(name);
        // The finite check gives NaN and infinity their own condition beside the range of -1 to 1.
        Assert.All(loop, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(Spectrum.Rms(loop) > 0.02, $"{name} is nearly silent");
        // The step from the last sample to the first is no bigger than the steps inside the loop.
        var steps = new float[loop.Length - 1];
        for (int i = 1; i < loop.Length; i++)
            steps[i - 1] = MathF.Abs(loop[i] - loop[i - 1]);
        Array.Sort(steps);
        float wrap = MathF.Abs(loop[0] - loop[^1]);
        // The limit is the 99.9th percentile, not the maximum, so a few extreme steps inside a
        // loop cannot excuse a click at the seam. With 48,000 samples there are 47,999 steps, the
        // index is 47,951, and 47 steps lie above it.
        Assert.True(wrap <= steps[(int)(steps.Length * 0.999)], $"{name}: the seam steps {wrap:0.0000}, 99.9 % of steps are under {steps[(int)(steps.Length * 0.999)]:0.0000}");
    }

    [Theory]
    [InlineData(4, 3000f)]
    [InlineData(6, 3600f)]
    [InlineData(8, 2500f)]
    public void AnEngineLoopFiresAtCylindersTimesRpmOver120AndHoldsWholeEngineCycles(int cylinders, float rpm)
    {
        // Equal reference and character revs make the loop stand for the very speed it is rendered
        // at.
        var loop = new EngineLoopSound { Cylinders = cylinders, ReferenceRpm = rpm, CharacterRpm = rpm };
        var samples = loop.RenderSamples();
        double firing = cylinders * rpm / 120.0;
        Assert.Equal(firing, loop.FiringFrequency, 3);
        Assert.InRange(Spectrum.Fundamental(samples, 20, 600), firing * 0.99, firing * 1.01); // over most of the loop the drift averages out
        // One engine cycle takes two turns, so 3000 rpm gives 25 cycles a second and a two-second
        // loop would hold 50. A fractional count would break the firing rhythm each time the loop
        // wraps.
        double cycles = samples.Length / (double)Spectrum.Rate * rpm / 120.0;
        Assert.Equal(Math.Round(cycles), cycles, 2);
    }

    /// <summary>
    /// The 1 kHz limit is moved into the rendered loop's own frequencies. A band with reference
    /// 3000 and character 6000 rpm is heard at pitch 2, so its content from 500 Hz up is what
    /// sounds above 1 kHz.
    /// </summary>
    [Fact]
    public void HeardAtTheRevsTheyStandForTheLoopsGetBrighterWithRevsAndLoad()
    {
        // A loop played at pitch p is heard with every frequency times p.
        static double Bright(EngineLoopSound band) =>
            Spectrum.BandShare(band.RenderSamples(), 1000 * band.ReferenceRpm / band.CharacterRpm, 20000);
        double low = Bright(Voice.LowBand), medium = Bright(Voice.MediumBand), high = Bright(Voice.HighBand);
        Assert.True(low < medium && medium < high, $"heard above 1 kHz: low {low:P1}, medium {medium:P1}, high {high:P1}");
    }

    [Fact]
    public void TheEnginePitchesMapTheRevRangeOntoTheReferenceRevs()
    {
        Assert.Equal(Voice.IdleRpm / Voice.ReferenceRpm, Voice.MinEnginePitch, 5);
        Assert.Equal(Voice.MaxRpm / Voice.ReferenceRpm, Voice.MaxEnginePitch, 5);
        var engine = FirstCarDesign.Engine();
        // The voice's rev range must equal the engine's, or the lowest and highest pitch would
        // belong to revs the engine does not idle or peak at.
        Assert.Equal(engine.MinRPM, Voice.IdleRpm);
        Assert.Equal(engine.MaxRPM, Voice.MaxRpm);
    }

    [Fact]
    public void GravelCrunchesHighWhereAsphaltHumsLow()
    {
        var asphalt = VehicleSounds.AsphaltRoll.RenderSamples();
        var gravel = VehicleSounds.GravelRoll.RenderSamples();
        // Both helpers return shares of a clip's own energy, so a louder render does not count as
        // a brighter one.
        double Low(float[] s) => Spectrum.BandShare(s, 50, 1000);
        double High(float[] s) => Spectrum.BandShare(s, 2000, 6000);
        Assert.True(Low(asphalt) > 0.7, $"asphalt below 1 kHz: {Low(asphalt):P0}");
        Assert.True(High(gravel) > 5 * High(asphalt), $"2-6 kHz: asphalt {High(asphalt):P1}, gravel {High(gravel):P1}");
    }

    [Fact]
    public void TheAsphaltSquealIsATone()
    {
        var squeal = VehicleSounds.AsphaltSlip.RenderSamples();
        // The first 16,384 samples are about a third of a second. The search range is much wider
        // than the accepted 1000 to 1100 Hz, so a squeal at another pitch is found there and
        // fails.
        Assert.InRange(Spectrum.Fundamental(squeal.AsSpan(0, 16384), 500, 2000), 1000, 1100);
        Assert.True(Spectrum.BandShare(squeal, 900, 1200) > 0.4);
    }

    public static TheoryData<string, string, string> LouderOrLonger => new()
    {
        { "knock", "light", "heavy" },
        { "hit", "light", "heavy" },
        { "prop hit", "light", "heavy" },
        { "glass", "small", "large" },
    };

    [Theory]
    [MemberData(nameof(LouderOrLonger))]
    public void StrongerOnesAreLouderAndRingLonger(string kind, string weak, string strong)
    {
        // Within each kind only the weak size is matched by name; any other size gives the strong
        // clip.
        float[] Render(string size) => (kind, size) switch
        {
            ("knock", "light") => VehicleSounds.LightKnock.RenderSamples(),
            ("knock", _) => VehicleSounds.HeavyKnock.RenderSamples(),
            ("hit", "light") => VehicleSounds.LightHit.RenderSamples(),
            ("hit", _) => VehicleSounds.HeavyHit.RenderSamples(),
            ("prop hit", "light") => VehicleSounds.LightPropHit.RenderSamples(),
            ("prop hit", _) => VehicleSounds.HeavyPropHit.RenderSamples(),
            (_, "small") => VehicleSounds.SmallPane.RenderSamples(),
            _ => VehicleSounds.LargePane.RenderSamples(),
        };
        var a = Render(weak);
        var b = Render(strong);
        // Length to where the sound has fallen to a hundredth of its peak.
        static int Ringing(float[] s)
        {
            // The limit follows each clip's own peak, so a clip does not count as longer merely
            // for being louder: a peak of 0.5 is followed down to 0.005.
            float limit = 0.01f * s.Max(MathF.Abs);
            return Array.FindLastIndex(s, v => MathF.Abs(v) > limit);
        }
        Assert.True(b.Max(MathF.Abs) > a.Max(MathF.Abs));
        Assert.True(Ringing(b) > Ringing(a), $"{kind}: {weak} rings {Ringing(a)} samples, {strong} {Ringing(b)}");
    }

    [Fact]
    public void OneShotsStartAtOnceAndEndInSilence()
    {
        var shots = new[]
        {
            Voice.Start.RenderSamples(), Voice.Stop.RenderSamples(), VehicleSounds.BlowOff.RenderSamples(),
            VehicleSounds.Backfires[0].RenderSamples(), VehicleSounds.MediumKnock.RenderSamples(),
            VehicleSounds.MediumHit.RenderSamples(), VehicleSounds.MediumPane.RenderSamples(),
        };
        foreach (var s in shots)
        {
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            // Three decimals let the last sample be off zero by about 0.0005, too little to click
            // when the clip stops.
            Assert.Equal(0f, s[^1], 3);
            // 2400 samples are 50 ms at 48 kHz. A clip shorter than that would throw here instead
            // of failing the assertion.
            Assert.True(Spectrum.Rms(s.AsSpan(0, 2400)) > 0.005, "nothing in the first 50 ms");
        }
    }
}
