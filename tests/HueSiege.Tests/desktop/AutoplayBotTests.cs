/*
 * Steps a seeded headless GameHost frame by frame and watches what the autoplay bot does with the
 * pointer, in the menu, the tutorial, a level and the result windows. Start builds the host,
 * RunUntil runs frames until a condition holds or time is up, and InPlay tells when a level is
 * running. The tests then compare the state of the game's models and windows with the engine's
 * pointer input. Tests that need the main menu start on a data folder past the tutorial, the
 * others on a new one.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Desktop.Autoplay;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Tests.Core;
using HueSiege.Tests.Player;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Desktop;

/// <summary>The bot at the controls of the real start-up, headless, as --autoplay makes it.</summary>
public sealed class AutoplayBotTests
{
    [Fact]
    public void StartsTheLevelFromTheMainMenuThenDragsFromItsOwnTower()
    {
        using GameHost host = Start(seed: 5, GameRig.PastTutorial());
        GameComposition game = host.Game!;
        MainMenuWindow menu = game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        // The menu must be seen open first, because the next wait asks for it to be closed, which
        // also holds before it has opened.
        RunUntil(host, () => menu.IsOpen, "the main menu");
        RunUntil(host, () => !menu.IsOpen && InPlay(game), "the start of the level");
        Assert.True(host.Autoplay!.Taps >= 1);

        PointerStandIns.Add(host.Engine, game.TowersAdapter.TowerModels);
        UnitModel own = game.TowersAdapter.TowerModels.First(m => m is TowerModel && m.Layer == game.PlayerAdapter.PlayerConfigurationSo.LayerName);
        // SelectAction passes true when the tower is selected and false when it is let go, so two
        // entries make one whole drag.
        var selections = new List<bool>();
        own.SelectAction += selections.Add;
        RunUntil(host, () => selections.Count >= 2, "a drag from the own tower", seconds: 20);

        Assert.Equal([true, false], selections.Take(2));
        Assert.True(host.Autoplay.Drags >= 1);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void OnAFreshStartItPressesWhereTheFingerStartsAndDragsWhereItGlides()
    {
        using GameHost host = Start(seed: 5);
        GameComposition game = host.Game!;
        UIElementsContainer finger = game.Root.Resolve<UIElementsManager>().GetContainer(PointerEnum.Finger)!;
        Vector2 end = default;
        Vector2? pressedAt = null;
        // With no element left available, the finger is out on the screen; when the aim step ends
        // it goes back and the count is 1 again.
        RunUntil(host, () => finger.AvailableCount == 0, "the tutorial's finger", seconds: 20);
        // The finger's path, watched as the bot does: a jump after a glide ends the glide.
        Vector2 last = FingerAt(finger);
        // start is where the current glide began and end where the last finished glide stopped.
        // end stays at (0, 0) until the finger has glided and then jumped.
        Vector2 start = last;
        bool glided = false;
        while (pressedAt == null)
        {
            host.RunFrame();
            // Looked at before the finger is read, because the press ends the aim step and the
            // finger's place in that frame no longer belongs to the path.
            if (host.Engine.Input.PointerPressed)
            {
                pressedAt = host.Engine.Input.PointerPosition;
                break;
            }

            Vector2 now = FingerAt(finger);
            float moved = Vector2.Distance(now, last);
            // A finger that glides from A to B and jumps back to A sets end to B and start to A. A
            // second jump with no glide in between moves start but leaves end alone, since last is
            // then not the end of a glide.
            if (moved > AutoplayBot.FINGER_JUMP_PIXELS)
            {
                end = glided ? last : end;
                start = now;
                glided = false;
            }
            else if (moved > 0f)
            {
                glided = true;
            }

            last = now;
            // The clock runs from the start of the host, so the time spent waiting for the finger
            // counts toward these 30 seconds.
            Assert.True(host.Engine.Clock.RealTime < 30, "the bot never pressed");
        }

        // It watched the finger go round before following it, and the glide ends on the enemy tower.
        UnitModel enemy = game.TowersAdapter.TowerModels.First(m => m.Layer == "Red");
        Vector3 onScreen = host.Engine.Cameras.Main!.WorldToScreenPoint(enemy.Actor!.Position, host.Engine.Screen);
        // A press before the first finished glide would leave end at (0, 0), so this also checks
        // that the bot waited.
        Assert.True(Vector2.Distance(end, new Vector2(onScreen.X, onScreen.Y)) < 40f, $"the glide ends at {end}");
        Assert.True(Vector2.Distance(start, pressedAt.Value) < 1f, $"pressed at {pressedAt} while the finger starts at {start}");
        Assert.Equal(1, finger.AvailableCount); // the press ended the aim step
        UnitModel own = game.TowersAdapter.TowerModels.First(m => m.Layer == game.PlayerAdapter.PlayerConfigurationSo.LayerName);
        Assert.True(own.Selected);
        // A drag takes at most DragFramesMax frames, so by now the pointer has arrived and is held
        // at the end of the glide, give or take the hold wobble and a pixel.
        host.Engine.RunFrames(host.Autoplay!.Skill.DragFramesMax);
        Assert.True(host.Engine.Input.PointerHeld);
        Assert.True(Vector2.Distance(end, host.Engine.Input.PointerPosition) <= AutoplayBot.SCREEN_HOLD_WOBBLE + 1f);
    }

    [Fact]
    public void TheSameSeedPlaysTheSamePointerScript()
    {
        List<(Vector2, bool)> a = PointerScript(seed: 5);
        List<(Vector2, bool)> b = PointerScript(seed: 5);
        List<(Vector2, bool)> other = PointerScript(seed: 6);

        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
        // Two scripts could also agree because nothing happens in them; more than 60 held frames
        // out of 900 rule that out.
        Assert.True(a.Count(p => p.Item2) > 60, "the bot hardly pressed at all");
    }

    [Fact]
    public void AffordableUpgradesAreBoughtBeforeTheStartAndDisabledOnesNever()
    {
        using GameHost host = Start(seed: 5, GameRig.PastTutorial());
        GameComposition game = host.Game!;
        MainMenuWindow menu = game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        var log = new List<string>();
        Button affordable = AddPurchaseButton(menu, "slot 1", () => log.Add("buy 1"));
        // The bot goes on buying while a button can be pressed, so without this "buy 1" could be
        // logged more than once.
        affordable.ClickAction.AddListener(() => affordable.Interactable = false); // now too dear
        AddPurchaseButton(menu, "slot 2", () => log.Add("buy 2")).Interactable = false;
        host.RunFrame();
        // The launch goes into the same list as the purchases, so a single comparison checks the
        // order as well as the absence of "buy 2".
        game.LevelsAdapter.CurrentLevelModel!.LaunchAction += () => log.Add("start");

        RunUntil(host, () => InPlay(game), "the start of the level");

        Assert.Equal(["buy 1", "start"], log);
    }

    [Theory]
    [InlineData("victory", 1, 1)] // continue: on to the next level
    [InlineData("loss", 0, 0)] // repeat: the same level again
    public void TheResultWindowsButtonLeadsOn(string window, int levelNumber, int levelIndex)
    {
        using GameHost host = Start(seed: 5);
        GameComposition game = host.Game!;
        RunUntil(host, () => InPlay(game), "the start of the level");
        // Kept to show that the button leads to a new level model, even after a loss, where the
        // index stays the same.
        LevelModel first = game.LevelsAdapter.CurrentLevelModel!;
        WindowsManager windows = game.WindowsManager;
        Func<bool> open;
        // The window is opened by hand, so that no level has to be won or lost first and only the
        // bot's press is under test.
        if (window == "victory")
        {
            VictoryWindow victory = windows.GetWindow<VictoryWindow, VictoryWindowArguments>()!;
            victory.Open(new VictoryWindowArguments { RewardCurrency = CurrencyEnum.Soft, RewardCount = 30 });
            open = () => victory.IsOpen;
        }
        else
        {
            LossWindow loss = windows.GetWindow<LossWindow, LossWindowArguments>()!;
            loss.Open(new LossWindowArguments());
            open = () => loss.IsOpen;
        }

        RunUntil(host, () => !open(), $"the {window} window's button");

        LevelsSequenceData data = game.LevelsAdapter.LevelsSequenceData;
        Assert.NotSame(first, game.LevelsAdapter.CurrentLevelModel);
        // LevelCount is 2 in both cases, since a repeated level counts as another opening;
        // LevelNumber and CurrentLevelIndex move only after the victory.
        Assert.Equal((levelNumber, levelIndex, 2), (data.LevelNumber, data.CurrentLevelIndex, data.LevelCount));
    }

    private static GameHost Start(int seed, string? dataDir = null)
    {
        // Without a dataDir the host gets a new folder, so the game begins with the tutorial. Two
        // hosts with the same seed then start from the same state, which the script comparison
        // relies on.
        string data = dataDir ?? GameRig.NewDataDir();
        CommandLine options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        return GameHost.CreateHeadless(options with { DataDir = data }, TextWriter.Null);
    }

    /// <summary>
    /// Takes the container's first element as the finger and drops its z, to compare it with the
    /// pointer's position on the screen.
    /// </summary>
    private static Vector2 FingerAt(UIElementsContainer finger) =>
        new(finger.Elements[0].Rect.WorldPosition.X, finger.Elements[0].Rect.WorldPosition.Y);

    /// <summary>
    /// A running level alone is not enough: callers go on to pick a tower with First, which throws
    /// on an empty list.
    /// </summary>
    private static bool InPlay(GameComposition game) =>
        game.LevelsAdapter.CurrentLevelModel is { Paused: false } && game.TowersAdapter.TowerModels.Count > 0;

    /// <summary>
    /// The limit is measured on the engine's clock, so the speed of the machine does not matter.
    /// The condition is asked before each frame, so one that already holds costs no frame.
    /// </summary>
    private static void RunUntil(GameHost host, Func<bool> done, string what, double seconds = 10)
    {
        double end = host.Engine.Clock.RealTime + seconds;
        while (!done())
        {
            Assert.True(host.Engine.Clock.RealTime < end, $"{what} did not happen within {seconds} s");
            host.RunFrame();
        }
    }

    /// <summary>The pointer as the engine saw it, frame by frame, over the first 15 seconds.</summary>
    private static List<(Vector2, bool)> PointerScript(int seed)
    {
        using GameHost host = Start(seed);
        var script = new List<(Vector2, bool)>();
        // A headless second is 60 frames, so 900 frames make the 15 seconds.
        for (int i = 0; i < 900; i++)
        {
            host.RunFrame();
            script.Add((host.Engine.Input.PointerPosition, host.Engine.Input.PointerHeld));
        }

        return script;
    }

    /// <summary>A shop slot of the main menu with its buy button, as the shop lays them out.</summary>
    private static Button AddPurchaseButton(MainMenuWindow menu, string name, Action onClick)
    {
        var slot = new SceneObject(name);
        UiRect slotRect = slot.AddComponent<UiRect>();
        slotRect.SizeDelta = new Vector2(280, 260);
        var buy = new SceneObject("Purchase Button");
        UiRect rect = buy.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(240, 100);
        Image face = buy.AddComponent<Image>();
        Button button = buy.AddComponent<Button>();
        button.TargetGraphic = face;
        button.AddListener(onClick);
        slot.AddChild(buy);
        menu.AddItem(slot);
        return button;
    }
}
