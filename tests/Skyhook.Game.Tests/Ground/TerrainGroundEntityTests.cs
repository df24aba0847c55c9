/*
 * Checks how a terrain turns a contact point into a ground type. MakeTerrain paints a layer map,
 * caches the dominant layer of the cells inside a template and returns the entity of an instance.
 * A lookup then goes from world position to cell, from cell to dominant layer, and from layer to
 * configured type, with DefaultType as the answer when a step has nothing to give. Painting has to
 * come before caching, because lookups read the cached grid.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Terrain;
using Skyhook.Game.Ground;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.Ground;

[Collection(SharedStateCollection.Name)]
public class TerrainGroundEntityTests
{
    /// <summary>
    /// The order of the three layers fixes their texture indices: grass 0, sand 1, gravel 2.
    /// Unpainted cells count as layer 0, for which these tests configure no type.
    /// </summary>
    private static (Runtime Runtime, TerrainData Data, TerrainGroundEntity Entity) MakeTerrain(
        Vector3 corner, float width, int alphamapResolution, Action<TerrainData>? paint = null, bool cache = true, params TerrainGroundConfig[] configs)
    {
        var rt = GameStatics.FreshRuntime();
        var registry = rt.CreateObject("registry").AddComponent<GroundDetection>();
        _ = registry;
        var data = new TerrainData(new Vector3(width, 50f, width), 17, alphamapResolution,
            new TerrainLayer("grass", Color.Green), new TerrainLayer("sand", Color.Yellow), new TerrainLayer("gravel", Color.Gray));
        paint?.Invoke(data);
        var template = rt.CreateTemplate("terrain", o =>
        {
            o.Node.LocalPosition = corner;
            o.AddComponent<Terrain>().TerrainData = data;
            var entity = o.AddComponent<TerrainGroundEntity>();
            entity.GroundConfigs.AddRange(configs);
            // Caching runs on the template, after the paint callback, and the instance carries the
            // resulting grid.
            if (cache)
                entity.CacheDominantTextures();
        });
        return (rt, data, rt.Instantiate(template).GetComponent<TerrainGroundEntity>()!);
    }

    private static TerrainGroundConfig Layer(byte index, GroundType type) => new() { TextureIndex = index, GroundType = type };

    /// <summary>
    /// One cell is 500 / 512 = 0.9765625 m. The contact lies 100.5 m and 20 m from the corner, so
    /// it falls in cell (102, 20), and the index is 512 * 102 + 20 = 52244. Two metres further
    /// along X is cell 104, which is unpainted and gives the default.
    /// </summary>
    [Fact]
    public void A_512_cell_map_over_500_metres_reads_the_cell_under_the_contact()
    {
        var (rt, _, entity) = MakeTerrain(new Vector3(-100, 3, 40), 500f, 512,
            paint: d => d.PaintCell(102, 20, 1), configs: Layer(1, GroundType.Sand));

        Assert.Equal(0.9765625f, entity.StepX);
        Assert.Equal(0.9765625f, entity.StepZ);
        var contact = new Vector3(-100 + 100.5f, 7f, 40 + 20f);
        Assert.Equal(52244, entity.CellIndex(contact));
        Assert.Equal(GroundType.Sand, entity.GroundTypeAt(contact));
        Assert.Equal(GroundType.Asphalt, entity.GroundTypeAt(contact + new Vector3(2f, 0, 0)));
        Assert.Equal(512 * 512, entity.DominateTextures!.Length);
        Assert.Single(rt.Log.Messages, e => e.Text == "Dominant textures cached");
    }

    [Theory]
    [InlineData(new[] { 0.3f, 0.3f, 0.4f }, 2)]
    [InlineData(new[] { 0.5f, 0.5f, 0f }, 0)]
    [InlineData(new[] { 0f, 0.6f, 0.6f }, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, 0)]
    public void The_dominant_layer_has_the_largest_weight_and_the_lowest_index_wins_ties(float[] weights, int expected)
    {
        Assert.Equal(expected, TerrainGroundEntity.DominantLayer(weights));

        // The same weights go through the whole path: with 4 cells a side, cell (3, 1) is stored
        // at 4 * 3 + 1 = 13.
        var (_, _, entity) = MakeTerrain(Vector3.Zero, 40f, 4, paint: d => d.SetAlphamapWeights(3, 1, weights));
        Assert.Equal(expected, entity.DominateTextures![4 * 3 + 1]);
    }

    /// <summary>
    /// The far edge is exclusive: 39.9 is still in the last cell, 40 is already outside. NaN needs
    /// its own row because comparing it with &lt; or &gt;= gives false, so a check that only
    /// rejects values too small or too large would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 5f)]
    [InlineData(5f, -0.01f)]
    [InlineData(40f, 5f)]
    [InlineData(5f, 41f)]
    [InlineData(float.NaN, 5f)]
    public void A_contact_outside_the_terrain_answers_the_default_type(float x, float z)
    {
        var (_, _, entity) = MakeTerrain(Vector3.Zero, 40f, 4, paint: d => d.PaintRect(0, 0, 40, 40, 1),
            configs: Layer(1, GroundType.Sand));
        entity.DefaultType = GroundType.Dirt;
        Assert.Equal(GroundType.Sand, entity.GroundTypeAt(new Vector3(39.9f, 0, 39.9f)));
        Assert.Equal(GroundType.Dirt, entity.GroundTypeAt(new Vector3(x, 0, z)));
    }

    [Fact]
    public void A_terrain_whose_grid_was_never_cached_answers_the_default_type()
    {
        var (_, _, entity) = MakeTerrain(Vector3.Zero, 40f, 4, paint: d => d.PaintRect(0, 0, 40, 40, 1), cache: false,
            configs: Layer(1, GroundType.Sand));
        Assert.Equal(GroundType.Asphalt, entity.GroundTypeAt(new Vector3(10, 0, 10)));
    }

    /// <summary>
    /// Index 2 is listed twice, so the later Desert entry is reported and dropped while Gravel
    /// stays in force.
    /// </summary>
    [Fact]
    public void A_repeated_texture_index_logs_the_formatted_error_and_the_first_mapping_stays()
    {
        var (rt, _, entity) = MakeTerrain(Vector3.Zero, 40f, 4, paint: d => d.PaintRect(0, 0, 40, 40, 2),
            configs: [Layer(2, GroundType.Gravel), Layer(1, GroundType.Sand), Layer(2, GroundType.Desert)]);
        Assert.Single(rt.Log.Errors, e => e.Text == "[TerrainGroundDetection.GroundConfigs] The value [2] is already in the dictionary");
        Assert.Equal(GroundType.Gravel, entity.GroundTypeAt(new Vector3(10, 0, 10)));
    }

    [Fact]
    public void A_layer_without_an_entry_answers_the_default_type_and_the_registry_config_of_it()
    {
        var (rt, _, entity) = MakeTerrain(Vector3.Zero, 40f, 4, paint: d => d.PaintRect(0, 0, 40, 40, 2));
        entity.DefaultType = GroundType.Sand;
        Assert.Equal(GroundType.Sand, entity.GroundTypeAt(new Vector3(10, 0, 10)));
        // The registry has no Sand entry and no default: the answer is none, as the registry says.
        Assert.Null(entity.GetGroundConfig(new Vector3(10, 0, 10)));
        Assert.Empty(rt.Log.Errors);
    }
}
