/*
 * Builds a runtime with ground, a surface registry, a listener and a car whose sound component
 * hangs below it, so that sound tests run against live parts. The constructor makes the world
 * first and the car last, and the sound is attached from inside the car's build callback. Tests
 * then advance time through Frames or Seconds and read sources, clips and voice counts back. A
 * test that needs exact speed, slip or suspension values calls HoldReadings before writing them,
 * because the car and wheel components would otherwise update them again.
 */
using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Effects;
using Skyhook.Game.Ground;
using Skyhook.Game.Tests.Vehicle;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Effects;

/// <summary>
/// A car with its sound on real parts: the default car on flat asphalt (a sand patch ahead of
/// it), a "Sound" child carrying <see cref="CarSFX"/> (or a plain <see cref="VehicleSFX"/>) with
/// its template sources, and short test clips that each have a name to tell them apart.
/// </summary>
internal sealed class SoundRig
{
    /// <summary>
    /// Seconds per frame, used to turn durations into frame counts. It has to match the step
    /// RunFrames takes, or waits written in seconds come out too long or too short.
    /// </summary>
    public const float Dt = 0.02f;

    public Runtime Runtime { get; } = GameStatics.FreshRuntime();
    public TestDriver Driver { get; } = new();
    public CarController Car { get; }
    public VehicleSFX Sound { get; }
    /// <summary>
    /// Null when the rig was built with car: false, since the component is then a plain VehicleSFX.
    /// </summary>
    public CarSFX? CarSound => Sound as CarSFX;
    public AudioSource Tyres { get; private set; } = null!;
    public AudioSource Effects { get; private set; } = null!;
    public AudioSource Scrapes { get; private set; } = null!;

    /// <summary>
    /// Shared by all rigs, so tests can compare clips by reference as well as by name.
    /// </summary>
    public static readonly AudioClip AsphaltRoll = Clip("asphalt roll"), AsphaltSlip = Clip("asphalt slip"),
        SandRoll = Clip("sand roll"), SandSlip = Clip("sand slip"),
        LowKnock = Clip("low knock"), MediumKnock = Clip("medium knock"), HighKnock = Clip("high knock"),
        Hit = Clip("hit"), Scrape = Clip("scrape"), Shards = Clip("shards"),
        Low = Clip("engine low"), Medium = Clip("engine medium"), High = Clip("engine high"),
        Start = Clip("start"), Stop = Clip("stop"), Whistle = Clip("whistle"), BlowOff = Clip("blow-off"),
        Boost = Clip("boost"), Backfire = Clip("backfire"), Wind = Clip("wind");

    /// <summary>
    /// Makes a quiet mono sine at 48 kHz; the default half second is 24,000 samples. Tests that
    /// count voices depend on that length, because a one-shot occupies its voice until the clip
    /// ends.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 0.5f) =>
        AudioClip.Generate(name, (int)(seconds * 48_000), 1, 48_000, (f, _) => 0.1f * MathF.Sin(f * 0.05f));

    /// <param name="engineClips">Band clips for the engine (null entries are left unset).</param>
    /// <param name="engineTemplateClip">The engine template's own clip (the first band clip when not given).</param>
    public SoundRig(bool car = true, AudioClip?[]? engineClips = null, Action<CarController>? tune = null, bool engineOn = true, bool visible = false,
        AudioClip? engineTemplateClip = null)
    {
        // The box is 1 m thick and centred at -0.5, which puts the driving surface at y = 0.
        var ground = Runtime.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // The patch spans z 30 to 50 and rises 1 cm above the asphalt, so a wheel on it meets the
        // sand collider first.
        var sand = Runtime.CreateObject("Sand", new Vector3(0f, 0.005f, 40f), Quaternion.Identity);
        sand.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.01f, 20f);
        sand.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Sand;
        var surfaces = Runtime.CreateObject("GroundDetection");
        // The object stays inactive while the registry is filled, so the default type and both
        // configs are in place when it is activated.
        surfaces.SetActive(false);
        var registry = surfaces.AddComponent<GroundDetection>();
        registry.DefaultGroundType = GroundType.Asphalt;
        registry.Configs.Add(new GroundConfig { GroundType = GroundType.Asphalt, Caption = "Asphalt", WheelStiffness = 1f });
        registry.Configs.Add(new GroundConfig { GroundType = GroundType.Sand, Caption = "Sand", WheelStiffness = 0.6f });
        surfaces.SetActive(true);
        Runtime.CreateObject("Ears").AddComponent<AudioListener>();
        // Collision sounds depend on the car being seen, so tests that expect them ask for this
        // renderer and camera.
        if (visible)
        {
            Runtime.AddSystem(new RenderSystem(Runtime, new HeadlessRenderBackend()));
            var eye = Runtime.CreateObject("Camera", new Vector3(0f, 5f, -20f), Quaternion.Identity);
            eye.AddComponent<Camera>();
        }

        // Assigned inside the callback below, which must have run by the time Build returns; the
        // null-forgiving read afterwards relies on it.
        VehicleSFX? sound = null;
        // The tune action runs after the engine flag is set, so it can override it, and before the
        // sound is added, so the sound meets a car that is already tuned.
        Car = DefaultCar.Build(Runtime, new Vector3(0f, DefaultCar.SpawnHeight, 0f), Quaternion.Identity, Driver, c =>
        {
            c.StartEngineInAwake = engineOn;
            tune?.Invoke(c);
            sound = AddSound(c.Object, car, engineClips ?? [Low, Medium, High], engineTemplateClip);
        });
        Sound = sound!;
    }

    private VehicleSFX AddSound(SceneObject root, bool car, AudioClip?[] engineClips, AudioClip? engineTemplateClip)
    {
        var o = Runtime.CreateObject("Sound", root.Node);
        VehicleSFX sfx = car ? o.AddComponent<CarSFX>() : o.AddComponent<VehicleSFX>();
        // The template holds the same clip as the asphalt record's idle loop, which is what makes
        // asphalt play through this source instead of a new one.
        Tyres = Source(o, "Tyres", AsphaltRoll, loop: true, playOnActivation: true);
        sfx.WheelsEffectSourceRef = Tyres;
        sfx.GroundSounds =
        [
            new GroundSound { GroundType = GroundType.Asphalt, IdleGroundClip = AsphaltRoll, SlipGroundClip = AsphaltSlip },
            new GroundSound { GroundType = GroundType.Sand, IdleGroundClip = SandRoll, SlipGroundClip = SandSlip },
        ];
        Effects = Source(o, "Effects", null, loop: false, playOnActivation: false);
        sfx.OtherEffectsSource = Effects;
        sfx.LowSuspensionClip = LowKnock;
        sfx.MediumSuspensionClip = MediumKnock;
        sfx.HighSuspensionClip = HighKnock;
        sfx.DefaultCollisionClip = Hit;
        Scrapes = Source(o, "Scrapes", Scrape, loop: true, playOnActivation: false);
        sfx.FrictionEffectSourceRef = Scrapes;
        sfx.DefaultFrictionClip = Scrape;
        sfx.EasyShardsClip = sfx.MediumShardsClip = sfx.HardShardsClip = Shards;
        if (sfx is CarSFX carSfx)
        {
            // The template clip is the explicit one, else the first band that is set, else Low.
            // With bands [null, Medium, null] it is Medium; with an empty array it is Low.
            carSfx.EngineSourceRef = Source(o, "Engine", engineTemplateClip ?? engineClips.FirstOrDefault(c => c is not null) ?? Low, loop: true, playOnActivation: true);
            // Bands go by position and a short array leaves the rest null: [Medium] puts Medium in
            // the low slot and nothing in the other two.
            carSfx.LowEngineClip = engineClips.ElementAtOrDefault(0);
            carSfx.MediumEngineClip = engineClips.ElementAtOrDefault(1);
            carSfx.HighEngineClip = engineClips.ElementAtOrDefault(2);
            carSfx.StartEngineClip = Start;
            carSfx.StopEngineClip = Stop;
            carSfx.TurboSource = Source(o, "Turbo", Whistle, loop: true, playOnActivation: true);
            carSfx.TurboBlowOffClip = BlowOff;
            carSfx.BoostSource = Source(o, "Boost", Boost, loop: true, playOnActivation: false);
            carSfx.BackFireClips = [Backfire];
            carSfx.SpeedWindSource = Source(o, "Wind", Wind, loop: true, playOnActivation: false);
        }
        return sfx;
    }

    private AudioSource Source(SceneObject parent, string name, AudioClip? clip, bool loop, bool playOnActivation)
    {
        var s = Runtime.CreateObject(name, parent.Node).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnActivation = playOnActivation;
        s.SpatialBlend = 1f;
        s.MinDistance = 5f;
        s.MaxDistance = 300f;
        return s;
    }

    public void Frames(int count = 1) => Runtime.RunFrames(count);

    /// <summary>
    /// Rounds because the float division can land just under a whole number, where a plain cast
    /// would lose a frame. Half a second gives 25 frames.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// From now on the car and its wheels keep the readings the test writes (speed, slip, surface,
    /// suspension): their components stop updating, the bodies still simulate.
    /// </summary>
    public void HoldReadings()
    {
        // Switches off the components and not their objects, so the body and the sound child stay
        // active and go on reacting to the written values.
        Car.Enabled = false;
        foreach (var wheel in Car.Wheels)
            wheel.Enabled = false;
    }

    /// <summary>
    /// Returns the registry's own instance, so changing it affects the wheels that share it. Throws
    /// for a type that was not registered, such as Gravel.
    /// </summary>
    public GroundConfig Surface(GroundType type) => GroundDetection.Instance!.Configs.First(c => c.GroundType == type);

    /// <summary>Voices playing right now (loops and one-shots).</summary>
    public int Voices => Runtime.Audio.VoicesInUse;
}
