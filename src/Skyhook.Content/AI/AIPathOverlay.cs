using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Rendering;
using Skyhook.Game.AI;

namespace Skyhook.Content.AI;

/// <summary>
/// A designer's view of an AI path, switched on and off with a key (P): the line the drivers
/// follow, coloured by its speed limit (red slow, yellow, green fast), the edges of the
/// overtaking room on either side, and the limit in km/h at every waypoint. Drawn just above
/// the road; it never touches the simulation.
/// </summary>
public sealed class AIPathOverlay : Component
{
    public AIPath? Path;                    // the path shown
    public KeyCode ToggleKey = KeyCode.P;
    public bool ShowAtStart;
    public float Lift = 0.15f;              // m above the route line
    public float LineWidth = 0.6f;          // m
    public float RoomLineWidth = 0.18f;     // m
    public float SlowSpeed = 12f;           // m/s drawn full red
    public float FastSpeed = 45f;           // m/s drawn full green
    public int LabelEvery = 6;              // waypoints between speed labels

    private SceneObject? _view;

    public bool Showing => _view is { } v && v.ActiveSelf;

    protected override void Start()
    {
        if (!Path.Exists() || !Path.HasRoute)
            return;
        _view = Runtime.CreateObject("Path view", Node);
        var material = new Material("Path overlay") { Unlit = true };
        _view.AddMeshRenderer(BuildMesh(Path), material).CastShadows = false;
        for (int i = 0; i < Path.Waypoints.Count; i += Math.Max(1, LabelEvery))
        {
            var w = Path.Waypoints[i];
            var label = Runtime.CreateObject("Speed " + i, w.position + Vector3.UnitY * 2.2f, Quaternion.Identity, _view.Node);
            var text = label.AddComponent<WorldText>();
            text.Text = Text.Format("{0:0} km/h", w.SpeedLimit * 3.6f);
            text.Height = 0.7f;
            text.Color = ColorFor(w.SpeedLimit);
        }
        _view.SetActive(ShowAtStart);
    }

    protected override void Update()
    {
        if (_view is not null && Runtime.Input.GetKeyDown(ToggleKey))
            _view.SetActive(!_view.ActiveSelf);
    }

    public void Show(bool show) => _view?.SetActive(show);

    private Mesh BuildMesh(AIPath path)
    {
        var mb = new MeshBuilder();
        float step = 2f;
        int count = (int)(path.Length / step);
        var up = Vector3.UnitY;
        var room = new Color(0.2f, 0.85f, 1f);
        for (int i = 0; i < count; i++)
        {
            var a = path.GetRoutePoint(i * step);
            var b = path.GetRoutePoint(MathF.Min((i + 1) * step, path.Length));
            if (a.Direction == Vector3.Zero || b.Direction == Vector3.Zero)
                continue;
            var sa = Side(a.Direction);
            var sb = Side(b.Direction);
            var pa = a.Position + up * Lift;
            var pb = b.Position + up * Lift;
            Strip(mb, pa, sa, pb, sb, -LineWidth / 2f, LineWidth / 2f, ColorFor(a.SpeedLimit));
            Strip(mb, pa, sa, pb, sb, a.OvertakeZoneRight, a.OvertakeZoneRight + RoomLineWidth, room);
            Strip(mb, pa, sa, pb, sb, -a.OvertakeZoneLeft - RoomLineWidth, -a.OvertakeZoneLeft, room);
        }
        return mb.Build("Path overlay");
    }

    private static Vector3 Side(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        flat = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return new Vector3(flat.Z, 0f, -flat.X);
    }

    private static void Strip(MeshBuilder mb, Vector3 a, Vector3 sa, Vector3 b, Vector3 sb, float from, float to, Color color) =>
        mb.AddQuad(a + sa * from, a + sa * to, b + sb * to, b + sb * from, Vector3.UnitY, color);

    private Color ColorFor(float speed)
    {
        float t = Math.Clamp((speed - SlowSpeed) / MathF.Max(FastSpeed - SlowSpeed, 1f), 0f, 1f);
        return t < 0.5f
            ? new Color(1f, 0.15f + 1.7f * t, 0.1f)
            : new Color(1f - 1.8f * (t - 0.5f), 1f, 0.15f);
    }
}
