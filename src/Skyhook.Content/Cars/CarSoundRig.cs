using System.Numerics;
using Skyhook.Content.Sounds;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Effects;

namespace Skyhook.Content.Cars;

/// <summary>
/// Gives a car template its sound: a "Sound" child carrying <see cref="CarSFX"/> with the
/// sources it plays through (engine, tyres, scrapes, one-shots, turbo, boost, wind) and every
/// clip: the engine's from its <see cref="EngineVoice"/>, the rest shared by all cars. Every car
/// the content builds goes through here.
/// </summary>
public static class CarSoundRig
{
    public const string ObjectName = "Sound";

    public const float NearDistance = 5f;    // m within which the car is heard at full volume
    public const float FarDistance = 300f;   // m from which it is silent
    public const float BoostVolume = 0.8f;   // 0..1

    // Impact strengths (closing speed, m/s) that separate light, medium and heavy hits.
    public const float MediumHitSpeed = 4f;
    public const float HeavyHitSpeed = 12f;
    // Sliding speed (m/s) from which a rub turns into a hard scrape.
    public const float ScrapeSpeed = 8f;

    /// <param name="enginePosition">Where the engine sits in the car's frame, m.</param>
    public static CarSFX Add(Runtime runtime, SceneObject car, EngineVoice voice, Vector3 enginePosition)
    {
        var engine = EngineSounds.For(voice);
        var shared = VehicleSounds.Shared;

        var root = runtime.CreateObject(ObjectName, car.Node);
        root.Node.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var sfx = root.AddComponent<CarSFX>();

        sfx.EngineSourceRef = Source(runtime, root, "Engine", enginePosition, engine.Low, loop: true, playOnActivation: true);
        sfx.LowEngineClip = engine.Low;
        sfx.MediumEngineClip = engine.Medium;
        sfx.HighEngineClip = engine.High;
        sfx.StartEngineClip = engine.Start;
        sfx.StopEngineClip = engine.Stop;
        sfx.MinEnginePitch = voice.MinEnginePitch;
        sfx.MaxEnginePitch = voice.MaxEnginePitch;

        sfx.WheelsEffectSourceRef = Source(runtime, root, "Tyres", Vector3.Zero, shared.RollClips[Game.Ground.GroundType.Asphalt], loop: true, playOnActivation: true);
        foreach (var (type, _, _) in VehicleSounds.Surfaces)
            sfx.GroundSounds.Add(new GroundSound { GroundType = type, IdleGroundClip = shared.RollClips[type], SlipGroundClip = shared.SlipClips[type] });

        sfx.OtherEffectsSource = Source(runtime, root, "Effects", Vector3.Zero, null, loop: false, playOnActivation: false);
        sfx.LowSuspensionClip = shared.LightKnockClip;
        sfx.MediumSuspensionClip = shared.MediumKnockClip;
        sfx.HighSuspensionClip = shared.HeavyKnockClip;

        sfx.DefaultCollisionClip = shared.MediumHitClip;
        sfx.CollisionEvents =
        [
            Entry(shared.LightPropHitClip, LayerMask.Of(ContentLayers.Props), 0f, MediumHitSpeed),
            Entry(shared.MediumPropHitClip, LayerMask.Of(ContentLayers.Props), MediumHitSpeed, HeavyHitSpeed),
            Entry(shared.HeavyPropHitClip, LayerMask.Of(ContentLayers.Props), HeavyHitSpeed, float.PositiveInfinity),
            Entry(shared.LightHitClip, LayerMask.All, 0f, MediumHitSpeed),
            Entry(shared.MediumHitClip, LayerMask.All, MediumHitSpeed, HeavyHitSpeed),
            Entry(shared.HeavyHitClip, LayerMask.All, HeavyHitSpeed, float.PositiveInfinity),
        ];

        sfx.FrictionEffectSourceRef = Source(runtime, root, "Scrapes", Vector3.Zero, shared.ScrapeClip, loop: true, playOnActivation: false);
        sfx.DefaultFrictionClip = shared.ScrapeClip;
        sfx.FrictionEvents = [Entry(shared.RubClip, LayerMask.All, 0f, ScrapeSpeed)];

        sfx.EasyShardsClip = shared.SmallPaneClip;
        sfx.MediumShardsClip = shared.MediumPaneClip;
        sfx.HardShardsClip = shared.LargePaneClip;

        var turbo = Source(runtime, root, "Turbo", enginePosition, shared.TurboWhistleClip, loop: true, playOnActivation: true);
        turbo.Volume = 0f;
        sfx.TurboSource = turbo;
        sfx.TurboBlowOffClip = shared.BlowOffClip;
        var boost = Source(runtime, root, "Boost", new Vector3(0f, 0f, -2f), shared.BoostRoarClip, loop: true, playOnActivation: false);
        boost.Volume = BoostVolume;
        sfx.BoostSource = boost;
        sfx.BackFireClips = [.. shared.BackfireClips];

        // The wind is the driver's own: heard as from inside the car, not placed in the world.
        var wind = Source(runtime, root, "Wind", Vector3.Zero, shared.WindClip, loop: true, playOnActivation: false);
        wind.SpatialBlend = 0f;
        wind.Volume = 0f;
        sfx.SpeedWindSource = wind;
        return sfx;
    }

    private static AudioSource Source(Runtime runtime, SceneObject root, string name, Vector3 position, AudioClip? clip, bool loop, bool playOnActivation)
    {
        var o = runtime.CreateObject(name, root.Node);
        o.Node.LocalPosition = position - root.Node.LocalPosition;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnActivation = playOnActivation;
        source.SpatialBlend = 1f;
        source.MinDistance = NearDistance;
        source.MaxDistance = FarDistance;
        return source;
    }

    private static ColissionEvent Entry(AudioClip clip, int mask, float min, float max) =>
        new() { AudioClip = clip, CollisionMask = mask, MinMagnitudeCollision = min, MaxMagnitudeCollision = max };
}
