using Skyhook.Engine.Core;
using System.Numerics;
using Raylib_cs;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// Particles as camera-facing soft quads, trails as ribbons, world-space text as screen text.
/// Trail quads and particle sprites go through dynamic meshes, drawn with culling and depth writes off.
/// </summary>
internal sealed unsafe class RaylibEffectDrawer : IDisposable
{
    private const int GlClampToBorder = 0x812D; // the border is transparent black by default

    private readonly RaylibQuadBatch _batch = new();
    private readonly RaylibSpriteBatch _sprites = new();
    private Texture2D _soft;
    private Raylib_cs.Material _plain;
    private Raylib_cs.Material _softMaterial;

    public RaylibEffectDrawer()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        // Sprites are triangles around the disc and sample outside the square, where nothing may show.
        Rlgl.TextureParameters(_soft.Id, Rlgl.TEXTURE_WRAP_S, GlClampToBorder);
        Rlgl.TextureParameters(_soft.Id, Rlgl.TEXTURE_WRAP_T, GlClampToBorder);
        // raylib's default shader: texture x vertex colour, no lighting.
        _plain = Raylib.LoadMaterialDefault();
        _softMaterial = Raylib.LoadMaterialDefault();
        _softMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _soft;
    }

    public void Draw(RenderFrame frame)
    {
        if (frame.Particles.Count == 0 && frame.Trails.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var t in frame.Trails)
            DrawTrail(t, frame);
        _batch.Flush(_plain);
        var right = frame.Right;
        var up = Vector3.Normalize(Vector3.Cross(frame.Forward, right));
        foreach (var p in frame.Particles)
            DrawParticles(p, right, up);
        _sprites.Flush(_softMaterial);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        bool local = system.Space == ParticleSpace.Local;
        var toWorld = local ? system.Node.LocalToWorld : Matrix4x4.Identity;
        foreach (ref readonly var p in system.Particles)
        {
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float h = system.SizeOf(p) * 0.5f;
            var c = system.ColorOf(p);
            uint packed = RaylibQuadBatch.Pack(RaylibColor.ToByte(c.R), RaylibColor.ToByte(c.G), RaylibColor.ToByte(c.B), RaylibColor.ToByte(c.A));
            if (_sprites.IsFull)
                _sprites.Flush(_softMaterial);
            _sprites.Add(pos, right * h, up * h, packed);
        }
    }

    private void DrawTrail(TrailRenderer trail, RenderFrame frame)
    {
        int n = trail.PointCount;
        float half = trail.Width * 0.5f;
        var color = trail.Color;
        byte cr = RaylibColor.ToByte(color.R), cg = RaylibColor.ToByte(color.G), cb = RaylibColor.ToByte(color.B);
        // Ground ribbons are lifted a little so they do not fight with the surface they lie on.
        var lift = trail.Alignment == TrailAlignment.Ground ? new Vector3(0f, 0.02f, 0f) : Vector3.Zero;
        for (int i = 1; i < n; i++)
        {
            var b = trail.GetPoint(i);
            if (b.StartsSegment)
                continue;
            var a = trail.GetPoint(i - 1);
            var along = b.Position - a.Position;
            if (along.LengthSquared() < 1e-10f)
                continue;
            var side = trail.Alignment == TrailAlignment.Ground
                ? Vector3.Cross(Vector3.UnitY, along)
                : Vector3.Cross(frame.Eye - a.Position, along);
            if (side.LengthSquared() < 1e-10f)
                continue;
            side = Vector3.Normalize(side) * half;
            uint start = RaylibQuadBatch.Pack(cr, cg, cb, RaylibColor.ToByte(color.A * trail.AlphaOf(a)));
            uint end = RaylibQuadBatch.Pack(cr, cg, cb, RaylibColor.ToByte(color.A * trail.AlphaOf(b)));
            if (_batch.IsFull)
                _batch.Flush(_plain);
            _batch.Add(a.Position - side + lift, a.Position + side + lift, b.Position + side + lift, b.Position - side + lift, start, end);
        }
    }

    /// <summary>World-space text, projected with our own camera maths and drawn in window pixels.</summary>
    public void DrawTexts(RenderFrame frame, int width, int height)
    {
        if (frame.Texts.Count == 0 || width <= 0 || height <= 0)
            return;
        var vp = frame.ViewProjection((float)width / height);
        float focal = height * 0.5f / MathF.Tan(Math.Clamp(frame.FieldOfView, 1f, 179f) * (MathF.PI / 360f));
        foreach (var t in frame.Texts)
        {
            var pos = t.Node.Position;
            var clip = Vector4.Transform(new Vector4(pos, 1f), vp);
            if (clip.W <= 1e-4f)
                continue;
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            float y = (0.5f - clip.Y / clip.W * 0.5f) * height; // raylib's window origin is top-left
            int size = (int)MathF.Round(t.Height * focal / clip.W);
            if (size < 4)
                continue;
            size = Math.Min(size, 400);
            int w = Raylib.MeasureText(t.Text, size);
            Raylib.DrawText(t.Text, (int)(x - w * 0.5f), (int)(y - size * 0.5f), size, RaylibColor.ToRl(t.Color));
        }
    }

    public void Dispose()
    {
        _batch.Dispose();
        _sprites.Dispose();
        if (_soft.Id != 0)
            Raylib.UnloadTexture(_soft);
        _soft = default;
        // The default materials share raylib's default shader and texture, which raylib owns; only their map arrays are ours.
        Raylib.MemFree(_plain.Maps);
        Raylib.MemFree(_softMaterial.Maps);
    }
}
