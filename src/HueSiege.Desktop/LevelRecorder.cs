using HueSiege.Analytics;
using HueSiege.Core;
using HueSiege.Levels;
using HueSiege.Map;
using HueSiege.Platform;
using HueSiege.Shop;

namespace HueSiege.Desktop;

/// <summary>
/// Keeps one report entry per level played: from the level's start (its units exist, the clock
/// runs) to the end of its release, with the result the level reported; and one per upgrade bought.
/// </summary>
public sealed class LevelRecorder
{
    private readonly Engine _engine;
    private readonly GameComposition _game;
    private readonly List<RunReport.LevelEntry> _levels = new();
    private readonly List<RunReport.PurchaseEntry> _purchases = new();
    private double _startedAt = -1;
    private double _playFrom = -1;
    private double _played;
    private int _levelIndex;
    private int _mapIndex;
    private string _scene = "";
    private bool _tutorial;
    private RunReport.MapRegionsEntry? _mapRegions;

    public LevelRecorder(Engine engine, GameComposition game)
    {
        _engine = engine;
        _game = game;
        LevelSequenceModel sequence = game.LevelsAdapter.LevelSequenceModel;
        sequence.LevelStartAction += OnLevelStarted;
        sequence.LevelEndAction += OnLevelEnded;
        sequence.LevelStopAction += OnLevelStopped;
        game.Root.Resolve<ShopAdapter>().PurchaseAction += OnPurchased;
    }

    public IReadOnlyList<RunReport.LevelEntry> Levels => _levels;

    public IReadOnlyList<RunReport.PurchaseEntry> Purchases => _purchases;

    /// <summary>
    /// Seconds spent in play: from each level's start to the moment it is decided, pauses left out
    /// (the clock's real time stands still in a pause). Loading, menus, the release and the result
    /// windows are not play.
    /// </summary>
    public double PlaySeconds => _played + (_playFrom >= 0 ? _engine.Clock.RealTime - _playFrom : 0);

    private void OnPurchased(ShopSlotService slot, int price) =>
        _purchases.Add(new RunReport.PurchaseEntry
        {
            Ability = slot.Config.AbilityEnum.ToString(),
            Currency = slot.Config.CurrencyEnum.ToString(),
            Price = price,
            AtSeconds = Math.Round(_engine.Clock.RealTime, 3),
        });

    private void OnLevelStarted()
    {
        LevelsAdapter levels = _game.LevelsAdapter;
        _startedAt = _engine.Clock.RealTime;
        _playFrom = _startedAt;
        _levelIndex = levels.LevelsSequenceData.CurrentLevelIndex;
        LevelContainer? container = levels.CurrentLevelModel?.LevelContainer;
        _mapIndex = container?.TilemapContiner?.LevelIndex ?? 0;
        _tutorial = container?.Tutorial ?? false;
        _scene = levels.LevelSequenceContainer.LevelReferences[_levelIndex].Address;
        MapManager? map = container?.MapRenderer;
        _mapRegions = map?.StyledDocument == null ? null : new RunReport.MapRegionsEntry
        {
            Current = map.CurrentRegions,
            Filled = map.FilledRegions,
            Empty = map.EmptyRegions,
        };
    }

    private void OnLevelStopped()
    {
        if (_playFrom >= 0)
        {
            _played += _engine.Clock.RealTime - _playFrom;
            _playFrom = -1;
        }
    }

    private void OnLevelEnded()
    {
        OnLevelStopped();
        if (_startedAt < 0)
        {
            return;
        }

        ResultEnum result = _game.Root.Resolve<AnalyticsManager>().LastResult;
        _levels.Add(new RunReport.LevelEntry
        {
            LevelIndex = _levelIndex,
            MapIndex = _mapIndex,
            Scene = _scene,
            Tutorial = _tutorial,
            Result = result == ResultEnum.win ? "win" : "lose",
            Seconds = Math.Round(_engine.Clock.RealTime - _startedAt, 3),
            MapRegions = _mapRegions,
        });
        RunReport.LevelEntry entry = _levels[^1];
        _engine.Log.Info($"level {entry.LevelIndex + 1} (map {entry.MapIndex}): {entry.Result} after {entry.Seconds:0.0} s");
        _startedAt = -1;
    }
}
