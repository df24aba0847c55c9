using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Ground;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Effects;

/// <summary>
/// The sound component of every vehicle, on a child object of it: tyre loops per ground surface
/// (rolling, and sliding once a wheel slips), suspension knocks, collision hits chosen by what was
/// hit and how hard, scraping loops while the body rubs along something, and glass shards when a
/// pane breaks. It also puts the audio listener on the vehicle while a player drives it. Derived
/// components (the car's engine sound) add their per-frame routines to <see cref="UpdateAction"/>.
/// </summary>
public class VehicleSFX : Component
{
    public const float SpeedForFullTyreLevel = 30f;     // m/s at which the rolling loop is at full level
    public const float SlipForSlipClip = 0.9f;          // normalised slip from which the sliding loop takes over
    public const float TyreFadeRate = 10f;              // 1/s, how fast the tyre loops follow their level
    public const float QuietStartTime = 0.5f;           // s of scene time without knocks while the car settles
    public const float ShardsPause = 0.5f;              // s of real time between two shards sounds of one size
    public const float MaxCollisionDivider = 40f;       // m/s; a larger divider acts as this
    public const float FrictionMinSpeed = 1f;           // m/s the vehicle must move for a scrape
    public const float FrictionMinRelativeSpeed = 5f;   // m/s of sliding against a moving body for a scrape

    // ---- VehicleSFX: suspension sounds ----
    public float LowSuspensionForce = 0.2f;             // knock strength from which the low knock plays
    public AudioClip? LowSuspensionClip;
    public float MediumSuspensionForce = 0.4f;          // knock strength from which the medium knock plays
    public AudioClip? MediumSuspensionClip;
    public float HighSuspensionForce = 0.6f;            // knock strength from which the high knock plays
    public AudioClip? HighSuspensionClip;
    public float MinTimeBetweenSuspensionSounds = 0.2f; // s of scene time between two plays of one knock clip

    // ---- Ground effects ----
    public AudioSource? WheelsEffectSourceRef;          // template of the tyre loops; the per-surface sources are added on its object
    public List<GroundSound> GroundSounds = new();      // tyre clips per surface kind

    // ---- Collisions ----
    public float MinTimeBetweenCollisions = 0.1f;       // s of game time between two collision sounds
    public float DefaultMagnitudeDivider = 20f;         // m/s of impact for full volume when the entry gives none
    public AudioClip? DefaultCollisionClip;             // hit when no entry matches
    public List<ColissionEvent> CollisionEvents = new(); // hits by layer and strength, first match wins

    // ---- Frictions ----
    public AudioSource? FrictionEffectSourceRef;        // template of the scraping loops
    public float PlayFrictionTime = 0.5f;               // s a scrape fades out over after the last contact that fed it
    public AudioClip? DefaultFrictionClip;              // scrape when no entry matches
    public List<ColissionEvent> FrictionEvents = new(); // scrapes by layer and strength, first match wins

    // ---- Shards settings ----
    public AudioClip? EasyShardsClip;                   // a small pane breaking
    public AudioClip? MediumShardsClip;                 // a medium pane
    public AudioClip? HardShardsClip;                   // a large pane

    // ---- Other settings ----
    public AudioSource? OtherEffectsSource;             // plays every one-shot of the vehicle (knocks, hits, engine start and stop, blow-off, backfire)

    // ---- run time ----
    [NonSerialized] public readonly Dictionary<GroundType, GroundSound> WheelSounds = new();   // tyre record in use per surface met so far
    [NonSerialized] public readonly Dictionary<AudioClip, FrictionSoundData> FrictionSounds = new(); // one scraping source per clip
    [NonSerialized] public AudioClip? CurrentFrictionClip;  // clip of the last scraping contact
    [NonSerialized] public float LastCollisionTime;         // s of game time of the last collision sound
    [NonSerialized] public readonly Dictionary<AudioClip, float> LastPlaySoundTime = new(); // s of scene time each knock clip last played
    [NonSerialized] public float EasyLastPlayTime;          // s of real time
    [NonSerialized] public float MediumLastPlayTime;        // s of real time
    [NonSerialized] public float HardLastPlayTime;          // s of real time
    [NonSerialized] private float _effectsVolume = 1f;

    /// <summary>Routines run once per frame: the tyre and scraping loops, then whatever derived components add.</summary>
    public event Action? UpdateAction;

    /// <summary>The vehicle found among the parents at start-up (or by the listener calls).</summary>
    protected VehicleController? Vehicle { get; private set; }

    /// <summary>The player's sound-effects volume, read once per frame; every level this component sets is scaled by it.</summary>
    protected float EffectsVolume => _effectsVolume;

    protected override void Start()
    {
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Log.Error($"[{Name}] VehicleSFX without VehicleController in parent");
            Enabled = false;
            return;
        }
        _effectsVolume = SoundHelper.EffectsVolume(Runtime);

        if (IsLive(OtherEffectsSource))
            Vehicle.CollisionAction += PlayCollisionSound;

        if (IsLive(WheelsEffectSourceRef))
        {
            var template = WheelsEffectSourceRef!;
            template.Volume = 0f;
            if (template.Clip is { } clip)
                AdoptTemplateForItsSurface(template, clip);
            else
                template.Stop();
            UpdateAction += UpdateWheels;
        }

        if (IsLive(FrictionEffectSourceRef))
        {
            var template = FrictionEffectSourceRef!;
            if (template.Clip is { } clip)
                FrictionSounds[clip] = new FrictionSoundData { Source = template, LastFrictionTime = (float)Time.GameTime };
            template.Stop();
            UpdateAction += UpdateFrictions;
            Vehicle.CollisionStayAction += PlayCollisionStayAction;
        }
    }

    protected override void Update()
    {
        _effectsVolume = SoundHelper.EffectsVolume(Runtime);
        UpdateAction?.Invoke();
    }

    protected override void FixedUpdate() => PlaySuspensionKnock();

    protected override void OnDestroy()
    {
        foreach (var record in WheelSounds.Values)
            if (record.Source.Exists())
                record.Source.Stop();
        foreach (var data in FrictionSounds.Values)
            if (data.Source.Exists())
                data.Source.Stop();
        // A sound component that is gone stops hearing its vehicle.
        if (Vehicle is { } vehicle)
        {
            vehicle.CollisionAction -= PlayCollisionSound;
            vehicle.CollisionStayAction -= PlayCollisionStayAction;
        }
    }

    // ---- the listener ----

    /// <summary>Puts an enabled audio listener on the vehicle's own object and makes it the one the game is heard from.</summary>
    public void AddStudioListiner()
    {
        Vehicle ??= GetComponentInParent<VehicleController>();
        if (Vehicle is null)
            return;
        var listener = Vehicle.GetComponent<AudioListener>() ?? Vehicle.Object.AddComponent<AudioListener>();
        // Enabling again brings a listener that was already on to the front.
        listener.Enabled = false;
        listener.Enabled = true;
    }

    /// <summary>Takes the audio listener off the vehicle's object, if it has one.</summary>
    public void RemoveStudioListiner()
    {
        Vehicle ??= GetComponentInParent<VehicleController>();
        if (Vehicle?.GetComponent<AudioListener>() is { } listener)
            Destroy(listener);
    }

    // ---- tyres ----

    private void AdoptTemplateForItsSurface(AudioSource template, AudioClip clip)
    {
        foreach (var record in GroundSounds)
        {
            if (record is null || !ReferenceEquals(record.IdleGroundClip, clip))
                continue;
            record.Source = template;
            record.Level = 0f;
            WheelSounds[record.GroundType] = record;
            return;
        }
    }

    private void UpdateWheels()
    {
        var vehicle = Vehicle!;
        foreach (var wheel in vehicle.Wheels)
        {
            // A wheel in the air touches no surface: its tyre is quiet until it lands.
            if (!wheel.Exists() || !wheel.IsGrounded)
                continue;
            var key = wheel.CurrentGroundConfig?.GroundType ?? GroundType.Default;
            if (!WheelSounds.TryGetValue(key, out var record) && (record = AddGroundSound(key)) is null)
                continue;
            record.WheelsCount++;
            if (wheel.SlipNormalized > record.Slip)
                record.Slip = wheel.SlipNormalized;
        }

        float speed = vehicle.CurrentSpeed;
        float speedFactor = MathUtil.Clamp01(speed / SpeedForFullTyreLevel);
        float follow = MathUtil.Clamp01(TyreFadeRate * Time.DeltaTime);
        foreach (var record in WheelSounds.Values)
            UpdateGroundSound(record, speed, speedFactor, follow);
    }

    /// <summary>
    /// A source for a surface met for the first time. A surface without a record of its own plays
    /// the first record's clips through a record of its own, so each surface keeps its source.
    /// </summary>
    private GroundSound? AddGroundSound(GroundType key)
    {
        if (GroundSounds.Count == 0 || !WheelsEffectSourceRef.Exists() || GroundSounds[0] is not { } first)
            return null;
        GroundSound? record = null;
        foreach (var candidate in GroundSounds)
        {
            if (candidate is not null && candidate.GroundType == key)
            {
                record = candidate;
                break;
            }
        }
        record ??= new GroundSound { GroundType = key, IdleGroundClip = first.IdleGroundClip, SlipGroundClip = first.SlipGroundClip };

        var source = AddSourceLike(WheelsEffectSourceRef);
        source.Stop();
        source.Volume = 0f;
        record.Source = source;
        record.Level = 0f;
        WheelSounds[key] = record;
        return record;
    }

    private void UpdateGroundSound(GroundSound record, float speed, float speedFactor, float follow)
    {
        bool slipping = record.Slip >= SlipForSlipClip;
        var clip = slipping ? record.SlipGroundClip : record.IdleGroundClip;
        float level = slipping ? record.Slip - 0.5f : speed / SpeedForFullTyreLevel;
        bool rolling = speedFactor != 0f && record.WheelsCount != 0;
        record.Slip = 0f;
        record.WheelsCount = 0;
        if (record.Source is not { } source || !source.Exists())
            return;

        if (clip is not null && !ReferenceEquals(clip, source.Clip))
            source.Clip = clip;
        float target = rolling && clip is not null ? MathUtil.Clamp01(level) : 0f;
        record.Level += (target - record.Level) * follow;
        source.Volume = record.Level * _effectsVolume;
        source.Pitch = 0.7f + 0.5f * MathUtil.Clamp01(record.Level);

        if (MathUtil.Approximately(record.Level, 0f))
        {
            if (source.IsPlaying)
                source.Stop();
        }
        else if (!source.IsPlaying)
            source.Play();
    }

    // ---- suspension knocks ----

    private void PlaySuspensionKnock()
    {
        if (Vehicle is not { } vehicle || Time.SceneTime < QuietStartTime)
            return;
        if (LowSuspensionClip is null && MediumSuspensionClip is null && HighSuspensionClip is null)
            return;

        Wheel? hardest = null;
        foreach (var wheel in vehicle.Wheels)
            if (wheel.Exists() && !wheel.IsDead && (hardest is null || wheel.SuspensionPosDiff > hardest.SuspensionPosDiff))
                hardest = wheel;
        if (hardest is null)
            return;

        float strength = hardest.SuspensionPosDiff * hardest.WheelCollider.SuspensionDistance * 10f;
        if (SuspensionClipFor(strength) is not { } clip)
            return;
        float now = (float)Time.SceneTime;
        // A knock in its pause does not fall back to a weaker one.
        if (LastPlaySoundTime.TryGetValue(clip, out float last) && last >= now - MinTimeBetweenSuspensionSounds)
            return;
        PlayEffect(clip, MathUtil.Clamp01(strength + 0.4f));
        LastPlaySoundTime[clip] = now;
    }

    /// <summary>The knock for a suspension strength: the strongest set clip whose threshold it reaches, or none.</summary>
    public AudioClip? SuspensionClipFor(float strength)
    {
        if (strength >= HighSuspensionForce && HighSuspensionClip is not null)
            return HighSuspensionClip;
        if (strength >= MediumSuspensionForce && MediumSuspensionClip is not null)
            return MediumSuspensionClip;
        if (strength >= LowSuspensionForce && LowSuspensionClip is not null)
            return LowSuspensionClip;
        return null;
    }

    // ---- collisions ----

    private void PlayCollisionSound(VehicleController vehicle, Collision collision)
    {
        if (collision is null || !vehicle.VehicleIsVisible)
            return;
        int layer = collision.Object.Layer;
        float now = (float)Time.GameTime;
        if (now - LastCollisionTime < MinTimeBetweenCollisions)
            return;
        LastCollisionTime = now;

        // The bodies' closing speed as they met; their velocities after the contact has pushed
        // them apart would make a head-on crash between two cars nearly silent.
        float strength = collision.RelativeVelocity.Length();
        var (clip, divider) = GetClipForCollision(layer, strength);
        PlayEffect(clip, CollisionVolume(strength, divider));
    }

    /// <summary>Volume of a hit: its strength over the divider (0..40), clamped to 0..1.</summary>
    public static float CollisionVolume(float strength, float divider) =>
        MathUtil.Clamp01(strength / Math.Clamp(divider, 0f, MaxCollisionDivider));

    /// <summary>
    /// The hit for a contact with <paramref name="layer"/> at <paramref name="strength"/> m/s: the
    /// first matching entry's clip and its upper bound as the divider (the default divider when
    /// unbounded), else the default clip and divider.
    /// </summary>
    public (AudioClip? Clip, float Divider) GetClipForCollision(int layer, float strength)
    {
        foreach (var entry in CollisionEvents)
            if (entry.Matches(layer, strength))
                return (entry.AudioClip, float.IsPositiveInfinity(entry.MaxMagnitudeCollision) ? DefaultMagnitudeDivider : entry.MaxMagnitudeCollision);
        return (DefaultCollisionClip, DefaultMagnitudeDivider);
    }

    // ---- scraping ----

    private void PlayCollisionStayAction(VehicleController vehicle, Collision collision)
    {
        if (vehicle.CurrentSpeed < FrictionMinSpeed)
            return;
        if (collision.Body is { } other && (other.Velocity - vehicle.RB.Velocity).LengthSquared() <= FrictionMinRelativeSpeed * FrictionMinRelativeSpeed)
            return;
        PlayFrictionSound(collision, collision.RelativeVelocity.Length());
    }

    /// <summary>Starts (or keeps alive) the scraping loop for this contact.</summary>
    public void PlayFrictionSound(Collision collision, float strength)
    {
        if (Vehicle is not { } vehicle || vehicle.CurrentSpeed < FrictionMinSpeed)
            return;
        CurrentFrictionClip = GetClipForFriction(collision.Collider.Object.Layer, strength);
        if (CurrentFrictionClip is not { } clip)
            return;
        if (!FrictionSounds.TryGetValue(clip, out var data))
        {
            if (!FrictionEffectSourceRef.Exists())
                return;
            var source = AddSourceLike(FrictionEffectSourceRef);
            source.Volume = 0f;
            source.Clip = clip;
            data = new FrictionSoundData { Source = source };
            FrictionSounds[clip] = data;
        }
        if (data.Source.Exists() && !data.Source.IsPlaying)
            data.Source.Play();
        data.LastFrictionTime = (float)Time.GameTime;
    }

    /// <summary>The scrape for a contact with <paramref name="layer"/> at <paramref name="strength"/> m/s: the first matching entry's clip, else the default.</summary>
    public AudioClip? GetClipForFriction(int layer, float strength)
    {
        foreach (var entry in FrictionEvents)
            if (entry.Matches(layer, strength))
                return entry.AudioClip;
        return DefaultFrictionClip;
    }

    private void UpdateFrictions()
    {
        float speedFactor = MathUtil.Clamp01(Vehicle!.CurrentSpeed / SpeedForFullTyreLevel);
        float pitch = 0.4f + 0.8f * speedFactor;
        float now = (float)Time.GameTime;
        foreach (var data in FrictionSounds.Values)
        {
            if (data.Source is not { } source || !source.Exists() || !source.IsPlaying)
                continue;
            float elapsed = now - data.LastFrictionTime;
            if (elapsed > PlayFrictionTime)
            {
                source.Pitch = 0f;
                source.Volume = 0f;
                source.Stop();
            }
            else
            {
                source.Pitch = pitch;
                source.Volume = speedFactor * (1f - elapsed / PlayFrictionTime) * _effectsVolume;
            }
        }
    }

    // ---- glass ----

    /// <summary>Plays the shards of a breaking pane of the given size at a world position; each size rests 0.5 s of real time after playing.</summary>
    public void PlayGlassShards(GlassShardsType type, Vector3 position)
    {
        switch (type)
        {
            case GlassShardsType.Easy:
                PlayShards(EasyShardsClip, ref EasyLastPlayTime, position);
                break;
            case GlassShardsType.Medium:
                PlayShards(MediumShardsClip, ref MediumLastPlayTime, position);
                break;
            case GlassShardsType.Hard:
                PlayShards(HardShardsClip, ref HardLastPlayTime, position);
                break;
        }
    }

    private void PlayShards(AudioClip? clip, ref float lastPlayTime, Vector3 position)
    {
        float now = (float)Time.RealTime;
        if (now - lastPlayTime <= ShardsPause)
            return;
        Runtime.Audio.PlayClipAtPoint(clip, position, SoundHelper.EffectsVolume(Runtime));
        lastPlayTime = now;
    }

    // ---- helpers ----

    /// <summary>Plays a one-shot of the vehicle on <see cref="OtherEffectsSource"/>, scaled by the effects volume.</summary>
    protected void PlayEffect(AudioClip? clip, float volume)
    {
        if (clip is not null && OtherEffectsSource.Exists())
            OtherEffectsSource.PlayOneShot(clip, volume * _effectsVolume);
    }

    /// <summary>Set, on an object active in the scene.</summary>
    protected static bool IsLive(Component? component) => component.Exists() && component.Object.ActiveInHierarchy;

    /// <summary>
    /// A new source on the template's object that plays like it: looping, positioned and rolling
    /// off the same way, so a lazily made tyre or scraping loop neither ends after one pass nor
    /// is heard across the whole level.
    /// </summary>
    private static AudioSource AddSourceLike(AudioSource template)
    {
        var source = template.Object.AddComponent<AudioSource>();
        source.PlayOnActivation = template.PlayOnActivation;
        source.SpatialBlend = template.SpatialBlend;
        source.Loop = template.Loop;
        source.MinDistance = template.MinDistance;
        source.MaxDistance = template.MaxDistance;
        return source;
    }
}
