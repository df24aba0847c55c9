/*
 * Checks what a renderer contributes to a frame: bounds, materials, property overrides,
 * visibility, shadow flags and draw order. Each test sets up boxes in a HeadlessWorld, draws with
 * Step, then reads the opaque and transparent lists of LastFrame or the renderer's own state.
 * Bounds and materials can be read at once, but visibility and draw lists describe the last frame
 * drawn. Order therefore matters: change the scene, step, then assert.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void WorldBoundsFollowTheCurrentTransformIncludingTurnAndScale()
    {
        var world = new HeadlessWorld();
        var r = world.AddBox(new Vector3(10f, 0f, 0f), MeshPrimitives.Box(new Vector3(4f, 1f, 1f)));
        Assert.Equal(new Vector3(10f, 0f, 0f), r.Bounds.Center);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), r.Bounds.Extents);

        // The quarter turn swings the 4-long side from x to z, and the scale doubles it: half of
        // 4, times 2, gives 4 along z, while the 1-wide sides give 0.5 times 2 = 1.
        r.Node.Rotation = Euler.ToQuaternion(new Vector3(0f, 90f, 0f));
        r.Node.LocalScale = new Vector3(2f);
        r.Node.Position = new Vector3(0f, 3f, 0f);

        var b = r.Bounds;
        Assert.Equal(new Vector3(0f, 3f, 0f), b.Center);
        Assert.Equal(1f, b.Extents.X, 3);
        Assert.Equal(1f, b.Extents.Y, 3);
        Assert.Equal(4f, b.Extents.Z, 3);
    }

    [Fact]
    public void EachRendererGetsItsOwnMaterialCopiesAndSlotsAreReplacedByAssigningTheArray()
    {
        var world = new HeadlessWorld();
        var glass = new Material("Glass", new Color(0.6f, 0.7f, 0.8f, 0.5f));
        var paint = new Material("Paint", Color.Red);
        var a = world.AddBox(Vector3.Zero, material: paint);
        var b = world.AddBox(Vector3.One, material: paint);
        // AddBox fills a single slot, so the two-slot arrays are assigned here, with both
        // renderers sharing the same materials.
        a.SharedMaterials = [paint, glass];
        b.SharedMaterials = [paint, glass];

        // Reading Materials gives this renderer its own copies, so the blue tint below reaches
        // neither the shared paint nor the other box.
        var own = a.Materials;
        own[0]!.Color = Color.Blue;
        Assert.Same(own[0], a.MaterialAt(0));
        Assert.Equal(Color.Red, paint.Color);
        Assert.Same(paint, b.MaterialAt(0));
        Assert.Same(own[0], a.Materials[0]); // copies are made once

        var broken = new Material("Broken Glass");
        own[1] = broken;
        // Assigning the array puts the new material in the slot; the other renderer still shows
        // the shared glass.
        a.Materials = own;
        Assert.Same(broken, a.MaterialAt(1));
        Assert.Same(glass, b.MaterialAt(1));
        Assert.Equal(2, a.MaterialCount);
    }

    [Fact]
    public void APropertyBlockEmissionWinsForThatRendererOnlyAndIsLookedUpByName()
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 0f, -6f));
        var lamp = new Material("Lamp", Color.White) { EmissionColor = Color.Black };
        var left = world.AddBox(new Vector3(-1f, 0f, 0f), material: lamp);
        world.AddBox(new Vector3(1f, 0f, 0f), material: lamp);
        var block = new MaterialPropertyBlock();
        // The block is read, changed and set back, so the override belongs to this renderer and
        // not to the material.
        left.GetPropertyBlock(block);
        block.SetColor("_EmissionColor", new Color(2f, 1.6f, 0.4f));
        left.SetPropertyBlock(block);
        Assert.Equal(ShaderProperty.EmissionColor, ShaderProperty.ToId("_EmissionColor"));

        world.Step();

        var items = world.Render.LastFrame.Opaque;
        // With exactly two items, the next two checks show that one box has the override and the
        // other keeps the material's black.
        Assert.Equal(2, items.Count);
        Assert.Contains(items, i => i.Emission == new Color(2f, 1.6f, 0.4f));
        Assert.Contains(items, i => i.Emission == Color.Black);
        Assert.Equal(Color.Black, lamp.EmissionColor);
    }

    [Fact]
    public void VisibilityComesFromTheLastFramesViewAndDisabledRenderersAreNeitherDrawnNorVisible()
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 1f, 0f));
        var ahead = world.AddBox(new Vector3(0f, 1f, 10f));
        var behind = world.AddBox(new Vector3(0f, 1f, -10f));
        // This box is straight ahead but beyond the far plane, so distance alone rules it out.
        var far = world.AddBox(new Vector3(0f, 1f, 5000f));
        var off = world.AddBox(new Vector3(1f, 1f, 10f));
        // It stands beside the visible box, so only the disabled flag can keep it out of the
        // frame.
        off.Enabled = false;
        Assert.False(ahead.IsVisible); // nothing drawn yet

        world.Step();

        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(far.IsVisible);
        Assert.False(off.IsVisible);
        // Culled and disabled boxes must not reach the backend either, which leaves one draw.
        Assert.Equal(1, world.Backend.LastMeshDraws);

        ahead.Node.Position = new Vector3(0f, 1f, -10f);
        Assert.True(ahead.IsVisible); // still last frame's answer until the next frame is drawn
        world.Step();
        Assert.False(ahead.IsVisible);
    }

    [Fact]
    public void WithoutACameraNothingIsVisible()
    {
        var world = new HeadlessWorld();
        var cam = world.AddCamera(new Vector3(0f, 0f, -5f));
        var box = world.AddBox(Vector3.Zero);
        world.Step();
        Assert.True(box.IsVisible);

        cam.Object.SetActive(false);
        // Visibility is cleared by drawing a frame without a camera, not by switching the camera
        // off.
        world.Step();
        Assert.False(box.IsVisible);
        Assert.False(world.Render.LastFrame.HasCamera);
    }

    [Fact]
    public void TheCastShadowsFlagIsOnByDefaultSurvivesACopyAndReachesTheDrawList()
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 0f, -5f));
        var caster = world.AddBox(new Vector3(-1f, 0f, 0f), name: "Caster");
        var ground = world.AddBox(new Vector3(1f, 0f, 0f), name: "Ground");
        // The flag is cleared before the object is copied, so the copy must carry a value that
        // differs from the default.
        ground.CastShadows = false;
        var copy = world.Runtime.Instantiate(ground.Object, new Vector3(1f, 1f, 0f), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        world.Step();
        Assert.True(caster.CastShadows);
        Assert.False(copy.CastShadows);
        // Draw items are told apart by world position, so each box stands in a place of its own.
        var casts = world.Render.LastFrame.Opaque.Select(i => (i.World.Translation, i.CastShadows)).ToArray();
        Assert.Equal(3, casts.Length);
        Assert.Contains((new Vector3(-1f, 0f, 0f), true), casts);
        Assert.Contains((new Vector3(1f, 0f, 0f), false), casts);
        Assert.Contains((new Vector3(1f, 1f, 0f), false), casts);
    }

    [Fact]
    public void SeeThroughTintsAreDrawnAfterOpaqueOnesFarthestFirst()
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 0f, -5f));
        world.AddBox(Vector3.Zero, material: new Material("Glass", Color.White.WithAlpha(0.4f)));
        // The boxes are added at z = 0, 6 and 3, an order that is neither ascending nor
        // descending, so the expected 6, 3, 0 can only come from sorting. From the camera at z =
        // -5 their distances are 5, 11 and 8.
        world.AddBox(new Vector3(0f, 0f, 6f), material: new Material("Far Glass", Color.White.WithAlpha(0.4f)));
        world.AddBox(new Vector3(0f, 0f, 3f), material: new Material("Middle Glass", Color.White.WithAlpha(0.4f)));
        world.AddBox(Vector3.One, material: new Material("Paint"));
        world.Step();
        Assert.Single(world.Render.LastFrame.Opaque);
        Assert.Equal(new[] { 6f, 3f, 0f }, world.Render.LastFrame.Transparent.Select(i => i.World.Translation.Z));
    }

    [Fact]
    public void EachSubMeshIsDrawnWithItsSlotAndAnEmptySlotHidesIt()
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 0f, -5f));
        var mesh = MeshPrimitives.Box(Vector3.One, name: "Body and Glass");
        var all = mesh.Triangles;
        // The first ten of the box's twelve triangles go to slot 0 and the last two to slot 1.
        mesh.SetTriangles(all.AsSpan(0, 30), 0);
        mesh.SetTriangles(all.AsSpan(30), 1);
        var body = new Material("Body", Color.Red);
        var glass = new Material("Glass", Color.Blue);
        var car = world.AddBox(Vector3.Zero, mesh, body);
        car.SharedMaterials = [body, glass];

        world.Step();
        var items = world.Render.LastFrame.Opaque;
        Assert.Equal(2, items.Count);
        // Tint and sub-mesh index are checked together, so swapped slots would fail.
        Assert.Contains(items, i => i.SubMesh == 0 && i.Tint == Color.Red);
        Assert.Contains(items, i => i.SubMesh == 1 && i.Tint == Color.Blue);

        var slots = car.Materials;
        slots[1] = null; // the glass broke and has no broken look: it disappears
        car.Materials = slots;
        world.Step();
        Assert.Single(world.Render.LastFrame.Opaque);
        // One sub-mesh is still drawn, so the renderer as a whole stays visible.
        Assert.True(car.IsVisible);
    }
}
