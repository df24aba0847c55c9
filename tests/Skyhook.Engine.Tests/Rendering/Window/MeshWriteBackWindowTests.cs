/*
 * Changes the vertices of meshes that have already been drawn and checks the result in the
 * captured frames. The first test dents a panel, leaves it alone for a frame, then halves the
 * dent, comparing frames inside and outside a box projected by ScreenBox and reading the backend's
 * upload counter between steps. The second splits one mesh into two sub-meshes with their own
 * materials and shifts both with one vertex write. Steps run before their frame is drawn, so a
 * write in step i shows in shots[i].
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Testing;

namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>Vertices written back to a drawn mesh reach the screen, with one upload per frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshWriteBackWindowTests(WindowFixture window)
{
    /// <summary>
    /// Used as a mesh-space point when vertices are moved and as a world point by ScreenBox. The
    /// two agree only while the panel has no offset, rotation or scale.
    /// </summary>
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
            cam.Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(-cam.Node.Position));
            camera = cam.AddComponent<Camera>();
            var panel = rt.CreateObject("Panel");
            panel.AddMeshRenderer(MeshPrimitives.Grid(8f, 8f, 48, new Color(0.8f, 0.8f, 0.85f)), new Material("Paint"));
            filter = panel.GetComponent<MeshFilter>()!;
        },
        _ => { },
        rt =>
        {
            // Read before the write, and again at the start of the next step, so the difference
            // covers exactly the frame that draws the dent.
            uploadsBefore = WindowFixture.BackendOf(rt).MeshUploads;
            var mesh = filter.Mesh!;
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                // A cosine falloff: the drop is 0.6 at d = 0, 0.3 at d = 0.75 and 0 at the radius
                // of 1.5, so the dent meets the flat panel without a step. ScreenBox repeats the
                // 0.6 as its depth, so change both together.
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
            // Scaling Y takes the deepest point from -0.6 to -0.3 and leaves vertices at zero
            // where they are.
            for (int i = 0; i < v.Length; i++)
                v[i].Y *= 0.5f;
            mesh.Vertices = v;
            mesh.RecalculateNormals();
        },
        rt => uploadsRefresh = WindowFixture.BackendOf(rt).MeshUploads);

        var (x0, y0, x1, y1) = ScreenBox(camera, DentCentre, DentRadius, shots[0].Width, shots[0].Height);
        // shots[0] is the flat panel and shots[1] the dented one. The box must come from the same
        // picture size as the shots.
        int inside = shots[1].CountDifferent(shots[0], x0, y0, x1, y1);
        int everywhere = shots[1].CountDifferent(shots[0], 0, 0, shots[0].Width, shots[0].Height);
        int boxArea = (x1 - x0) * (y1 - y0);
        Assert.True(inside > boxArea / 5, $"only {inside} of {boxArea} pixels changed inside the dent's box");
        // With 9000 changed pixels inside, fewer than 900 may change elsewhere.
        Assert.True(everywhere - inside < inside / 10, $"{everywhere - inside} pixels changed outside the dent's box ({inside} inside)");
        Assert.True(shots[2].CountDifferent(shots[1], 0, 0, shots[0].Width, shots[0].Height) == 0, "the dent did not stay");
        // The instance is new (one full upload) when it is first drawn; the frame after it shows it as is.
        Assert.Equal(1, uploadsAfter - uploadsBefore);
        // This span holds two frames, one without a write and one with, so it also shows that an
        // unchanged mesh costs no upload.
        Assert.Equal(1, uploadsRefresh - uploadsAfter);
        Assert.True(shots[3].CountDifferent(shots[2], x0, y0, x1, y1) > boxArea / 10, "the shallower dent did not reach the screen");
    }

    [WindowFact]
    public void SubMeshesDrawWithTheirOwnSlotsAndAWriteMovesThemAll()
    {
        // Unlit materials keep light out of the colours, which allows these tight limits.
        static bool Red(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;
        static bool Blue(byte r, byte g, byte b) => b > 200 && r < 60 && g < 60;
        MeshRenderer renderer = null!;
        var shots = window.Render("sub-meshes", rt =>
        {
            rt.CreateObject("Camera", new Vector3(0f, 0f, -6f), Quaternion.Identity).AddComponent<Camera>().ClearColor = Color.Black;
            // Two quads facing the camera, side by side, as two sub-meshes of one mesh.
            var b = new MeshBuilder();
            b.AddQuad(new(-2f, -1f, 0f), new(-2f, 1f, 0f), new(0f, 1f, 0f), new(0f, -1f, 0f), -Vector3.UnitZ, Color.White);
            b.AddQuad(new(0f, -1f, 0f), new(0f, 1f, 0f), new(2f, 1f, 0f), new(2f, -1f, 0f), -Vector3.UnitZ, Color.White);
            var mesh = b.Build("Panels");
            var all = mesh.Triangles;
            // A quad is two triangles, so the first six indices belong to the left quad and the
            // rest to the right one.
            mesh.SetTriangles(all.AsSpan(0, 6), 0);
            mesh.SetTriangles(all.AsSpan(6), 1);
            var o = rt.CreateObject("Panels");
            renderer = o.AddMeshRenderer(mesh, new Material("Left", Color.Red) { Unlit = true });
            // Replaces the single material given above, so that slot 0 goes with sub-mesh 0 and
            // slot 1 with sub-mesh 1.
            renderer.SharedMaterials = [new Material("Left", Color.Red) { Unlit = true }, new Material("Right", Color.Blue) { Unlit = true }];
        },
        _ => { },
        _ =>
        {
            var mesh = renderer.Filter!.Mesh!;
            var v = mesh.Vertices;
            // Both sub-meshes index the same vertex array, so one pass moves both panels.
            for (int i = 0; i < v.Length; i++)
                v[i].Y += 1.5f;
            mesh.Vertices = v;
        });

        var red = shots[0].Centroid(Red);
        var blue = shots[0].Centroid(Blue);
        Assert.True(red.Count > 1000 && blue.Count > 1000, $"red {red.Count}, blue {blue.Count} pixels");
        Assert.True(red.X < blue.X, "slot 0 draws the left panel, slot 1 the right one");
        var redMoved = shots[1].Centroid(Red);
        var blueMoved = shots[1].Centroid(Blue);
        Assert.True(redMoved.Y < red.Y - 50 && blueMoved.Y < blue.Y - 50, "both sub-meshes moved up with the written vertices");
    }

    /// <summary>The window-pixel box (top-left origin) around a horizontal disc, with a small margin.</summary>
    private static (int, int, int, int) ScreenBox(Camera camera, Vector3 centre, float radius, int width, int height)
    {
        // Starting from the opposite extremes lets the first projected point set all four bounds.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.Tau / 32f;
            // The rim is projected at the panel's level and again at the dent's full depth, so the
            // box also covers the sunken surface.
            foreach (float depth in new[] { 0f, -0.6f })
            {
                var p = camera.WorldToScreenPoint(centre + new Vector3(MathF.Cos(a) * radius, depth, MathF.Sin(a) * radius), width, height);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                // Screen points count Y from the bottom but captured frames from the top: with a
                // height of 720, 500 becomes 220.
                float top = height - p.Y;
                minY = MathF.Min(minY, top); maxY = MathF.Max(maxY, top);
            }
        }
        return ((int)minX - 4, (int)minY - 4, (int)maxX + 4, (int)maxY + 4);
    }
}
