/*
 * Builds one text out of the step length, the spawn pose, the colliders, the car's body,
 * controller settings and wheels, then hashes it with SHA-256. The text is written by a recursive
 * reflection walk that turns a value into plain words, so a new public setting on a covered type
 * enters the hash without changes here. RunRecorder stores the result in a recording, and
 * RunReplay computes it again and compares the strings. Altering the labels, order or number
 * format therefore invalidates saved recordings.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// A short hash of what decides how a run plays out: the level's colliders and triggers where
/// they stand, the car's colliders, wheels, body and tuning, and the physics step. A recording
/// made against other values would not replay the same, so it is refused up front instead.
/// Settings are read, not state: public fields, and public properties with a public setter.
/// </summary>
public static class RunFingerprint
{
    /// <summary>
    /// Nesting at which structured values stop being expanded, which also ends reference cycles.
    /// Simple values at this depth are still written.
    /// </summary>
    private const int MaxDepth = 5;

    public static string Of(SceneObject level, SceneObject car, float fixedStep)
    {
        var text = new StringBuilder();
        // "R" keeps every bit of the float that matters, and the fixed culture keeps the decimal
        // sign the same on differently configured machines.
        text.Append("step=").Append(fixedStep.ToString("R", Text.Culture)).Append('\n');
        if (level.Node.ChildCount > 0)
        {
            // The level's first child is taken as the spawn point, so reordering the children
            // changes the fingerprint.
            var spawn = level.Node.GetChild(0);
            AppendValue(text.Append("spawn "), spawn.Position, 0);
            AppendValue(text, spawn.Rotation, 0);
        }
        AppendColliders(text, level, relativeTo: null);
        AppendColliders(text, car, relativeTo: car.Node);
        if (car.GetComponent<RigidBody>() is { } body)
            AppendValue(text.Append("body "), new { body.Mass, body.Drag, body.AngularDrag, body.CenterOfMass }, 0);
        if (car.GetComponent<CarController>() is { } controller)
        {
            AppendValue(text.Append("engine "), controller.Engine, 0);
            AppendValue(text.Append("gearbox "), controller.Gearbox, 0);
            AppendValue(text.Append("steer "), controller.Steer, 0);
        }
        foreach (var wheel in car.GetComponentsInChildren<Wheel>(includeInactive: true))
            AppendValue(text.Append("wheel ").Append(wheel.Name).Append(' '),
                new { wheel.SteerPercent, wheel.DriveWheel, wheel.MaxBrakeTorque, wheel.HandBrakeWheel, wheel.AntiRollBar }, 0);
        return Hash(text.ToString());
    }

    public static string Hash(string description)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(description));
        // Eight of the 32 digest bytes give 16 hex digits.
        return Convert.ToHexString(digest, 0, 8).ToLowerInvariant();
    }

    private static void AppendColliders(StringBuilder text, SceneObject root, SceneNode? relativeTo)
    {
        // Inactive colliders count too, with their own active flag, so switching one on or off
        // changes the hash.
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var node = collider.Node;
            var (position, rotation) = relativeTo is null ? (node.Position, node.Rotation) : PoseWithin(node, relativeTo);
            text.Append(collider.GetType().Name).Append(' ').Append(collider.Name).Append(" active=").Append(collider.Object.ActiveSelf).Append(' ');
            AppendValue(text, position, 0);
            AppendValue(text, rotation, 0);
            AppendValue(text, collider, 0);
            text.Append('\n');
        }
    }

    // The pose in the root's frame from the local poses alone, so it is the same to the bit wherever the root stands.
    private static (Vector3, Quaternion) PoseWithin(SceneNode node, SceneNode root)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        // Climbs from the node to just below the root, applying scale, rotation, then offset. With
        // no rotation, (1,0,0) under a parent at (0,0,3) with scale 2 becomes (2,0,3). The root
        // itself yields zero and identity.
        for (var n = node; n is not null && n != root; n = n.Parent)
        {
            position = n.LocalPosition + Vector3.Transform(position * n.LocalScale, n.LocalRotation);
            rotation = n.LocalRotation * rotation;
        }
        return (position, rotation);
    }

    private static void AppendValue(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null ");
                return;
            case float f:
                text.Append(f.ToString("R", Text.Culture)).Append(' ');
                return;
            case double d:
                text.Append(d.ToString("R", Text.Culture)).Append(' ');
                return;
            case string s:
                text.Append('"').Append(s).Append("\" ");
                return;
            case Enum or bool or int or long or uint or byte or short:
                text.Append(Convert.ToString(value, Text.Culture)).Append(' ');
                return;
            case Curve curve:
                foreach (var key in curve.Keys)
                    AppendValue(text, key, depth + 1);
                return;
            // Colliders pass through because they are the values being described; for other
            // references only the member name already appended remains.
            case EngineObject and not Collider:
            case SceneNode:
            case Delegate:
                return; // references to other objects are not settings of this one
        }
        if (depth >= MaxDepth)
            return;
        // Strings were handled above, otherwise they would be listed character by character here.
        if (value is IEnumerable items)
        {
            text.Append('[');
            foreach (var item in items)
                AppendValue(text, item, depth + 1);
            text.Append("] ");
            return;
        }
        var type = value.GetType();
        text.Append('{');
        // Reflection promises no member order, so sorting by ordinal name keeps the text stable.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
            AppendValue(text.Append(field.Name).Append('='), field.GetValue(value), depth + 1);
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            // Indexers need arguments and are skipped. Anonymous types have getters only, so
            // without the exception the body and wheel values would come out as empty braces.
            bool setting = property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true }
                && (property.SetMethod is { IsPublic: true } || IsAnonymous(type));
            // Leaves out properties declared on the engine's base classes, which are not settings
            // of the collider itself.
            if (setting && property.DeclaringType != typeof(Component) && property.DeclaringType != typeof(EngineObject))
                AppendValue(text.Append(property.Name).Append('='), property.GetValue(value), depth + 1);
        }
        text.Append("} ");
    }

    private static bool IsAnonymous(Type type) => type.Name.Contains("AnonymousType", StringComparison.Ordinal);
}
