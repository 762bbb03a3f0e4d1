using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Time;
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
    public void TheLogIsQuietedBeforeAnySavedRecordIsRead()
    {
        string data = Path.Combine(Path.GetTempPath(), "hue-siege-tests", Guid.NewGuid().ToString("N"));
        new FilePreferences(data, new Log(TextWriter.Null, TextWriter.Null)).SetString(PlayerAdapter.PLAYER_SAVE_KEY, """{"Currencies":{"Soft":7},"Abilities":{}}""");
        var output = new StringWriter();
        var log = new Log(output, TextWriter.Null) { Enabled = true };
        var options = CommandLine.Parse(new[] { "--headless", "--frames", "1" }) with { DataDir = data };

        using var host = new GameHost(options, new HeadlessRenderBackend(), new FixedTimeSource(), new NoInputSource(), log, new NullAudio());

        Assert.Equal(7, host.Game!.PlayerAdapter.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.DoesNotContain("load \"", output.ToString());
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
