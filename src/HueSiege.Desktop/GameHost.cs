using System.Numerics;
using HueSiege.Core;
using HueSiege.Player;
using HueSiege.Tutorial;
using HueSiege.Desktop.Autoplay;
using HueSiege.Desktop.Showcase;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Desktop;

/// <summary>
/// Composes one run of the program: the engine with its backends (window or headless), the main
/// scene, the frame loop until the run ends, and the run report.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly CommandLine _options;
    private readonly RunRecorder _recorder = new();
    private readonly long _startTimestamp;

    public GameHost(
        CommandLine options,
        IRenderBackend renderer,
        ITimeSource time,
        IInputSource input,
        Log log,
        IAudio audio,
        Func<Engine, PlatformServices, GameComposition>? compose = null,
        string? assetsRoot = null)
    {
        _compose = compose ?? ((engine, services) => GameComposition.Compose(engine, services, devAids: options.Dev));
        _options = options;
        _startTimestamp = WallTimeSource.Timestamp();
        Log = log;
        string dataFolder = DataFolder.Resolve(options.DataDir);
        // Before anything in the folder is touched: a second game there would start by wiping the first one's log.
        _folderLock = DataFolderLock.Acquire(dataFolder);
        bool writable = DataFolder.CanWrite(dataFolder);
        _logFile = writable ? OpenLogFile(dataFolder) : null;
        log.SetFile(_logFile);
        log.Info($"hue-siege: data folder {dataFolder}");
        if (!writable)
        {
            log.Error($"the data folder {dataFolder} cannot be written: this run's progress will not be saved");
        }

        Engine = new Engine(time, renderer, input, log);
        Engine.InstallSyncContext();
        Services = new PlatformServices(
            dataFolder,
            new FilePreferences(dataFolder, log),
            new Resources(assetsRoot ?? AssetPaths.FindRoot()),
            new RandomSource(options.Seed),
            new AnalyticsClient(dataFolder, Engine.Clock, log),
            audio,
            new Haptics(audio, Engine.Clock),
            new JobScheduler(),
            new SocialSdk())
        { DataFolderWritable = writable };
        Services.Social.Initialize();
        Engine.Physics.Configure(PhysicsSettings.Load(Services.Resources.PathOf(PHYSICS_SETTINGS)));
        Engine.Scenes.Factory = new JsonSceneLoader(
            Services.Resources.Root,
            new TypeRegistry(typeof(Engine).Assembly),
            Engine.Physics.Layers.NameToLayer);
        BuildMainScene();
    }

    public const string LOG_FILE_NAME = "hue-siege.log";

    /// <summary>Physics layers and which of them meet.</summary>
    public const string PHYSICS_SETTINGS = "settings/physics.json";

    private readonly StreamWriter? _logFile;
    private readonly DataFolderLock _folderLock;
    private readonly Func<Engine, PlatformServices, GameComposition> _compose;
    private LevelRecorder? _levelRecorder;

    public PlatformServices Services { get; }

    /// <summary>The composed game; null while the showcase runs instead.</summary>
    public GameComposition? Game { get; private set; }

    public Engine Engine { get; }

    public Log Log { get; }

    public RunRecorder Recorder => _recorder;

    /// <summary>The bot at the controls with --autoplay; null otherwise.</summary>
    public AutoplayBot? Autoplay { get; private set; }

    /// <summary>A host without a window: fixed 1/60 s frames, the headless renderer, no player at the controls.</summary>
    public static GameHost CreateHeadless(
        CommandLine options,
        TextWriter? output = null,
        Func<Engine, PlatformServices, GameComposition>? compose = null,
        string? assetsRoot = null)
    {
        var log = new Log(output ?? Console.Out) { Enabled = options.Verbose };
        return new GameHost(options, new HeadlessRenderBackend(), new FixedTimeSource(), new NoInputSource(), log, new NullAudio(), compose, assetsRoot);
    }

    /// <summary>True once the run has reached its frame or time limit, or the game stopped on an error.</summary>
    public bool LimitReached =>
        Engine.StopError != null
        || (_options.Frames is int frames && Engine.Clock.FrameCount >= frames)
        || (_options.Seconds is double seconds && Engine.Clock.RunTime >= seconds - 1e-9)
        || Engine.QuitRequested;

    /// <summary>Runs and records one frame.</summary>
    public void RunFrame() => _recorder.RunFrame(Engine);

    /// <summary>Runs frames until the limit; without one, forever (the window decides when to stop).</summary>
    public void RunUntilLimit(Func<bool>? keepGoing = null)
    {
        while (!LimitReached && (keepGoing == null || keepGoing()))
        {
            RunFrame();
        }
    }

    public RunReport BuildReport()
    {
        (double allocMedian, long allocMax) = _recorder.AllocatedAfterWarmUp();
        (double drawMedian, int drawMax) = _recorder.DrawCalls();
        (double instMedian, int instMax) = _recorder.Instances();
        (double frameMedian, double frame95, double frame99, double fps) = _recorder.FrameTimes();
        return new RunReport
        {
            Frames = Engine.Clock.FrameCount,
            SimSeconds = Math.Round(Engine.Clock.RealTime, 6),
            WallSeconds = Math.Round(WallTimeSource.ElapsedSince(_startTimestamp), 3),
            Seed = _options.Seed,
            Headless = _options.Headless,
            Autoplay = _options.Autoplay,
            PlaySeconds = Math.Round(_levelRecorder?.PlaySeconds ?? 0, 3),
            PlayShare = Engine.Clock.RunTime <= 0 ? 0 : Math.Round((_levelRecorder?.PlaySeconds ?? 0) / Engine.Clock.RunTime, 4),
            Levels = _levelRecorder == null ? new List<RunReport.LevelEntry>() : new List<RunReport.LevelEntry>(_levelRecorder.Levels),
            Purchases = _levelRecorder == null ? new List<RunReport.PurchaseEntry>() : new List<RunReport.PurchaseEntry>(_levelRecorder.Purchases),
            Wallet = Wallet(),
            PlayerSaved = PlayerSaved(),
            TutorialRecord = Services.Preferences.GetString(TutorialAdapter.TUTORIAL_SAVE_KEY, string.Empty),
            AllocatedBytesPerFrame = new RunReport.Figure { Median = allocMedian, Max = allocMax },
            DrawCalls = new RunReport.Figure { Median = drawMedian, Max = drawMax },
            Instances = new RunReport.Figure { Median = instMedian, Max = instMax },
            FrameMilliseconds = new RunReport.Percentiles { Median = Math.Round(frameMedian, 3), P95 = Math.Round(frame95, 3), P99 = Math.Round(frame99, 3) },
            FramesPerSecond = Math.Round(fps, 1),
            Exceptions = new List<string>(Engine.Exceptions),
            ErrorLines = Log.ErrorCount,
        };
    }

    private Dictionary<string, int> Wallet()
    {
        var wallet = new Dictionary<string, int>();
        if (Game != null)
        {
            foreach ((CurrencyEnum currency, int amount) in Game.PlayerAdapter.PlayerData.Currencies)
            {
                wallet[currency.ToString()] = amount;
            }
        }

        return wallet;
    }

    // What a restart would read back: the stored text, against the record the game holds now.
    private bool PlayerSaved()
    {
        if (Game == null)
        {
            return false;
        }

        DataManager data = Game.Root.Resolve<DataManager>();
        string stored = Services.Preferences.GetString(PlayerAdapter.PLAYER_SAVE_KEY, string.Empty);
        return stored.Length > 0 && stored == data.Serialize(Game.PlayerAdapter.PlayerData);
    }

    public void Dispose()
    {
        // Closing the window or quitting keeps everything: writes go out as they happen, and one
        // that failed before is tried once more here.
        Services.Preferences.Save();
        Game?.Dispose();
        Engine.Dispose();
        Services.Dispose();
        Log.Flush();
        Log.SetFile(null);
        _logFile?.Dispose();
        _folderLock.Dispose();
    }

    /// <summary>The run's log file in the data folder, started afresh each run; the run goes on without one if it cannot be opened.</summary>
    private StreamWriter? OpenLogFile(string dataFolder)
    {
        try
        {
            return new StreamWriter(Path.Combine(dataFolder, LOG_FILE_NAME), append: false) { AutoFlush = false };
        }
        catch (IOException e)
        {
            Log.Error($"{LOG_FILE_NAME}: cannot be opened ({e.Message}); logging to the console only");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"{LOG_FILE_NAME}: cannot be opened ({e.Message}); logging to the console only");
            return null;
        }
    }

    private void BuildMainScene()
    {
        if (_options.Showcase)
        {
            // A developer aid: the engine's showcase, every kind of draw at once.
            _ = new ShowcaseScene(Engine);
            return;
        }

        Game = _compose(Engine, Services);
        _levelRecorder = new LevelRecorder(Engine, Game);
        if (_options.Autoplay)
        {
            // The bot takes the pointer; the window, if any, still gives the keys.
            IInputSource input = Engine.InputSource;
            BotSkill skill = BotSkill.Load(Services.Resources, _options.Bot);
            Autoplay = new AutoplayBot(Engine, Game, skill, _options.Seed, input is NoInputSource ? null : input);
            Engine.InputSource = Autoplay;
        }

        // Starting the game quiets the debug log; asking for it on the command line wins.
        Log.Enabled = _options.Verbose;
    }
}
