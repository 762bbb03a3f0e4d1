/*
 * Wins a level in a running game and compares the map of that opening with the map of the next.
 * The counts expected come from the levels settings, so the tests follow the settings when regions
 * are moved between levels.
 */
using HueSiege.Levels;
using HueSiege.Map;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Map;

/// <summary>The map through the real start-up: what the player's progress makes of it.</summary>
public class MapProgressTests
{
    private static MapManager OpenedMap(GameRig rig)
    {
        // StyledDocument is the last thing to appear, after model, container and map, so the
        // region counts are read only once the map has been styled.
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer?.MapRenderer?.StyledDocument != null, what: "the map");
        return rig.Levels.CurrentLevelModel!.LevelContainer!.MapRenderer!;
    }

    [Fact]
    public void AfterAWinTheNextOpeningShowsTheWonLevelsRegionsFilled()
    {
        // Past the tutorial level, whose map index 0 is recorded as completed.
        using var rig = new GameRig(GameRig.PastTutorial());
        LevelsConfigurationSO settings = rig.Levels.ConfigurationSO;
        MapManager first = OpenedMap(rig);
        int tutorial = Regions(settings, 0);
        Assert.Equal((settings.LevelsStatesDictionary[1].Count, tutorial), (first.CurrentRegions, first.FilledRegions));

        rig.Levels.CurrentLevelModel!.RaiseLaunch();
        rig.RunUntil(() => !rig.Levels.CurrentLevelModel.Paused, what: "the launch");
        // After the launch both the map and its shadow are fully transparent.
        Assert.Equal(0f, first.SpriteDisplay!.Color.A, 3);
        Assert.Equal(0f, first.ShadowRenderer!.Material.Color.A, 3);

        string player = rig.Game.PlayerAdapter.PlayerConfigurationSo.LayerName;
        IReadOnlyList<UnitModel> towers = rig.Game.TowersAdapter.TowerModels;
        // Hands the towers to the player's layer, except those on layer "0", so no other side is
        // left.
        foreach (UnitModel m in towers)
        {
            m.Layer = m.Layer == "0" ? m.Layer : player;
        }

        // The status change of one tower, raised after the layers are set, is what leads to the
        // victory window.
        rig.Levels.CurrentLevelModel.RaiseStatusChange(towers[^1].Actor!.GetComponent<TowerBehaviour>()!);
        VictoryWindow victory = rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;
        rig.RunUntil(() => victory.IsOpen, what: "the victory window");
        rig.Levels.OnNext();

        MapManager next = OpenedMap(rig);
        Assert.NotSame(first, next);
        // The filled count grows by the won level's regions, additional ones included, while the
        // current count takes only the main list of index 2.
        Assert.Equal((settings.LevelsStatesDictionary[2].Count, tutorial + Regions(settings, 1)), (next.CurrentRegions, next.FilledRegions));
    }

    private static int Regions(LevelsConfigurationSO settings, int mapIndex) =>
        settings.LevelsStatesDictionary[mapIndex].Count
        + (settings.AdditionalLevelsStatesDictionary.TryGetValue(mapIndex, out List<string>? more) ? more.Count : 0);
}
