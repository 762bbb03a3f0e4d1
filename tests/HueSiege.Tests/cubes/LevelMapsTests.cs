/*
 * Loads the shipped maps of levels 1 to 5 through a CubesManager on a rigged scene and checks the
 * size, fill and colour range of each resulting field.
 */
using HueSiege.Cubes;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Cubes;

public class LevelMapsTests
{
    [Theory]
    [InlineData(1, 12, 20)]
    [InlineData(2, 14, 22)]
    [InlineData(3, 14, 22)]
    [InlineData(4, 13, 23)]
    [InlineData(5, 18, 32)]
    public void EachLevelMapIsAShapedFieldOfItsScenesSize(int level, int width, int height)
    {
        using var rig = new CubeFieldRig();
        var obj = new SceneObject("Cubes");
        rig.Tilemap(obj, level).Resources = Resources.FromAssetsFolder();
        CubesManager field = obj.AddComponent<CubesManager>();
        field.Configure(rig.Template);
        rig.Engine.MainScene.AddRoot(obj);

        Assert.Equal((width, height), (field.Width, field.Height));
        // The upper bound demands at least one gap: level 1, at 12 by 20, must hold 120 to 239
        // cubes.
        Assert.InRange(field.Cubes.Count, width * height / 2, width * height - 1);
        Assert.All(field.Cubes, c => Assert.InRange(c.ColorIndex, 0, 2));
    }
}
