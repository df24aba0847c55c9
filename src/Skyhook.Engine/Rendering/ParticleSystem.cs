using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Emits, moves and ages particles drawn as camera-facing quads. Plays when its object becomes
/// active (if <see cref="PlayOnActivation"/>), stops and hides when it is deactivated. Shared
/// systems simulate in world space so several emitters may feed one system by explicit
/// <see cref="Emit(Vector3, Vector3, float, float, Color)"/> calls.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward acceleration that <see cref="GravityScale"/> 1 applies, m/s².</summary>
    public const float Gravity = 9.81f;

    public ParticleSpace Space = ParticleSpace.World;
    public bool PlayOnActivation = true;
    public bool Looping = true;
    public float Duration = 5f;           // one cycle of emission, s (bursts repeat each cycle when looping)
    public float EmissionRate = 10f;      // particles per second while playing
    public List<ParticleBurst> Bursts = new();
    public int MaxParticles = 1000;       // live particles at most; extra emits are dropped
    public float StartLifetime = 2f;      // s
    public float StartSpeed = 2f;         // m/s along the emission direction
    public float StartSize = 0.3f;        // quad edge, m
    public Color StartColor = Color.White;
    public float GravityScale;            // 1 = falls at 9.81 m/s²
    public float ShapeRadius;             // particles start anywhere in a sphere of this radius, m
    public float ShapeAngle = 25f;        // spread of directions around the object's forward, degrees
    public float EndSizeFactor = 1f;      // size at the end of life over the start size
    public Color EndColor = Color.White.WithAlpha(0f); // multiplies the start colour at the end of life
    public float Drag;                    // velocity lost per second, fraction

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private float _playTime;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private long _burstCycle;
    [NonSerialized] private ulong _burstsFired;

    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && (Looping || _playTime < Duration);

    public int ParticleCount => _count;

    /// <summary>The live particles, in simulation space (see <see cref="Space"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play(bool withChildren = true)
    {
        _playing = true;
        _playTime = 0f;
        _emitDebt = 0f;
        _burstCycle = 0;
        _burstsFired = 0;
        if (withChildren)
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
                if (child != this)
                    child.Play(withChildren: false);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        _playing = false;
        if (clear)
            _count = 0;
        if (withChildren)
            foreach (var child in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                if (child != this)
                    child.Stop(clear, withChildren: false);
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles with the configured start values.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            EmitDefault();
    }

    /// <summary>Emits one particle with explicit values; position and velocity in world space.</summary>
    public void Emit(Vector3 position, Vector3 velocity, float size, float lifetime, Color color)
    {
        if (Space == ParticleSpace.Local)
        {
            position = Node.InverseTransformPoint(position);
            velocity = Node.InverseTransformDirection(velocity);
        }
        Add(new Particle { Position = position, Velocity = velocity, StartSize = size, Lifetime = lifetime, StartColor = color });
    }

    /// <summary>Size of a particle now, m.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.LifeFraction);

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(Color.White, EndColor, p.LifeFraction);

    protected override void Awake() => EnsureCapacity();

    protected override void OnEnable()
    {
        Runtime.Rendering.Add(this);
        if (PlayOnActivation)
            Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        Runtime.Rendering.Remove(this);
        _playing = false;
        _count = 0;
    }

    protected override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        if (_playing)
            RunEmission(dt);
        var gravity = new Vector3(0f, -Gravity * GravityScale, 0f);
        if (Space == ParticleSpace.Local)
            gravity = Node.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    private void RunEmission(float dt)
    {
        float before = _playTime;
        _playTime += dt;
        if (!Looping && before >= Duration)
        {
            if (_count == 0)
                _playing = false;
            return;
        }
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        RunBursts();
    }

    private void RunBursts()
    {
        if (Bursts.Count == 0)
            return;
        // Each burst fires once per cycle, when the time within the cycle passes its time.
        long cycle = Looping && Duration > 0f ? (long)MathF.Floor(_playTime / Duration) : 0;
        if (cycle != _burstCycle)
        {
            _burstCycle = cycle;
            _burstsFired = 0;
        }
        float local = _playTime - cycle * (Looping ? Duration : 0f);
        for (int i = 0; i < Bursts.Count && i < 64; i++)
        {
            ulong bit = 1UL << i;
            if ((_burstsFired & bit) == 0 && Bursts[i].Time <= local)
            {
                _burstsFired |= bit;
                Emit(Bursts[i].Count);
            }
        }
    }

    private void EmitDefault()
    {
        var rnd = Runtime.Random;
        var offset = ShapeRadius > 0f ? RandomInSphere(rnd) * ShapeRadius : Vector3.Zero;
        var dir = RandomInCone(rnd, ShapeAngle);
        var p = new Particle
        {
            Position = offset,
            Velocity = dir * StartSpeed,
            StartSize = StartSize,
            Lifetime = StartLifetime,
            StartColor = StartColor,
        };
        if (Space == ParticleSpace.World)
        {
            p.Position = Node.TransformPoint(offset);
            p.Velocity = Node.TransformDirection(p.Velocity);
        }
        Add(p);
    }

    private void Add(in Particle p)
    {
        EnsureCapacity();
        if (_count >= _particles.Length || p.Lifetime <= 0f)
            return;
        _particles[_count++] = p;
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, MaxParticles);
        if (_particles.Length != cap)
        {
            var next = new Particle[cap];
            _count = Math.Min(_count, cap);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    private static Vector3 RandomInSphere(RandomSource rnd)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(rnd.Value * 2f - 1f, rnd.Value * 2f - 1f, rnd.Value * 2f - 1f);
            if (v.LengthSquared() <= 1f)
                return v;
        }
        return Vector3.Zero;
    }

    /// <summary>A direction within <paramref name="angle"/> degrees of +z, uniform over the cap.</summary>
    private static Vector3 RandomInCone(RandomSource rnd, float angle)
    {
        float cosMax = MathF.Cos(Math.Clamp(angle, 0f, 180f) * (MathF.PI / 180f));
        float z = 1f - rnd.Value * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = rnd.Value * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
