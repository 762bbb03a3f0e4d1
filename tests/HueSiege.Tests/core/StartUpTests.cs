/*
 * Starts the game with headless parts and checks what start-up leaves behind: the open level, the
 * saved records, the log and the frame pacing. Most tests go through GameRig, which owns the
 * engine and host and is stepped with RunUntil or RunSeconds; one builds a GameHost directly to
 * supply its own log. Where a test needs earlier saves, it prepares the data folder first, because
 * the records are read while the game starts.
 */
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Time;
using HueSiege.Levels;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Tutorial;
using HueSiege.Windows;

namespace HueSiege.Tests.Core;

public class StartUpTests
{
    [Fact]
    public void FirstStartWithNoSavedDataOpensTheTutorialLevelWhoseStartShowsTheDrag()
    {
        using var rig = new GameRig();
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        UIElementsContainer finger = rig.Game.Root.Resolve<UIElementsManager>().GetContainer(PointerEnum.Finger)!;
        rig.RunUntil(() => menu.IsOpen, what: "the main menu");

        // The level is already loaded behind the open menu and stays paused until the start button
        // is clicked.
        LevelModel level = rig.Levels.CurrentLevelModel!;
        Assert.Equal("Tutorial", level.LevelContainer!.SceneObject.Scene!.Name);
        Assert.True(level.LevelContainer.Tutorial);
        Assert.True(level.Paused);
        Assert.Equal(string.Empty, rig.Host.Services.Preferences.GetString(TutorialAdapter.TUTORIAL_SAVE_KEY));
        Assert.Contains("\"LevelCount\":1", rig.Host.Services.Preferences.GetString(LevelsAdapter.LEVELS_SAVE_KEY));

        Assert.True(menu._startButton!.Click());
        // The finger counts as shown once its container has none left to hand out.
        rig.RunUntil(() => finger.AvailableCount == 0, what: "the tutorial's finger");

        Assert.False(level.Paused);
        // The click has moved the tutorial on to step 1 and saved it, though no tutorial is
        // completed yet.
        Assert.Equal("{\"CompletedTutorials\":[],\"Index\":0,\"CurrentStepIndex\":1}",
            rig.Host.Services.Preferences.GetString(TutorialAdapter.TUTORIAL_SAVE_KEY));
    }

    [Theory]
    [InlineData(false)] // only the tutorial's record: its level opens, is skipped, and the next one opens
    [InlineData(true)] // as playing through the tutorial leaves it: the first regular level is next
    public void AStartWithTheTutorialDoneReachesTheFirstRegularLevelBehindTheMainMenu(bool levelsSaved)
    {
        string data = GameRig.PastTutorial();
        if (!levelsSaved)
        {
            // The record is removed through a separate FilePreferences on the same folder, before
            // the rig opens it; afterwards the running game would already have read it.
            new FilePreferences(data, new Log(TextWriter.Null, TextWriter.Null)).DeleteKey(LevelsAdapter.LEVELS_SAVE_KEY);
        }

        using var rig = new GameRig(data);
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        rig.RunUntil(() => menu.IsOpen, what: "the main menu");

        Assert.Equal("Level 1", rig.Levels.CurrentLevelModel!.LevelContainer!.SceneObject.Scene!.Name);
        Assert.True(rig.Levels.CurrentLevelModel.Paused);
        // Both rows must end in the same state, whether the saved levels led here directly or the
        // tutorial level was skipped on the way.
        Assert.Equal((1, 2), (rig.Levels.LevelsSequenceData.CurrentLevelIndex, rig.Levels.LevelsSequenceData.LevelCount));
        Assert.Equal("{\"CompletedTutorials\":[0],\"Index\":-1,\"CurrentStepIndex\":0}",
            rig.Host.Services.Preferences.GetString(TutorialAdapter.TUTORIAL_SAVE_KEY));
        Assert.Empty(rig.Engine.Exceptions);
    }

    [Fact]
    public void ServicesAreSingleAndTheFirstFrameStepRunsOnce()
    {
        using var rig = new GameRig();
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);

        Assert.Same(rig.Game.Root.Resolve<PlayerAdapter>(), rig.Game.Root.Resolve<PlayerAdapter>());
        Assert.Same(rig.Game.Root.Resolve<DataManager>(), rig.Game.Root.Resolve<DataManager>());
        Assert.Same(rig.Levels, rig.Game.Root.Resolve<LevelsAdapter>());

        // After OnNext and three more seconds the count below must still be 1, so the step belongs
        // to the game's start and not to a level's.
        rig.Levels.OnNext();
        rig.RunSeconds(3);
        Assert.Equal(1, rig.Game.GameManager.FirstFrameCount);
    }

    [Fact]
    public void TheLogIsQuietedBeforeAnySavedRecordIsRead()
    {
        string data = TestFolders.NewPath();
        // A stored player record gives start-up something to load; its 7 is looked for below.
        new FilePreferences(data, new Log(TextWriter.Null, TextWriter.Null)).SetString(PlayerAdapter.PLAYER_SAVE_KEY, """{"Currencies":{"Soft":7},"Abilities":{}}""");
        var output = new StringWriter();
        // The log starts enabled, so a load line written before start-up quiets it would land in
        // output. With a disabled log the test could not fail.
        var log = new Log(output, TextWriter.Null) { Enabled = true };
        var options = CommandLine.Parse(new[] { "--headless", "--frames", "1" }) with { DataDir = data };

        using var host = new GameHost(options, new HeadlessRenderBackend(), new FixedTimeSource(), new NoInputSource(), log, new NullAudio());

        // Shows the record really was read during construction, without which the missing log line
        // would prove nothing.
        Assert.Equal(7, host.Game!.PlayerAdapter.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.DoesNotContain("load \"", output.ToString());
    }

    [Fact]
    public void CreatingTheGameSetsFramePacingAndQuietsTheLog()
    {
        // The test steps no frame itself: constructing the rig must be enough to set these values.
        using var rig = new GameRig();

        Assert.Equal(60, rig.Engine.Clock.TargetFrameRate);
        Assert.False(rig.Engine.Clock.VSync);
        Assert.False(rig.Engine.Log.Enabled);
    }
}
