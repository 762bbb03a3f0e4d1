using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Services;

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
}
