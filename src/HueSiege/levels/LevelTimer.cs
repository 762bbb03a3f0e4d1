using System.Collections;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;

namespace HueSiege.Levels;

/// <summary>
/// The level clock: two routines on real time, so the speed-ups it brings about never shorten a
/// level. The countdown reports the whole seconds left once a second and calls the end callback
/// when it runs out; the tick routine calls the tick callback every <c>_tickDuration</c> seconds
/// until the clock is stopped, the first one a full interval after the start.
/// </summary>
public sealed class LevelTimer : Component
{
    public const float DEFAULT_TICK_DURATION = 10f;
    public const float DEFAULT_LEVEL_LIFETIME = 60f;

    internal float _tickDuration = DEFAULT_TICK_DURATION;
    internal float _leveLifetime = DEFAULT_LEVEL_LIFETIME;
    private float _lifeTime;
    private Action? _levelEndCallback;
    private Action? _tickCallback;
    private RoutineHandle? _realtimeRoutine;
    private RoutineHandle? _lifetimeRoutine;
    private Action<int>? _lifetimeTickCallback;

    private WaitForSecondsRealtime? _tickWait;
    private readonly WaitForSecondsRealtime _secondWait = new(1f);

    /// <summary>Seconds left in the running countdown.</summary>
    public float LifeTime => _lifeTime;

    public float TickDuration => _tickDuration;

    public float LevelLifetime => _leveLifetime;

    /// <summary>True while the tick routine runs (from <see cref="Enable"/>(true) until stopped).</summary>
    public bool IsRunning => _realtimeRoutine is { IsRunning: true };

    /// <summary>
    /// Starts the clock afresh or stops it. Starting a clock that still runs (a level that was left
    /// without its end, as a restart does) stops the old routines first, so a level never has two.
    /// </summary>
    public void Enable(bool isEnabled)
    {
        Stop();
        if (!isEnabled)
        {
            return;
        }

        _lifeTime = _leveLifetime;
        if (_tickWait == null || _tickWait.Seconds != _tickDuration)
        {
            _tickWait = new WaitForSecondsRealtime(_tickDuration);
        }

        _realtimeRoutine = Engine.Routines.Start(TickRoutine(_tickWait), "LevelTimer.Tick");
        _lifetimeRoutine = Engine.Routines.Start(LifetimeRoutine(), "LevelTimer.Lifetime");
    }

    public void SetTickCallback(Action? callback) => _tickCallback = callback;

    public void SetLevelEndCallback(Action? callback) => _levelEndCallback = callback;

    public void SetLifetimeTick(Action<int>? callback) => _lifetimeTickCallback = callback;

    public void AddTickCallback(Action callback) => _tickCallback += callback;

    public void RemoveTickCallback(Action callback) => _tickCallback -= callback;

    public void AddLevelEndCallback(Action callback) => _levelEndCallback += callback;

    public void RemoveLevelEndCallback(Action callback) => _levelEndCallback -= callback;

    public void AddLifetimeTick(Action<int> callback) => _lifetimeTickCallback += callback;

    public void RemoveLifetimeTick(Action<int> callback) => _lifetimeTickCallback -= callback;

    protected internal override void OnDestroy() => Stop();

    private void Stop()
    {
        if (_realtimeRoutine != null)
        {
            _realtimeRoutine.Cancel();
            _realtimeRoutine = null;
        }

        if (_lifetimeRoutine != null)
        {
            _lifetimeRoutine.Cancel();
            _lifetimeRoutine = null;
        }
    }

    private IEnumerator TickRoutine(WaitForSecondsRealtime wait)
    {
        while (true)
        {
            yield return wait;
            _tickCallback?.Invoke();
        }
    }

    private IEnumerator LifetimeRoutine()
    {
        while (_lifeTime > 0f)
        {
            _lifetimeTickCallback?.Invoke((int)_lifeTime);
            _lifeTime -= 1f;
            yield return _secondWait;
        }

        _levelEndCallback?.Invoke();
    }
}
