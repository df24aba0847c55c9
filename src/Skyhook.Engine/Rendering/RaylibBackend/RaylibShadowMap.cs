using System.Numerics;
using Raylib_cs;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// A depth texture seen from the sun with an orthographic view around where the camera looks.
/// Drawn before the main pass; the lit shader compares against it to darken what the sun cannot see.
/// </summary>
internal sealed class RaylibShadowMap : IDisposable
{
    private uint _framebuffer;
    private uint _depthTexture;

    public int Size { get; private set; }

    public uint DepthTexture => _depthTexture;

    /// <summary>The sun's view-projection of the last pass, in raylib's matrix layout.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public bool IsReady => _framebuffer != 0;

    /// <summary>Makes (or remakes at a new size) the depth target; false when the driver refuses it.</summary>
    public bool Ensure(int size)
    {
        if (size == Size && _framebuffer != 0)
            return true;
        Dispose();
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
            return false;
        _depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Dispose();
            return false;
        }
        Size = size;
        return true;
    }

    /// <summary>Begins drawing depth from the sun; the caller draws the casters, then calls <see cref="End"/>.</summary>
    public void Begin(Vector3 focus, Vector3 sunDirection, float radius)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        // Saved and restored: the 2D projection set up by BeginDrawing must survive this pass.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.5, radius * 6.0));
        // The modelview is not pushed: in rlgl that redirects it to the batch transform. BeginMode3D
        // and EndMode3D load it afresh anyway.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest(); // BeginMode3D turns it on for the main pass; without it no depth is written

        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        focus = SnapToTexels(focus, dir, up, 2f * radius / Size);
        var eye = focus - dir * radius * 3f;
        // Same mirror as the main view: the world is left-handed, GL right-handed.
        var view = Raymath.MatrixLookAt(Mirror(eye), Mirror(focus), Mirror(up));
        Rlgl.MultMatrixf(view);
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(0);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        if (_depthTexture != 0)
            Rlgl.UnloadTexture(_depthTexture);
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        _depthTexture = 0;
        _framebuffer = 0;
        Size = 0;
    }

    /// <summary>
    /// Moves the focus across the sun's view to a whole number of texels, so the map's texels stay
    /// put on the ground as the camera moves and shadow edges do not crawl.
    /// </summary>
    private static Vector3 SnapToTexels(Vector3 focus, Vector3 sun, Vector3 up, float texel)
    {
        var right = Vector3.Normalize(Vector3.Cross(up, sun));
        var trueUp = Vector3.Cross(sun, right);
        float x = Vector3.Dot(focus, right), y = Vector3.Dot(focus, trueUp);
        float sx = MathF.Round(x / texel) * texel, sy = MathF.Round(y / texel) * texel;
        return focus + right * (sx - x) + trueUp * (sy - y);
    }

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
