/*
 * Tests the main scene's windows together with the services they use. The nested Game builds the
 * engine, windows, root and windows manager in the order they need and runs one frame; tests then
 * fetch a window from the manager, open it or click its controls, and read the result. Preferences
 * live outside Game, so building a second Game over the same ones acts as a restart.
 */
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Windows;

namespace HueSiege.Tests.Windows;

public sealed class GameWindowsTests
{
    /// <summary>
    /// Shared by every Game within a test. xUnit makes a new test class for each test, so nothing
    /// stored here reaches another one.
    /// </summary>
    private readonly MemoryPreferences _preferences = new();

    [Fact]
    public void TheBuiltWindowsStartWithOnlyTheHeadsUpWindowShowingAndAreFoundByClass()
    {
        using var game = new Game(_preferences);

        Assert.True(game.Windows.Hud.IsOpen);
        Assert.False(game.Windows.MainMenu.IsOpen);
        Assert.False(game.Windows.Victory.IsOpen);
        Assert.False(game.Windows.Loss.IsOpen);
        // The manager must hand out the very window that was built into the scene, because a
        // second instance would not be the one on screen.
        Assert.Same(game.Windows.MainMenu, game.Manager.GetWindow<MainMenuWindow, MainMenuWindowArguments>());
        Assert.Same(game.Windows.Victory, game.Manager.GetWindow<VictoryWindow, VictoryWindowArguments>());
        Assert.Same(game.Windows.Loss, game.Manager.GetWindow<LossWindow, LossWindowArguments>());
        Assert.Same(game.Windows.Hud, game.Manager.GetWindow<HUDWindow, HUDWindowArguments>());
        Assert.NotNull(game.Windows.Hud.FlexBarUIController);
    }

    [Fact]
    public void EveryWindowHasItsServicesOnceTheRegistryIsMadeBeforeAnyIsAskedFor()
    {
        using var game = new Game(_preferences);
        var towers = game.Root.Resolve<HueSiege.Units.TowersAdapter>();

        // Checked before any window is requested, which shows that the services arrive when the
        // manager is made and not on the first GetWindow.
        Assert.Same(towers, game.Windows.Victory.TowersAdapter);
        Assert.Same(towers, game.Windows.Loss.TowersAdapter);
        Assert.Same(game.Windows.Victory, game.Manager.GetWindow<VictoryWindow, VictoryWindowArguments>());
        // Asking for the window must leave the services it already has unchanged.
        Assert.Same(towers, game.Windows.Victory.TowersAdapter);
    }

    [Fact]
    public void OnFirstStartTheVibrationSwitchIsOffAndFeedbackOn()
    {
        using var game = new Game(_preferences);
        HUDWindow hud = game.Manager.GetWindow<HUDWindow, HUDWindowArguments>()!;

        Assert.False(hud.IsVibrationToggled);
        Assert.False(game.Windows.Hud._vibrationToggle!.IsOn);
        // The switch works in reverse: off means that feedback is enabled, on means that it is
        // silenced.
        Assert.True(game.Haptics.Enabled);
        // Reading the missing setting must not write one, so a first start leaves the preferences
        // without the key.
        Assert.False(_preferences.HasKey(HUDWindow.VIBRATION_SAVE_KEY));
    }

    [Fact]
    public void TheSwitchTurnedOnIsStoredAndKeepsFeedbackOffAfterARestart()
    {
        // This game is disposed before the next is built, so the choice can only travel through
        // the preferences.
        using (var game = new Game(_preferences))
        {
            HUDWindow hud = game.Manager.GetWindow<HUDWindow, HUDWindowArguments>()!;
            Assert.True(hud._vibrationToggle!.Click());

            // The key is spelled out as it is stored. If the window used another spelling, choices
            // already saved under this one would no longer be read.
            Assert.Equal(1, _preferences.GetInt("vibratiom"));
            Assert.False(game.Haptics.Enabled);
            Assert.True(hud.IsVibrationToggled);
        }

        using (var again = new Game(_preferences))
        {
            HUDWindow hud = again.Manager.GetWindow<HUDWindow, HUDWindowArguments>()!;
            Assert.True(hud._vibrationToggle!.IsOn);
            // Nothing was clicked yet in this game, so the stored 1 alone must have switched
            // feedback off.
            Assert.False(again.Haptics.Enabled);

            hud._vibrationToggle.Click();
            // Turning the switch back stores a 0; the key is not removed.
            Assert.Equal(0, _preferences.GetInt("vibratiom"));
            Assert.True(again.Haptics.Enabled);
        }
    }

    [Fact]
    public void VictoryWithTheDefaultRewardShowsTheSoftIconAndTheAmount()
    {
        using var game = new Game(_preferences);
        VictoryWindow victory = game.Manager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;

        victory.Open(new VictoryWindowArguments { RewardCurrency = CurrencyEnum.Soft, RewardCount = 30 });

        Assert.True(victory.IsOpen);
        // The currency selects the sprite tag and the count follows with a plus sign, so Soft and
        // 30 give the soft icon and "+30".
        Assert.Equal("<sprite name=soft>+30", victory._rewardText!.Text);
    }

    [Fact]
    public void OpeningTheMainMenuCallsEveryRefreshCallbackOnce()
    {
        using var game = new Game(_preferences);
        MainMenuWindow menu = game.Manager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        int first = 0, second = 0, removed = 0;
        // Kept in a variable because removal needs the same delegate that was added. A second
        // lambda with the same body would not be equal to it.
        Action dropped = () => removed++;
        menu.AddRefreshCallback(() => first++);
        menu.AddRefreshCallback(() => second++);
        menu.AddRefreshCallback(dropped);
        menu.RemoveRefreshCallback(dropped);

        menu.Open(new MainMenuWindowArguments());

        Assert.True(menu.IsOpen);
        // The two remaining callbacks ran once each, and the removed one did not run at all.
        Assert.Equal((1, 1, 0), (first, second, removed));
    }

    [Fact]
    public void TheStartButtonClosesTheMainMenu()
    {
        using var game = new Game(_preferences);
        MainMenuWindow menu = game.Manager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        menu.Open(new MainMenuWindowArguments());

        Assert.True(menu._startButton!.Click());

        Assert.False(menu.IsOpen);
        // An exception that the engine only collects would not fail the test by itself, so the
        // list is checked as well.
        Assert.Empty(game.Engine.Exceptions);
    }

    [Fact]
    public void AWindowOpenedLaterShowsItsButtonsInTheirNormalColor()
    {
        using var game = new Game(_preferences);
        VictoryWindow victory = game.Windows.Victory;

        victory.Open(new VictoryWindowArguments { RewardCurrency = CurrencyEnum.Soft, RewardCount = 30 });
        // The window was still closed when Game ran its first frame, so this is the first frame
        // its button spends on screen.
        game.Engine.RunFrame();

        Graphic face = victory._continueButton!.TargetGraphic!;
        Assert.Equal(victory._continueButton.NormalColor, face.Tint);
    }

    /// <summary>The main scene's windows with the services the game gives them.</summary>
    private sealed class Game : IDisposable
    {
        public Game(IPreferences preferences)
        {
            // A manual time source and a headless renderer let the game run without a window or a
            // real clock.
            Engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));
            Haptics = new Haptics(new NullAudio(), Engine.Clock);
            Windows = GameWindowsFactory.Build(Engine.MainScene);
            Root.AddInstance(preferences);
            Root.AddInstance(Haptics);
            Root.AddInstance(new Log(TextWriter.Null, TextWriter.Null));
            Root.Add<HueSiege.Core.DataManager>();
            var levels = new SceneObject("Levels").AddComponent<LevelsContainer>();
            Root.Add<LevelsAdapter>(Creation.OnFirstRequest, new LevelsConfigurationSO(), levels);
            // No unit configs are needed, since the windows only hold the adapter and no tower is
            // ever made.
            Root.Add<HueSiege.Units.TowersAdapter>(
                Creation.OnFirstRequest, new HueSiege.Units.TowersConfigurationSO(Array.Empty<HueSiege.Units.UnitConfig>()));
            Root.Start();
            // Created after the root has started, because it takes the windows' services from
            // there.
            Manager = new WindowsManager(Root, Windows.Configuration);
            Engine.RunFrame();
        }

        public Engine Engine { get; }

        public Haptics Haptics { get; }

        public GameWindows Windows { get; }

        /// <summary>
        /// The initializer runs before the constructor body, which is why the constructor can add
        /// services to it straight away.
        /// </summary>
        public CompositionRoot Root { get; } = new();

        public WindowsManager Manager { get; }

        public void Dispose() => Engine.Dispose();
    }
}
