using HueSiege.Core;
using HueSiege.Levels;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Windows;

namespace HueSiege.Tests.Core;

public class StartUpTests
{
    [Fact]
    public void FirstStartWithNoSavedDataReachesTheFirstLevelBehindTheMainMenu()
    {
        using var rig = new GameRig();
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the first level loading");

        Assert.Equal("Level 1", rig.Levels.CurrentLevelModel!.LevelContainer!.SceneObject.Scene!.Name);
        Assert.True(rig.Levels.CurrentLevelModel.Paused);
        Assert.True(rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!.IsOpen);
        Assert.Equal(1, rig.Levels.LevelsSequenceData.LevelCount);
        Assert.Contains("\"LevelCount\":1", rig.Host.Services.Preferences.GetString(LevelsAdapter.LEVELS_SAVE_KEY));
    }

    [Fact]
    public void ServicesAreSingleAndTheFirstFrameStepRunsOnce()
    {
        using var rig = new GameRig();
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);

        Assert.Same(rig.Game.Root.Resolve<PlayerAdapter>(), rig.Game.Root.Resolve<PlayerAdapter>());
        Assert.Same(rig.Game.Root.Resolve<DataManager>(), rig.Game.Root.Resolve<DataManager>());
        Assert.Same(rig.Levels, rig.Game.Root.Resolve<LevelsAdapter>());

        rig.Levels.OnNext();
        rig.RunSeconds(3);
        Assert.Equal(1, rig.Game.GameManager.FirstFrameCount);
    }

    [Fact]
    public void CreatingTheGameSetsFramePacingAndQuietsTheLog()
    {
        using var rig = new GameRig();

        Assert.Equal(60, rig.Engine.Clock.TargetFrameRate);
        Assert.False(rig.Engine.Clock.VSync);
        Assert.False(rig.Engine.Log.Enabled);
    }
}
