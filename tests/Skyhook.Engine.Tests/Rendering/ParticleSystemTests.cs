/*
 * Checks particle emission, motion, ageing, coordinate spaces, bursts and play state. Scene builds
 * a world with a camera and one configured system, and the tests then advance it with Step at 0.02
 * s a frame. Tests that need exact particles set the emission rate to zero and call Emit, so
 * nothing else adds to the count. Results are read from the system and, for what was drawn, from
 * the backend.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (HeadlessWorld World, ParticleSystem System) Scene(Action<ParticleSystem>? configure = null, bool active = true)
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 2f, -10f));
        var o = world.Runtime.CreateObject("Smoke");
        // The object stays inactive while it is configured, so activation starts playing with the
        // test's settings already in place.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        configure?.Invoke(ps);
        if (active)
            o.SetActive(true);
        return (world, ps);
    }

    [Theory]
    [InlineData(50f, 10f, 1.0, 50)]    // all still alive
    [InlineData(50f, 0.5f, 2.0, 25)]   // steady state: rate x lifetime
    [InlineData(10f, 10f, 3.0, 30)]
    public void TheLiveCountFollowsRateAndLifetime(float rate, float lifetime, double seconds, int expected)
    {
        var (world, ps) = Scene(p =>
        {
            p.EmissionRate = rate;
            p.StartLifetime = lifetime;
        });
        // Rounding keeps a quotient just below a whole number from losing a frame in the cast.
        world.Step((int)Math.Round(seconds / 0.02));
        // One particle either way allows for births and deaths that fall on a frame boundary.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
        Assert.Equal(ps.ParticleCount, world.Backend.LastParticles);
    }

    [Fact]
    public void ExplicitEmitsKeepTheirValuesAndDieAtTheirLifetime()
    {
        var (world, ps) = Scene(p => p.EmissionRate = 0f);
        // The third and fourth arguments are size and lifetime, so this particle lives 0.5 s and
        // the next one 1 s.
        ps.Emit(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 4f), 0.7f, 0.5f, Color.Red);
        ps.Emit(new Vector3(-1f, 0f, 0f), Vector3.Zero, 0.2f, 1.0f, Color.Blue);
        Assert.Equal(2, ps.ParticleCount);
        var p0 = ps.Particles[0];
        Assert.Equal(0.7f, p0.StartSize);
        Assert.Equal(Color.Red, p0.StartColor);

        world.Step(10);
        Assert.Equal(2, ps.ParticleCount);
        // Ten frames are 0.2 s, and at 4 units a second z goes from 3 to 3.8.
        AssertNear(new Vector3(1f, 2f, 3.8f), ps.Particles[0].Position);
        world.Step(15); // 0.5 s
        Assert.Equal(1, ps.ParticleCount);
        // That makes 51 frames, or 1.02 s, just past the second particle's lifetime.
        world.Step(26);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayPutWhenTheEmitterMovesLocalOnesMoveWithIt()
    {
        var (world, worldPs) = Scene(p => { p.EmissionRate = 0f; p.Space = ParticleSpace.World; });
        var local = world.Runtime.CreateObject("Exhaust").AddComponent<ParticleSystem>();
        local.EmissionRate = 0f;
        local.Space = ParticleSpace.Local;
        worldPs.Emit(Vector3.Zero, Vector3.Zero, 1f, 5f, Color.White);
        local.Emit(Vector3.Zero, Vector3.Zero, 1f, 5f, Color.White);

        worldPs.Node.Position = new Vector3(10f, 0f, 0f);
        local.Node.Position = new Vector3(10f, 0f, 0f);
        world.Step();

        AssertNear(Vector3.Zero, worldPs.Particles[0].Position);
        // A local particle's position is stored relative to the emitter, so it must be transformed
        // before comparing it in the world.
        AssertNear(new Vector3(10f, 0f, 0f), local.Node.TransformPoint(local.Particles[0].Position));
        local.Emit(new Vector3(12f, 0f, 0f), Vector3.Zero, 1f, 5f, Color.White); // explicit emits are given in the world
        // World x = 12 with the emitter at x = 10 is stored as 2.
        AssertNear(new Vector3(2f, 0f, 0f), local.Particles[1].Position);
    }

    [Fact]
    public void GravitySizeAndColourOverLifeAreApplied()
    {
        var (world, ps) = Scene(p =>
        {
            p.EmissionRate = 0f;
            p.GravityScale = 1f;
            p.EndSizeFactor = 3f;
            p.EndColor = new Color(1f, 1f, 1f, 0f);
        });
        ps.Emit(Vector3.Zero, Vector3.Zero, 1f, 2f, Color.White);
        // Fifty frames are 1 s, half of the 2 s lifetime: size is halfway from 1 to 3, alpha
        // halfway from 1 to 0, and speed is gravity times one second.
        world.Step(50);
        var p = ps.Particles[0];
        Assert.Equal(-ParticleSystem.Gravity, p.Velocity.Y, 2);
        Assert.Equal(2f, ps.SizeOf(p), 2);
        Assert.Equal(0.5f, ps.ColorOf(p).A, 2);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndTheCapDropsExtraParticles()
    {
        var (world, ps) = Scene(p =>
        {
            p.EmissionRate = 0f;
            // The long lifetime keeps particles from dying, so the count changes only through
            // bursts and the cap.
            p.StartLifetime = 100f;
            p.Duration = 1f;
            p.Looping = true;
            p.Bursts.Add(new ParticleBurst { Time = 0.1f, Count = 30 });
            p.MaxParticles = 50;
        });
        // Four frames reach 0.08 s, before the burst at 0.1 s; two more reach 0.12 s, after it.
        world.Step(4);
        Assert.Equal(0, ps.ParticleCount);
        world.Step(2);
        Assert.Equal(30, ps.ParticleCount);
        world.Step(20);
        Assert.Equal(30, ps.ParticleCount);
        // At 1.52 s the second cycle's burst has fired, and 30 + 30 is held to 50.
        world.Step(50); // the next cycle's burst, capped
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void ActivationPlaysDeactivationStopsAndHidesAndPlayReachesChildren()
    {
        var (world, ps) = Scene(p => p.EmissionRate = 20f, active: false);
        Assert.False(ps.IsPlaying);
        ps.Object.SetActive(true);
        Assert.True(ps.IsPlaying);
        world.Step(10);
        Assert.True(ps.ParticleCount > 0);

        ps.Object.SetActive(false);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        world.Step();
        Assert.Equal(0, world.Backend.LastParticles);

        var parent = world.Runtime.CreateObject("Hit Effect").AddComponent<ParticleSystem>();
        parent.PlayOnActivation = false;
        // Both systems sit on active objects, so each is stopped first; the child's playing state
        // can then be credited to the parent's Play.
        parent.Stop();
        var child = world.Runtime.CreateObject("Sparks", parent.Node).AddComponent<ParticleSystem>();
        child.Stop();
        parent.Play();
        Assert.True(child.IsPlaying);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
