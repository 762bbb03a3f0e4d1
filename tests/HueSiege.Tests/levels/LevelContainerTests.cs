/*
 * Tests a level container's default settings and how it gathers its units. Objects are put
 * together by hand, and the search fills the container's unit list from the object's own children.
 */
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Units;

namespace HueSiege.Tests.Levels;

public class LevelContainerTests
{
    [Fact]
    public void DefaultsOpenBehindTheMenuZoomAndRunTheClock()
    {
        var container = new SceneObject("Level").AddComponent<LevelContainer>();

        Assert.True(container.RequireStartMenu);
        Assert.True(container.RequireCameraZoom);
        Assert.True(container.RequireTimer);
        Assert.False(container.Tutorial);
    }

    [Fact]
    public void FindUnitContainersKeepsActiveDirectChildrenWithUnitSettings()
    {
        var engine = new Engine(new ManualTimeSource());
        var level = new SceneObject("Level");
        LevelContainer container = level.AddComponent<LevelContainer>();
        TowerContainer tower = level.AddChild(new SceneObject("Tower")).AddComponent<TowerContainer>();
        SceneObject bomb = level.AddChild(new SceneObject("Bomb"));
        bomb.AddComponent<BombContainer>();
        // Has unit settings but is switched off, so the search must pass it over.
        bomb.SetActive(false);
        // This tower is active but sits one level too deep: the search does not go below direct
        // children.
        level.AddChild(new SceneObject("Decor")).AddChild(new SceneObject("Nested")).AddComponent<TowerContainer>();
        engine.MainScene.AddRoot(level);

        container.FindUnitContainers();

        // Compares the whole list, so an extra unit fails as surely as a missing one.
        Assert.Equal(new UnitContainer[] { tower }, container.TowerContainers);
    }
}
