using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// One model of a <see cref="SceneryField"/>: a detailed mesh drawn near the camera, an optional
/// simple one drawn farther out, both with the same material slots, and how far it is seen at all.
/// </summary>
public sealed record SceneryModel(
    string Name,
    Mesh Near,
    Mesh? Far,
    Material?[] Materials,
    float DetailDistance = 60f,  // m: nearer than this the detailed mesh is drawn (capped by the quality's)
    float CullDistance = 400f,   // m: farther than this nothing is drawn (capped by the draw distance)
    bool CastShadows = true);

/// <summary>
/// Many copies of a few models placed once (trees, rocks, fence posts, masts): drawn instanced,
/// each model once per visible level of detail, with cells of copies left out when they are off
/// screen or too far, and a share of the copies left out evenly at lower quality (the scenery
/// density). Copies are placed in the field object's own space.
/// </summary>
public sealed class SceneryField : Component
{
    /// <summary>Edge of the square cells copies are grouped in for culling, m.</summary>
    public const float CellSize = 40f;

    private readonly List<SceneryModel> _models = new();
    private readonly List<Placement> _placements = new();
    [NonSerialized] private Cell[] _cells = [];
    [NonSerialized] private Batch[] _batches = [];
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private uint _builtPose = uint.MaxValue;

    private readonly record struct Placement(int Model, Matrix4x4 Local, float Rank);

    private sealed class Cell
    {
        public Bounds Bounds;
        public readonly List<(int Model, Matrix4x4 World, Vector3 Centre, float Rank)> Copies = new();
    }

    /// <summary>What one model draws at one level of detail this frame: its world matrices (buffer made once).</summary>
    internal sealed class Batch
    {
        public required SceneryModel Model;
        public required Mesh Mesh;
        public required bool Near;
        public Matrix4x4[] Transforms = [];
        public int Count;
    }

    public int ModelCount => _models.Count;

    public int CopyCount => _placements.Count;

    /// <summary>Copies drawn in the last frame, all models and levels together.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Adds a model; returns its index for <see cref="Place"/>.</summary>
    public int AddModel(SceneryModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _models.Add(model);
        _dirty = true;
        return _models.Count - 1;
    }

    /// <summary>
    /// Places a copy of model <paramref name="model"/>; <paramref name="rank"/> (0..1) orders the
    /// copies for thinning out: a copy is drawn while its rank is below the scenery density.
    /// </summary>
    public void Place(int model, Vector3 position, Quaternion rotation, Vector3 scale, float rank)
    {
        if ((uint)model >= (uint)_models.Count)
            throw new ArgumentOutOfRangeException(nameof(model), model, $"The field has {_models.Count} models.");
        var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        _placements.Add(new Placement(model, local, Math.Clamp(rank, 0f, 1f)));
        _dirty = true;
    }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable()
    {
        Runtime.Rendering.Remove(this);
        DrawnLastFrame = 0;
    }

    /// <summary>Fills this frame's batches with the copies the camera can see, each at its level of detail.</summary>
    internal void Gather(RenderFrame frame, in Frustum frustum)
    {
        if (_dirty || _builtPose != Node.PoseVersion)
            Rebuild();
        foreach (var b in _batches)
            b.Count = 0;
        var q = frame.Quality;
        float density = q.SceneryDensity;
        var eye = frame.Eye;
        int drawn = 0;
        float reach = MathF.Min(frame.Far, MaxCullDistance());
        foreach (var cell in _cells)
        {
            if (DistanceToBox(eye, cell.Bounds) > reach || !frustum.Intersects(cell.Bounds))
                continue;
            foreach (var (modelIndex, world, centre, rank) in cell.Copies)
            {
                if (rank >= density)
                    continue;
                var model = _models[modelIndex];
                float d2 = Vector3.DistanceSquared(eye, centre);
                float cull = MathF.Min(model.CullDistance, frame.Far);
                if (d2 > cull * cull)
                    continue;
                float detail = MathF.Min(model.DetailDistance, q.SceneryDetailDistance);
                bool near = model.Far is null || d2 < detail * detail;
                var batch = _batches[modelIndex * 2 + (near ? 0 : 1)];
                batch.Transforms[batch.Count++] = world;
                drawn++;
            }
        }
        DrawnLastFrame = drawn;
        foreach (var b in _batches)
            if (b.Count > 0)
                frame.Scenery.Add(b);
    }

    private float MaxCullDistance()
    {
        float max = 0f;
        foreach (var m in _models)
            max = MathF.Max(max, m.CullDistance);
        return max;
    }

    private void Rebuild()
    {
        _dirty = false;
        _builtPose = Node.PoseVersion;
        var toWorld = Node.LocalToWorld;
        var cells = new Dictionary<(int, int), Cell>();
        var counts = new int[_models.Count];
        foreach (var p in _placements)
        {
            var world = p.Local * toWorld;
            var model = _models[p.Model];
            var bounds = model.Near.Bounds.Transform(world);
            var key = ((int)MathF.Floor(bounds.Center.X / CellSize), (int)MathF.Floor(bounds.Center.Z / CellSize));
            if (!cells.TryGetValue(key, out var cell))
            {
                cells[key] = cell = new Cell { Bounds = bounds };
            }
            cell.Bounds.Encapsulate(bounds);
            cell.Copies.Add((p.Model, world, bounds.Center, p.Rank));
            counts[p.Model]++;
        }
        _cells = cells.Values.ToArray();
        _batches = new Batch[_models.Count * 2];
        for (int i = 0; i < _models.Count; i++)
        {
            var m = _models[i];
            _batches[i * 2] = new Batch { Model = m, Mesh = m.Near, Near = true, Transforms = new Matrix4x4[counts[i]] };
            _batches[i * 2 + 1] = new Batch { Model = m, Mesh = m.Far ?? m.Near, Near = false, Transforms = new Matrix4x4[m.Far is null ? 0 : counts[i]] };
        }
    }

    private static float DistanceToBox(Vector3 p, in Bounds b)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }
}
