/*
 * Times a scene drawn by the engine's renderer against a frozen copy of one of its frames drawn by
 * direct raylib calls, in alternating rounds. Run owns the window; Measure warms the scene up,
 * hands the renderer's last frame to BareFrame, which copies what it needs once and repeats the
 * picture on every Draw. Afterwards Measure times higher quality levels and shuts its runtime
 * down, and MeasureEffects builds a second one to price particles and trails. Meshes, shader and
 * texture need the open window, so BareFrame is created and disposed within Measure.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhook.Content;
using Skyhook.Content.Scenes;
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Rendering.RaylibBackend;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Bench;

/// <summary>
/// The RenderBench scene drawn by our renderer, against the same picture drawn by bare raylib
/// calls in the same process and window (same meshes, shader, particles and trail quads, with
/// nothing simulated). Needs a display; under Xvfb use 1280x720. Our frame runs at the Low quality
/// level so that neither side draws a shadow pass; the High figure is printed for reference.
/// </summary>
public static unsafe class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 300;
    /// <summary>
    /// With 4 rounds this makes 600 timed frames for each side.
    /// </summary>
    private const int FramesPerRound = 150;
    private const int Rounds = 4;

    public static void Run(string[] args)
    {
        // Returns normally without a display, so a run of all benchmarks carries on with the next
        // one.
        if (!DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.WriteLine($"skipped: {reason}. Run it under Xvfb: xvfb-run -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Skyhook.Bench -- render");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Skyhook render bench");
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the wait would be
        // counted as drawing time.
        Raylib.SetTargetFPS(0);
        // The window is closed even if a measurement throws, after Measure has disposed its
        // BareFrame.
        try
        {
            Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Measure()
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        runtime.Rendering.Settings.Quality = QualityLevel.Low;
        runtime.Application.TargetFrameRate = 0;
        var render = runtime.AddSystem(new RenderSystem(runtime, new RaylibRenderBackend()));
        runtime.LoadScene(RenderBenchScene.Name);
        for (int i = 0; i < WarmUpFrames; i++)
            OurFrame(runtime);

        // Taken after the warm-up, so the copy holds the particles and trails that have built up
        // by then. It stays fixed while the live scene goes on simulating.
        using var bare = new BareFrame(render.LastFrame);
        for (int i = 0; i < 60; i++)
            bare.Draw();

        double ours = 0, baseline = 0;
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Only the engine's frames are counted for allocation; the reading ends before the
            // bare frames start.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < FramesPerRound; i++)
                OurFrame(runtime);
            ours += sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            sw.Restart();
            for (int i = 0; i < FramesPerRound; i++)
                bare.Draw();
            baseline += sw.Elapsed.TotalMilliseconds;
        }
        int frames = FramesPerRound * Rounds;

        // Timed after the Low rounds are complete, since TimeAt leaves the quality at the level it
        // was given.
        double medium = TimeAt(runtime, QualityLevel.Medium);
        double high = TimeAt(runtime, QualityLevel.High);

        var f = render.LastFrame;
        int particles = f.Particles.Sum(p => p.ParticleCount);
        int trailPoints = f.Trails.Sum(t => t.PointCount);
        Console.WriteLine($"scene: {f.Opaque.Count + f.Transparent.Count} mesh renderers, {bare.Triangles} triangles, {particles} particles, {f.Trails.Count} trails ({trailPoints} points), {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Console.WriteLine($"our frame (Low, no shadows):  {ours / frames:0.00} ms");
        Console.WriteLine($"bare raylib frame (baseline): {baseline / frames:0.00} ms");
        // Both totals cover the same number of frames, so dividing them gives the ratio per frame;
        // 1.15 means 15% slower than bare raylib.
        Console.WriteLine($"ratio:                        {ours / baseline:0.000} (target at most 1.15)");
        Console.WriteLine($"allocated per frame:          {allocated / (double)frames:0} bytes (steady state)");
        Console.WriteLine($"our frame (Medium, shadows):  {medium:0.00} ms");
        Console.WriteLine($"our frame (High, shadows):    {high:0.00} ms (this window has no multisampling)");
        // Ends the first runtime before MeasureEffects creates its own in the same window.
        runtime.Shutdown();
        MeasureEffects();
    }

    /// <summary>What 5,000 live particles and 16 trails of 200 points add to a frame of a plain scene.</summary>
    private static void MeasureEffects()
    {
        var runtime = new Runtime();
        runtime.Application.TargetFrameRate = 0;
        runtime.Rendering.Settings.Quality = QualityLevel.Low;
        runtime.AddSystem(new RenderSystem(runtime, new RaylibRenderBackend()));
        var cam = runtime.CreateObject("Camera", new Vector3(0f, 8f, -16f), Quaternion.Identity);
        cam.Node.Rotation = MathUtil.LookRotation(new Vector3(0f, 1f, 6f) - cam.Node.Position);
        cam.AddComponent<Camera>();
        runtime.CreateObject("Ground").AddMeshRenderer(MeshPrimitives.Plane(60f, 60f, 10, new Engine.Core.Color(0.4f, 0.55f, 0.3f)), new Engine.Rendering.Material("Grass"));
        var effects = runtime.CreateObject("Effects");
        // The parent is switched off before the children are added, so they stay out of the plain
        // frames measured first, and one call later turns all of them on or off.
        effects.SetActive(false);
        for (int i = 0; i < 10; i++)
        {
            var ps = runtime.CreateObject($"Dust {i}", new Vector3(-18f + i * 4f, 0.5f, 6f), Euler.ToQuaternion(new Vector3(-90f, 0f, 0f)), effects.Node).AddComponent<ParticleSystem>();
            // Ten systems of 500 give the 5,000 particles. The long lifetime keeps them from
            // expiring: the effects are active for 3 rounds of 450 frames, 22.5 s at 1/60 s a
            // frame.
            ps.MaxParticles = 500;
            ps.EmissionRate = 2000f;
            ps.StartLifetime = 100f;
            ps.StartSpeed = 1.5f;
            ps.StartSize = 0.25f;
            ps.GravityScale = 0.05f;
            ps.StartColor = new Engine.Core.Color(0.7f, 0.6f, 0.5f, 0.5f);
        }
        for (int i = 0; i < 16; i++)
        {
            var o = runtime.CreateObject($"Wheel {i}", new Vector3(0f, 0.05f, 6f), Quaternion.Identity, effects.Node);
            var orbit = o.AddComponent<Orbiter>();
            // Radii run from 3 to 15 and each wheel has its own phase, so the 16 trails are drawn
            // as separate rings. The orbiting is what makes the trails grow.
            orbit.Radius = 3f + i * 0.8f;
            orbit.Phase = i;
            var trail = o.AddComponent<TrailRenderer>();
            trail.MaxPoints = 200;
            trail.MinVertexDistance = 0.01f;
            trail.FadeTime = 1000f;
            trail.Alignment = TrailAlignment.Ground;
        }
        // Returns the mean of the timed frames; the 60 frames before them are untimed and absorb
        // the change from switching the effects on or off.
        double Time(int frames)
        {
            for (int i = 0; i < 60; i++)
                OurFrame(runtime);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
                OurFrame(runtime);
            return sw.Elapsed.TotalMilliseconds / frames;
        }
        double plain = 0, busy = 0;
        // Plain and busy frames take turns so that slow drift falls on both. Each round adds a
        // third of its mean, which leaves the mean of three rounds in each sum.
        for (int round = 0; round < 3; round++)
        {
            effects.SetActive(false);
            plain += Time(FramesPerRound) / 3;
            effects.SetActive(true);
            // More frames than the 200 points a trail may hold, so a trail gaining one point per
            // frame is full before timing starts.
            for (int i = 0; i < 240; i++)
                OurFrame(runtime); // fill the systems and the trails
            busy += Time(FramesPerRound) / 3;
        }
        // Counted while the effects are still active, so the printed figure is what was really
        // alive and not the configured maximum.
        int live = CountParticles(effects);
        Console.WriteLine($"effects: {live} particles and 16 trails of 200 points add {busy - plain:0.00} ms to a {plain:0.00} ms frame (target under 2 ms)");
        runtime.Shutdown();
    }

    private static int CountParticles(SceneObject root)
    {
        int n = 0;
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>())
            n += ps.ParticleCount;
        return n;
    }

    /// <summary>
    /// Leaves the runtime at the given level. The first 30 frames are untimed, to keep the cost of
    /// switching out of the mean.
    /// </summary>
    private static double TimeAt(Runtime runtime, QualityLevel level)
    {
        runtime.Rendering.Settings.Quality = level;
        for (int i = 0; i < 30; i++)
            OurFrame(runtime);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++)
            OurFrame(runtime);
        return sw.Elapsed.TotalMilliseconds / FramesPerRound;
    }

    /// <summary>
    /// Advances the scene by a fixed 1/60 s however long the frame really takes, so a slow machine
    /// simulates the same amount per frame. BeginDrawing and EndDrawing are inside the timing here
    /// as they are in BareFrame.Draw.
    /// </summary>
    private static void OurFrame(Runtime runtime)
    {
        Raylib.BeginDrawing();
        runtime.RunFrame(1f / 60f);
        Raylib.EndDrawing();
    }

    /// <summary>The same frame as hand-written raylib code would draw it, from a snapshot of ours.</summary>
    private sealed class BareFrame : IDisposable
    {
        private readonly RlMesh[] _meshes;
        /// <summary>
        /// One entry per opaque item, an index into _meshes; _models and _tints run parallel to it.
        /// </summary>
        private readonly int[] _meshOf;
        private readonly Matrix4x4[] _models;
        private readonly RlColor[] _tints;
        private readonly Vector3[] _particlePositions;
        /// <summary>
        /// Half sizes, parallel to the positions and colors.
        /// </summary>
        private readonly float[] _particleSizes;
        private readonly RlColor[] _particleColors;
        /// <summary>
        /// One entry per trail segment, with the opacity at either end; Draw gives it its width.
        /// </summary>
        private readonly List<(Vector3 A, Vector3 B, byte AlphaA, byte AlphaB)> _trailQuads = new();
        private readonly Shader _shader;
        /// <summary>
        /// Not readonly, because its shader is assigned after loading and cleared in Dispose.
        /// </summary>
        private RlMaterial _material;
        private readonly Texture2D _soft;
        private readonly Camera3D _camera;
        private readonly Vector3 _right, _up;
        private readonly RlColor _clear;

        public int Triangles { get; }

        public BareFrame(RenderFrame frame)
        {
            var meshes = new List<Engine.Rendering.Mesh>();
            _meshOf = new int[frame.Opaque.Count];
            _models = new Matrix4x4[frame.Opaque.Count];
            _tints = new RlColor[frame.Opaque.Count];
            for (int i = 0; i < frame.Opaque.Count; i++)
            {
                var item = frame.Opaque[i];
                // Items sharing a mesh share one upload: items using meshes A, B, A get the
                // indices 0, 1, 0.
                int m = meshes.IndexOf(item.Mesh);
                if (m < 0) { meshes.Add(item.Mesh); m = meshes.Count - 1; }
                _meshOf[i] = m;
                // System.Numerics keeps the translation in the fourth row, raylib in the fourth
                // column, so without the transpose the meshes would not be placed correctly.
                _models[i] = Matrix4x4.Transpose(item.World);
                _tints[i] = ToRl(item.Tint);
                // Added per item, so a mesh drawn by five items counts five times.
                Triangles += item.Mesh.GetTriangles(item.SubMesh).Length / 3;
            }
            _meshes = meshes.Select(Upload).ToArray();

            // Totalled first to size the arrays; k then runs on across all systems and moves only
            // after the third write, so the three arrays stay in step.
            int n = frame.Particles.Sum(p => p.ParticleCount);
            _particlePositions = new Vector3[n];
            _particleSizes = new float[n];
            _particleColors = new RlColor[n];
            int k = 0;
            foreach (var ps in frame.Particles)
                foreach (ref readonly var p in ps.Particles)
                {
                    _particlePositions[k] = p.Position;
                    _particleSizes[k] = ps.SizeOf(p) * 0.5f;
                    _particleColors[k++] = ToRl(ps.ColorOf(p));
                }
            foreach (var t in frame.Trails)
                for (int i = 1; i < t.PointCount; i++)
                {
                    var a = t.GetPoint(i - 1);
                    var b = t.GetPoint(i);
                    _trailQuads.Add((a.Position, b.Position, (byte)(255 * t.AlphaOf(a)), (byte)(255 * t.AlphaOf(b))));
                }

            _shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(), LitShaderSource.Fragment());
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            // Light, fog and eye never change in the frozen frame, so the uniforms are set once
            // here and keep their values in the shader for every Draw.
            SetVec3("sunDir", Vector3.Normalize(frame.SunDirection));
            SetVec3("sunColor", new Vector3(frame.SunColor.R, frame.SunColor.G, frame.SunColor.B));
            SetVec3("ambientSky", new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B));
            SetVec3("ambientGround", new Vector3(frame.GroundAmbient.R, frame.GroundAmbient.G, frame.GroundAmbient.B));
            SetVec3("fogColor", new Vector3(frame.FogColor.R, frame.FogColor.G, frame.FogColor.B));
            SetVec3("viewPos", frame.Eye);
            SetVec3("emission", Vector3.Zero);
            float density = frame.FogDensity;
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogDensity"), &density, ShaderUniformDataType.Float);

            // A white disc whose opacity fades outwards, so each particle's vertex color alone
            // decides its tint. The image can be unloaded once the texture has its own copy.
            var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
            _soft = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);

            static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
            // The camera is mirrored in z to match the z scale of -1 in Draw: an eye at z -16 goes
            // to z 16. The two must change together. World data, including _right and _up, stays
            // unmirrored.
            _camera = new Camera3D(Mirror(frame.Eye), Mirror(frame.Eye + frame.Forward), Mirror(frame.Up), frame.FieldOfView, CameraProjection.Perspective);
            _right = frame.Right;
            // Perpendicular to the view direction, so particle quads face the camera. The operand
            // order matters: forward (0,0,1) and right (1,0,0) give (0,1,0), and swapping them
            // would turn the quads upside down.
            _up = Vector3.Normalize(Vector3.Cross(frame.Forward, _right));
            _clear = ToRl(frame.ClearColor);
        }

        /// <summary>
        /// Solid meshes go first and fill the depth buffer; trails and then particles are blended
        /// over them.
        /// </summary>
        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Raylib.BeginMode3D(_camera);
            // Has to follow BeginMode3D, which sets the view matrix this multiplies. Mirroring one
            // axis reverses the winding of every triangle, so the culled face is swapped too,
            // until the end of Draw.
            Rlgl.Scalef(1f, 1f, -1f);
            Rlgl.SetCullFace(0);
            for (int i = 0; i < _models.Length; i++)
            {
                // One material serves all items; only its color changes from draw to draw.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = _tints[i];
                Raylib.DrawMesh(_meshes[_meshOf[i]], _material, _models[i]);
            }
            Rlgl.DrawRenderBatchActive();
            // Trail and particle quads may be seen from either side. With depth writes off they
            // are still hidden by solid meshes but do not cut holes in one another.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(7);
            // Raises the trails 2 cm so they do not flicker against ground at the same height.
            var lift = new Vector3(0f, 0.02f, 0f);
            foreach (var (a, b, alphaA, alphaB) in _trailQuads)
            {
                // A horizontal vector across the segment, 0.15 to each side, so a strip 0.3 wide.
                // A segment along +z gives (0.15, 0, 0).
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a)) * 0.15f;
                Rlgl.Color4ub(20, 20, 20, alphaA);
                // The corners go round the quad, two at a and two at b; another order would twist
                // it. Opacity is set per end, so it blends along the segment.
                V(a - side + lift); V(a + side + lift);
                Rlgl.Color4ub(20, 20, 20, alphaB);
                V(b + side + lift); V(b - side + lift);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(7);
            for (int i = 0; i < _particlePositions.Length; i++)
            {
                // Each quad reaches half a size from the particle's centre along the camera's
                // right and up.
                var p = _particlePositions[i];
                var r = _right * _particleSizes[i];
                var u = _up * _particleSizes[i];
                var c = _particleColors[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0f, 1f); V(p - r - u);
                Rlgl.TexCoord2f(1f, 1f); V(p + r - u);
                Rlgl.TexCoord2f(1f, 0f); V(p + r + u);
                Rlgl.TexCoord2f(0f, 0f); V(p - r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Queued vertices are drawn with the state in force at the flush, so this has to come
            // before depth writes and culling are turned back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // Undoes the swap above, since the engine's frames use the same window and would
            // inherit it.
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

        /// <summary>
        /// Looks the uniform up by name on each call, which costs the timed frames nothing as only
        /// the constructor calls it.
        /// </summary>
        private void SetVec3(string name, Vector3 v) =>
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), &v, ShaderUniformDataType.Vec3);

        /// <summary>
        /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128, and the clamp holds brighter
        /// values such as 1.2 at 255.
        /// </summary>
        private static RlColor ToRl(Engine.Core.Color c) => new(
            (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

        private static RlMesh Upload(Engine.Rendering.Mesh mesh)
        {
            var v = mesh.Vertices;
            var nrm = mesh.Normals;
            var col = mesh.Colors;
            var tri = mesh.GetTriangles(0);
            // The buffers come from raylib's allocator because UnloadMesh frees them with it.
            // Sizes are in bytes: 12 per position or normal, 4 per color, 2 per index.
            var m = new RlMesh
            {
                VertexCount = v.Length,
                TriangleCount = tri.Length / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 12)),
                Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 12)),
                Colors = (byte*)Raylib.MemAlloc((uint)(v.Length * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(tri.Length * 2)),
            };
            v.CopyTo(new Span<Vector3>(m.Vertices, v.Length));
            nrm.CopyTo(new Span<Vector3>(m.Normals, v.Length));
            for (int i = 0; i < col.Length; i++)
            {
                var c = ToRl(col[i]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
            // Indices are stored in 16 bits, so vertex numbers must stay at or below 65,535.
            for (int i = 0; i < tri.Length; i++)
                m.Indices[i] = (ushort)tri[i];
            // Passed by reference because raylib writes the buffer ids into the struct; the copy
            // returned afterwards carries them for drawing and unloading.
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        /// <summary>
        /// Has to run while the window is still open, because these calls free objects of its
        /// graphics context.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes)
                Raylib.UnloadMesh(m);
            Raylib.UnloadTexture(_soft);
            _material.Shader = default;
            Raylib.UnloadShader(_shader);
        }
    }
}
