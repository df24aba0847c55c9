using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Testing;

namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>Vertices written back to a drawn mesh reach the screen, with one upload per frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshWriteBackWindowTests(WindowFixture window)
{
    private static readonly Vector3 DentCentre = new(0f, 0f, 0f);
    private const float DentRadius = 1.5f;

    [WindowFact]
    public void ADentWrittenIntoAnInstanceMeshShowsInsideItsScreenBoxOnly()
    {
        MeshFilter filter = null!;
        Camera camera = null!;
        int uploadsBefore = 0, uploadsAfter = 0, uploadsRefresh = 0;
        var shots = window.Render("dent", rt =>
        {
            rt.Rendering.Settings.FogDensity = 0f;
            var sun = rt.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(new Vector3(35f, 70f, 0f)));
            sun.AddComponent<Light>();
            var cam = rt.CreateObject("Camera", new Vector3(0f, 5f, -6f), Quaternion.Identity);
            cam.Node.Rotation = VirtualCamera.LookRotation(Vector3.Normalize(-cam.Node.Position));
            camera = cam.AddComponent<Camera>();
            var panel = rt.CreateObject("Panel");
            panel.AddMeshRenderer(MeshPrimitives.Grid(8f, 8f, 48, new Color(0.8f, 0.8f, 0.85f)), new Material("Paint"));
            filter = panel.GetComponent<MeshFilter>()!;
        },
        _ => { },
        rt =>
        {
            uploadsBefore = WindowFixture.BackendOf(rt).MeshUploads;
            var mesh = filter.Mesh!;
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                float d = Vector3.Distance(v[i], DentCentre);
                if (d < DentRadius)
                    v[i].Y -= 0.6f * (1f + MathF.Cos(MathF.PI * d / DentRadius)) * 0.5f;
            }
            mesh.Vertices = v;
            mesh.RecalculateNormals();
            mesh.Vertices = v; // a second write in the same frame must not cost a second upload
        },
        rt => uploadsAfter = WindowFixture.BackendOf(rt).MeshUploads,
        rt =>
        {
            // Per-frame blending writes every frame: one buffer refresh per frame, however many writes.
            var mesh = filter.Mesh!;
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
                v[i].Y *= 0.5f;
            mesh.Vertices = v;
            mesh.RecalculateNormals();
        },
        rt => uploadsRefresh = WindowFixture.BackendOf(rt).MeshUploads);

        var (x0, y0, x1, y1) = ScreenBox(camera, DentCentre, DentRadius, shots[0].Width, shots[0].Height);
        int inside = shots[1].CountDifferent(shots[0], x0, y0, x1, y1);
        int everywhere = shots[1].CountDifferent(shots[0], 0, 0, shots[0].Width, shots[0].Height);
        int boxArea = (x1 - x0) * (y1 - y0);
        Assert.True(inside > boxArea / 5, $"only {inside} of {boxArea} pixels changed inside the dent's box");
        Assert.True(everywhere - inside < inside / 10, $"{everywhere - inside} pixels changed outside the dent's box ({inside} inside)");
        Assert.True(shots[2].CountDifferent(shots[1], 0, 0, shots[0].Width, shots[0].Height) == 0, "the dent did not stay");
        // The instance is new (one full upload) when it is first drawn; the frame after it shows it as is.
        Assert.Equal(1, uploadsAfter - uploadsBefore);
        Assert.Equal(1, uploadsRefresh - uploadsAfter);
        Assert.True(shots[3].CountDifferent(shots[2], x0, y0, x1, y1) > boxArea / 10, "the shallower dent did not reach the screen");
    }

    /// <summary>The window-pixel box (top-left origin) around a horizontal disc, with a small margin.</summary>
    private static (int, int, int, int) ScreenBox(Camera camera, Vector3 centre, float radius, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.Tau / 32f;
            foreach (float depth in new[] { 0f, -0.6f })
            {
                var p = camera.WorldToScreenPoint(centre + new Vector3(MathF.Cos(a) * radius, depth, MathF.Sin(a) * radius), width, height);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                float top = height - p.Y;
                minY = MathF.Min(minY, top); maxY = MathF.Max(maxY, top);
            }
        }
        return ((int)minX - 4, (int)minY - 4, (int)maxX + 4, (int)maxY + 4);
    }
}
