/*
 * Keeps one list per kind of drawable component and answers which camera and which sun the frame
 * uses. Components add themselves when enabled and remove themselves when disabled, and
 * RenderSystem walks the lists once per frame. The camera and sun are searched afresh at each
 * access, so changes to depth, intensity or active state count at once. A shared serial records
 * the order of enabling, which settles ties between cameras.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Everything of one runtime that can be drawn, kept up to date by the components themselves as
/// they are enabled and disabled, plus the scene-wide render settings.
/// </summary>
public sealed class RenderWorld
{
    private readonly Runtime _runtime;
    /// <summary>
    /// Counts up across cameras and virtual cameras together, so only the order of two serials
    /// means anything, not the gap between them.
    /// </summary>
    private long _enableSerial;

    internal RenderWorld(Runtime runtime)
    {
        _runtime = runtime;
        Settings = new RenderSettings(runtime.Application);
    }

    public RenderSettings Settings { get; }

    /// <summary>
    /// These lists keep the order of adding. Adding or removing during a foreach over one of them
    /// makes the loop throw.
    /// </summary>
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<WorldText> Texts = new();
    internal readonly List<CameraBrain> Brains = new();
    internal readonly List<VirtualCamera> VirtualCameras = new();
    internal readonly List<SceneryField> SceneryFields = new();

    public int RendererCount => Renderers.Count;

    /// <summary>The first active camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Depth plays no part here, so this can be a different camera from RenderingCamera.
            foreach (var c in Cameras)
                if (c.IsActiveAndEnabled && c.Object.CompareTag(Camera.MainCameraTag))
                    return c;
            return null;
        }
    }

    /// <summary>The camera that renders the view: highest depth, then the one enabled last.</summary>
    public Camera? RenderingCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                // With depth 0 serial 5, depth 1 serial 2 and depth 1 serial 7, the last one wins.
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledSerial > best.EnabledSerial))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>The strongest active directional light, or null (the default sun then shines).</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            // Equal intensities keep the light added earlier. The first active directional light
            // is taken whatever its intensity, so one at zero still replaces the default sun.
            foreach (var l in Lights)
                if (l.IsActiveAndEnabled && l.Kind == LightKind.Directional && (best is null || l.Intensity > best.Intensity))
                    best = l;
            return best;
        }
    }

    internal void Add(Renderer r) => AddOnce(Renderers, r);
    internal void Remove(Renderer r) => Renderers.Remove(r);

    internal void Add(Camera c)
    {
        // Renewed even if the camera is already listed: it then wins ties in depth while keeping
        // its place in the list.
        c.EnabledSerial = ++_enableSerial;
        AddOnce(Cameras, c);
    }

    internal void Remove(Camera c) => Cameras.Remove(c);
    internal void Add(Light l) => AddOnce(Lights, l);
    internal void Remove(Light l) => Lights.Remove(l);
    internal void Add(ParticleSystem p) => AddOnce(ParticleSystems, p);
    internal void Remove(ParticleSystem p) => ParticleSystems.Remove(p);
    internal void Add(TrailRenderer t) => AddOnce(Trails, t);
    internal void Remove(TrailRenderer t) => Trails.Remove(t);
    internal void Add(WorldText t) => AddOnce(Texts, t);
    internal void Remove(WorldText t) => Texts.Remove(t);
    internal void Add(SceneryField f) => AddOnce(SceneryFields, f);
    internal void Remove(SceneryField f) => SceneryFields.Remove(f);
    internal void Add(CameraBrain b) => AddOnce(Brains, b);
    internal void Remove(CameraBrain b) => Brains.Remove(b);

    internal void Add(VirtualCamera v)
    {
        v.ActivationSerial = ++_enableSerial;
        AddOnce(VirtualCameras, v);
    }

    internal void Remove(VirtualCamera v) => VirtualCameras.Remove(v);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        // A duplicate would be processed twice per frame, and Remove takes out only one entry,
        // leaving a disabled component listed. The search is linear, so each add costs more as the
        // list grows.
        if (!list.Contains(item))
            list.Add(item);
    }
}
