/*
 * Creates particle objects under a given parent and returns the object that switches the effect on
 * or off as a whole. Single-emitter effects put the ParticleSystem on that object, while Confetti
 * and RotorWash fan several emitters out beneath an empty root. RotorWash also nests a Confetti
 * inside its own tree. PrewarmedEffect goes on the top object once the emitters are set up, so
 * each effect carries one, at its root.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Levels;

/// <summary>The particle effects of the courses: confetti, sparkles over a jump, rotor dust, boost sparks.</summary>
public static class LevelEffects
{
    /// <summary>
    /// One emitter is made per colour, and the tilt in Confetti is centred for four: with another
    /// count, its 1.5 must become (count - 1) / 2.
    /// </summary>
    private static readonly Color[] ConfettiColors =
    [
        new(0.98f, 0.26f, 0.30f), new(1f, 0.82f, 0.18f), new(0.25f, 0.78f, 0.98f), new(0.55f, 0.95f, 0.35f),
    ];

    /// <summary>Bursts of coloured paper thrown upward, once when the object is switched on.</summary>
    public static SceneObject Confetti(Runtime runtime, string name, Vector3 at, SceneNode parent, float spread = 4f, bool hidden = true)
    {
        var root = runtime.CreateObject(name, at, Quaternion.Identity, parent);
        for (int i = 0; i < ConfettiColors.Length; i++)
        {
            var o = runtime.CreateObject("Confetti " + (i + 1), parent: root.Node);
            // A pitch of -90 points straight up. The four emitters get -102, -94, -86 and -78,
            // each turned a further 90 degrees, so the colours leave in slightly different
            // directions instead of one column.
            o.Node.LocalRotation = Euler.ToQuaternion(-90f + (i - 1.5f) * 8f, i * 90f, 0f);
            var p = o.AddComponent<ParticleSystem>();
            p.Looping = false;
            p.Duration = 1.2f;
            // No steady stream: all the paper comes from the two bursts, which must both start
            // within Duration.
            p.EmissionRate = 0f;
            // Paper from the first burst lives 2.6 s and is still in the air at 0.35 s, so 40 + 30
            // = 70 pieces exist at once. MaxParticles has to stay above that sum.
            p.Bursts = [new ParticleBurst { Time = 0f, Count = 40 }, new ParticleBurst { Time = 0.35f, Count = 30 }];
            p.StartLifetime = 2.6f;
            p.StartSpeed = 9f;
            p.StartSize = 0.22f;
            p.ShapeRadius = spread * 0.3f;
            p.ShapeAngle = 35f;
            p.GravityScale = 0.45f;
            p.Drag = 0.9f;
            p.StartColor = ConfettiColors[i];
            p.EndColor = Color.White.WithAlpha(0.2f);
            p.MaxParticles = 80;
        }
        // RotorWash passes false because its own root, above this one, already carries the
        // component for the whole tree.
        if (hidden)
            root.AddComponent<PrewarmedEffect>();
        return root;
    }

    /// <summary>Golden sparkles drifting over a spot for as long as the object is on.</summary>
    public static SceneObject Sparkles(Runtime runtime, string name, Vector3 at, SceneNode parent, float radius)
    {
        var o = runtime.CreateObject(name, at, Euler.ToQuaternion(-90f, 0f, 0f), parent);
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = 60f;
        p.StartLifetime = 1.4f;
        p.StartSpeed = 1.5f;
        p.StartSize = 0.35f;
        p.ShapeRadius = radius;
        p.ShapeAngle = 60f;
        p.StartColor = new Color(1f, 0.86f, 0.35f, 0.9f);
        p.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        p.EndSizeFactor = 0.3f;
        // Room for the steady state: 60 per second living 1.4 s is 84 sparkles. Raise this along
        // with the rate or the lifetime.
        p.MaxParticles = 120;
        o.AddComponent<PrewarmedEffect>();
        return o;
    }

    /// <summary>Dust blown out from under a rotor, and a little confetti, while a helicopter lifts off.</summary>
    public static SceneObject RotorWash(Runtime runtime, string name, Vector3 at, SceneNode parent)
    {
        var root = runtime.CreateObject(name, at, Quaternion.Identity, parent);
        for (int i = 0; i < 6; i++)
        {
            var o = runtime.CreateObject("Dust " + (i + 1), parent: root.Node);
            // Six emitters 60 degrees apart close a full circle, each tilted only 8 degrees above
            // level so the dust spreads outward along the ground.
            o.Node.LocalRotation = Euler.ToQuaternion(-8f, i * 60f, 0f);
            var p = o.AddComponent<ParticleSystem>();
            p.EmissionRate = 22f;
            p.StartLifetime = 2.2f;
            p.StartSpeed = 7f;
            p.StartSize = 1.4f;
            p.EndSizeFactor = 4f;
            p.ShapeRadius = 2f;
            p.ShapeAngle = 25f;
            p.Drag = 0.8f;
            p.StartColor = new Color(0.84f, 0.80f, 0.72f, 0.55f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
            p.MaxParticles = 80;
        }
        var confetti = Confetti(runtime, "Celebration", Vector3.Zero, root.Node, 6f, hidden: false); // it shows with the wash
        // Replaces the position given at creation, placing the confetti 1 m up and 10 m along -Z
        // in the wash's own frame.
        confetti.Node.LocalPosition = new Vector3(0f, 1f, -10f);
        root.AddComponent<PrewarmedEffect>();
        return root;
    }

    /// <summary>Blue sparks streaming back from a boost pad, once switched on.</summary>
    public static SceneObject BoostSparks(Runtime runtime, string name, Vector3 at, Quaternion facingBack, SceneNode parent, float width)
    {
        // The right-hand rotation applies first, so the 20 degree upward tilt is made in the pad's
        // own frame and then turned to face back. Swapping the factors would tilt about the
        // world's X axis, which is wrong for any pad not aligned with it.
        var o = runtime.CreateObject(name, at, facingBack * Euler.ToQuaternion(-20f, 0f, 0f), parent);
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = 90f;
        p.StartLifetime = 0.9f;
        p.StartSpeed = 6f;
        p.StartSize = 0.25f;
        // Slightly under half the width keeps the sparks' source within the pad: 4.5 m either side
        // for a width of 10.
        p.ShapeRadius = width * 0.45f;
        p.ShapeAngle = 20f;
        p.StartColor = new Color(0.45f, 0.95f, 1f, 0.95f);
        p.EndColor = new Color(0.2f, 0.4f, 1f, 0f);
        p.EndSizeFactor = 0.4f;
        p.MaxParticles = 120;
        o.AddComponent<PrewarmedEffect>();
        return o;
    }
}
