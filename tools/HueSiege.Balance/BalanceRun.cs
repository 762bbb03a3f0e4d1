using HueSiege.Core;
using HueSiege.Cubes;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Units;

namespace HueSiege.Balance;

/// <summary>
/// Plays one level once, headless, with the bot at the controls: a fresh data folder holding the
/// player record a player would have on reaching the level, the game composed with that one level,
/// and the frames run until the level has ended (or a time limit, which counts as a loss).
/// </summary>
public static class BalanceRun
{
    /// <summary>Clock seconds after which a run that has not ended is given up.</summary>
    public const double LIMIT_SECONDS = 240;

    public static RunResult Play(string scene, PlayerConfig start, string bot, int seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"hue-siege-balance-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var log = new Log(TextWriter.Null);
            new FilePreferences(folder, log).SetString(PlayerAdapter.PLAYER_SAVE_KEY, StartingAbilities.ToSavedText(start));
            var options = new CommandLine { Headless = true, Autoplay = true, Bot = bot, Seed = seed, DataDir = folder, Seconds = LIMIT_SECONDS };
            using GameHost host = GameHost.CreateHeadless(options, TextWriter.Null,
                (engine, services) => GameComposition.Compose(engine, services, levels: [scene]));
            GameComposition game = host.Game!;
            LevelSequenceModel sequence = game.LevelsAdapter.LevelSequenceModel;
            double share = 0;
            bool ended = false;
            sequence.LevelStopAction += () => share = PlayerShare(game);
            sequence.LevelEndAction += () => ended = true;
            host.RunUntilLimit(() => !ended);
            RunReport report = host.BuildReport();
            bool won = report.Levels.Count > 0 && report.Levels[0].Result == "win";
            double seconds = report.Levels.Count > 0 ? report.Levels[0].Seconds : LIMIT_SECONDS;
            return new RunResult(scene, seed, won, seconds, share, report.Exceptions.Count);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temporary folder harms nothing.
            }
        }
    }

    /// <summary>The player's share of the colored cubes: the color of the player's towers at the start over all colored cubes.</summary>
    private static double PlayerShare(GameComposition game)
    {
        LevelContainer? level = game.LevelsAdapter.CurrentLevelModel?.LevelContainer;
        CubesInstancer? cubes = level?.CubesInstancer;
        if (level == null || cubes == null)
        {
            return 0;
        }

        string player = game.PlayerAdapter.PlayerConfigurationSo.LayerName;
        Color? own = null;
        foreach (UnitContainer unit in level.TowerContainers)
        {
            if (unit is TowerContainer tower && tower.LayerName == player)
            {
                own = tower.Color;
                break;
            }
        }

        int total = 0;
        int mine = 0;
        foreach ((Color color, int count) in cubes.ColorGroups)
        {
            total += count;
            if (color == own)
            {
                mine += count;
            }
        }

        return total == 0 ? 0 : mine / (double)total;
    }
}
