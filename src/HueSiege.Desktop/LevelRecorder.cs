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
    private int _levelIndex;
    private int _mapIndex;
    private RunReport.MapRegionsEntry? _mapRegions;

    public LevelRecorder(Engine engine, GameComposition game)
    {
        _engine = engine;
        _game = game;
        LevelSequenceModel sequence = game.LevelsAdapter.LevelSequenceModel;
        sequence.LevelStartAction += OnLevelStarted;
        sequence.LevelEndAction += OnLevelEnded;
        game.Root.Resolve<ShopAdapter>().PurchaseAction += OnPurchased;
    }

    public IReadOnlyList<RunReport.LevelEntry> Levels => _levels;

    public IReadOnlyList<RunReport.PurchaseEntry> Purchases => _purchases;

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
        _levelIndex = levels.LevelsSequenceData.CurrentLevelIndex;
        _mapIndex = levels.CurrentLevelModel?.LevelContainer?.TilemapContiner?.LevelIndex ?? 0;
        MapManager? map = levels.CurrentLevelModel?.LevelContainer?.MapRenderer;
        _mapRegions = map?.StyledDocument == null ? null : new RunReport.MapRegionsEntry
        {
            Current = map.CurrentRegions,
            Filled = map.FilledRegions,
            Empty = map.EmptyRegions,
        };
    }

    private void OnLevelEnded()
    {
        if (_startedAt < 0)
        {
            return;
        }

        ResultEnum result = _game.Root.Resolve<AnalyticsManager>().LastResult;
        _levels.Add(new RunReport.LevelEntry
        {
            LevelIndex = _levelIndex,
            MapIndex = _mapIndex,
            Result = result == ResultEnum.win ? "win" : "lose",
            Seconds = Math.Round(_engine.Clock.RealTime - _startedAt, 3),
            MapRegions = _mapRegions,
        });
        _startedAt = -1;
    }
}
