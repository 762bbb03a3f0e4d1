/*
 * Plays the game for up to 15 minutes of engine time and judges it by what it leaves: the
 * RunReport, the saved records, the log and the analytics file. Run creates a host on a folder,
 * takes it to the limit given in its arguments and builds the report before the host is disposed.
 * Runs share state only through the data folder, so a restart has to reuse the folder, and only
 * after the earlier host is disposed, as a folder serves one game at a time. Tests that need the
 * host itself create it directly.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Popups;
using HueSiege.Tutorial;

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

    /// <summary>
    /// Reads the record through new preferences on the folder, as the next start of the game would
    /// find it.
    /// </summary>
    private static string Levels(string dataDir) =>
        new FilePreferences(dataDir, new Log(TextWriter.Null, TextWriter.Null)).GetString(LevelsAdapter.LEVELS_SAVE_KEY);

    private static string NewDataDir() => TestFolders.NewPath();

    [Fact]
    public void ContactMarksLeaveOutOnlyContactsThatChangeNothingThroughTheLevels()
    {
        // With the check on, the physics world asks the objects as well whenever two marks leave a
        // contact out, and throws at the first that would have changed something.
        CommandLine options = CommandLine.Parse(["--headless", "--autoplay", "--seconds", "900"]) with { DataDir = NewDataDir() };
        using GameHost host = GameHost.CreateHeadless(options, TextWriter.Null);
        // The physics world exists once the host does, so the check is switched on here, before
        // the first frame, to cover the whole run.
        host.Engine.Physics.CheckContactMarks = true;
        host.RunUntilLimit();

        RunReport report = host.BuildReport();
        Assert.Empty(report.Exceptions);
        // A run in which little happened would also have no exceptions, so both the levels played
        // and the contacts left out need a lower bound.
        Assert.True(report.Levels.Count >= 15, $"{report.Levels.Count} levels played");
        Assert.True(host.Engine.Physics.ContactsLeftOutByMarks > 10_000, $"{host.Engine.Physics.ContactsLeftOutByMarks} contacts left out by marks");
    }

    [Fact]
    public void ADataFolderThatIsAFileStopsWithAMessageSayingSoAndOneThatCannotBeWrittenStillPlays()
    {
        // The same file serves twice: as the data folder itself, which is refused, and as the
        // parent of a data folder, which cannot be made but does not stop the game.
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
        // The container shows that the level was really loaded and not just chosen; with no
        // current model the left side is null and the check fails as well.
        Assert.True(host.Game!.LevelsAdapter.CurrentLevelModel?.LevelContainer != null);
    }

    [Fact]
    public void EachRunOpensTheLevelAndCountsItInTheSavedProgress()
    {
        string data = NewDataDir();

        // No bot plays here, so LevelCount goes from 1 to 2 through the openings alone.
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
        // A record that cannot be parsed counts as no progress, so the count starts again at 1,
        // while the old text moves to the same key with ".damaged" added. The damage shows up as
        // error lines in the log and not as an exception.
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
    public void AFreshStartPlaysTheTutorialFirstAndAStartWithItDonePlaysTheFirstRegularLevel()
    {
        string fresh = NewDataDir();
        RunReport first = Run(fresh, "--headless", "--autoplay", "--seconds", "120");

        Assert.Empty(first.Exceptions);
        // The entries at 0 and 1 are read next, so a shorter run has to fail here with a plain
        // message.
        Assert.True(first.Levels.Count >= 2, $"{first.Levels.Count} levels played in two minutes");
        RunReport.LevelEntry tutorial = first.Levels[0];
        Assert.Equal((0, "scenes/Tutorial.json", true, "win"), (tutorial.LevelIndex, tutorial.Scene, tutorial.Tutorial, tutorial.Result));
        Assert.Equal((1, "scenes/Level 1.json", false), (first.Levels[1].LevelIndex, first.Levels[1].Scene, first.Levels[1].Tutorial));
        // Compared as exact text, because this same string is saved into the second folder below
        // as the sign of a finished tutorial.
        Assert.Equal("{\"CompletedTutorials\":[0],\"Index\":-1,\"CurrentStepIndex\":0}", first.TutorialRecord);

        // Only the tutorial's record: its level comes up first in the list, and is passed over.
        string done = NewDataDir();
        new FilePreferences(done, new Log(TextWriter.Null, TextWriter.Null)).SetString(
            TutorialAdapter.TUTORIAL_SAVE_KEY, first.TutorialRecord);
        RunReport second = Run(done, "--headless", "--autoplay", "--seconds", "90");

        Assert.Empty(second.Exceptions);
        Assert.Equal((1, "scenes/Level 1.json"), (second.Levels[0].LevelIndex, second.Levels[0].Scene));
        Assert.DoesNotContain(second.Levels, l => l.Tutorial);
    }

    [Fact]
    public void TheBotPlaysOnAndTheWalletAndUpgradesSurviveARestart()
    {
        string data = NewDataDir();

        RunReport run = Run(data, "--headless", "--autoplay", "--seconds", "240");
        string log = File.ReadAllText(Path.Combine(data, GameHost.LOG_FILE_NAME));

        Assert.Empty(run.Exceptions);
        // The wallet is worked out from this count: with 5 wins and upgrades for 90 in all, 150 -
        // 90 = 60 must be left.
        int wins = run.Levels.Count(l => l.Result == "win");
        Assert.True(wins >= 2, $"only {wins} wins in four minutes");
        Assert.NotEmpty(run.Purchases);
        // Each win pays 30; every upgrade bought is paid from that and nothing else.
        Assert.Equal(30 * wins - run.Purchases.Sum(p => p.Price), run.Wallet.GetValueOrDefault("Soft"));
        Assert.True(run.PlayerSaved);
        // A level won moves the sequence on; one lost is played again; the tutorial, once done, is passed over.
        Assert.True(run.Levels[0].Tutorial);
        for (int i = 1; i < run.Levels.Count; i++)
        {
            RunReport.LevelEntry before = run.Levels[i - 1];
            // With N levels, a win at index N - 1 gives N % N = 0, the tutorial's index, which the
            // next line turns into 1. A loss at N - 1 gives N - 1 again.
            int expected = (before.Result == "win" ? before.LevelIndex + 1 : before.LevelIndex) % GameComposition.DEFAULT_LEVELS.Length;
            Assert.Equal(expected == 0 ? 1 : expected, run.Levels[i].LevelIndex);
        }

        // The next start of the program reads back the same wallet and abilities.
        CommandLine options = CommandLine.Parse(new[] { "--headless", "--frames", "2" }) with { DataDir = data };
        using GameHost restarted = GameHost.CreateHeadless(options, TextWriter.Null);
        restarted.RunUntilLimit();
        Assert.Equal(run.Wallet.GetValueOrDefault("Soft"), restarted.Game!.PlayerAdapter.PlayerData.Currencies.GetValueOrDefault(CurrencyEnum.Soft));
        // Each purchase raises one ability by 1, so the values add up to the number of purchases,
        // whichever abilities they went to.
        Assert.Equal(run.Purchases.Count, restarted.Game.PlayerAdapter.PlayerData.Abilities.Values.Sum());

        // The bot accepted the privacy notice: every level and upgrade is in the analytics file, in the
        // order played, and every level in the log.
        List<JsonElement> events = File.ReadAllLines(Path.Combine(data, AnalyticsClient.FILE_NAME)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Upgrades are taken out first, so that the rest alternates strictly, with starts at even
        // places and finishes at odd ones.
        List<JsonElement> levels = events.Where(e => e.GetProperty("event").GetString() != "upgrade").ToList();
        Assert.All(levels, (e, i) => Assert.Equal(i % 2 == 0 ? "level_start" : "level_finish", e.GetProperty("event").GetString()));
        List<string?> results = levels.Where(e => e.GetProperty("event").GetString() == "level_finish")
            .Select(e => e.GetProperty("params").GetProperty("result").GetString()).ToList();
        // The analytics file may hold one finish more than the report lists; Take then leaves that
        // last one out of the comparison.
        Assert.InRange(results.Count, run.Levels.Count, run.Levels.Count + 1);
        Assert.Equal(run.Levels.Select(l => l.Result), results.Take(run.Levels.Count));
        List<JsonElement> upgrades = events.Where(e => e.GetProperty("event").GetString() == "upgrade").ToList();
        Assert.Equal(run.Purchases.Select(p => p.Ability), upgrades.Select(e => e.GetProperty("params").GetProperty("upgrade_stat").GetString()));
        // The event's time is rounded to three decimals to match the report's AtSeconds.
        Assert.Equal(run.Purchases.Select(p => p.AtSeconds), upgrades.Select(e => Math.Round(e.GetProperty("realTime").GetDouble(), 3)));
        // Level events that are not finishes are starts, so the difference is the number of START
        // lines the log must hold.
        Assert.Equal(levels.Count - results.Count, Regex.Count(log, @"LogEvent==START LN:\d+ LC:\d+ LL:\d+"));
        Assert.Equal(results.Count, Regex.Count(log, @"LogEvent==FINISH LN:\d+ LC:\d+ LL:\d+ T:\d+ R:(win|lose)"));
    }

    [Fact]
    public void AfterADeclineThePlayLeavesLogLinesButNoAnalyticsFileAndTheNoticeDoesNotReturn()
    {
        string data = NewDataDir();
        CommandLine options = CommandLine.Parse(["--headless", "--autoplay", "--seconds", "40"]) with { DataDir = data };
        using (GameHost host = GameHost.CreateHeadless(options, TextWriter.Null))
        {
            // One frame has to pass for the notice to open. The test then declines it before the
            // bot, which accepts it when left alone, gets its turn.
            host.RunFrame();
            PopUp privacy = host.Game!.Root.Resolve<PopUpManager>().GetPopUp(PopUpEnum.PrivacyPolicy)!;
            Assert.True(privacy.IsOpen);
            Assert.True(privacy.GetButton(PopUpButtonEnum.Decline).Click());
            host.RunUntilLimit();
            // Without a level played, the missing analytics file would prove nothing.
            Assert.NotEmpty(host.BuildReport().Levels);
        }

        Assert.False(File.Exists(Path.Combine(data, AnalyticsClient.FILE_NAME)));
        Assert.Contains("LogEvent==FINISH", File.ReadAllText(Path.Combine(data, GameHost.LOG_FILE_NAME)));
        // This start has no bot to close anything, so a notice that came back would still be open
        // after the three frames.
        CommandLine again = CommandLine.Parse(["--headless", "--frames", "3"]) with { DataDir = data };
        using GameHost restarted = GameHost.CreateHeadless(again, TextWriter.Null);
        restarted.RunUntilLimit();
        Assert.False(restarted.Game!.Root.Resolve<PopUpManager>().GetPopUp(PopUpEnum.PrivacyPolicy)!.IsOpen);
    }
}
