using HueSiege.Cubes;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Player;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Levels;

/// <summary>The four ways a level ends, timed on the headless clock from the deciding event.</summary>
public class LevelEndingTests
{
    private static GameRig Launched()
    {
        var rig = new GameRig(GameRig.PastTutorial());
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the level loading");
        rig.Levels.CurrentLevelModel!.RaiseLaunch();
        rig.RunUntil(() => !rig.Levels.CurrentLevelModel.Paused, what: "the launch");
        rig.HoldFire();
        return rig;
    }

    private static string PlayerLayer(GameRig rig) => rig.Game.PlayerAdapter.PlayerConfigurationSo.LayerName;

    private static IReadOnlyList<UnitModel> Towers(GameRig rig) => rig.Game.TowersAdapter.TowerModels;

    private static TowerBehaviour BehaviourOf(UnitModel model) => model.Actor!.GetComponent<TowerBehaviour>()!;

    private static double SecondsUntil(GameRig rig, Func<bool> open)
    {
        double start = rig.Engine.Clock.RealTime;
        rig.RunUntil(open, maxSeconds: 15, what: "the result window");
        return rig.Engine.Clock.RealTime - start;
    }

    private static int Soft(GameRig rig) =>
        rig.Game.PlayerAdapter.PlayerData.Currencies.TryGetValue(CurrencyEnum.Soft, out int soft) ? soft : 0;

    [Fact]
    public void CaptureVictoryOpensTheWindowAfterAboutSixSecondsAndPaysOnce()
    {
        using GameRig rig = Launched();
        int before = Soft(rig);
        foreach (UnitModel m in Towers(rig))
        {
            if (m.Layer != "0")
            {
                m.Layer = PlayerLayer(rig);
            }
        }

        rig.Levels.CurrentLevelModel!.RaiseStatusChange(BehaviourOf(Towers(rig)[^1]));
        VictoryWindow victory = rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;

        Assert.InRange(SecondsUntil(rig, () => victory.IsOpen), 5.9, 6.1);
        rig.RunSeconds(2);
        Assert.Equal(before + 30, Soft(rig));
        Assert.Contains(1, rig.Levels.LevelsSequenceData.CompletedLevelMaps);
    }

    [Fact]
    public void CaptureDefeatOpensTheLossWindowAfterAboutFiveSeconds()
    {
        using GameRig rig = Launched();
        foreach (UnitModel m in Towers(rig))
        {
            m.Layer = "Red";
        }

        rig.Levels.CurrentLevelModel!.RaiseStatusChange(BehaviourOf(Towers(rig)[0]));
        LossWindow loss = rig.Game.WindowsManager.GetWindow<LossWindow, LossWindowArguments>()!;

        Assert.InRange(SecondsUntil(rig, () => loss.IsOpen), 4.9, 5.1);
        Assert.Contains(1, rig.Levels.LevelsSequenceData.CompletedLevelMaps);

        // The run report lists the level: its place in the list, its map, scene and kind, the result, its length.
        RunReport.LevelEntry entry = Assert.Single(rig.Host.BuildReport().Levels);
        Assert.Equal((1, 1, "scenes/Level 1.json", false, "lose"), (entry.LevelIndex, entry.MapIndex, entry.Scene, entry.Tutorial, entry.Result));
        Assert.InRange(entry.Seconds, 3.0, 3.1);
    }

    [Fact]
    public void ACaptureThatLeavesBothSidesTowersChangesNothing()
    {
        using GameRig rig = Launched();
        rig.Levels.CurrentLevelModel!.RaiseStatusChange(BehaviourOf(Towers(rig)[0]));
        rig.RunSeconds(8);

        Assert.False(rig.Levels.CurrentLevelModel.Paused);
        Assert.False(rig.Game.WindowsManager.GetWindow<LossWindow, LossWindowArguments>()!.IsOpen);
        Assert.False(rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!.IsOpen);
    }

    [Theory]
    [InlineData(true, 6.0)]
    [InlineData(false, 5.0)]
    public void ClockEndingOpensTheResultWindowInGameSeconds(bool playerLeads, double seconds)
    {
        using GameRig rig = Launched();
        int before = Soft(rig);
        PaintLead(rig, playerLeads);

        rig.Levels.CurrentLevelModel!.RaiseStop();
        Func<bool> open = playerLeads
            ? () => rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!.IsOpen
            : () => rig.Game.WindowsManager.GetWindow<LossWindow, LossWindowArguments>()!.IsOpen;

        // The clock's boost ticks are not running here, so game time is real time.
        Assert.InRange(SecondsUntil(rig, open), seconds - 0.1, seconds + 0.1);
        rig.RunSeconds(1);
        Assert.Equal(before + (playerLeads ? 30 : 0), Soft(rig));

        // A second stop while released starts no second release and pays nothing more.
        rig.Levels.CurrentLevelModel.RaiseStop();
        rig.RunSeconds(8);
        Assert.Equal(before + (playerLeads ? 30 : 0), Soft(rig));
    }

    // The leader's color on 12 cubes, the other's on 5, painted this very frame: the decision
    // counts the cubes as they stand, not as they were last drawn.
    private static void PaintLead(GameRig rig, bool playerLeads)
    {
        UnitModel player = Towers(rig).First(m => m.Layer == PlayerLayer(rig));
        UnitModel enemy = Towers(rig).First(m => m.Layer != PlayerLayer(rig) && m.Layer != "0");
        IReadOnlyList<CubeController> cubes = rig.Engine.Scenes.FindComponent<CubesManager>()!.Cubes;
        for (int i = 0; i < 17; i++)
        {
            cubes[i].Color = (i < 12) == playerLeads ? player.Color : enemy.Color;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingDuringAClockReleaseEndsItAtOnceAndLeavesThePooledTowersAlone(bool playerLeads)
    {
        using GameRig rig = Launched();
        int before = Soft(rig);
        var ends = new List<LevelModel?>();
        rig.Levels.LevelSequenceModel.LevelEndAction += () => ends.Add(rig.Levels.CurrentLevelModel);
        LevelModel level = rig.Levels.CurrentLevelModel!;

        PaintLead(rig, playerLeads);
        level.RaiseStop();
        // The result window may open before the 3 s release ends (the time scale is raised then); answered at once.
        rig.RunSeconds(1.5);
        if (playerLeads)
        {
            rig.Levels.OnNext();
        }
        else
        {
            rig.Levels.Repeat();
        }

        // The level ended once, before the next one opened, and its map went into that opening's save.
        Assert.Equal([level], ends);
        Assert.Contains("\"CompletedLevelMaps\":[0,1]", rig.Host.Services.Preferences.GetString(LevelsAdapter.LEVELS_SAVE_KEY));
        Assert.Equal(before + (playerLeads ? 30 : 0), Soft(rig));

        // The old release's wait runs out with nothing left to do: no second end, no zone of a pooled tower set off.
        rig.RunSeconds(6);
        Assert.Single(ends);
        var zones = new List<SphereZone>();
        rig.Engine.Scenes.FindComponents(zones, includeInactive: true);
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.False(z.SceneObject.GetComponent<SphereTrigger>()?.Enabled ?? false, $"{z.SceneObject.Path} was set off"));
        Assert.Equal(before + (playerLeads ? 30 : 0), Soft(rig));
        Assert.Empty(rig.Engine.Exceptions);
    }

    [Fact]
    public void ClockEndingWithNoPaintedCubeIsADefeat()
    {
        using GameRig rig = Launched();
        rig.Levels.CurrentLevelModel!.RaiseStop();
        LossWindow loss = rig.Game.WindowsManager.GetWindow<LossWindow, LossWindowArguments>()!;

        Assert.InRange(SecondsUntil(rig, () => loss.IsOpen), 4.9, 5.1);
    }
}
