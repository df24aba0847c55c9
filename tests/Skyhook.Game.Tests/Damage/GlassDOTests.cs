/*
 * Checks how a glass pane breaks, sounds and is repaired on a car built by DamageRig. A callback
 * given to the rig sets the pane's material and shard particles while the car is being built; the
 * tests then hit or kill the pane and read its health, renderer and particles, along with the
 * shard sounds the rig reports. Where a sound is expected, frames have to run before the break,
 * because the car's sound ignores shards at first.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Effects;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.Damage;

/// <summary>
/// xUnit runs the classes of one named collection one after another, not side by side.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class GlassDOTests
{
    private static ParticleSystem AddShards(GlassDO pane)
    {
        var o = pane.Runtime.CreateObject("Shards", pane.Node);
        var shards = o.AddComponent<ParticleSystem>();
        shards.Looping = false;
        shards.PlayOnActivation = false;
        return shards;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pane_breaks_once_with_its_look_its_shards_and_one_sound_and_a_repair_makes_it_whole(bool brokenMaterial)
    {
        var broken = new Material("Broken");
        ParticleSystem? shards = null;
        var rig = new DamageRig(car =>
        {
            var pane = car.Node.Find("Pane")!.Object.GetComponent<GlassDO>()!;
            pane.BrokenGlassMaterial = brokenMaterial ? broken : null;
            shards = AddShards(pane);
            pane.ShardsParticles = shards;
        });
        var pane = rig.Pane;
        var renderer = pane.GetComponent<MeshRenderer>()!;
        var intact = renderer.MaterialAt(0);
        Assert.False(shards!.Object.ActiveSelf);
        rig.Runtime.RunFrames(30); // the car's sound lets no shards play in its first half second

        // One blow of 6 must leave the pane silent. By the third it must be dead, and the blows
        // together may start one sound.
        pane.SetDamage(6f);
        Assert.Empty(rig.ShardsPlaying());
        pane.SetDamage(6f);
        pane.SetDamage(6f);

        Assert.True(pane.IsDead);
        var (clip, position) = Assert.Single(rig.ShardsPlaying());
        Assert.Same(DamageRig.HardShards, clip);
        Assert.True(Vector3.Distance(rig.Car.Node.TransformPoint(DamageRig.PaneCentre), position) < 1e-4f, $"shards at {position}");
        Assert.True(shards.Object.ActiveSelf && shards.IsPlaying);
        // With a broken material the renderer stays on and shows it in slot 0; without one the
        // renderer is switched off and keeps its intact material.
        Assert.Equal(!brokenMaterial, !renderer.Enabled);
        Assert.Same(brokenMaterial ? broken : intact, renderer.MaterialAt(0));

        pane.RestoreObject();
        Assert.Equal(pane.InitHealth, pane.Health);
        Assert.True(renderer.Enabled);
        Assert.Same(intact, renderer.MaterialAt(0));
        Assert.False(shards.Object.ActiveSelf);
    }

    [Fact]
    public void A_pane_without_a_renderer_still_throws_its_shards_and_one_on_a_car_without_sound_breaks_silently()
    {
        ParticleSystem? shards = null;
        var rig = new DamageRig(car =>
        {
            var o = car.Runtime.CreateObject("Bare pane", car.Node);
            var pane = o.AddComponent<GlassDO>();
            pane.SoundShardsType = GlassShardsType.Easy;
            shards = AddShards(pane);
            pane.ShardsParticles = shards;
        });
        var bare = rig.Car.Node.Find("Bare pane")!.Object.GetComponent<GlassDO>()!;
        rig.Runtime.RunFrames(30);
        bare.Kill();
        Assert.True(shards!.IsPlaying);
        Assert.Same(DamageRig.EasyShards, Assert.Single(rig.ShardsPlaying()).Clip);

        // The sound component is removed during the build, so the break finds no car sound and
        // must still log no error.
        var silent = new DamageRig(car => car.Runtime.Destroy(car.GetComponentInChildren<VehicleSFX>()));
        silent.Pane.Kill();
        Assert.True(silent.Pane.IsDead);
        Assert.Empty(silent.Runtime.Log.Errors.Select(e => e.Text));
    }
}
