using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Effects;

/// <summary>
/// The sound of a car: everything <see cref="VehicleSFX"/> plays, and the engine as a crossfade
/// of up to three looping recordings (low, medium, high revs) pitched by the revs, the turbo
/// whistle and its blow-off, the boost loop, the player's wind noise, backfire bangs and the
/// engine's start and stop.
/// </summary>
public class CarSFX : VehicleSFX
{
    public const float BlowOffTurbo = 0.2f;          // turbo pressure above which lifting or shifting blows off
    public const float BlowOffAccelerator = 0.2f;    // accelerator below which the driver counts as lifted
    public const float FadeInBelowBand = 0.2f;       // share of the rev range over which a loop fades in below its band
    public const float FadeOutAboveBand = 0.3f;      // share of the rev range over which a loop fades out above its band

    // ---- CarSFX ----
    public AudioSource? EngineSourceRef;             // template of the engine loops
    public AudioClip? StartEngineClip;               // once when the engine starts
    public AudioClip? StopEngineClip;                // once when the engine stops
    public AudioClip? LowEngineClip;                 // loop for low revs
    public AudioClip? MediumEngineClip;              // loop for medium revs
    public AudioClip? HighEngineClip;                // loop for high revs
    public float MinEnginePitch = 0.5f;              // engine pitch at MinRPM
    public float MaxEnginePitch = 1.5f;              // engine pitch at MaxRPM

    // ---- Additional settings ----
    public AudioSource? TurboSource;                 // turbo whistle loop
    public AudioClip? TurboBlowOffClip;              // blow-off
    public float MaxBlowOffVolume = 0.5f;            // blow-off volume at full turbo pressure
    public float MinTimeBetweenBlowOffSounds = 1f;   // s of real time between two blow-offs
    public float MaxTurboVolume = 0.5f;              // whistle volume at full turbo pressure
    public float MinTurboPith = 0.5f;                // whistle pitch at zero pressure
    public float MaxTurboPith = 1.5f;                // whistle pitch at full pressure
    public AudioSource? BoostSource;                 // boost loop
    public List<AudioClip>? BackFireClips;           // backfire bangs, one chosen at random

    // ---- Wind Sound ----
    public AudioSource? SpeedWindSource;             // wind loop
    public float WindSoundStartSpeed = 20f;          // m/s at which the wind becomes audible
    public float WindSoundMaxSpeed = 100f;           // m/s of full wind volume
    public float WindSoundStartPitch = 0.4f;         // wind pitch at the start speed
    public float WindSoundMaxPitch = 1.5f;           // wind pitch at the maximum speed

    // ---- run time ----
    [NonSerialized] public float LastBlowOffTime;               // s of real time
    [NonSerialized] public float[] EngineSourcesRanges = [1f];  // upper end of each loop's band, as a share of the rev range
    [NonSerialized] public readonly List<AudioSource> EngineSources = new(); // the engine loops, low band first
    [NonSerialized] private float _engineVolume = 1f;           // the engine template's authored volume
    [NonSerialized] private float _boostVolume = 1f;            // the boost loop's authored volume
    [NonSerialized] private RandomSource _random = new(BackfireSeed); // the sound's own draws leave the simulation's random numbers alone

    private const int BackfireSeed = 0x5EED;

    /// <summary>The vehicle seen as a car; none until start-up found one.</summary>
    public CarController? Car { get; private set; }

    protected override void Start()
    {
        base.Start();
        Car = Vehicle as CarController;
        if (Car is null)
        {
            Log.Error($"[{Name}] CarSFX without CarController in parent");
            Enabled = false;
            return;
        }

        if (BoostSource.Exists())
        {
            if (Car.Engine.EnableBoost && IsLive(BoostSource))
            {
                _boostVolume = BoostSource.Volume;
                UpdateAction += UpdateBoost;
            }
            else
                BoostSource.Stop();
        }
        if (TurboSource.Exists())
        {
            if (Car.Engine.EnableTurbo && IsLive(TurboSource))
                UpdateAction += UpdateTurbo;
            else
                TurboSource.Stop();
        }

        Car.BackFireAction += OnBackFire;
        Car.OnStartEngineAction += StartEngine;
        Car.OnStopEngineAction += StopEngine;

        if (IsLive(EngineSourceRef))
        {
            BuildEngineLoops(EngineSourceRef!);
            UpdateAction += UpdateEngine;
        }
        if (IsLive(SpeedWindSource))
            UpdateAction += UpdateWindEffect;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Car is { } car)
        {
            car.BackFireAction -= OnBackFire;
            car.OnStartEngineAction -= StartEngine;
            car.OnStopEngineAction -= StopEngine;
        }
    }

    // ---- one-shots ----

    public void StartEngine(float startDellay) => PlayEffect(StartEngineClip, 1f);

    public void StopEngine() => PlayEffect(StopEngineClip, 1f);

    public void OnBackFire()
    {
        if (BackFireClips is not { Count: > 0 } clips)
            return;
        PlayEffect(clips[_random.Range(0, clips.Count)], 1f);
    }

    // ---- engine ----

    private void BuildEngineLoops(AudioSource template)
    {
        var clips = new List<AudioClip>(3);
        foreach (var clip in (ReadOnlySpan<AudioClip?>)[LowEngineClip, MediumEngineClip, HighEngineClip])
            if (clip is not null)
                clips.Add(clip);
        EngineSourcesRanges = clips.Count switch
        {
            3 => [0.3f, 0.6f, 1f],
            2 => [0.3f, 1f],
            _ => [1f],
        };
        _engineVolume = template.Volume;

        bool templateIsALoop = false;
        for (int i = 0; i < clips.Count; i++)
        {
            AudioSource loop;
            if (!templateIsALoop && ReferenceEquals(template.Clip, clips[i]))
            {
                loop = template;
                template.Node.SetAsLastSibling();
                templateIsALoop = true;
            }
            else
            {
                var copy = Runtime.Instantiate(template.Object, template.Node.Parent);
                loop = copy.GetComponent<AudioSource>()!;
                loop.Clip = clips[i];
                loop.Play();
            }
            loop.Object.Name = $"Engine source ({i})";
            EngineSources.Add(loop);
        }
        if (clips.Count > 0 && !templateIsALoop)
            Destroy(template);

        if (!Car!.EngineIsOn)
        {
            if (EngineSources.Count > 0)
                foreach (var loop in EngineSources)
                    loop.Pitch = 0f;
            else
                template.Pitch = 0f;
        }
    }

    /// <summary>Where the revs stand in the rev range, 0 at MinRPM and 1 at MaxRPM.</summary>
    public static float RevShare(float rpm, float minRpm, float maxRpm) =>
        maxRpm > minRpm ? MathUtil.Clamp01((rpm - minRpm) / (maxRpm - minRpm)) : 0f;

    /// <summary>
    /// Volume of engine loop <paramref name="band"/> at rev share <paramref name="t"/>: full inside
    /// its band, fading in over 0.2 below it and out over 0.3 above it.
    /// </summary>
    public static float BandVolume(int band, float t, float[] bandEnds)
    {
        if (band > 0 && t < bandEnds[band - 1])
            return MathUtil.Clamp01((t - bandEnds[band - 1] + FadeInBelowBand) / FadeInBelowBand);
        if (t > bandEnds[band])
            return MathUtil.Clamp01((bandEnds[band] + FadeOutAboveBand - t) / FadeOutAboveBand);
        return 1f;
    }

    private void UpdateEngine()
    {
        var car = Car!;
        var template = EngineSourceRef;
        // One loop (the template's own, or the only band clip) follows the revs by pitch alone.
        AudioSource? single = EngineSources.Count switch
        {
            0 => IsLive(template) ? template : null,
            1 => EngineSources[0].Exists() ? EngineSources[0] : null,
            _ => null,
        };

        if (car.EngineIsOn)
        {
            float t = RevShare(car.EngineRPM, car.MinRPM, car.MaxRPM);
            float pitch = MinEnginePitch + (MaxEnginePitch - MinEnginePitch) * t;
            if (single is not null)
            {
                single.Pitch = pitch;
                single.Volume = _engineVolume * EffectsVolume;
                if (!single.IsPlaying)
                    single.Play();
                return;
            }
            for (int i = 0; i < EngineSources.Count; i++)
                DriveLoop(EngineSources[i], pitch, BandVolume(i, t, EngineSourcesRanges));
            return;
        }

        // Off: revs falling after a stop, or the starter cranking.
        float idleShare = car.MinRPM > 0f ? MathUtil.Clamp01(car.EngineRPM / car.MinRPM) : 0f;
        float target = MinEnginePitch * idleShare;
        float maxChange = Time.DeltaTime;
        if (single is not null)
        {
            single.Pitch = MoveTowards(single.Pitch, target, maxChange);
            return;
        }
        for (int i = 0; i < EngineSources.Count; i++)
        {
            var loop = EngineSources[i];
            if (!loop.Exists())
                continue;
            if (i == 0)
            {
                loop.Pitch = MoveTowards(loop.Pitch, target, maxChange);
                continue;
            }
            loop.Pitch = target;
            if (loop.IsPlaying)
                loop.Stop();
        }
    }

    private void DriveLoop(AudioSource loop, float pitch, float volume)
    {
        if (!loop.Exists())
            return;
        loop.Pitch = pitch;
        loop.Volume = volume * EffectsVolume;
        if (MathUtil.Approximately(volume, 0f))
        {
            if (loop.IsPlaying)
                loop.Stop();
        }
        else if (!loop.IsPlaying)
            loop.Play();
    }

    private static float MoveTowards(float value, float target, float maxChange) =>
        MathF.Abs(target - value) <= maxChange ? target : value + MathF.Sign(target - value) * maxChange;

    // ---- turbo, boost, wind ----

    private void UpdateTurbo()
    {
        var car = Car!;
        if (!car.Engine.EnableTurbo || !IsLive(TurboSource))
            return;
        var source = TurboSource!;
        float pressure = MathUtil.Clamp01(car.CurrentTurbo);
        source.Volume = pressure * MaxTurboVolume * EffectsVolume;
        source.Pitch = MinTurboPith + pressure * (MaxTurboPith - MinTurboPith);

        bool released = car.CurrentAcceleration < BlowOffAccelerator || car.InChangeGear;
        float now = (float)Time.RealTime;
        if (car.CurrentTurbo > BlowOffTurbo && released && now - LastBlowOffTime > MinTimeBetweenBlowOffSounds)
        {
            PlayEffect(TurboBlowOffClip, MaxBlowOffVolume * car.CurrentTurbo);
            LastBlowOffTime = now;
        }
    }

    private void UpdateBoost()
    {
        var car = Car!;
        if (!car.Engine.EnableBoost || !IsLive(BoostSource))
            return;
        var source = BoostSource!;
        source.Volume = _boostVolume * EffectsVolume;
        if (car.InBoost && !source.IsPlaying)
            source.Play();
        else if (!car.InBoost && source.IsPlaying)
            source.Stop();
    }

    private void UpdateWindEffect()
    {
        var car = Car!;
        var source = SpeedWindSource!;
        if (!source.Exists())
            return;
        if (!car.IsPlayerVehicle)
        {
            if (source.IsPlaying)
                source.Stop();
            return;
        }
        float level = WindSoundStartSpeed == WindSoundMaxSpeed
            ? 0f
            : MathUtil.Clamp01((car.CurrentSpeed - WindSoundStartSpeed) / (WindSoundMaxSpeed - WindSoundStartSpeed));
        // Once started the loop plays on, at volume 0 when the car slows down.
        if (level > 0f && !source.IsPlaying)
            source.Play();
        source.Volume = level * EffectsVolume;
        source.Pitch = WindSoundStartPitch + level * (WindSoundMaxPitch - WindSoundStartPitch);
    }
}
