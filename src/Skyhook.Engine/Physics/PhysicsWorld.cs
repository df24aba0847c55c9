/*
 * Keeps a Jitter2 world in step with the body, collider and joint components registered here.
 * Registration and hierarchy changes mostly just set dirty flags, and SyncTransforms settles them
 * in order: compound structure and mass, then poses, then joints. Step syncs, runs the hooks,
 * syncs again, turns pose targets into motion, lets the library step with forces added in its
 * sub-step callbacks, and writes the poses back before the reports go out. Pose versions and the
 * runtime's count of transform writes tell moves made by outside code from those the step wrote
 * itself, so they must be recorded after each sync and write-back.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhook.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The runtime's physics: one library world stepped once per fixed step, single-threaded and in
/// deterministic mode by default. Bodies and colliders join it when enabled and leave it when
/// disabled, so a scene load empties it of that scene's objects. Each step: structure and
/// transforms are synced, body step hooks run, the world steps (gravity and added forces are
/// applied per sub-step), poses are written back parents first, then contact reports, trigger
/// reports and joint breaks are delivered.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IHierarchyListener
{
    private readonly Runtime _runtime;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    /// <summary>
    /// Keyed by the library's shape id. Rehost adds the entries and DetachShapes removes them, so
    /// the two must stay paired.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly CollisionFilters _filters;
    /// <summary>
    /// Set when a collider's host, its shapes or a body's mass may be out of date. SyncStructure
    /// clears it before it starts work.
    /// </summary>
    private bool _structureDirty;
    /// <summary>
    /// True for the whole of Step, hooks and reports included, so that SyncStructureIfDirty leaves
    /// the structure alone meanwhile.
    /// </summary>
    private bool _stepping;
    /// <summary>
    /// Kept apart from the structure flag because SyncStructure can run without the joints; only
    /// SyncTransforms clears this one, once the poses are in place.
    /// </summary>
    private bool _jointsDirty;
    private bool _depthOrderDirty;
    /// <summary>
    /// Starts far from any low write count, so that the first SyncTransforms compares poses instead
    /// of taking them as synced.
    /// </summary>
    private uint _syncedTransformWrites = uint.MaxValue;
    /// <summary>
    /// Ids start at 1 because 0 marks a component that has not been given one.
    /// </summary>
    private int _nextColliderId = 1;
    private int _nextBodyId = 1;
    private int _substepIndex;
    private float _substepDt;

    internal PhysicsWorld(Runtime runtime, PhysicsSettings settings)
    {
        _runtime = runtime;
        Settings = settings;
        World = new World
        {
            Gravity = JVector.Zero, // applied per sub-step by us, so it acts from the first step
            SubstepCount = settings.SubSteps,
            SolverIterations = (settings.SolverIterations, settings.RelaxationIterations),
            SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        _filters = new CollisionFilters(this);
        World.BroadPhaseFilter = _filters;
        World.NarrowPhaseFilter = _filters;
        World.PreSubStep += OnPreSubStep;
        World.PostSubStep += OnPostSubStep;
        // Each body subscribes these stored delegates, which avoids making new ones per body.
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _query = new RayQuery();
        StartPairTableTrim();
    }

    public PhysicsSettings Settings { get; }

    public Vector3 Gravity => Settings.Gravity;

    /// <summary>Runs before the other systems' fixed steps.</summary>
    public int Order => -1000;

    internal World World { get; }

    internal Runtime Runtime => _runtime;

    /// <summary>Number of steps taken.</summary>
    public long StepCount { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    // ---- registration ----

    internal void Register(RigidBody rb)
    {
        // A body that is disabled and enabled again keeps its first id.
        if (rb.Id == 0)
            rb.Id = _nextBodyId++;
        var body = World.CreateRigidBody();
        var rot = rb.Node.Rotation;
        // The library body's origin lies at the centre of mass, not at the node, so positions are
        // converted on the way in and on the way out.
        body.Position = rb.BodyOriginFor(rb.Node.Position, rot).ToJ();
        body.Orientation = rot.ToJ();
        rb.ConfigureNewBody(body, _runtime.Time.FixedDeltaTime);
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        // Without this the next SyncPoses would take the starting pose for an outside move and
        // mark the history as jumped.
        rb.SyncedPoseVersion = rb.Node.PoseVersion;
        // Where it starts is the first pose blended from, so it moves smoothly from its first step on.
        rb.PoseHistory = default;
        rb.PoseHistory.Position = rb.Node.Position;
        rb.PoseHistory.Rotation = rot;
        rb.PoseHistory.HasPose = true;
        _bodies.Add(rb);
        _depthOrderDirty = true;
        MarkStructureDirty();
    }

    /// <summary>
    /// Does nothing for a body that has no library body, so a repeated call is harmless. The
    /// colliders stay registered without a host; the next SyncStructure gives them to a body
    /// further up the tree or to a static body of their own.
    /// </summary>
    internal void Unregister(RigidBody rb)
    {
        if (rb.Body is null)
            return;
        ForgetShownPose(rb);
        // Shapes and constraints must go while rb.Body is still set, because DetachShapes reaches
        // the library body through the host.
        foreach (var c in _colliders)
            if (c.Host == rb)
                DetachShapes(c);
        ForgetContactsOf(rb);
        foreach (var j in _joints)
            if (j.UsesBody(rb))
                j.ReleaseConstraints();
        World.Remove(rb.Body);
        rb.Body = null;
        _bodies.Remove(rb);
        MarkStructureDirty();
    }

    /// <summary>
    /// Only lists the collider; its shapes are built by Rehost at the next structure sync, which
    /// ShapeDirty forces.
    /// </summary>
    internal void Register(Collider c)
    {
        if (c.Registered)
            return;
        c.Registered = true;
        if (c.Id == 0)
            c.Id = _nextColliderId++;
        c.ShapeDirty = true;
        _colliders.Add(c);
        MarkStructureDirty();
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
            return;
        // Runs before DetachShapes, which clears the host that ReportObject uses to pick who hears
        // a report.
        ExitTriggersOf(c);
        DetachShapes(c);
        c.Registered = false;
        _colliders.Remove(c);
        MarkStructureDirty();
    }

    internal void Register(Joint j)
    {
        if (!_joints.Contains(j))
            _joints.Add(j);
        MarkStructureDirty();
    }

    internal void Unregister(Joint j)
    {
        j.ReleaseConstraints();
        _joints.Remove(j);
        MarkStructureDirty();
    }

    /// <summary>
    /// Joints are flagged too, since a structural change can add or remove the library bodies that
    /// their constraints connect.
    /// </summary>
    internal void MarkStructureDirty()
    {
        _structureDirty = true;
        _jointsDirty = true;
    }

    void IHierarchyListener.HierarchyChanged(SceneObject o)
    {
        // A new parent can change a body's depth as well as the body that a collider belongs to.
        _depthOrderDirty = true;
        MarkStructureDirty();
    }

    internal void OnTriggerFlagChanged(Collider c, bool wasTrigger)
    {
        if (wasTrigger)
            TurnTriggerSolid(c);
        else
            ForgetContactsOf(c);
        // A full rebuild is needed: a static trigger sits on another kind of library body than a
        // solid collider, and triggers do not count towards their host's mass.
        c.ShapeDirty = true;
        MarkStructureDirty();
    }

    // ---- structure: compound membership, shapes, mass ----

    /// <summary>Brings bodies and shapes up to date with components and transforms; queries and steps call it.</summary>
    public void SyncTransforms()
    {
        // Structure comes first so that the poses are compared against current hosts. SyncPoses
        // may set the flag again, and then runs SyncStructure itself.
        if (_structureDirty)
            SyncStructure();
        if (_runtime.TransformWrites != _syncedTransformWrites)
            SyncPoses();
        if (_jointsDirty)
        {
            // After the poses: a joint is made where its bodies are now.
            _jointsDirty = false;
            foreach (var j in _joints)
                j.EnsureConstraints();
        }
    }

    /// <summary>Brings compound membership up to date, except inside a step (hooks may be walking the tree).</summary>
    internal void SyncStructureIfDirty()
    {
        if (_structureDirty && !_stepping)
            SyncStructure();
    }

    private void SyncStructure()
    {
        _structureDirty = false;
        foreach (var c in _colliders)
        {
            var host = FindHost(c);
            // The last test catches a collider whose body was unregistered: its host is already
            // null and equals the new one, so only the missing static body shows that it needs
            // work.
            if (host != c.Host || c.ShapeDirty || (host is null && c.StaticBody is null))
                Rehost(c, host);
        }
        // Mass waits until the colliders are placed, because moving one marks both the old and the
        // new host. Each dirty body is then computed once.
        foreach (var rb in _bodies)
            if (rb.MassDirty)
                UpdateMass(rb);
        if (_depthOrderDirty)
            SortBodiesByDepth();
    }

    /// <summary>
    /// The nearest body wins, starting at the collider's own node. With a collider under body A,
    /// itself under body B, the result is A, or B while A has no library body. Null means that the
    /// collider gets a static body of its own.
    /// </summary>
    private static RigidBody? FindHost(Collider c)
    {
        if (!c.SupportsBodies)
            return null;
        for (var n = c.Node; n is not null; n = n.Parent)
        {
            var rb = n.Object.GetComponent<RigidBody>();
            if (rb is not null && rb.Body is not null)
                return rb;
        }
        return null;
    }

    private void Rehost(Collider c, RigidBody? host)
    {
        // Must come before c.Host is overwritten, since it removes the shapes from the old host.
        DetachShapes(c);
        c.ShapeDirty = false;
        c.Host = host;
        JBody target;
        ShapePose pose;
        if (host is null)
        {
            target = CreateStaticHost(c);
            // The static body is placed at the collider's own node, so the shapes need no offset
            // or rotation, only the scale.
            pose = new ShapePose(Vector3.Zero, Quaternion.Identity, c.Node.LossyScale);
        }
        else
        {
            target = host.Body!;
            pose = RelativePose(c, host);
            host.MassDirty = true;
        }
        _shapeScratch.Clear();
        c.BuildShapes(pose, _shapeScratch);
        c.BuiltPose = pose;
        c.SyncedPoseVersion = c.Node.PoseVersion;
        foreach (var s in _shapeScratch)
        {
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }
        // Preserve leaves the mass untouched here; UpdateMass sets it later from the whole set of
        // shapes.
        if (_shapeScratch.Count > 0)
            target.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
    }

    private JBody CreateStaticHost(Collider c)
    {
        var body = World.CreateRigidBody();
        body.Tag = c;
        body.Position = c.Node.Position.ToJ();
        body.Orientation = c.Node.Rotation.ToJ();
        // The library tests no pair in which neither body is dynamic. A static trigger therefore
        // rides on a pinned dynamic body, so that kinematic bodies passing through it are seen.
        if (c.IsTrigger)
        {
            body.MotionType = MotionType.Dynamic;
            body.AllowedMotion = MotionAxes.None;
            body.AffectedByGravity = false;
        }
        else if (c.MovesOnItsOwn)
            body.MotionType = MotionType.Kinematic; // awake while it moves, so sleeping triggers still see it
        else
            body.MotionType = MotionType.Static;
        c.StaticBody = body;
        return body;
    }

    private void DetachShapes(Collider c)
    {
        // A collider may have a host and yet no shapes, when BuildShapes produced none; then only
        // the link is dropped.
        if (c.Shapes.Count == 0 && c.StaticBody is null)
        {
            c.Host = null;
            return;
        }
        ForgetContactsOf(c);
        foreach (var s in c.Shapes)
            _shapeOwners.Remove(s.ShapeId);
        // A static body serves this collider alone and is removed whole. A compound body is
        // shared, so it loses just these shapes and has its mass computed again.
        if (c.StaticBody is not null)
        {
            World.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Host?.Body is { } body && c.Shapes.Count > 0)
        {
            body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Host.MassDirty = true;
        }
        c.Shapes.Clear();
        c.Host = null;
    }

    /// <summary>
    /// Gives the collider's pose in the host's axes, measured from its centre of mass. With an
    /// unrotated host at (2,0,0), centre of mass (0,1,0) and a collider at (5,0,0), the offset is
    /// (3,-1,0). The conjugate is the inverse only for a unit rotation.
    /// </summary>
    private static ShapePose RelativePose(Collider c, RigidBody host)
    {
        var hostRot = host.Node.Rotation;
        var inv = Quaternion.Conjugate(hostRot);
        var offset = Vector3.Transform(c.Node.Position - host.Node.Position, inv) - host.CenterOfMass;
        var rot = Quaternion.Normalize(inv * c.Node.Rotation);
        return new ShapePose(offset, rot, c.Node.LossyScale);
    }

    private void UpdateMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        var sum = new JSymmetricMatrix();
        float shapeMass = 0f;
        // Starts inside out, so the first merged box replaces it. It stays that way when no solid
        // shape is found.
        var bounds = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        foreach (var s in body.Shapes)
        {
            // Triggers and mesh triangles add neither mass nor extent.
            if (s is not IColliderShape cs || cs.Owner.IsTrigger || s is ColliderTriangle)
                continue;
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            bounds = JBoundingBox.CreateMerged(bounds, box);
            s.CalculateMassInertia(out var inertia, out _, out float m);
            // Written as a negation so that NaN is skipped as well as zero and negative mass. The
            // shape's box has already been counted.
            if (!(m > 0f) || !float.IsFinite(m))
                continue;
            sum = Add(sum, inertia);
            shapeMass += m;
        }
        SetSweepLimits(rb, bounds);
        JSymmetricMatrix result;
        if (shapeMass > 0f)
            result = JSymmetricMatrix.Multiply(sum, rb.Mass / shapeMass);
        else
        {
            // No solid collider: a ball of 0.5 m radius, so the body still turns sensibly.
            float i = 0.1f * rb.Mass;
            result = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        // Kinematic bodies need the sweep limits set above but are given no mass.
        if (rb.IsKinematic)
            return;
        body.SetMassInertia(result, rb.Mass);
    }

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    /// <summary>
    /// Expects rb.CenterOfMass to hold the new value already. The body origin moves by the change
    /// and the shapes move back by it, so nothing shifts in the world: raising the centre by 1
    /// lifts an unrotated body by 1 and lowers each shape offset by 1. Shapes that cannot be moved
    /// in place are rebuilt.
    /// </summary>
    internal void MoveCenterOfMass(RigidBody rb, Vector3 oldCenter)
    {
        var body = rb.Body!;
        var rot = body.Orientation.ToQ();
        var delta = rb.CenterOfMass - oldCenter;
        body.Position = (body.Position.ToV() + Vector3.Transform(delta, rot)).ToJ();
        foreach (var c in _colliders)
        {
            if (c.Host != rb)
                continue;
            var moved = c.BuiltPose with { Offset = c.BuiltPose.Offset - delta };
            if (c.TryMoveShapes(moved))
                c.BuiltPose = moved;
            else
                c.ShapeDirty = true;
        }
        rb.MassDirty = true;
        MarkStructureDirty();
    }

    /// <summary>
    /// Depth is the number of ancestors, 0 for a root. WriteBackPoses relies on the order, since
    /// writing a parent after its child would carry the child away from its own pose.
    /// </summary>
    private void SortBodiesByDepth()
    {
        _depthOrderDirty = false;
        foreach (var rb in _bodies)
        {
            int d = 0;
            for (var n = rb.Node.Parent; n is not null; n = n.Parent)
                d++;
            rb.Depth = d;
        }
        // Insertion sort: stable, and the list is almost always sorted already.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            // The strict comparison keeps bodies of equal depth in their present order; depths 0,
            // 2, 1 become 0, 1, 2.
            while (j >= 0 && _bodies[j].Depth > x.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = x;
        }
    }

    // ---- transforms ----

    private void SyncPoses()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Node.PoseVersion == rb.SyncedPoseVersion)
                continue;
            var body = rb.Body!;
            var rot = rb.Node.Rotation;
            body.Position = rb.BodyOriginFor(rb.Node.Position, rot).ToJ();
            body.Orientation = rot.ToJ();
            rb.SyncedPoseVersion = rb.Node.PoseVersion;
            rb.PoseHistory.Jumped = true;
        }
        foreach (var c in _colliders)
        {
            if (c.Node.PoseVersion == c.SyncedPoseVersion)
                continue;
            c.SyncedPoseVersion = c.Node.PoseVersion;
            if (c.StaticBody is { } sb)
            {
                var scale = c.Node.LossyScale;
                // The limit is on the squared distance, so scale changes up to 1e-5 are ignored.
                if (Vector3.DistanceSquared(scale, c.BuiltPose.Scale) > 1e-10f)
                {
                    var pose = c.BuiltPose with { Scale = scale };
                    if (c.TryMoveShapes(pose))
                        c.BuiltPose = pose;
                    else
                    {
                        c.ShapeDirty = true;
                        _structureDirty = true;
                    }
                }
                var p = c.Node.Position.ToJ();
                var q = c.Node.Rotation.ToJ();
                if (sb.Position != p || sb.Orientation != q)
                {
                    sb.Position = p;
                    sb.Orientation = q;
                }
            }
            else if (c.Host is { } host)
            {
                var pose = RelativePose(c, host);
                // When the host moves and carries the collider along, the world pose changes but
                // the relative one does not, so the shapes can stay as they are.
                if (pose.NearlyEquals(c.BuiltPose))
                    continue;
                if (c.TryMoveShapes(pose))
                {
                    c.BuiltPose = pose;
                    host.MassDirty = true;
                    host.Body!.SetActivationState(true);
                }
                else
                    c.ShapeDirty = true;
                // Needed in both cases: moved shapes call for a new mass, and those that could not
                // move call for a rebuild. The SyncStructure below does either.
                _structureDirty = true;
            }
        }
        if (_structureDirty)
            SyncStructure();
        _syncedTransformWrites = _runtime.TransformWrites;
    }

    private void WriteBackPoses()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            // A sleeping body is still written if its node's version changed, for instance because
            // its parent was written earlier in this loop. That puts the node back where the body
            // rests.
            if (!body.IsActive && rb.Node.PoseVersion == rb.SyncedPoseVersion)
                continue;
            var rot = body.Orientation.ToQ();
            rb.Node.SetPositionAndRotation(rb.ObjectPositionFor(body.Position.ToV(), rot), rot);
        }
        // Recording versions after the writes marks these poses as the step's own, so the next
        // SyncPoses does not push them back into the library as outside moves.
        foreach (var rb in _bodies)
            rb.SyncedPoseVersion = rb.Node.PoseVersion;
        foreach (var c in _colliders)
            c.SyncedPoseVersion = c.Node.PoseVersion;
        _syncedTransformWrites = _runtime.TransformWrites;
    }

    // ---- the step ----

    void IRuntimeSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One world step of <paramref name="dt"/> seconds (the runtime calls it in its fixed phase).</summary>
    public void Step(float dt)
    {
        _stepping = true;
        try
        {
            StepInside(dt);
        }
        finally
        {
            _stepping = false;
        }
    }

    private void StepInside(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        SyncTransforms();
        long synced = Stopwatch.GetTimestamp();
        RunStepHooks(dt);
        long hooked = Stopwatch.GetTimestamp();
        SyncTransforms(); // hooks may have moved things
        // Comes after the second sync, so that targets are measured from current poses, and before
        // the velocities are remembered, since it sets some of them.
        DriveMovedBodies(dt);
        UpdateSweeps(dt);
        RememberStepStartVelocities();
        foreach (var j in _joints)
            j.BeforeStep(dt);
        BeginContactStep();
        // With a step of 0.02 s and 4 sub-steps this is 0.005 s.
        _substepDt = dt / Settings.SubSteps;
        _substepIndex = 0;
        long prepared = Stopwatch.GetTimestamp();
        World.Step(dt, Settings.MultiThreaded);
        _pairTable?.Fit();
        long stepped = Stopwatch.GetTimestamp();
        StepCount++;
        // Forces are applied in each sub-step, so they can be cleared only after the whole world
        // step.
        ClearForces();
        // Poses are written before the reports, so handlers see where objects ended up.
        WriteBackPoses();
        RecordStepPoses();
        long written = Stopwatch.GetTimestamp();
        ReportContacts();
        ReportTriggers();
        CheckJointBreaks(_substepDt);
        long reported = Stopwatch.GetTimestamp();
        // Sync time is the first sync plus the preparation after the hooks. With stamps at 0, 5, 7
        // and 10 that is 5 + 3 = 8, and the hooks take 2.
        _stamps = new StepStamps(synced - start + (prepared - hooked), hooked - synced, stepped - prepared, written - stepped, reported - written);
    }

    // ---- step timings ----

    private readonly record struct StepStamps(long Sync, long Hooks, long Library, long WriteBack, long Reports);

    private StepStamps _stamps;

    /// <summary>Where the last step spent its time (the library's part as it reports it).</summary>
    public PhysicsStepTimings LastStepTimings
    {
        get
        {
            var t = World.DebugTimings;
            double narrow = t[(int)World.Timings.NarrowPhase];
            double solve = t[(int)World.Timings.Solve];
            double broad = t[(int)World.Timings.BroadPhase];
            double library = Milliseconds(_stamps.Library);
            return new PhysicsStepTimings(Milliseconds(_stamps.Sync), Milliseconds(_stamps.Hooks), narrow, solve, broad,
                Math.Max(library - narrow - solve - broad, 0.0), Milliseconds(_stamps.WriteBack), Milliseconds(_stamps.Reports));
        }
    }

    /// <summary>
    /// At 10,000,000 ticks per second, 25,000 ticks give 2.5 ms.
    /// </summary>
    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void RunStepHooks(float dt)
    {
        // Indexed loops, because a hook may enable or disable bodies, and changing the list would
        // break a foreach.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var hooks = rb.StepHooks;
            for (int h = 0; h < hooks.Count; h++)
            {
                try
                {
                    hooks[h].BeforePhysicsStep(rb, dt);
                }
                catch (Exception e)
                {
                    _runtime.Log.Error($"[{rb.Name}] physics step hook {hooks[h].GetType().Name} failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    // Collision, trigger and joint-break reports reach every active, enabled component of the
    // target; one that throws is logged and the rest still hear. The calls passed in are static
    // lambdas, so a report allocates nothing.
    private void Notify<T>(SceneObject target, T arg, Action<Component, T> call, string what)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsActiveAndEnabled)
                continue;
            try
            {
                call(comp, arg);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"[{comp.Name}] {comp.GetType().Name} failed in {what}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void DriveMovedBodies(float dt)
    {
        // Requires dt above zero.
        float inv = 1f / dt;
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            bool driven = rb.HasPositionTarget || rb.HasRotationTarget;
            if (!driven)
            {
                // The velocity set for the last target was meant for one step only; left in place,
                // it would keep a kinematic body drifting.
                if (rb.DrivenLastStep && rb.IsKinematic)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                rb.DrivenLastStep = false;
                continue;
            }
            var rot = body.Orientation.ToQ();
            var targetRot = rb.HasRotationTarget ? rb.RotationTarget : rot;
            // A missing target is filled from the current pose. With only a rotation target the
            // object's position is held, so the body origin swings around it when the centre of
            // mass is off-centre.
            var targetPos = rb.HasPositionTarget ? rb.PositionTarget : rb.ObjectPositionFor(body.Position.ToV(), rot);
            var targetOrigin = rb.BodyOriginFor(targetPos, targetRot);
            if (rb.IsKinematic)
            {
                // The velocity covers the distance in exactly this step: 0.1 m in 0.02 s gives 5
                // m/s. A dynamic body is instead placed at the target at once and keeps its
                // velocity.
                body.Velocity = ((targetOrigin - body.Position.ToV()) * inv).ToJ();
                body.AngularVelocity = (AngularVelocityBetween(rot, targetRot) * inv).ToJ();
            }
            else
            {
                body.Position = targetOrigin.ToJ();
                body.Orientation = targetRot.ToJ();
                rb.PoseHistory.Jumped = true;
            }
            rb.HasPositionTarget = rb.HasRotationTarget = false;
            rb.DrivenLastStep = true;
        }
    }

    /// <summary>The rotation vector (axis times angle, rad) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negative are the same rotation. Flipping the sign picks the shorter
        // way, so a 270° turn becomes 90° the other way.
        if (d.W < 0f)
            d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sin = axis.Length();
        // Practically no turn; returning here avoids dividing by a length near zero.
        if (sin < 1e-9f)
            return Vector3.Zero;
        // The vector part has the length of the half angle's sine. A 90° turn about Y has Y and W
        // at 0.7071, giving an angle of 1.571 and the result (0, 1.571, 0).
        float angle = 2f * MathF.Atan2(sin, d.W);
        return axis * (angle / sin);
    }

    private void OnPreSubStep(TimeStep ts)
    {
        // Taken once per step, before gravity and forces change the velocities.
        if (_substepIndex == 0)
            CaptureApproachVelocities();
        float h = ts.SubstepDt;
        var g = (Settings.Gravity * h).ToJ();
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.IsKinematic || !body.IsActive)
                continue;
            ref var data = ref body.Data;
            // Gravity is an acceleration with no mass factor, so locked axes have to be masked out
            // explicitly. At -9.81 m/s² and 0.005 s it adds -0.049 m/s per sub-step.
            if (rb.UseGravity)
                data.Velocity += Mask(g, body.AllowedMotion);
            if (rb.ForceSum != Vector3.Zero)
            {
                // Force times time times inverse mass: 10 N for 0.005 s at an inverse mass of 0.5
                // adds 0.025 m/s.
                var f = rb.ForceSum.ToJ() * h;
                data.Velocity += new JVector(f.X * data.InverseMassVector.X, f.Y * data.InverseMassVector.Y, f.Z * data.InverseMassVector.Z);
            }
            if (rb.TorqueSum != Vector3.Zero)
                data.AngularVelocity += MaskAngular(Transform(data.InverseInertiaWorld, rb.TorqueSum.ToJ() * h), body.AllowedMotion);
        }
    }

    private void OnPostSubStep(TimeStep ts)
    {
        AccumulateContactImpulses();
        AccumulateJointImpulses();
        // Raised last, so both accumulators still see the index of the sub-step just solved.
        _substepIndex++;
    }

    private void ClearForces()
    {
        foreach (var rb in _bodies)
        {
            rb.ForceSum = Vector3.Zero;
            rb.TorqueSum = Vector3.Zero;
        }
    }

    private static JVector Mask(in JVector v, MotionAxes axes) => new(
        (axes & MotionAxes.LinearX) != 0 ? v.X : 0f,
        (axes & MotionAxes.LinearY) != 0 ? v.Y : 0f,
        (axes & MotionAxes.LinearZ) != 0 ? v.Z : 0f);

    private static JVector MaskAngular(in JVector v, MotionAxes axes) => new(
        (axes & MotionAxes.AngularX) != 0 ? v.X : 0f,
        (axes & MotionAxes.AngularY) != 0 ? v.Y : 0f,
        (axes & MotionAxes.AngularZ) != 0 ? v.Z : 0f);

    /// <summary>
    /// The matrix stores six values; the ones below the diagonal are read from their mirror images,
    /// such as M12 in the second row.
    /// </summary>
    private static JVector Transform(in JSymmetricMatrix m, in JVector v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    // ---- delivery ----

    /// <summary>The object whose components hear about a collider: its body's object, else its own.</summary>
    internal static SceneObject ReportObject(Collider c) => c.Host?.Object ?? c.Object;

    void IRuntimeSystem.Shutdown() => World.Dispose();
}
