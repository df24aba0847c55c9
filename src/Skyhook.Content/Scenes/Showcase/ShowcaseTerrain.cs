using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Terrain;
using Skyhook.Content.Look;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>The painted layers of the showcase grounds, in order, and the surface each stands for.</summary>
public enum ShowcaseGround { Grass, Asphalt, Sand, Dirt }

/// <summary>
/// A square terrain for a showcase scene: heights and paint come from functions of the world
/// position, and the terrain carries its collider, its renderer and the surfaces of its paint.
/// </summary>
public static class ShowcaseTerrain
{
    // In the game's look: each layer's colour and texture, repeating every TileSize m.
    private static readonly (string Name, Color Color, GroundType Ground, Texture Texture, float TileSize)[] Layers =
    [
        ("Grass", GameLook.Palette.Grass, GroundType.Ground, GameLook.Grass, 7f),
        ("Asphalt", GameLook.Palette.Asphalt, GroundType.Asphalt, GameLook.Asphalt, 5f),
        ("Sand", GameLook.Palette.Sand, GroundType.Sand, GameLook.Sand, 6f),
        ("Dirt", new Color(0.48f, 0.38f, 0.27f), GroundType.Dirt, GameLook.Dirt, 4f),
    ];

    /// <param name="centre">World x and z of the terrain's middle.</param>
    /// <param name="size">Width and depth, m.</param>
    /// <param name="lowest">World height of the lowest possible ground, m.</param>
    /// <param name="highest">World height of the highest possible ground, m.</param>
    /// <param name="heightAt">World height of the ground at a world (x, z).</param>
    /// <param name="paintAt">The layer painted at a world (x, z).</param>
    public static SceneObject Build(Runtime runtime, Vector2 centre, float size, int heightSamples, int paintCells, float lowest, float highest,
        Func<float, float, float> heightAt, Func<float, float, ShowcaseGround> paintAt)
    {
        var layers = Layers.Select(l => new TerrainLayer(l.Name, l.Color, l.Texture, l.TileSize)).ToArray();
        var data = new TerrainData(new Vector3(size, highest - lowest, size), heightSamples, paintCells, layers);
        float half = size * 0.5f;
        float x0 = centre.X - half, z0 = centre.Y - half;
        data.SetHeights((x, z) => heightAt(x0 + x, z0 + z) - lowest);
        float cell = size / paintCells;
        for (int i = 0; i < paintCells; i++)
            for (int j = 0; j < paintCells; j++)
            {
                var layer = paintAt(x0 + (i + 0.5f) * cell, z0 + (j + 0.5f) * cell);
                if (layer != ShowcaseGround.Grass)
                    data.PaintCell(i, j, (int)layer);
            }

        var o = runtime.CreateObject("Terrain", new Vector3(x0, lowest, z0), Quaternion.Identity);
        o.SetActive(false);
        o.AddComponent<Terrain>().TerrainData = data;
        o.AddComponent<TerrainCollider>();
        // Nearly flat ground takes shadows but casts none worth their cost.
        o.AddComponent<MeshRenderer>().CastShadows = false;
        o.AddComponent<TerrainRenderer>();
        var ground = o.AddComponent<TerrainGroundEntity>();
        for (int i = 0; i < Layers.Length; i++)
            ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Layers[i].Name, TextureIndex = (byte)i, GroundType = Layers[i].Ground });
        ground.DefaultType = GroundType.Ground;
        ground.CacheDominantTextures();
        o.SetActive(true);
        return o;
    }

    /// <summary>0 at <paramref name="from"/>, 1 at <paramref name="to"/>, eased in between.</summary>
    public static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
