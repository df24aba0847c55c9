/*
 * Plays the crash scene in fixed steps with scripted keys and checks what each run does to the car
 * and what the repair undoes. CrashSession loads the scene, runs one frame and then looks up the
 * director and the car's damage controller. The tests advance time through Frames or Seconds and
 * read the damage state in between. Disposing the session destroys the scene's roots and the
 * cached settings, which would otherwise outlive the test.
 */
using Skyhook.Content.Scenes;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Game.Damage;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Tests.Scenes;

[Collection(ContentStateCollection.Name)]
public class CrashSceneTests
{
    private const float Dt = 0.02f;

    private sealed class CrashSession : IDisposable
    {
        public Runtime Runtime { get; } = new();
        public ScriptedInputBackend Keys { get; } = new();
        public CrashDirector Director { get; }
        public VehicleDamageController Damage { get; }

        public CrashSession()
        {
            ContentCatalog.Install(Runtime);
            Runtime.Input.Backend = Keys;
            Runtime.LoadScene(CrashScene.Name);
            Frames(1);
            Director = Runtime.ActiveScene.RootObjects.Select(o => o.GetComponent<CrashDirector>()).Single(d => d is not null)!;
            Damage = Director.Car!.GetComponent<VehicleDamageController>()!;
        }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Input is stepped before the frame, so a key pressed by the test is seen by the
                // frame that follows.
                Runtime.Input.BeginFrame(Dt);
                Runtime.RunFrame(Dt);
            }
        }

        /// <summary>
        /// Rounded because a quotient just under a whole number would lose a frame in a plain cast:
        /// 2.5 s is 125 frames.
        /// </summary>
        public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

        /// <summary>
        /// The furthest any vertex lies from its initial place, in whichever mesh is worst. It is
        /// exactly 0 only when every vertex is back where it began. Max throws if there are no
        /// meshes or a mesh has no vertices.
        /// </summary>
        public float LargestDent() => Damage.DamageableMeshes.Max(r => r.Verts.Zip(r.InitialVerts, (a, b) => (a - b).Length()).Max());

        public void Dispose()
        {
            foreach (var root in Runtime.ActiveScene.RootObjects.ToArray())
                Runtime.Destroy(root);
            if (B.Settings is { } settings)
                Runtime.Destroy(settings);
            // No frame follows to carry out the pending destroys, so they are flushed here.
            Runtime.FlushDestroys();
        }
    }

    [Fact]
    public void The_wall_run_dents_the_car_breaks_glass_and_knocks_panels_loose_and_the_repair_makes_it_whole_before_the_next_run()
    {
        using var s = new CrashSession();
        Assert.Equal(0, s.Director.CurrentRun);
        s.Seconds(2.5f);

        Assert.True(s.LargestDent() > 0.15f, $"the wall dented the car {s.LargestDent()} m deep");
        Assert.Contains(s.Damage.DamageableObjects, d => d.DamageableObject is GlassDO { IsDead: true });
        Assert.Contains(s.Damage.DetachableObjects, p => p.IsLoose);
        Assert.True(s.Director.Car!.RB.Velocity.Length() < 1.5f, "the car rolls on after the hit");

        s.Seconds(3.8f); // past the repair (at 4.5 s) and into the next run (at 6.1 s)
        Assert.Equal(1, s.Director.CurrentRun);
        Assert.Equal(0f, s.LargestDent());
        Assert.All(s.Damage.DetachableObjects, p => Assert.False(p.IsLoose));
        Assert.Empty(s.Runtime.Log.Errors.Select(e => e.Text));
    }

    [Fact]
    public void The_number_keys_start_a_run_at_once_and_the_repair_key_repairs()
    {
        using var s = new CrashSession();
        s.Keys.Press(KeyCode.Alpha2);
        s.Frames(1);
        s.Keys.Release(KeyCode.Alpha2);
        // Runs count from zero, so key 2 starts run 1.
        Assert.Equal(1, s.Director.CurrentRun);
        s.Seconds(2f);
        // Sideways into the pillar, driver's door first.
        Assert.Contains(s.Damage.DetachableObjects, p => p.Name == "DoorLeft" && p.IsLoose);

        s.Keys.Press(KeyCode.F2);
        s.Frames(1);
        s.Keys.Release(KeyCode.F2);
        Assert.True(s.Damage.IsRestoring);
        s.Seconds(1.5f);
        Assert.False(s.Damage.IsRestoring);
        Assert.Equal(0f, s.LargestDent());
        Assert.Empty(s.Runtime.Log.Errors.Select(e => e.Text));
    }
}
