/*
 * Turns collisions into dents, part damage, pushes and loosening forces for a vehicle. OnCollision
 * filters a collision and queues one record per usable contact; CheckDamageQueue takes records
 * from the front of that queue and passes them to DoSetDamage. That method works out the strength
 * and radius of a hit, then lets four helpers reach the meshes and parts near the point. The
 * helpers only edit vertex arrays and note part damage, so FinalizeDamage must follow to write
 * meshes back, refresh colliders and apply the noted damage. NeedFinalizeInThisFrame carries that
 * demand, so a batch of records pays for one write.
 */
using System.Globalization;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Damage;

public partial class VehicleDamageController
{
    /// <summary>
    /// Turns a collision into damage records: the first <see cref="MaxContactPoints"/> contacts,
    /// each with the impact (relative velocity, or the scaled impulse of a continuing contact
    /// pressing harder than it moves). A starting collision is applied at once; continuing ones
    /// wait for the next physics step.
    /// </summary>
    public void OnCollision(Collision col, bool fromStayCollistion)
    {
        // The limit is tested before the contacts are added, so one call can still take the queue
        // past it by up to MaxContactPoints records.
        if (!IsInited || DamageQueue.Count > MaxDamageQueueCount)
            return;
        // A vehicle without a controller counts as local; one driven elsewhere takes no damage
        // from its collisions here.
        if (VehicleController.Exists() && !VehicleController.IsLocalVehicle)
            return;
        int n = Math.Min(col.ContactCount, MaxContactPoints);
        if (n <= 0)
            return;

        var impulse = col.Impulse;
        var v = col.RelativeVelocity;
        // A single NaN or infinity would spread into the vertices, so the whole collision is
        // dropped; the loop tests contacts one by one for the same reason.
        if (!DamageMath.IsFinite(impulse) || !DamageMath.IsFinite(v))
            return;
        float i = Math.Clamp(impulse.Length() * DamageMath.ImpulseScale, 0f, MaxImpulseMagnitude);
        float s = v.Length();
        float massFactor = MassFactorOf(col.Body);
        float m = fromStayCollistion ? MathF.Max(s, i) : s;
        // With a DamageFactor of 0.5, for example, an impact must exceed 2 before it does
        // anything, which keeps light touches out of the queue.
        if (m * DamageFactor <= 1f)
            return;

        // Only a continuing contact can be pressing, and a tie goes to the impulse: s = 2 with i =
        // 5 uses the impulse, s = 6 with i = 5 the velocity.
        bool pressing = fromStayCollistion && !(s > i);
        var impact = pressing ? DamageMath.ClampLength(impulse * DamageMath.ImpulseScale, MaxImpulseMagnitude) : Vector3.Zero;
        var impactNormal = pressing ? DamageMath.Direction(impulse) : Vector3.Zero;
        var centre = CenterPoint;
        var contacts = col.Contacts;
        for (int k = 0; k < n; k++)
        {
            var contact = contacts[k];
            if (!DamageMath.IsFinite(contact.Point) || !DamageMath.IsFinite(contact.Normal))
                continue;
            var force = pressing ? impact : v;
            var normal = pressing ? impactNormal : contact.Normal;
            if (fromStayCollistion && Vector3.Dot(force, contact.Point - centre) > 0f)
            {
                // Pointing out of the car: a contact can only push in.
                force = -force;
                // The normal turns together with the force, so the angle between them, on which
                // the hit quality is computed, stays the same.
                normal = -normal;
            }
            // The multiplier splits part damage among the contacts: with four of them each carries
            // 0.25. Skipped contacts still count in n, so the shares may add up to less than 1.
            // Only the part damage uses it; dents, pushes and loosening take each record in full.
            var data = new DamageData
            {
                DamagePoint = contact.Point,
                DamageForce = force,
                SurfaceNormal = normal,
                MassFactor = massFactor,
                DamageMultiplier = 1f / n,
            };
            DamageQueue.Enqueue(data);
            if (EnableLogAndGizmo)
            {
                // The index advances before the write and wraps, so the newest entry replaces the
                // oldest once the slots are full.
                CurrentGizmoIndex = (CurrentGizmoIndex + 1) % GizmoSlots;
                GizmosData[CurrentGizmoIndex] = new GizmoData { ContactPoint = contact.Point, Normal = normal, Force = force };
            }
        }
        if (EnableLogAndGizmo)
            LogHit(fromStayCollistion, s, i);
        if (!fromStayCollistion)
            CheckDamageQueue();
    }

    // Light bodies (a tenth of the car's mass or less) do reduced damage; static and kinematic ones count fully.
    private float MassFactorOf(RigidBody? other)
    {
        if (!other.Exists() || other.IsKinematic || !RB.Exists())
            return 1f;
        return DamageMath.MassFactor(other.Mass, RB.Mass);
    }

    private void LogHit(bool fromStay, float s, float i)
    {
        // The condition is the opposite of the pressing test in OnCollision, so the logged value
        // is the one the damage was based on.
        if (!fromStay || s > i)
            Log.Message(string.Format(CultureInfo.InvariantCulture, "relativeVelocity {0}", s));
        else
            Log.Message(string.Format(CultureInfo.InvariantCulture, "impuls {0}", i));
    }

    /// <summary>Applies up to <see cref="MaxContactPoints"/> queued records, then writes the batch back.</summary>
    public void CheckDamageQueue()
    {
        int taken = 0;
        // Records leave in the order they came. If older ones are waiting, a new collision's
        // records may stay queued for a later call.
        while (DamageQueue.Count > 0 && taken < MaxContactPoints)
        {
            DoSetDamage(DamageQueue.Dequeue());
            taken++;
        }
        // The flag stays false when every record taken was rejected for its hit quality, and the
        // costly mesh write is then skipped.
        if (NeedFinalizeInThisFrame)
        {
            FinalizeDamage();
            NeedFinalizeInThisFrame = false;
        }
    }

    /// <summary>
    /// Applies one record: dents the meshes in reach along the impact, notes damage for the parts
    /// in reach, pushes movable parts and hands the loosening force to detachable parts.
    /// </summary>
    public void DoSetDamage(DamageData data)
    {
        var force = DamageMath.ClampLength(data.DamageForce, MaxCollisionMagnitude);
        float length = force.Length();
        // A force too short to normalise gets a zero direction instead of a division by almost
        // zero.
        var direction = length > DamageMath.Epsilon ? force / length : Vector3.Zero;
        var towardCentre = DamageMath.Direction(CenterPoint - data.DamagePoint);
        float k = DamageMath.HitQuality(data.SurfaceNormal, direction, towardCentre);
        // Written as a negation so that a NaN quality is rejected too.
        if (!(k > DamageMath.MinHitQuality))
            return;

        float strength = length * DamageFactor * data.MassFactor;
        float radius = DamageMath.Radius(strength, MaxDeformRadiusInMaxMag, MaxCollisionMagnitude);
        // The force length is left out because the helpers multiply this by the force vector
        // itself. The mass factor is absent as well, so a light body shrinks a dent through the
        // radius alone.
        float deform = DamageFactor * k * DamageMath.DeformScale;
        float radiusSquared = radius * radius;
        // A zero radius would be divided by in the falloff below. The callback and the finalize
        // flag still follow when the helpers are skipped.
        if (radiusSquared > 0f && float.IsFinite(radiusSquared))
        {
            DentMeshes(data.DamagePoint, force, radius, deform);
            NoteDamageToParts(data, strength * k * data.DamageMultiplier, radiusSquared);
            MoveParts(data.DamagePoint, force * deform * DeformMultiplier, radiusSquared);
            LoosenParts(data.DamagePoint, strength * k, radiusSquared);
        }
        OnDamageAction.SafeInvoke(data);
        NeedFinalizeInThisFrame = true;
    }

    private void DentMeshes(Vector3 point, Vector3 force, float radius, float deform)
    {
        float radiusSquared = radius * radius;
        float inverseRadiusSquared = 1f / radiusSquared;
        float half = radius * 0.5f;
        float scale = deform * DeformMultiplier;
        float maxMove = MaxVertexDisplacement;
        float maxMoveSquared = maxMove * maxMove;
        foreach (var record in DamageableMeshes)
        {
            if (!record.MeshExists || !record.Transform.Object.Exists())
                continue;
            var node = record.Transform;
            var p = node.InverseTransformPoint(point);
            var bounds = record.Mesh!.Bounds;
            var lo = bounds.Min;
            var hi = bounds.Max;
            // The box test uses half the radius: with a radius of 0.4, the bounds must come within
            // 0.2 of the point on every axis. In a mesh that passes, vertices out to the full
            // radius can move.
            if (lo.X > p.X + half || lo.Y > p.Y + half || lo.Z > p.Z + half
                || hi.X < p.X - half || hi.Y < p.Y - half || hi.Z < p.Z - half)
                continue;

            var move = node.InverseTransformDirection(force) * scale;
            // Drift is an upper bound on how far vertices have moved from where they were made.
            // Widening the search by it finds vertices that earlier dents carried off: radius 0.3
            // with drift 0.1 searches 0.4 each way. The exact distance test comes later, per
            // vertex.
            float reach = radius + record.Drift;
            if (!record.Grid.CellRange(p - new Vector3(reach), p + new Vector3(reach), out var cells))
                continue;
            var verts = record.Verts;
            var initial = record.InitialVerts;
            float largestStep = 0f;
            for (int z = cells.Z0; z <= cells.Z1; z++)
                for (int y = cells.Y0; y <= cells.Y1; y++)
                    foreach (int index in record.Grid.Row(y, z, cells.X0, cells.X1))
                    {
                        var q = verts[index];
                        float e = Vector3.DistanceSquared(q, p);
                        if (e >= radiusSquared)
                            continue;
                        // The curve is read at the squared distance ratio, not the plain one: a
                        // vertex at half the radius reads it at 0.25.
                        float w = DamageDistanceCurve.Evaluate(e * inverseRadiusSquared);
                        float noise = UseNoise ? PerlinNoise.Sample(NoiseSize * q.X, NoiseSize * q.Y) + 0.5f : 1f;
                        var step = move * (w * noise);
                        var moved = q + step;
                        var fromMade = moved - initial[index];
                        float distanceSquared = fromMade.LengthSquared();
                        // The limit covers the total displacement since the vertex was made, not
                        // this step, so repeated hits can't push it further. With a limit of 0.5,
                        // an offset of 0.8 is scaled by 0.625.
                        if (distanceSquared > maxMoveSquared)
                            moved = initial[index] + fromMade * (maxMove / MathF.Sqrt(distanceSquared));
                        verts[index] = moved;
                        largestStep = MathF.Max(largestStep, step.LengthSquared());
                        record.Damaged = true;
                    }
            // The longest step is added because no vertex can have gone further than the old bound
            // plus that step. The cap holds since each moved vertex was clamped to maxMove.
            record.Drift = MathF.Min(record.Drift + MathF.Sqrt(largestStep), maxMove);
        }
    }

    private void NoteDamageToParts(in DamageData data, float damageAtHit, float radiusSquared)
    {
        for (int j = 0; j < DamageableObjects.Length; j++)
        {
            var part = DamageableObjects[j].DamageableObject;
            // Parts already at zero health take no further damage.
            if (!part.Exists() || part.Health <= 0f)
                continue;
            float e = Vector3.DistanceSquared(part.Node.TransformPoint(part.LocalCenterPoint), data.DamagePoint);
            if (e < radiusSquared)
                DamageableObjects[j].TrySetMaxDamage(damageAtHit * DamageDistanceCurve.Evaluate(e / radiusSquared));
        }
    }

    private void MoveParts(Vector3 point, Vector3 displacementAtHit, float radiusSquared)
    {
        foreach (var part in MoveObjects)
        {
            if (!part.Exists() || part.Health <= 0f)
                continue;
            // Measured from the part's present place, so a push from an earlier record in the
            // batch counts.
            float e = Vector3.DistanceSquared(part.Node.TransformPoint(part.LocalCenterPoint), point);
            if (e < radiusSquared)
                part.MoveObject(part.Node.InverseTransformDirection(displacementAtHit) * DamageDistanceCurve.Evaluate(e / radiusSquared));
        }
    }

    private void LoosenParts(Vector3 point, float forceAtHit, float radiusSquared)
    {
        foreach (var part in DetachableObjects)
        {
            if (!part.Exists())
                continue;
            // The hit is brought into the part's space once, so the check points can be compared
            // without transforming each.
            var p = part.Node.InverseTransformPoint(point);
            foreach (var checkPoint in part.DamageCheckPoints)
            {
                float e = Vector3.DistanceSquared(checkPoint, p);
                // Several check points of one part may be in reach, and each then hands over its
                // own force for the same hit.
                if (e < radiusSquared)
                    part.SetDamageForce(forceAtHit * DamageDistanceCurve.Evaluate(e / radiusSquared));
            }
        }
    }

    /// <summary>Writes the changed meshes back, has their collision shapes rebuilt, and applies the batch's part damage.</summary>
    public void FinalizeDamage()
    {
        foreach (var record in DamageableMeshes)
        {
            if (!record.Damaged)
                continue;
            if (record.MeshExists)
                record.WriteBack(CalculateNormals);
            // Comes after the write-back, so the collider is refreshed from the dented shape.
            record.RefreshCollider();
            record.Damaged = false;
        }
        // Runs over all entries, whether or not this batch reached them.
        for (int j = 0; j < DamageableObjects.Length; j++)
            DamageableObjects[j].ApplyDamage();
    }
}
