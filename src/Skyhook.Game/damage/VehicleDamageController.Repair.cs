using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Damage;

public partial class VehicleDamageController
{
    /// <summary>Pause before each fallen-off part pops back during a smooth repair, s.</summary>
    public const float TimeBetweenRestoreObjects = 0.1f;

    /// <summary>How far a repair lifts the car, m.</summary>
    public static readonly Vector3 RestoreLift = new(0f, 1f, 0f);

    // Set while a smooth repair holds the body kinematic, so a repair that cuts it short lets go.
    [NonSerialized] private bool _heldKinematic;

    /// <summary>True from the start of a smooth repair until it has finished.</summary>
    [field: NonSerialized] public bool IsRestoring { get; private set; }

    /// <summary>
    /// Repairs the whole vehicle, at once or smoothly; a repair already running stops and the
    /// new one starts from where the car is now.
    /// </summary>
    public void RestoreCar()
    {
        StopAllSequences();
        IsRestoring = false;
        if (SmoothMeshRestore && IsActiveAndEnabled)
            StartSequence(SmoothRestoreCar());
        else
            ForceRestoreCar();
        OnRestoreAction.SafeInvoke();
    }

    /// <summary>The immediate repair: meshes, parts, health and mass back at once; the car moves at the next step.</summary>
    public void ForceRestoreCar()
    {
        if (MoveCarWhileRestoring && RB.Exists())
        {
            float yaw = VehicleBodyMath.Yaw(TR.Rotation);
            RB.MovePosition(RB.Position + RestoreLift);
            RB.MoveRotation(VehicleBodyMath.HeadingRotation(yaw));
        }
        foreach (var record in DamageableMeshes)
        {
            record.RestoreUndamaged(CalculateNormals);
            record.RefreshCollider();
        }
        foreach (var part in DetachableObjects)
            if (part.Exists())
                part.RestoreObject();
        RestoreParts();
        foreach (var part in MoveObjects)
            if (part.Exists())
                part.RestoreObject();
        if (RB.Exists())
        {
            RB.Mass = InitialMass;
            ReleaseKinematic();
        }
    }

    /// <summary>The smooth repair: lift, fallen-off parts back one by one, dents flowing back along the curve.</summary>
    public IEnumerator SmoothRestoreCar()
    {
        IsRestoring = true;
        if (RB.Exists())
        {
            RB.Mass = InitialMass;
            RB.Velocity = Vector3.Zero;
            RB.AngularVelocity = Vector3.Zero;
            if (MoveCarWhileRestoring)
            {
                RB.IsKinematic = true;
                _heldKinematic = true;
                yield return StartSequence(ChangeRigidbody());
            }
        }

        for (int i = 0; i < DetachableObjects.Length; i++)
        {
            var part = DetachableObjects[i];
            if (!part.Exists())
                continue;
            if (part.IsDetached)
                yield return Wait.Seconds(TimeBetweenRestoreObjects);
            part.RestoreObject();
        }
        foreach (var part in MoveObjects)
            if (part.Exists())
                part.RestoreObject();

        foreach (var record in DamageableMeshes)
        {
            if (!record.MeshExists)
                continue;
            record.Mesh!.GetVertices(record.RestoreStart);
            record.RestoreStartDrift = record.Drift;
        }
        float t = 0f;
        do
        {
            t += Time.DeltaTime * SmoothRestoreSpeed;
            float b = SmoothRestoreCurve.Evaluate(t);
            foreach (var record in DamageableMeshes)
                if (record.MeshExists)
                    BlendTowardUndamaged(record, b);
            yield return null;
        }
        while (t < 1f);

        foreach (var record in DamageableMeshes)
            if (record.MeshExists)
                record.RestoreUndamaged(CalculateNormals);
        RestoreParts();
        if (RB.Exists())
            ReleaseKinematic(always: true);
        IsRestoring = false;
    }

    // Not clamped: the curve's overshoot pushes the dents a little past the surface before they settle.
    private static void BlendTowardUndamaged(DamageMeshData record, float b)
    {
        var start = record.RestoreStart;
        var initial = record.InitialVerts;
        var verts = record.Verts;
        for (int k = 0; k < verts.Length; k++)
            verts[k] = start[k] + (initial[k] - start[k]) * b;
        record.Mesh!.SetVertices(verts);
        record.RefreshCollider();
        // A blended vertex lies |1 - b| of its start distance from where it was made.
        record.Drift = MathF.Max(record.Drift, record.RestoreStartDrift * MathF.Abs(1f - b));
    }

    /// <summary>The lift: up by a metre and upright with the heading kept, over 1 / (2 × speed) seconds of physics steps.</summary>
    public IEnumerator ChangeRigidbody()
    {
        var startPosition = RB.Position;
        var targetPosition = startPosition + RestoreLift;
        var startRotation = TR.Rotation;
        var targetRotation = VehicleBodyMath.HeadingRotation(VehicleBodyMath.Yaw(startRotation));
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime * SmoothRestoreSpeed * 2f;
            float u = Math.Clamp(t, 0f, 1f);
            RB.MovePosition(startPosition + (targetPosition - startPosition) * u);
            RB.MoveRotation(Quaternion.Lerp(startRotation, targetRotation, u));
            yield return Wait.NextFixedStep;
            if (t >= 1f)
                yield break;
        }
    }

    private void RestoreParts()
    {
        foreach (var data in DamageableObjects)
            if (data.DamageableObject.Exists())
                data.DamageableObject.RestoreObject();
    }

    private void ReleaseKinematic(bool always = false)
    {
        if (always || _heldKinematic)
            RB.IsKinematic = false;
        _heldKinematic = false;
    }
}
