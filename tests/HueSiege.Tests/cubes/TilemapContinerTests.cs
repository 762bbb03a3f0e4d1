/*
 * Pins how a level's map is found by its index and read into a list of positions and colour
 * indices. The tests write small maps into the rig's own folder and load them through its tilemap;
 * the last one goes through a CubesManager field, to show what a failed load leaves behind.
 */
using HueSiege.Core;
using HueSiege.Cubes;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Cubes;

public class TilemapContinerTests
{
    [Theory]
    [InlineData(7, "Levels/Level 7")]
    [InlineData(0, "Levels/Level 0")]
    [InlineData(-1, "Levels/Level -1")]
    public void MapsAreLookedUpByTheLevelIndexInDecimal(int level, string name)
    {
        Assert.Equal(name, TilemapContiner.AssetName(level));

        using var rig = new CubeFieldRig();
        rig.WriteFilled(level, (1, 2, 1));
        Assert.Equal(new[] { (new Int2(1, 2), 1) }, rig.Tilemap(new SceneObject("Cubes"), level).LoadMap());
    }

    [Fact]
    public void CellsComeInSavedOrderAndZNeverMatters()
    {
        using var rig = new CubeFieldRig();
        // The tuples give x, y, z, colour index and tile kind. (3, 1) appears twice with different
        // z and both entries must come back, so loading may neither sort nor merge cells.
        rig.WriteMap(1, (3, 1, 0, 2, 1), (0, 0, 5, 1, 1), (3, 1, 9, 0, 1));

        List<(Int2 Position, int ColorIndex)>? map = rig.Tilemap(new SceneObject("Cubes"), 1).LoadMap();

        Assert.Equal(new[] { (new Int2(3, 1), 2), (new Int2(0, 0), 1), (new Int2(3, 1), 0) }, map);
    }

    [Fact]
    public void AnEmptyMapIsAnEmptyListAndAMissingOneIsNoneWithTheErrorLine()
    {
        using var rig = new CubeFieldRig();
        rig.WriteMap(2);

        Assert.Empty(rig.Tilemap(new SceneObject("Cubes"), 2).LoadMap()!);
        Assert.Null(rig.Tilemap(new SceneObject("Cubes"), 7).LoadMap());
        Assert.Equal("Level 7 does not exist.", rig.Errors.ToString().Trim());
    }

    [Fact]
    public void ACellThatIsNotFilledOrHasNoKindStopsLoading()
    {
        using var rig = new CubeFieldRig();
        // The second cell's kind is 0, so the message must name index 1. The level 2 file leaves
        // out the Tile key altogether, which fails as an AssetException instead.
        rig.WriteMap(1, (1, 1, 0, 0, 1), (2, 1, 0, 0, 0));
        File.WriteAllText(Path.Combine(rig.Root, "Levels", "Level 2.json"),
            "{ \"LevelIndex\": 2, \"GroundTiles\": [ { \"Position\": [1, 1, 0], \"ColorIndex\": 0 } ] }");

        var empty = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Tilemap(new SceneObject("Cubes"), 1).LoadMap());
        Assert.Contains("GroundTiles[1]", empty.Message);
        var kindless = Assert.Throws<AssetException>(() => rig.Tilemap(new SceneObject("Cubes"), 2).LoadMap());
        Assert.Contains("GroundTiles[0].Tile", kindless.Message);
    }

    [Fact]
    public void AFieldOnAMapThatStopsLoadingHasNoCubes()
    {
        using var rig = new CubeFieldRig();
        // The bad cell sits between two good ones: even the cell before it must not become a cube.
        rig.WriteMap(1, (1, 1, 0, 0, 1), (2, 2, 0, 0, 0), (3, 3, 0, 0, 1));

        CubesManager field = rig.Field(1);

        Assert.Empty(field.Cubes);
        Assert.Contains(rig.Engine.Exceptions, e => e.Contains("ArgumentOutOfRange", StringComparison.Ordinal));
    }
}
