using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Ground;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels;

/// <summary>
/// What the pieces of a course build into while a level is made: the level's root object, the
/// cursor where the next piece starts, the merged meshes (course, supports, glow), the driving
/// line for the scripted pilot, and the lowest deck (the fail zone goes below it).
/// </summary>
public sealed class LevelBuildContext
{
    /// <summary>Thickness of a deck slab, m.</summary>
    public const float DeckThickness = 1.2f;

    /// <summary>Height of the ground far below the courses, m.</summary>
    public const float GroundY = LevelScenery.GroundY;

    /// <summary>Metres between the supports under a deck.</summary>
    public const float SupportSpacing = 32f;

    private float _sinceSupport = SupportSpacing * 0.5f;
    private int _pieceIndex;

    public LevelBuildContext(Runtime runtime, SceneObject root, CourseCursor start)
    {
        Runtime = runtime;
        Root = root;
        Cursor = start;
        // The level's first child is where the car starts.
        Spawn = runtime.CreateObject("Spawn point", start.Position, start.Rotation, root.Node);
        Colliders = runtime.CreateObject("Colliders", root.Node);
        Props = runtime.CreateObject("Props", root.Node);
        LowestDeck = start.Position.Y;
        // Every deck is asphalt to the wheels.
        Colliders.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
    }

    public Runtime Runtime { get; }

    /// <summary>The spawn point: the level object's first child.</summary>
    public SceneObject Spawn { get; }

    public void PlaceSpawn(Vector3 position, Quaternion rotation) => Spawn.Node.SetPositionAndRotation(position, rotation);

    /// <summary>The finish's win trigger, once built.</summary>
    public Skyhook.Game.GameFlow.PlayerCheck? Win { get; set; }

    public SceneObject Root { get; }

    /// <summary>Parent of the course's colliders.</summary>
    public SceneObject Colliders { get; }

    /// <summary>Parent of triggers, cameras, effects and props.</summary>
    public SceneObject Props { get; }

    public CourseCursor Cursor { get; set; }

    public MeshBatch Course { get; } = new("Course");

    public MeshBatch Supports { get; } = new("Supports");

    public MeshBatch Glow { get; } = new("Glow");

    public List<PilotPoint> PilotLine { get; } = new();

    /// <summary>Height of the lowest running surface, m.</summary>
    public float LowestDeck { get; private set; }

    /// <summary>Lip of the last ramp above the deck it stands on, m (0 when the last piece was no ramp).</summary>
    public float LipHeight { get; set; }

    /// <summary>Angle of the last ramp, degrees.</summary>
    public float LipAngle { get; set; }

    /// <summary>Index in <see cref="PilotLine"/> of the last ramp's lip, for setting the speed of its approach.</summary>
    public int LipPilotIndex { get; set; } = -1;

    /// <summary>Length and drop of the last gap, m (a drop below 0 is a step up).</summary>
    public float GapLength { get; set; }

    public float GapDrop { get; set; }

    /// <summary>
    /// Sets the speed of the approach to the last ramp's lip: the pilot holds it over the
    /// <paramref name="runUp"/> metres before the lip and on the ramp.
    /// </summary>
    public void SetTakeOffSpeed(float speed, float runUp = 45f)
    {
        if (LipPilotIndex < 0 || LipPilotIndex >= PilotLine.Count)
            return;
        var lip = PilotLine[LipPilotIndex].Position;
        for (int i = LipPilotIndex; i >= 0; i--)
        {
            if (Vector3.Distance(PilotLine[i].Position, lip) > runUp)
                break;
            PilotLine[i] = PilotLine[i] with { Speed = speed };
        }
    }

    /// <summary>The jump is behind: the next gap needs a ramp of its own.</summary>
    public void EndJump()
    {
        LipHeight = 0f;
        LipAngle = 0f;
        LipPilotIndex = -1;
        GapLength = 0f;
        GapDrop = 0f;
    }

    /// <summary>Corners of everything built, for the fail zone's extent.</summary>
    public Bounds Extent { get; private set; }

    private bool _hasExtent;

    /// <summary>A name for the next object of a piece: the piece's number and what it is.</summary>
    public string NameFor(string what) => Text.Format("{0:00} {1}", _pieceIndex, what);

    public void BeginPiece() => _pieceIndex++;

    /// <summary>Adds a driving-line point for the pilot.</summary>
    public void Drive(Vector3 at, float speed, bool airborne = false) => PilotLine.Add(new PilotPoint(at, speed, airborne));

    /// <summary>
    /// A stretch of deck through the given frames (middle of the top surface and sideways unit
    /// vector at each): slab faces, markings and one box collider per span.
    /// </summary>
    /// <param name="visible">False under a ramp or landing wedge: the wedge's own faces show, the deck only carries the wheels.</param>
    public void Deck(IReadOnlyList<(Vector3 Top, Vector3 Right)> frames, float width, bool markings = true, bool visible = true)
    {
        float half = width * 0.5f;
        for (int i = 0; i + 1 < frames.Count; i++)
        {
            var (a, ra) = frames[i];
            var (b, rb) = frames[i + 1];
            if (visible)
                Shapes.Slab(Course.Current, a, b, ra, rb, half, DeckThickness, Asphalt, DeckSide, DeckUnderside, i == 0, i + 2 == frames.Count);
            if (markings && visible)
                Markings(a, b, ra, rb, half, i);
            // Spans of a curve overlap a little, so no seam catches a wheel.
            float overlap = frames.Count > 2 ? 0.35f : 0f;
            AddSlabCollider(a, b, (ra + rb) * 0.5f, width, overlap);
            Grow(a, half);
            Grow(b, half);
            LowestDeck = MathF.Min(LowestDeck, MathF.Min(a.Y, b.Y));
            AddSupportsAlong(a, b, ra);
        }
    }

    /// <summary>A wedge standing on nothing: its top runs from <paramref name="startRise"/> to <paramref name="endRise"/> above the cursor's height.</summary>
    public void Wedge(CourseCursor at, float length, float startRise, float endRise, float width, Color top, Color stripe, Color side)
    {
        var right = at.Right;
        var a = at.At(0f, 0f, startRise);
        var b = at.At(length, 0f, endRise);
        float half = width * 0.5f;
        // The underside is flat at the deck's bottom: the wedge is as thick as its higher end needs.
        var mesh = Course.Current;
        var sl = a - right * half; var sr = a + right * half;
        var el = b - right * half; var er = b + right * half;
        var baseY = at.Position.Y - DeckThickness;
        Vector3 Base(Vector3 p) => p with { Y = baseY };
        var forward = b - a;
        var up = Vector3.Normalize(Vector3.Cross(forward, right));
        mesh.AddQuad(sl, sr, er, el, up, top);
        mesh.AddQuad(Base(sl), Base(sr), Base(er), Base(el), -Vector3.UnitY, DeckUnderside);
        // The sides: the deck's blue band at the bottom, the ramp's colour above it.
        var deckTop = at.Position.Y;
        Vector3 Deck(Vector3 p) => p with { Y = deckTop };
        mesh.AddQuad(Deck(sr), Deck(er), Base(er), Base(sr), right, DeckSide);
        mesh.AddQuad(Deck(sl), Deck(el), Base(el), Base(sl), -right, DeckSide);
        mesh.AddQuad(sr, er, Deck(er), Deck(sr), right, side);
        mesh.AddQuad(sl, el, Deck(el), Deck(sl), -right, side);
        if (startRise > 0.01f)
            mesh.AddQuad(sl, sr, Deck(sr), Deck(sl), -at.Forward, side);
        if (endRise > 0.01f)
            mesh.AddQuad(el, er, Deck(er), Deck(el), at.Forward, side);
        mesh.AddQuad(Deck(sl), Deck(sr), Base(sr), Base(sl), -at.Forward, DeckSide);
        mesh.AddQuad(Deck(el), Deck(er), Base(er), Base(el), at.Forward, DeckSide);
        // Chevrons across the slope tell a ramp from a deck at a glance.
        int chevrons = Math.Max(2, (int)(length / 2.5f));
        for (int i = 0; i < chevrons; i += 2)
        {
            float t0 = (i + 0.25f) / chevrons, t1 = (i + 1f) / chevrons;
            Shapes.Strip(mesh, Vector3.Lerp(a, b, t0), Vector3.Lerp(a, b, t1), right, right, -half + 0.4f, half - 0.4f, 0.02f, stripe);
        }
        AddSlabCollider(a, b, right, width, 0f, thickness: 0.8f);
        // The high end is a wall down to the deck, so a car that comes short meets it rather than the
        // hollow under the slope. Its top stays under the slope, so no edge stands up for the wheels.
        float high = MathF.Max(startRise, endRise);
        const float wallThickness = 0.4f;
        if (high > 0.6f)
        {
            float wallTop = high * (1f - wallThickness / length) - 0.05f;
            float along = startRise > endRise ? wallThickness * 0.5f : length - wallThickness * 0.5f;
            var wall = Runtime.CreateObject(NameFor("Wedge end"), at.At(along, 0f, wallTop * 0.5f), at.Rotation, Colliders.Node);
            wall.AddComponent<BoxCollider>().Size = new Vector3(width, wallTop, wallThickness);
        }
        Grow(a, half);
        Grow(b, half);
    }

    /// <summary>A solid block (a gate post, a wall) with a collider.</summary>
    public SceneObject Block(string name, Vector3 centre, Quaternion rotation, Vector3 size, Color color, bool solid = true)
    {
        Shapes.Box(Course.Current, centre, rotation, size, color);
        var o = Runtime.CreateObject(name, centre, rotation, Colliders.Node);
        if (solid)
            o.AddComponent<BoxCollider>().Size = size;
        Grow(centre, size.Length() * 0.5f);
        return o;
    }

    /// <summary>A trigger box under <see cref="Props"/>, turned like the cursor.</summary>
    public SceneObject Trigger(string name, Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var o = Runtime.CreateObject(name, centre, rotation, Props.Node);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    public void Grow(Vector3 point, float radius)
    {
        var b = new Bounds(point, new Vector3(radius * 2f));
        if (!_hasExtent)
        {
            Extent = b;
            _hasExtent = true;
            return;
        }
        var e = Extent;
        e.Encapsulate(b);
        Extent = e;
    }

    private void Markings(Vector3 a, Vector3 b, Vector3 ra, Vector3 rb, float half, int span)
    {
        var mesh = Course.Current;
        // Kerbs along both edges, red and white in blocks of about 2 m.
        float length = Vector3.Distance(a, b);
        int blocks = Math.Max(1, (int)MathF.Round(length / 2f));
        for (int k = 0; k < blocks; k++)
        {
            float t0 = (float)k / blocks, t1 = (float)(k + 1) / blocks;
            var p0 = Vector3.Lerp(a, b, t0);
            var p1 = Vector3.Lerp(a, b, t1);
            var r0 = Vector3.Normalize(Vector3.Lerp(ra, rb, t0));
            var r1 = Vector3.Normalize(Vector3.Lerp(ra, rb, t1));
            var kerb = (k + span) % 2 == 0 ? KerbRed : KerbWhite;
            Shapes.Strip(mesh, p0, p1, r0, r1, half - 0.7f, half, 0.015f, kerb);
            Shapes.Strip(mesh, p0, p1, r0, r1, -half, -half + 0.7f, 0.015f, kerb);
            Shapes.Strip(mesh, p0, p1, r0, r1, half - 1.15f, half - 0.95f, 0.015f, LaneLine);
            Shapes.Strip(mesh, p0, p1, r0, r1, -half + 0.95f, -half + 1.15f, 0.015f, LaneLine);
            if (k % 2 == 0 && half > 3f)
                Shapes.Strip(mesh, p0, p1, r0, r1, -0.12f, 0.12f, 0.015f, LaneLine); // dashed centre line
        }
    }

    private void AddSlabCollider(Vector3 a, Vector3 b, Vector3 right, float width, float overlap, float thickness = DeckThickness)
    {
        var forward = b - a;
        float length = forward.Length();
        if (length < 1e-3f)
            return;
        forward /= length;
        var up = Vector3.Normalize(Vector3.Cross(forward, right));
        var centre = (a + b) * 0.5f - up * (thickness * 0.5f);
        var o = Runtime.CreateObject(NameFor("Deck"), centre, MathUtil.LookRotation(forward, up), Colliders.Node);
        o.AddComponent<BoxCollider>().Size = new Vector3(width, thickness, length + overlap);
    }

    private void AddSupportsAlong(Vector3 a, Vector3 b, Vector3 right)
    {
        float length = Vector3.Distance(a, b);
        float at = SupportSpacing - _sinceSupport;
        while (at <= length)
        {
            var top = Vector3.Lerp(a, b, at / length) - Vector3.UnitY * DeckThickness;
            Support(top, right);
            at += SupportSpacing;
        }
        _sinceSupport = length - (at - SupportSpacing);
    }

    /// <summary>A column from under a deck down to the ground far below, with a cross-beam and warning bands.</summary>
    public void Support(Vector3 underDeck, Vector3 right)
    {
        var mesh = Supports.Current;
        float height = underDeck.Y - GroundY;
        var rotation = MathUtil.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY);
        Shapes.Box(mesh, underDeck - Vector3.UnitY * 0.5f, rotation, new Vector3(7.5f, 1f, 1.4f), LevelPalette.Support);
        Shapes.Box(mesh, underDeck - Vector3.UnitY * (height * 0.5f), rotation, new Vector3(1.6f, height, 1.6f), LevelPalette.Support);
        for (int i = 1; i <= 3; i++)
            Shapes.Box(mesh, underDeck - Vector3.UnitY * (2.5f + i * 1.6f), rotation, new Vector3(1.7f, 0.5f, 1.7f), SupportBand);
    }
}
