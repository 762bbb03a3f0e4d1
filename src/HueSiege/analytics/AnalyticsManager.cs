using System.Collections;
using System.Globalization;
using HueSiege.Levels;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Analytics;

/// <summary>
/// Turns level starts, level finishes and upgrades into analytics events, and writes each report
/// as a "LogEvent==" line at error level, so it reaches the log file without the debug log.
/// Events go to the analytics client only while the player has agreed to it (the privacy notice,
/// or the settings later): before a choice and after a refusal only the log lines are written.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The player's choice on recording play statistics: 1 recorded, 0 not; missing until asked.</summary>
    public const string PRIVACY_SAVE_KEY = "analytics_consent";

    public const string LOG_PREFIX = "LogEvent==";

    /// <summary>Game seconds <see cref="LogDelayedLevelStart"/> waits.</summary>
    public const float LEVEL_START_DELAY = 0.5f;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    [Inject]
    private CompositionRoot _root = null!;

    [Inject]
    private IPreferences _preferences = null!;

    private AnalyticsParams _levelStartParams = null!;
    private AnalyticsParams _levelFinishedParams = null!;
    private AnalyticsParams _adsParams = null!;
    private AnalyticsParams _skinParams = null!;
    private AnalyticsParams _levelFellParams = null!;
    private AnalyticsParams _upgradeParams = null!;
    private AnalyticsClient? _analyticsClient;
    private bool _timerStarted;
    private float _timer;

    /// <summary>The level sequence whose numbers the events carry.</summary>
    public LevelsAdapter LevelsAdapter => _levelsAdapter;

    /// <summary>The result of the last finish reported (run reports read it).</summary>
    public ResultEnum LastResult { get; private set; }

    /// <summary>Real seconds since the last level start, while it runs.</summary>
    public float Timer => _timer;

    public bool TimerStarted => _timerStarted;

    public AnalyticsParams LevelStartParams => _levelStartParams;

    public AnalyticsParams LevelFinishedParams => _levelFinishedParams;

    public AnalyticsParams AdsParams => _adsParams;

    public AnalyticsParams SkinParams => _skinParams;

    public AnalyticsParams UpgradeParams => _upgradeParams;

    /// <summary>Kept empty: no report fills it.</summary>
    public AnalyticsParams LevelFellParams => _levelFellParams;

    /// <summary>The player's saved choice: true recorded, false refused, null not asked yet.</summary>
    public bool? RecordingChoice => _preferences.HasKey(PRIVACY_SAVE_KEY) ? _preferences.GetInt(PRIVACY_SAVE_KEY) != 0 : null;

    /// <summary>Whether events reach the analytics file now.</summary>
    public bool IsRecording => _analyticsClient != null && RecordingChoice == true;

    /// <summary>
    /// Saves the player's choice. A refusal also drops the events still waiting in the client's
    /// buffer, so nothing recorded after the last flush reaches the file.
    /// </summary>
    public void SetRecording(bool allowed)
    {
        _preferences.SetInt(PRIVACY_SAVE_KEY, allowed ? 1 : 0);
        if (!allowed)
        {
            _analyticsClient?.Discard();
        }
    }

    public void LogLevelStart(bool delayed)
    {
        _timer = 0f;
        _timerStarted = true;
        LevelsSequenceData r = _levelsAdapter.LevelsSequenceData;
        int number = r.LevelNumber + 1;
        int count = r.LevelCount;
        int loop = r.LevelLoop + 1;
        _levelStartParams[AMKeysEnum.LEVEL_NUMBER] = number;
        _levelStartParams[AMKeysEnum.LEVEL_COUNT] = count;
        _levelStartParams[AMKeysEnum.LEVEL_LOOP] = loop;
        Write(string.Format(CultureInfo.InvariantCulture, "LogEvent==START LN:{0} LC:{1} LL:{2}", number, count, loop));
        if (Client is { } client)
        {
            client.LogEvent(nameof(AnalyticsEnum.level_start), _levelStartParams);
            client.Flush();
        }
    }

    public void LogLevelFinish(ResultEnum result)
    {
        _timerStarted = false;
        int time = (int)_timer;
        LastResult = result;
        LevelsSequenceData r = _levelsAdapter.LevelsSequenceData;
        int number = r.LevelNumber + 1;
        int count = r.LevelCount;
        int loop = r.LevelLoop + 1;
        string name = result.ToString();
        Write(string.Concat(
            "LogEvent==FINISH ",
            string.Format(CultureInfo.InvariantCulture, "LN:{0} ", number),
            string.Format(CultureInfo.InvariantCulture, "LC:{0} ", count),
            string.Format(CultureInfo.InvariantCulture, "LL:{0} ", loop),
            string.Format(CultureInfo.InvariantCulture, "T:{0} ", time),
            string.Format(CultureInfo.InvariantCulture, "R:{0}", name)));
        _levelFinishedParams[AMKeysEnum.LEVEL_NUMBER] = number;
        _levelFinishedParams[AMKeysEnum.LEVEL_COUNT] = count;
        _levelFinishedParams[AMKeysEnum.LEVEL_LOOP] = loop;
        _levelFinishedParams[AMKeysEnum.TIME] = time;
        _levelFinishedParams[AMKeysEnum.RESULT] = name;
        if (Client is { } client)
        {
            client.LogEvent(nameof(AnalyticsEnum.level_finish), _levelFinishedParams);
            client.Flush();
        }
    }

    /// <summary>An ability was upgraded; the report waits in the client's buffer for the next flush.</summary>
    public void LogUpgrade(string stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        _upgradeParams[AMKeysEnum.UPGRADE_STAT] = stat;
        Client?.LogEvent(nameof(AnalyticsEnum.upgrade), _upgradeParams);
        Write(LOG_PREFIX + "LogUpgrade " + stat);
    }

    public void LogDelayedLevelStart() => Engine.Routines.Start(DelayedLevelStart(), nameof(DelayedLevelStart));

    public void LogEvent(AnalyticsEnum analyticsEnum) => Write(LOG_PREFIX + analyticsEnum);

    public void LogSkinPurchase(int skinIndex)
    {
        _skinParams[AMKeysEnum.SKIN_INDEX] = skinIndex;
        Write(string.Format(CultureInfo.InvariantCulture, "LogEvent==SKIN_PURCHASE {0}", skinIndex));
    }

    public void LogSkinAchieve(int skinIndex)
    {
        _skinParams[AMKeysEnum.SKIN_INDEX] = skinIndex;
        Write(string.Format(CultureInfo.InvariantCulture, "LogEvent==SKIN_ACHIEVE_CLICK {0}", skinIndex));
    }

    public void LogAdAvailable(AdTypeEnum adType, string placement, string result, bool connection) => FillAds(adType, placement, result, connection);

    public void LogAdStarted(AdTypeEnum adType, string placement, string result, bool connection) => FillAds(adType, placement, result, connection);

    public void LogAdWatch(AdTypeEnum adType, string placement, string result, bool connection) => FillAds(adType, placement, result, connection);

    protected internal override void Awake()
    {
        if (_root.TryResolve(out SocialSdk? social))
        {
            social.Initialize();
        }

        _analyticsClient = _root.TryResolve(out AnalyticsClient? client) ? client : null;
        _levelStartParams = new AnalyticsParams()
            .With(AMKeysEnum.LEVEL_NUMBER, 0).With(AMKeysEnum.LEVEL_COUNT, 0).With(AMKeysEnum.LEVEL_LOOP, 0).With(AMKeysEnum.LEVEL_RANDOM, 0);
        _levelFinishedParams = new AnalyticsParams()
            .With(AMKeysEnum.LEVEL_NUMBER, 0).With(AMKeysEnum.LEVEL_COUNT, 0).With(AMKeysEnum.LEVEL_LOOP, 0).With(AMKeysEnum.LEVEL_RANDOM, 0)
            .With(AMKeysEnum.TIME, 0).With(AMKeysEnum.RESULT, ResultEnum.None);
        _adsParams = new AnalyticsParams()
            .With(AMKeysEnum.AD_TYPE, "none").With(AMKeysEnum.PLACEMENT, "none").With(AMKeysEnum.RESULT, "none").With(AMKeysEnum.CONNECTION, "none");
        _skinParams = new AnalyticsParams().With(AMKeysEnum.SKIN_INDEX, 0);
        _levelFellParams = new AnalyticsParams();
        _upgradeParams = new AnalyticsParams().With(AMKeysEnum.UPGRADE_STAT, "none");
    }

    protected internal override void Start() => Write("Start");

    protected internal override void Update()
    {
        if (_timerStarted)
        {
            _timer += Engine.Clock.UnscaledDeltaTime;
        }
    }

    private AnalyticsClient? Client => IsRecording ? _analyticsClient : null;

    private IEnumerator DelayedLevelStart()
    {
        yield return new WaitForSeconds(LEVEL_START_DELAY);
        LogLevelStart(true);
    }

    private void FillAds(AdTypeEnum adType, string placement, string result, bool connection)
    {
        _adsParams[AMKeysEnum.AD_TYPE] = adType.ToString();
        _adsParams[AMKeysEnum.PLACEMENT] = placement;
        _adsParams[AMKeysEnum.RESULT] = result;
        _adsParams[AMKeysEnum.CONNECTION] = (short)(connection ? 1 : 0);
    }

    private void Write(string line) => Engine.Log.Error(line);
}
