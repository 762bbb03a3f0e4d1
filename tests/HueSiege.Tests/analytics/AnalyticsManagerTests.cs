/*
 * Checks what the analytics manager sends and logs for level, upgrade, skin and advertisement
 * reports, and how the player's consent governs it. A test builds an AnalyticsRig, which wires a
 * manager and a client over in-memory preferences, a hand-stepped clock and a data folder of its
 * own. It then calls the manager and looks at the client's file, the count of pending events and
 * the lines of the error log. Level events reach the file at once, while an upgrade waits in the
 * buffer until a level event takes it along.
 */
using HueSiege.Analytics;
using HueSiege.Core;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Analytics;

public sealed class AnalyticsManagerTests
{
    [Fact]
    public void ALevelStartSendsTheSavedRecordsNumbersAndIsOnDiskAtOnce()
    {
        using var rig = new AnalyticsRig();
        // The record counts from zero and the report from one: level number 2 and loop 0 go out as
        // 3 and 1, while the level count of 5 is sent as it is.
        rig.Record(levelNumber: 2, levelLoop: 0, levelCount: 5);

        rig.Manager.LogLevelStart(false);

        // Only the event and its parameters are compared; the line is cut where the real time
        // begins.
        Assert.Equal(
            """{"event":"level_start","params":{"level_number":3,"level_count":5,"level_loop":1,"level_random":0}""",
            Before(Assert.Single(rig.FileLines()), ",\"realTime\""));
        Assert.Contains("LogEvent==START LN:3 LC:5 LL:1", rig.ErrorLines);
        Assert.True(rig.Manager.TimerStarted);
    }

    [Theory]
    [InlineData(ResultEnum.win, "win")]
    [InlineData(ResultEnum.lose, "lose")]
    public void AFinishSendsTheWholeRealSecondsAndTheResultsName(ResultEnum result, string name)
    {
        using var rig = new AnalyticsRig();
        rig.Record(levelNumber: 2, levelLoop: 0, levelCount: 5);
        rig.Manager.LogLevelStart(false);

        // A sped-up game still counts real seconds.
        rig.Engine.Clock.TimeScale = 2f;
        rig.Time.Step = 0.1;
        // 429 steps of 0.1 s come to about 42.9 s, so the expected 42 shows that the fraction is
        // dropped, not rounded. Had the doubled time scale counted, the report would say about 85.
        rig.Engine.RunFrames(429);
        rig.Manager.LogLevelFinish(result);

        // Index 1 is the finish, because the start reported above is already the first line of the
        // file.
        Assert.Equal(
            $$"""{"event":"level_finish","params":{"level_number":3,"level_count":5,"level_loop":1,"level_random":0,"time":42,"result":"{{name}}"}""",
            Before(rig.FileLines()[1], ",\"realTime\""));
        Assert.Contains($"LogEvent==FINISH LN:3 LC:5 LL:1 T:42 R:{name}", rig.ErrorLines);
        Assert.False(rig.Manager.TimerStarted);
    }

    [Fact]
    public void AnUpgradeWaitsInTheBufferAndCarriesNothingOfTheSkinAndAdvertisementReports()
    {
        using var rig = new AnalyticsRig();
        rig.Manager.LogSkinPurchase(4);
        rig.Manager.LogAdWatch(AdTypeEnum.rewarded, "shop", "done", true);

        rig.Manager.LogUpgrade("Charge");

        // The count of one is the upgrade alone: the skin purchase and the advertisement add
        // nothing to the buffer and only leave their values in the manager's maps, as the checks
        // on AdsParams show.
        Assert.False(File.Exists(rig.Client.FilePath));
        Assert.Equal(1, rig.Client.PendingCount);
        Assert.Contains("LogEvent==LogUpgrade Charge", rig.ErrorLines);
        Assert.Equal((short)1, rig.Manager.AdsParams[AMKeysEnum.CONNECTION]);
        Assert.Equal("rewarded", rig.Manager.AdsParams[AMKeysEnum.AD_TYPE]);

        // The next level event takes the upgrade along, in the order they were reported.
        rig.Manager.LogLevelStart(false);
        string[] lines = rig.FileLines();
        Assert.Equal("""{"event":"upgrade","params":{"upgrade_stat":"Charge"}""", Before(lines[0], ",\"realTime\""));
        Assert.StartsWith("""{"event":"level_start",""", lines[1]);
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void TheMapsStartWithTheirKeysInOrderAndKeepThemForever()
    {
        using var rig = new AnalyticsRig();
        AnalyticsManager m = rig.Manager;

        Assert.Equal(["level_number", "level_count", "level_loop", "level_random", "time", "result"], m.LevelFinishedParams.Select(p => p.Key));
        Assert.Equal([0, 0, 0, 0, 0, (object)ResultEnum.None], m.LevelFinishedParams.Select(p => p.Value));
        Assert.Equal(["none", "none", "none", "none"], m.AdsParams.Select(p => p.Value));
        Assert.Empty(m.LevelFellParams);
        // The set of keys is fixed, so assigning to a key the map did not start with throws
        // instead of adding it.
        Assert.Throws<KeyNotFoundException>(() => m.UpgradeParams["level"] = 1);
    }

    [Fact]
    public void WithoutConsentOnlyTheLogLinesAreWrittenAndARefusalDropsTheBuffer()
    {
        // A null consent leaves the preference unset, which the manager reports as a null choice,
        // distinct from a refusal.
        using var rig = new AnalyticsRig(consent: null);
        rig.Manager.LogLevelStart(false);
        Assert.True(rig.Manager.TimerStarted);
        Assert.Contains("LogEvent==START LN:1 LC:0 LL:1", rig.ErrorLines);
        Assert.Null(rig.Manager.RecordingChoice);

        rig.Manager.SetRecording(true);
        rig.Manager.LogUpgrade("Speed");
        Assert.Equal(1, rig.Client.PendingCount);
        rig.Manager.SetRecording(false);
        rig.Manager.LogLevelFinish(ResultEnum.win);
        // The client is closed before the file is looked for, so a write made on closing would be
        // caught as well. The rig disposes it again later, so a second Dispose has to be harmless.
        rig.Client.Dispose();

        Assert.False(File.Exists(rig.Client.FilePath));
        Assert.False(rig.Manager.RecordingChoice);
        // The default of -1 tells a stored refusal, 0, from a key that was never written.
        Assert.Equal(0, rig.Preferences.GetInt(AnalyticsManager.PRIVACY_SAVE_KEY, -1));
    }

    [Fact]
    public void StartIsWrittenOnceBeforeTheFirstFrameAndAFinishWithoutAStartReportsZero()
    {
        using var rig = new AnalyticsRig();
        rig.Engine.RunFrames(3);
        rig.Manager.LogLevelFinish(ResultEnum.skip);

        Assert.Equal(1, rig.ErrorLines.Count(l => l == "Start"));
        Assert.Contains("LogEvent==FINISH LN:1 LC:0 LL:1 T:0 R:skip", rig.ErrorLines);
    }

    /// <summary>
    /// A missing marker makes IndexOf return -1 and the slice throw, so a line without the expected
    /// tail fails the test.
    /// </summary>
    private static string Before(string text, string marker) => text[..text.IndexOf(marker, StringComparison.Ordinal)];

    private sealed class AnalyticsRig : IDisposable
    {
        private readonly StringWriter _errors = new();
        private readonly string _data = TestFolders.NewPath();

        /// <summary>
        /// Time and Preferences exist before this body runs, because property initializers come
        /// first. The consent goes into the preferences before root.Start, so the manager finds the
        /// choice already made.
        /// </summary>
        public AnalyticsRig(bool? consent = true)
        {
            var log = new Log(TextWriter.Null, _errors);
            Engine = new Engine(Time, new HeadlessRenderBackend(), log: log);
            Client = new AnalyticsClient(_data, Engine.Clock, log);
            if (consent is bool c)
            {
                Preferences.SetInt(AnalyticsManager.PRIVACY_SAVE_KEY, c ? 1 : 0);
            }

            var root = new CompositionRoot(log);
            root.AddInstance<IPreferences>(Preferences);
            root.AddInstance(log);
            root.AddInstance(Client);
            root.Add<DataManager>();
            root.Add<LevelsAdapter>(Creation.OnFirstRequest, new LevelsConfigurationSO(), Engine.MainScene.CreateObject("Levels").AddComponent<LevelsContainer>());
            root.AddComponent<AnalyticsManager>(Engine.MainScene.CreateObject("Analytics"));
            root.Start();
            Manager = root.Resolve<AnalyticsManager>();
            Levels = root.Resolve<LevelsAdapter>();
        }

        public ManualTimeSource Time { get; } = new();

        public Engine Engine { get; }

        public MemoryPreferences Preferences { get; } = new();

        public AnalyticsClient Client { get; }

        public AnalyticsManager Manager { get; }

        public LevelsAdapter Levels { get; }

        public string[] ErrorLines => _errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        /// <summary>
        /// Changes the adapter's own record in place, so it has to be called before the report that
        /// should carry these numbers.
        /// </summary>
        public void Record(int levelNumber, int levelLoop, int levelCount)
        {
            LevelsSequenceData r = Levels.LevelsSequenceData;
            r.LevelNumber = levelNumber;
            r.LevelLoop = levelLoop;
            r.LevelCount = levelCount;
        }

        public string[] FileLines() => File.ReadAllLines(Client.FilePath);

        public void Dispose()
        {
            // The client is closed before its folder is deleted. The folder is looked for first
            // because a test in which nothing was written may have none.
            Client.Dispose();
            Engine.Dispose();
            if (Directory.Exists(_data))
            {
                Directory.Delete(_data, recursive: true);
            }
        }
    }
}
