/*
 * Pins down the health rules of damageable parts and of the records that collect hits for them.
 * The first class drives a part through SetDamage, Kill and RestoreObject and compares a journal
 * of its events, so the order of the calls and the health visible inside each handler both count.
 * It also covers one-time initialisation, the centre point and parts that move. The second class
 * checks that a record keeps only its largest hit until ApplyDamage passes it on and clears it.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;

namespace Skyhook.Game.Tests.Damage;

public class DamageableObjectTests
{
    /// <summary>
    /// Writes both events and the DoDeath override into one list, so a single comparison proves
    /// their order. DoDeath does not call the base method.
    /// </summary>
    private sealed class RecordingPart : DamageableObject
    {
        public readonly List<string> Journal = new();
        public int Deaths;

        public RecordingPart Listen()
        {
            // Adding 0f turns a negative zero into plain zero; without it a change of -0 would
            // print as "-0" and miss the expected text.
            OnChangeHealthAction += d => Journal.Add($"change {d + 0f} at health {Health}");
            OnDeathAction += () => Journal.Add("death");
            return this;
        }

        public override void DoDeath()
        {
            Deaths++;
            Journal.Add("DoDeath");
        }
    }

    /// <summary>
    /// Health and cap are set inside the template, so an instantiated part starts with them as its
    /// authored values. Listen runs after Instantiate, so the journal holds only what happens from
    /// then on.
    /// </summary>
    private static RecordingPart MakePart(float health, float maxDamage = float.PositiveInfinity)
    {
        var rt = new Runtime();
        var template = rt.CreateTemplate("part", o =>
        {
            var p = o.AddComponent<RecordingPart>();
            p.Health = health;
            p.MaxDamage = maxDamage;
        });
        return rt.Instantiate(template).GetComponent<RecordingPart>()!.Listen();
    }

    [Theory]
    [InlineData(100f, 40f, 250f, 60f, 0.6f, "change -40 at health 60")]
    [InlineData(100f, float.PositiveInfinity, -5f, 100f, 1f, "change 0 at health 100")]
    [InlineData(100f, float.PositiveInfinity, 30f, 70f, 0.7f, "change -30 at health 70")]
    public void SetDamage_clamps_to_the_cap_and_reports_the_change(float health, float cap, float damage, float expectedHealth, float expectedPercent, string expectedEvent)
    {
        // A hit is held between 0 and the cap: 250 with a cap of 40 takes 40 and leaves 60 of 100,
        // while -5 becomes 0 and does not heal. The change event fires even for that zero.
        var part = MakePart(health, cap);
        part.SetDamage(damage);
        Assert.Equal(expectedHealth, part.Health, 4);
        Assert.Equal(expectedPercent, part.HealthPercent, 4);
        Assert.Equal([expectedEvent], part.Journal);
        Assert.False(part.IsDead);
    }

    [Fact]
    public void A_killing_hit_fires_change_then_death_then_DoDeath_and_a_dead_part_takes_nothing_more()
    {
        // Health may go below zero, here 100 - 150 = -50, but HealthPercent stops at 0.
        var part = MakePart(100f);
        part.SetDamage(150f);
        Assert.Equal(-50f, part.Health);
        Assert.Equal(0f, part.HealthPercent);
        Assert.True(part.IsDead);
        Assert.Equal(["change -150 at health -50", "death", "DoDeath"], part.Journal);

        // Both calls must be ignored once the part is dead, so the journal stays at three entries.
        part.SetDamage(10f);
        part.Kill();
        Assert.Equal(3, part.Journal.Count);
        Assert.Equal(1, part.Deaths);
    }

    [Fact]
    public void Kill_reports_the_whole_health_while_handlers_still_read_it()
    {
        // Kill goes past the cap of 5 and reports -30. Its handlers still see health 30, and the
        // zero is written afterwards; with SetDamage the health is already lowered when the change
        // event fires.
        var part = MakePart(30f, maxDamage: 5f);
        part.Kill();
        Assert.Equal(["change -30 at health 30", "death", "DoDeath"], part.Journal);
        Assert.Equal(0f, part.Health);
        Assert.Equal(0f, part.HealthPercent);
    }

    [Fact]
    public void Restore_brings_back_full_health_and_fires_only_when_something_changed()
    {
        var part = MakePart(100f);
        part.RestoreObject();
        Assert.Empty(part.Journal);

        // Restoring from -50 to 100 reports +150, so the overshoot below zero is part of the
        // change.
        part.SetDamage(150f);
        part.Journal.Clear();
        part.RestoreObject();
        Assert.Equal(["change 150 at health 100"], part.Journal);
        Assert.Equal(1f, part.HealthPercent);
        Assert.False(part.IsDead);
    }

    [Fact]
    public void A_part_authored_with_no_health_is_dead_from_the_start_and_ignores_hits()
    {
        var part = MakePart(0f);
        Assert.True(part.IsDead);
        part.SetDamage(10f);
        part.Kill();
        Assert.Empty(part.Journal);
    }

    [Fact]
    public void Initialisation_runs_once_even_when_called_early_by_another_component()
    {
        var rt = new Runtime();
        var o = rt.CreateObject("part");
        // The object is inactive while the component is added, so the explicit InitDamageObject
        // call comes before activation and fixes the full health at 80. Activation must not take
        // 50 instead.
        o.SetActive(false);
        var part = o.AddComponent<DamageableObject>();
        part.Health = 80f;
        part.InitDamageObject();
        part.Health = 50f; // a later change must not move the full health
        o.SetActive(true);
        Assert.True(part.IsInited);
        Assert.Equal(80f, part.InitHealth);
    }

    [Fact]
    public void The_centre_point_is_the_mean_of_the_mesh_vertices_or_zero_without_a_mesh()
    {
        var rt = new Runtime();
        var template = rt.CreateTemplate("glass", o =>
        {
            var mesh = new Mesh();
            // The sums are 4, 8 and 6 over four vertices, giving (1, 2, 1.5). The centre of the
            // bounds would have z = 3, so the test tells the two apart.
            mesh.Vertices = [new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 4, 0), new Vector3(0, 4, 6)];
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<DamageableObject>();
        });
        var withMesh = rt.Instantiate(template).GetComponent<DamageableObject>()!;
        Assert.Equal(new Vector3(1, 2, 1.5f), withMesh.LocalCenterPoint);

        var bare = rt.CreateObject("bare").AddComponent<DamageableObject>();
        Assert.Equal(Vector3.Zero, bare.LocalCenterPoint);
    }

    [Fact]
    public void A_moved_part_goes_back_to_where_it_was_made_on_restore()
    {
        var rt = new Runtime();
        var o = rt.CreateObject("door", new Vector3(1, 0.5f, 2), Quaternion.Identity);
        var part = o.AddComponent<MoveableDO>();
        // The moves add up from the made position: x 1 + 0.2 and z 2 + 0.1. Restore has to undo
        // both along with the 40 damage.
        part.MoveObject(new Vector3(0, 0, 0.1f));
        part.MoveObject(new Vector3(0.2f, 0, 0));
        part.SetDamage(40f);
        Assert.Equal(new Vector3(1.2f, 0.5f, 2.1f), o.Node.LocalPosition);

        part.RestoreObject();
        Assert.Equal(new Vector3(1, 0.5f, 2), o.Node.LocalPosition);
        Assert.Equal(100f, part.Health);
    }
}

public class DamageableObjectDataTests
{
    /// <summary>
    /// Notes each SetDamage call before passing it to the base, so a call with zero damage would
    /// show up too.
    /// </summary>
    private sealed class CountingPart : DamageableObject
    {
        public readonly List<float> Hits = new();

        public override void SetDamage(float damage)
        {
            Hits.Add(damage);
            base.SetDamage(damage);
        }
    }

    [Fact]
    public void A_pass_applies_only_the_largest_hit_once_and_clears_the_record()
    {
        var part = new Runtime().CreateObject("wheel").AddComponent<CountingPart>();
        var records = new[] { new DamageableObjectData(part) };
        records[0].TrySetMaxDamage(3f);
        records[0].TrySetMaxDamage(7f);
        records[0].TrySetMaxDamage(5f);
        records[0].ApplyDamage();
        Assert.Equal([7f], part.Hits);
        Assert.Equal(0f, records[0].Damage);

        // With the damage cleared, a second pass must not call SetDamage at all; a call with 0
        // would add an entry to Hits.
        records[0].ApplyDamage();
        Assert.Equal([7f], part.Hits);
    }

    [Fact]
    public void A_record_whose_part_is_gone_only_clears_its_damage()
    {
        var rt = new Runtime();
        var part = rt.CreateObject("light").AddComponent<CountingPart>();
        var record = new DamageableObjectData(part);
        record.TrySetMaxDamage(9f);
        rt.Destroy(part.Object);
        // The flush carries out the pending destroy, so the record meets a part that is really
        // gone. Hits can still be read because the C# object outlives its removal from the scene.
        rt.FlushDestroys();
        record.ApplyDamage();
        Assert.Empty(part.Hits);
        Assert.Equal(0f, record.Damage);
    }
}
