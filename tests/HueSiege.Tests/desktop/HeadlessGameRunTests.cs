using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Services;
using HueSiege.Player;

namespace HueSiege.Tests.Desktop;

/// <summary>Whole runs of the program, headless, as the command line makes them, on one data folder.</summary>
public class HeadlessGameRunTests
{
    private static RunReport Run(string dataDir, params string[] args)
    {
        CommandLine options = CommandLine.Parse(args) with { DataDir = dataDir };
        using GameHost host = GameHost.CreateHeadless(options, TextWriter.Null);
        host.RunUntilLimit();
        return host.BuildReport();
    }

    private static string Levels(string dataDir) =>
        new FilePreferences(dataDir, new Log(TextWriter.Null, TextWriter.Null)).GetString(LevelsAdapter.LEVELS_SAVE_KEY);

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "hue-siege-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void ADataFolderThatIsAFileStopsWithAMessageSayingSoAndOneThatCannotBeWrittenStillPlays()
    {
        string parent = NewDataDir();
        Directory.CreateDirectory(parent);
        string file = Path.Combine(parent, "not-a-folder");
        File.WriteAllText(file, "");

        IOException e = Assert.Throws<IOException>(() => Run(file, "--headless", "--frames", "5"));
        Assert.Contains("is a file, not a folder", e.Message);

        // Under a file no folder can be made: the game plays on and says its progress is not kept.
        CommandLine options = CommandLine.Parse(["--headless", "--seconds", "5"]) with { DataDir = Path.Combine(file, "data") };
        using GameHost host = GameHost.CreateHeadless(options, TextWriter.Null);
        host.RunUntilLimit();
        Assert.False(host.Services.DataFolderWritable);
        Assert.Empty(host.BuildReport().Exceptions);
        Assert.True(host.Game!.LevelsAdapter.CurrentLevelModel?.LevelContainer != null);
    }

    [Fact]
    public void EachRunOpensTheLevelAndCountsItInTheSavedProgress()
    {
        string data = NewDataDir();

        RunReport first = Run(data, "--headless", "--seconds", "10");
        Assert.Contains("\"LevelCount\":1", Levels(data));
        RunReport second = Run(data, "--headless", "--seconds", "10");
        Assert.Contains("\"LevelCount\":2", Levels(data));

        Assert.Empty(first.Exceptions);
        Assert.Empty(second.Exceptions);
    }

    [Fact]
    public void ADamagedLevelsRecordStillReachesTheLevelAndIsKept()
    {
        string data = NewDataDir();
        var log = new Log(TextWriter.Null, TextWriter.Null);
        new FilePreferences(data, log).SetString(LevelsAdapter.LEVELS_SAVE_KEY, "{not json");

        RunReport report = Run(data, "--headless", "--seconds", "10");

        var prefs = new FilePreferences(data, log);
        Assert.Contains("\"LevelCount\":1", prefs.GetString(LevelsAdapter.LEVELS_SAVE_KEY));
        Assert.Equal("{not json", prefs.GetString(LevelsAdapter.LEVELS_SAVE_KEY + ".damaged"));
        Assert.True(report.ErrorLines > 0);
        Assert.Contains("levels", File.ReadAllText(Path.Combine(data, GameHost.LOG_FILE_NAME)));
        Assert.Empty(report.Exceptions);
    }

    [Fact]
    public void TheBotPlaysOnAndTheWalletAndUpgradesSurviveARestart()
    {
        string data = NewDataDir();

        RunReport run = Run(data, "--headless", "--autoplay", "--seconds", "240");

        Assert.Empty(run.Exceptions);
        int wins = run.Levels.Count(l => l.Result == "win");
        Assert.True(wins >= 2, $"only {wins} wins in four minutes");
        Assert.NotEmpty(run.Purchases);
        // Each win pays 30; every upgrade bought is paid from that and nothing else.
        Assert.Equal(30 * wins - run.Purchases.Sum(p => p.Price), run.Wallet.GetValueOrDefault("Soft"));
        Assert.True(run.PlayerSaved);
        // A level won moves the sequence on; one lost is played again.
        for (int i = 1; i < run.Levels.Count; i++)
        {
            RunReport.LevelEntry before = run.Levels[i - 1];
            int expected = before.Result == "win" ? before.LevelIndex + 1 : before.LevelIndex;
            Assert.Equal(expected % GameComposition.DEFAULT_LEVELS.Length, run.Levels[i].LevelIndex);
        }

        // The next start of the program reads back the same wallet and abilities.
        CommandLine options = CommandLine.Parse(new[] { "--headless", "--frames", "2" }) with { DataDir = data };
        using GameHost restarted = GameHost.CreateHeadless(options, TextWriter.Null);
        restarted.RunUntilLimit();
        Assert.Equal(run.Wallet.GetValueOrDefault("Soft"), restarted.Game!.PlayerAdapter.PlayerData.Currencies.GetValueOrDefault(CurrencyEnum.Soft));
        Assert.Equal(run.Purchases.Count, restarted.Game.PlayerAdapter.PlayerData.Abilities.Values.Sum());
    }
}
