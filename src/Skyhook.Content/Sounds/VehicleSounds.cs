/*
 * Turns static presets of sound settings into finished audio clips and holds those clips for
 * lookup by ground type or by property. The constructor queues one render job per clip and keeps
 * each job's index, runs the queue in parallel, then uses the indices to hand the results to the
 * dictionaries and properties. Callers come in through Shared, one lazily built instance, or
 * RenderNew, which builds a separate one. Static fields initialise from top to bottom, so the tyre
 * presets must stay above Surfaces, which copies their references.
 */
using Skyhook.Engine.Audio;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Sounds;

/// <summary>
/// Every vehicle sound that does not depend on the engine, with each clip's parameters in one
/// place: tyres per surface, knocks, hits, scrapes, glass, wind, turbo, boost and backfires.
/// Rendered once on first use and shared by every car.
/// </summary>
public sealed class VehicleSounds
{
    // ---- tyres: what each surface sounds like rolling and sliding ----
    public static readonly TyreRollSound AsphaltRoll = new() { Hum = 1f, HumHz = 650f, Tread = 0.45f, TreadHz = 620f, Rumble = 0.15f, Rms = 0.09f, Seed = 51 };
    /// <summary>
    /// Levels within a tyre preset are only relative, because ToRms rescales the finished mix:
    /// doubling Hum, Grains and Rumble together changes nothing, while Rms sets the loudness. Here
    /// 900 stones per second over the default 2 s loop give about 1800 rings, between 1400 and 4200
    /// Hz (2800 Hz, spread 0.5).
    /// </summary>
    public static readonly TyreRollSound GravelRoll = new() { Hum = 0.25f, HumHz = 500f, Grains = 1f, GrainsPerSecond = 900f, GrainHz = 2800f, Rumble = 0.6f, Rms = 0.11f, Seed = 52 };
    /// <summary>
    /// FlutterHz filters the noise that opens and closes the rustle; the gate is cut at 0, so
    /// between swishes the rustle goes silent instead of inverting.
    /// </summary>
    public static readonly TyreRollSound GrassRoll = new() { Hum = 0.2f, HumHz = 400f, Rustle = 1f, RustleHz = 2200f, FlutterHz = 16f, Rumble = 0.5f, Rms = 0.08f, Seed = 53 };
    public static readonly TyreRollSound SandRoll = new() { Hum = 0.15f, HumHz = 350f, Rustle = 0.7f, RustleHz = 900f, FlutterHz = 6f, Grains = 0.25f, GrainsPerSecond = 500f, GrainHz = 4500f, Rumble = 0.8f, RumbleHz = 90f, Rms = 0.08f, Seed = 54 };
    public static readonly TyreRollSound DirtRoll = new() { Hum = 0.35f, HumHz = 450f, Grains = 0.45f, GrainsPerSecond = 300f, GrainHz = 1600f, Rumble = 0.8f, Rms = 0.09f, Seed = 55 };

    /// <summary>
    /// SquealHz times Seconds must be whole, or the squeal's phase jumps at the seam: 1050 Hz x 2 s
    /// is 2100 cycles, but 1050.25 Hz would end half a cycle off.
    /// </summary>
    public static readonly TyreSlipSound AsphaltSlip = new() { Squeal = 1f, SquealHz = 1050f, Scrub = 0.25f, ScrubHz = 2200f, Rms = 0.13f, Seed = 61 };
    /// <summary>
    /// Squeal stays at its default 0, which silences the tone and leaves only scrub and grains.
    /// </summary>
    public static readonly TyreSlipSound GravelSlip = new() { Scrub = 0.8f, ScrubHz = 1500f, Grains = 1f, GrainsPerSecond = 2600f, GrainHz = 2400f, Rms = 0.11f, Seed = 62 };
    public static readonly TyreSlipSound GrassSlip = new() { Scrub = 1f, ScrubHz = 1300f, Grains = 0.3f, GrainsPerSecond = 500f, GrainHz = 1800f, Rms = 0.1f, Seed = 63 };
    public static readonly TyreSlipSound SandSlip = new() { Scrub = 1f, ScrubHz = 900f, Grains = 0.4f, GrainsPerSecond = 1500f, GrainHz = 4200f, Rms = 0.12f, Seed = 64 };
    public static readonly TyreSlipSound DirtSlip = new() { Squeal = 0.15f, SquealHz = 800f, Scrub = 0.9f, ScrubHz = 1100f, Grains = 0.6f, GrainsPerSecond = 900f, GrainHz = 1700f, Rms = 0.12f, Seed = 65 };

    // ---- suspension knocks, by strength ----
    public static readonly SuspensionKnockSound LightKnock = new() { ThumpHz = 85f, ThumpDecay = 0.045f, Clank = 0.1f, Peak = 0.3f, Seed = 71 };
    public static readonly SuspensionKnockSound MediumKnock = new() { ThumpHz = 70f, ThumpDecay = 0.06f, Clank = 0.3f, Rattle = 0.3f, Peak = 0.5f, Seed = 72 };
    /// <summary>
    /// From light to heavy, ThumpHz falls (85, 70, 58) while ThumpDecay, Clank and Peak rise.
    /// </summary>
    public static readonly SuspensionKnockSound HeavyKnock = new() { ThumpHz = 58f, ThumpDecay = 0.09f, Clank = 0.55f, Rattle = 0.8f, Peak = 0.75f, Seconds = 0.45f, Seed = 73 };

    // ---- collisions: hard things (ground, concrete, ramps) and loose wooden props, by strength ----
    public static readonly CollisionHitSound LightHit = new() { Strength = 0.1f, Thump = 0.6f, ImpactHz = 1800f, Seconds = 0.3f, Peak = 0.3f, Seed = 81 };
    public static readonly CollisionHitSound MediumHit = new() { Strength = 0.5f, Thump = 0.9f, Crunch = 0.3f, Debris = 0.2f, Seconds = 0.6f, Peak = 0.6f, Seed = 82 };
    public static readonly CollisionHitSound HeavyHit = new() { Strength = 1f, ThumpHz = 48f, Thump = 1f, ImpactHz = 4000f, Crunch = 1f, Debris = 1f, Seconds = 1f, Peak = 0.9f, Seed = 83 };
    public static readonly CollisionHitSound LightPropHit = new() { Strength = 0.1f, Thump = 0.2f, TargetHz = 360f, Target = 1f, ImpactHz = 3500f, Seconds = 0.3f, Peak = 0.3f, Seed = 84 };
    public static readonly CollisionHitSound MediumPropHit = new() { Strength = 0.4f, Thump = 0.3f, TargetHz = 330f, Target = 1f, TargetDecay = 0.04f, ImpactHz = 4500f, Debris = 0.4f, Seconds = 0.5f, Peak = 0.55f, Seed = 85 };
    /// <summary>
    /// Prop hits set TargetHz and Target, which the hard hits leave at their defaults; TargetHz
    /// falls with strength (360, 330, 300).
    /// </summary>
    public static readonly CollisionHitSound HeavyPropHit = new() { Strength = 0.8f, Thump = 0.4f, TargetHz = 300f, Target = 1f, TargetDecay = 0.05f, ImpactHz = 6000f, Crunch = 0.4f, Debris = 1f, Seconds = 0.8f, Peak = 0.8f, Seed = 86 };

    // ---- scraping: a light rub and a hard metal scrape ----
    public static readonly ScrapeSound Rub = new() { Ring = 0.3f, TicksPerSecond = 30f, Ticks = 0.3f, Grit = 0.3f, Darkness = 0.7f, Rms = 0.08f, Seed = 91 };
    public static readonly ScrapeSound Scrape = new() { Ring = 1f, TicksPerSecond = 110f, Ticks = 0.7f, Grit = 0.7f, Rms = 0.13f, Seed = 92 };

    // ---- glass, by pane size ----
    public static readonly GlassShardsSound SmallPane = new() { Shards = 10, SpreadSeconds = 0.3f, MinHz = 3500f, Crash = 0.4f, Seconds = 0.6f, Peak = 0.4f, Seed = 101 };
    public static readonly GlassShardsSound MediumPane = new() { Shards = 24, SpreadSeconds = 0.55f, MinHz = 2800f, Crash = 0.7f, Seconds = 0.9f, Peak = 0.6f, Seed = 102 };
    /// <summary>
    /// SpreadSeconds stays below Seconds for each pane: 0.3 of 0.6, 0.55 of 0.9, 1 of 1.5.
    /// </summary>
    public static readonly GlassShardsSound LargePane = new() { Shards = 60, SpreadSeconds = 1f, MinHz = 2200f, Crash = 1f, CrashDecay = 0.05f, TinkleDecay = 0.07f, Seconds = 1.5f, Peak = 0.8f, Seed = 103 };

    // ---- the air and the extras ----
    public static readonly WindSound Wind = new();
    /// <summary>
    /// The loop lasts exactly one second, so WhineHz and WanderHz must be whole numbers if changed
    /// from the defaults, 2600 and 3.
    /// </summary>
    public static readonly TurboWhistleSound TurboWhistle = new();
    public static readonly BlowOffSound BlowOff = new();
    public static readonly BoostRoarSound BoostRoar = new();
    public static readonly BackfireSound[] Backfires = [new() { Seed = 31 }, new() { Seed = 32, BoomHz = 68f, Pops = 4 }, new() { Seed = 33, BoomHz = 85f, Pops = 2 }];

    /// <summary>
    /// Must stay lazy: building the instance here directly would run the constructor before
    /// Surfaces, declared further down, has been assigned. Lazy also makes threads that ask at the
    /// same time wait for a single build.
    /// </summary>
    private static readonly Lazy<VehicleSounds> SharedSounds = new(() => new VehicleSounds());

    private VehicleSounds()
    {
        // Every clip renders on its own, so they render side by side; the result is the same
        // whatever the order.
        var rolls = Surfaces.Select(s => s.Roll).Distinct().ToArray();
        // Records compare by value, so Distinct cuts the seven surface rows to five rolls and five
        // slips, and presets with equal settings would share one clip.
        var slips = Surfaces.Select(s => s.Slip).Distinct().ToArray();
        var jobs = new List<Func<AudioClip>>();
        // Queues a render without running it and returns its place in the list, which is also its
        // clip's place later. The list is not synchronised, so queue everything before the
        // parallel loop starts.
        int Job(Func<AudioClip> render)
        {
            jobs.Add(render);
            return jobs.Count - 1;
        }
        // ToArray makes the queuing happen now and once; a lazy Select would queue again at each
        // enumeration. Rolls take indices 0 to 4, slips 5 to 9. A shared clip is named after its
        // first row, so the asphalt roll is called "Tyre rolling on Default".
        var rollJobs = rolls.Select(r => Job(() => r.Render($"Tyre rolling on {Surfaces.First(s => s.Roll == r).Type}"))).ToArray();
        var slipJobs = slips.Select(r => Job(() => r.Render($"Tyre sliding on {Surfaces.First(s => s.Slip == r).Type}"))).ToArray();
        int lightKnock = Job(() => LightKnock.Render("Suspension knock light"));
        int mediumKnock = Job(() => MediumKnock.Render("Suspension knock medium"));
        int heavyKnock = Job(() => HeavyKnock.Render("Suspension knock heavy"));
        int lightHit = Job(() => LightHit.Render("Hit light"));
        int mediumHit = Job(() => MediumHit.Render("Hit medium"));
        int heavyHit = Job(() => HeavyHit.Render("Hit heavy"));
        int lightPropHit = Job(() => LightPropHit.Render("Hit prop light"));
        int mediumPropHit = Job(() => MediumPropHit.Render("Hit prop medium"));
        int heavyPropHit = Job(() => HeavyPropHit.Render("Hit prop heavy"));
        int rub = Job(() => Rub.Render("Rub"));
        int scrape = Job(() => Scrape.Render("Scrape"));
        int smallPane = Job(() => SmallPane.Render("Glass small pane"));
        int mediumPane = Job(() => MediumPane.Render("Glass medium pane"));
        int largePane = Job(() => LargePane.Render("Glass large pane"));
        int wind = Job(() => Wind.Render("Wind"));
        int turbo = Job(() => TurboWhistle.Render("Turbo whistle"));
        int blowOff = Job(() => BlowOff.Render("Turbo blow-off"));
        int boost = Job(() => BoostRoar.Render("Boost"));
        var backfireJobs = Backfires.Select((b, i) => Job(() => b.Render($"Backfire {i + 1}"))).ToArray();

        // Sized only after the last Job call; with the presets above that is 31 clips.
        var clips = new AudioClip[jobs.Count];
        // Each job writes only its own slot, so no lock is needed. The call returns when all jobs
        // have ended, and a failing render surfaces as an AggregateException.
        Parallel.For(0, jobs.Count, i => clips[i] = jobs[i]());

        foreach (var (type, roll, slip) in Surfaces)
        {
            // IndexOf also compares by value. Desert uses SandRoll, number 2 in rolls, so it gets
            // clips[2], the same object as Sand.
            RollClips[type] = clips[rollJobs[Array.IndexOf(rolls, roll)]];
            SlipClips[type] = clips[slipJobs[Array.IndexOf(slips, slip)]];
        }
        // A new clip needs a Job above, a property below and an assignment here; without the
        // assignment the property stays null.
        LightKnockClip = clips[lightKnock];
        MediumKnockClip = clips[mediumKnock];
        HeavyKnockClip = clips[heavyKnock];
        LightHitClip = clips[lightHit];
        MediumHitClip = clips[mediumHit];
        HeavyHitClip = clips[heavyHit];
        LightPropHitClip = clips[lightPropHit];
        MediumPropHitClip = clips[mediumPropHit];
        HeavyPropHitClip = clips[heavyPropHit];
        RubClip = clips[rub];
        ScrapeClip = clips[scrape];
        SmallPaneClip = clips[smallPane];
        MediumPaneClip = clips[mediumPane];
        LargePaneClip = clips[largePane];
        WindClip = clips[wind];
        TurboWhistleClip = clips[turbo];
        BlowOffClip = clips[blowOff];
        BoostRoarClip = clips[boost];
        // Keeps the order of Backfires, so element 0 is "Backfire 1".
        BackfireClips = backfireJobs.Select(j => clips[j]).ToArray();
    }

    /// <summary>Each surface kind with what it sounds like; kinds without their own sound borrow the nearest one.</summary>
    public static readonly (GroundType Type, TyreRollSound Roll, TyreSlipSound Slip)[] Surfaces =
    [
        (GroundType.Default, AsphaltRoll, AsphaltSlip),
        (GroundType.Asphalt, AsphaltRoll, AsphaltSlip),
        (GroundType.Ground, GrassRoll, GrassSlip),
        (GroundType.Sand, SandRoll, SandSlip),
        (GroundType.Gravel, GravelRoll, GravelSlip),
        (GroundType.Dirt, DirtRoll, DirtSlip),
        (GroundType.Desert, SandRoll, SandSlip),
    ];

    /// <summary>The shared clips, rendered the first time they are asked for.</summary>
    public static VehicleSounds Shared => SharedSounds.Value;

    /// <summary>Renders every clip afresh (for measuring).</summary>
    public static VehicleSounds RenderNew() => new();

    /// <summary>
    /// Holds only the ground types listed in Surfaces; indexing with another throws
    /// KeyNotFoundException. Callers of Shared all see this same dictionary, so a change by one
    /// reaches the rest.
    /// </summary>
    public Dictionary<GroundType, AudioClip> RollClips { get; } = new();
    public Dictionary<GroundType, AudioClip> SlipClips { get; } = new();
    public AudioClip LightKnockClip { get; }
    public AudioClip MediumKnockClip { get; }
    public AudioClip HeavyKnockClip { get; }
    public AudioClip LightHitClip { get; }
    public AudioClip MediumHitClip { get; }
    public AudioClip HeavyHitClip { get; }
    public AudioClip LightPropHitClip { get; }
    public AudioClip MediumPropHitClip { get; }
    public AudioClip HeavyPropHitClip { get; }
    public AudioClip RubClip { get; }
    public AudioClip ScrapeClip { get; }
    public AudioClip SmallPaneClip { get; }
    public AudioClip MediumPaneClip { get; }
    public AudioClip LargePaneClip { get; }
    public AudioClip WindClip { get; }
    public AudioClip TurboWhistleClip { get; }
    public AudioClip BlowOffClip { get; }
    public AudioClip BoostRoarClip { get; }
    /// <summary>
    /// Only the reference is read-only; the elements can still be replaced, and for Shared that
    /// would affect every user.
    /// </summary>
    public AudioClip[] BackfireClips { get; }
}
