using HueSiege.Analytics;
using HueSiege.Cubes;
using HueSiege.Effects;
using HueSiege.Map;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Tweens;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Tutorial;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Levels;

/// <summary>
/// Carries one level through its life: loads its scene behind the loading screen, frames it, shows
/// the main menu or launches at once, creates the units, decides victory or defeat, pays the reward,
/// shows the result and finally unloads the scene. It reacts only to its model's events; every
/// handler is a routine on the main thread that may wait for a load, an unload or a fixed time.
/// </summary>
public sealed class LevelController
{
    public const string ZOOM_OUT_CAMERA_KEY = "zoom_out_camera";
    public const string ZOOM_IN_CAMERA_KEY = "zoom_in_camera";

    /// <summary>Real seconds between a launch's zoom and the units appearing, and the map's fade.</summary>
    public const float LAUNCH_WAIT = 2f;

    /// <summary>Real seconds a release shows the final shares before the level ends.</summary>
    public const float RELEASE_WAIT = 3f;

    /// <summary>Seconds after the scene is ready that the loading screen goes.</summary>
    public const float LOADING_HIDE_DELAY = 2f;

    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    [Inject]
    private TutorialAdapter _tutorialAdapter = null!;

    [Inject]
    private WindowsManager _windowsManager = null!;

    [Inject]
    private UIElementsManager _uiElementsManager = null!;

    [Inject]
    private CameraManager _cameraManager = null!;

    [Inject]
    private AnalyticsManager _analyticsManager = null!;

    [Inject]
    private CurrencyFlight _currencyFlight = null!;

    [Inject]
    private Engine _engine = null!;

    [Inject]
    private GameSounds _sounds = null!;

    private readonly CompositionRoot _root;
    private readonly UIElementsContainer? _uiElementsContainer;
    private readonly MainMenuWindow? _mainMenuWindow;
    private readonly VictoryWindow? _victoryWindow;
    private readonly LossWindow? _lossWindow;
    private readonly HUDWindow? _hudWindow;
    private readonly FlexBarUIController? _flexBarUIController;
    private readonly LevelModel _model;
    private readonly SceneReference _reference;
    private readonly Action _onOpen;
    private readonly Action _onLaunched;
    private readonly Action _onClose;
    private readonly Action<TowerBehaviour> _onStatusChanged;
    private readonly Action _onStopped;
    private Scene? _levelInstance;
    private Task<Scene>? _loading;
    private LevelContainer? _levelContainer;
    private MapManager? _mapManager;
    private readonly Dictionary<Color, int> _timeGroups = new();
    private bool _releasing;
    private bool _releaseWon;
    private bool _releaseEnded;
    private bool _closed;

    public LevelController(CompositionRoot root, LevelModel model, SceneReference reference)
    {
        root.Inject(this);
        _root = root;
        _model = model;
        _reference = reference;
        _mainMenuWindow = _windowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>();
        _victoryWindow = _windowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>();
        _lossWindow = _windowsManager.GetWindow<LossWindow, LossWindowArguments>();
        _hudWindow = _windowsManager.GetWindow<HUDWindow, HUDWindowArguments>();
        _uiElementsContainer = _uiElementsManager.GetContainer(PointerEnum.Loading);
        _flexBarUIController = _hudWindow?.FlexBarUIController;

        // The handlers await loads, unloads and delays: whoever raises the model's events, they start
        // on the engine's context and so come back to the frame loop, never to the raiser's.
        MainThreadContext loop = _engine.SyncContext;
        _onOpen = loop.Bind(OnOpen);
        _onLaunched = loop.Bind(OnLaunched);
        _onClose = loop.Bind(OnClose);
        _onStatusChanged = loop.Bind<TowerBehaviour>(OnStatusChanged);
        _onStopped = loop.Bind(OnStopped);
        _model.OpenAction += _onOpen;
        _model.LaunchAction += _onLaunched;
        _model.CloseAction += _onClose;
        _model.StatusChangeAction += _onStatusChanged;
        _model.StopAction += _onStopped;
    }

    /// <summary>The loaded level scene, once loaded.</summary>
    public Scene? LevelInstance => _levelInstance;

    private string PlayerLayer => _playerAdapter.PlayerConfigurationSo.LayerName;

    private async void OnOpen()
    {
        try
        {
            await Open();
        }
        catch (AssetFormatException e)
        {
            // A damaged level scene is a broken install, not a state to play on from: the run ends
            // with the file and the problem in one line, and the saved progress stays as it was.
            _engine.StopWithError(e);
        }
    }

    private async Task Open()
    {
        _uiElementsContainer?.ShowCanvas(float.PositiveInfinity);
        _model.Paused = true;
        _loading = _engine.Scenes.LoadSceneAsync(_reference.Address);
        _levelInstance = await _loading;
        if (_closed)
        {
            return;
        }

        InjectScene(_levelInstance);

        // The container is looked for first, so the map can be set up whatever the root order.
        IReadOnlyList<SceneObject> roots = _levelInstance.RootObjects;
        LevelContainer? container = null;
        for (int i = 0; i < roots.Count && container == null; i++)
        {
            container = roots[i].GetComponent<LevelContainer>();
        }

        _levelContainer = container ?? throw new AssetFormatException(
            _reference.Address, string.Empty, $"no root object carries a {nameof(LevelContainer)}");
        _model.LevelContainer = container;

        if (container.Tutorial && _tutorialAdapter.TutorialSequenceData.CompletedTutorials.Contains(container.TutorialIndex))
        {
            // A tutorial already done is skipped: the next level opens and this one closes.
            _levelsAdapter.OnNext();
            return;
        }

        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<MapManager>() is { } map)
            {
                SetUpMap(map, container);
            }
        }

        // The launch frames the zoomed-in view later; a scene without it fails here, while opening.
        _ = ZoomInTarget(container);
        if (LevelBounds.TryMeasure(container, out System.Numerics.Vector3 min, out System.Numerics.Vector3 max))
        {
            // The whole board stays in view at any window shape, and shots end where it ends.
            _cameraManager.FrameBox(min, max);
            LevelBorder.Build(_levelInstance, _engine.Physics.Layers, min, max);
        }

        if (container.RequireCameraZoom)
        {
            _cameraManager.SetTargets(0, ZoomOutTarget(container), ZoomOutTarget(container));
            _cameraManager.SetTrigger(ZOOM_OUT_CAMERA_KEY);
        }
        else
        {
            _cameraManager.SetTargets(1, ZoomInTarget(container), ZoomInTarget(container));
            _cameraManager.SetTrigger(ZOOM_IN_CAMERA_KEY);
        }

        _uiElementsContainer?.HideCanvas(LOADING_HIDE_DELAY);
        if (container.RequireStartMenu)
        {
            _mainMenuWindow?.Open(new MainMenuWindowArguments());
        }
        else
        {
            OnLaunched();
        }
    }

    /// <summary>
    /// Gives the level scene's components their services, as the main scene's get theirs (a level's
    /// projectile system takes the job threads so). It runs once the load is awaited, after the
    /// scene's first Start: a component's first frame may still go without.
    /// </summary>
    private void InjectScene(Scene scene)
    {
        var components = new List<Component>();
        scene.FindComponents(components, includeInactive: true);
        for (int i = 0; i < components.Count; i++)
        {
            _root.Inject(components[i]);
        }
    }

    private SceneObject ZoomInTarget(LevelContainer c) => c.ZoomInCameraTarget ?? throw new AssetFormatException(
        _reference.Address, nameof(LevelContainer), "no zoom-in camera target");

    private SceneObject ZoomOutTarget(LevelContainer c) => c.ZoomOutCameraTarget ?? throw new AssetFormatException(
        _reference.Address, nameof(LevelContainer), "no zoom-out camera target");

    private void SetUpMap(MapManager map, LevelContainer container)
    {
        _mapManager = map;
        LevelsConfigurationSO c = _levelsAdapter.ConfigurationSO;
        map.SetValues(
            c.SVGAsset,
            c.LevelStatesColor,
            c.LevelStatesBorderColor,
            c.LevelStatesBorderWidth,
            c.FilledStatesColor,
            c.FilledStatesBorderColor,
            c.FilledStatesBorderWidth,
            c.EmptyStatesColor,
            c.EmptyStatesBorderColor,
            c.EmptyStatesBorderWidth);
        int levelIndex = container.TilemapContiner?.LevelIndex ?? 0;
        map.States = _levelsAdapter.GetLevelStates(levelIndex);
        map.FilledStates = _levelsAdapter.GetFilledStates();
        map.ProcessMap();
    }

    private async void OnLaunched()
    {
        LevelContainer container = _levelContainer ?? throw new InvalidOperationException(
            $"{_reference.Address}: launched before its scene was loaded");
        if (container.RequireCameraZoom)
        {
            _cameraManager.SetTargets(1, ZoomInTarget(container), ZoomInTarget(container));
            _cameraManager.SetTrigger(ZOOM_IN_CAMERA_KEY);
            FadeMap(container.MapRenderer);
            await _engine.Routines.Delay(LAUNCH_WAIT, realtime: true);
            if (_closed)
            {
                // Closed while the camera zoomed in (the player moved on): the units never come.
                return;
            }
        }

        _analyticsManager.LogLevelStart(false);
        _towersAdapter.Receive(container.TowerContainers);
        _model.Paused = false;
        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            if (models[i].Container.LaunchAtStart)
            {
                models[i].RaiseLaunch();
            }
        }

        HoldOwnFire(models);

        if (_flexBarUIController != null)
        {
            _flexBarUIController.SceneObject.SetActive(true);
            CubesInstancer? cubes = container.CubesInstancer;
            _flexBarUIController.SetColorGroups(cubes?.population ?? 0, cubes?.ColorGroups ?? new Dictionary<Color, int>());
        }

        _levelsAdapter.LevelSequenceModel.RaiseLevelStart();
        if (container.Tutorial)
        {
            _tutorialAdapter.SetupTutorial(container.TutorialIndex);
            _tutorialAdapter.Receive(container.TutorialStepConfigs);
        }
    }

    /// <summary>
    /// The player's towers stand facing their first target but hold their fire until the player
    /// first aims them (a release hands them back their resting state, which fires): the opening
    /// move is the player's, and no paint is spent before it.
    /// </summary>
    private void HoldOwnFire(IReadOnlyList<UnitModel> models)
    {
        string player = PlayerLayer;
        for (int i = 0; i < models.Count; i++)
        {
            if (models[i] is TowerModel tower && string.Equals(tower.Layer, player, StringComparison.Ordinal))
            {
                tower.RaiseSetState(tower.State & ~TowerState.IsShooting);
            }
        }
    }

    private void FadeMap(MapManager? map)
    {
        if (map == null)
        {
            return;
        }

        if (map.SpriteDisplay is { } sprite)
        {
            _engine.Tweens.To(() => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), 0f, LAUNCH_WAIT).SetTarget(sprite);
        }

        if (map.ShadowRenderer is { } shadow)
        {
            Material m = shadow.Material;
            _engine.Tweens.To(() => m.Color.A, a => m.Color = m.Color.WithAlpha(a), 0f, LAUNCH_WAIT).SetTarget(shadow);
        }
    }

    private async void OnStatusChanged(TowerBehaviour sender)
    {
        if (_model.Paused)
        {
            return;
        }

        (int owned, int contested) = CountTowers();
        if (owned >= contested)
        {
            await ReleaseLevel(true);
            if (_closed)
            {
                // Closed during the release: the towers are back in their pool, and the level's end is done.
                return;
            }

            sender.Finalize();
            int reward = _levelsAdapter.ConfigurationSO.LevelsReward;
            _victoryWindow?.OpenWithDelay(new VictoryWindowArguments { RewardCurrency = CurrencyEnum.Soft, RewardCount = reward }, 3f);
        }
        else if (owned <= 0)
        {
            await ReleaseLevel(false);
            if (_closed)
            {
                return;
            }

            sender.Finalize();
            _lossWindow?.OpenWithDelay(new LossWindowArguments(), 2f);
        }
    }

    private (int Owned, int Contested) CountTowers()
    {
        int owned = 0, contested = 0;
        string player = PlayerLayer;
        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            if (models[i] is not TowerModel tower)
            {
                continue;
            }

            if (string.Equals(tower.Layer, player, StringComparison.Ordinal))
            {
                owned++;
            }

            if (!string.Equals(tower.Layer, "0", StringComparison.Ordinal))
            {
                contested++;
            }
        }

        return (owned, contested);
    }

    private async void OnStopped()
    {
        // A stop while a release is already under way (a capture decided the level in the same
        // seconds) would start a second release; the level is decided already.
        if (_releasing)
        {
            return;
        }

        UnitModel? winner = FindTimeWinner();
        bool win = winner != null && string.Equals(winner.Layer, PlayerLayer, StringComparison.Ordinal);
        if (!win)
        {
            // No painted cube, or a winning color that no tower holds any more, still ends the level:
            // the player did not win it.
            _lossWindow?.OpenWithDelay(new LossWindowArguments(), 5f);
            await ReleaseLevel(false);
        }
        else
        {
            int reward = _levelsAdapter.ConfigurationSO.LevelsReward;
            _victoryWindow?.OpenWithDelay(new VictoryWindowArguments { RewardCurrency = CurrencyEnum.Soft, RewardCount = reward }, 6f);
            await ReleaseLevel(true);
        }

        if (!_closed)
        {
            winner?.Actor?.GetComponent<TowerBehaviour>()?.Finalize();
        }
    }

    /// <summary>The first tower model, in list order, of the color holding the most cubes (ties to the earlier group).</summary>
    private UnitModel? FindTimeWinner()
    {
        // Counted afresh from the cubes: the drawn groups lag a frame behind the paint.
        Dictionary<Color, int> groups = _timeGroups;
        _levelContainer?.CubesInstancer?.CountColorGroups(groups);
        if (groups.Count == 0)
        {
            return null;
        }

        int best = int.MinValue;
        Color bestColor = default;
        foreach (KeyValuePair<Color, int> g in groups)
        {
            if (g.Value > best)
            {
                best = g.Value;
                bestColor = g.Key;
            }
        }

        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            if (models[i].Color.ApproximatelyEquals(bestColor))
            {
                return models[i];
            }
        }

        return null;
    }

    private async Task ReleaseLevel(bool win)
    {
        _releasing = true;
        _releaseWon = win;
        _sounds.Play(win ? GameSound.Win : GameSound.Loss);
        _analyticsManager.LogLevelFinish(win ? ResultEnum.win : ResultEnum.lose);
        StopAllTowers();
        _model.Paused = true;
        _flexBarUIController?.SumGroupsProgress();
        _levelsAdapter.LevelSequenceModel.RaiseLevelStop();
        await _engine.Routines.Delay(RELEASE_WAIT, realtime: true);
        EndRelease();
    }

    /// <summary>
    /// The end of a release, once: when its wait is over, or at once when the level is closed first (a
    /// result window can open, and be answered, before the wait ends at a raised time scale). Either
    /// way the level's end is announced, its map reaches the record before the next opening saves
    /// it, and a victory is paid.
    /// </summary>
    private void EndRelease()
    {
        if (_releaseEnded)
        {
            return;
        }

        _releaseEnded = true;
        if (_flexBarUIController != null)
        {
            _flexBarUIController.Clear();
            _flexBarUIController.SceneObject.SetActive(false);
        }

        _levelsAdapter.LevelSequenceModel.RaiseLevelEnd();
        _levelsAdapter.SaveCompletedMap(_levelContainer?.TilemapContiner?.LevelIndex ?? 0);
        if (_releaseWon)
        {
            int reward = _levelsAdapter.ConfigurationSO.LevelsReward;
            // The victory window's coins bring the reward into the wallet's display. Once that window
            // is open (a raised time scale shortens its delay) or the level is closed, no coins are
            // coming any more: the display takes the amount at once.
            if (!_closed && _victoryWindow is not { IsOpen: true })
            {
                _currencyFlight.Expect(CurrencyEnum.Soft, reward);
            }

            _playerAdapter.AddCurrency(CurrencyEnum.Soft, reward);
        }
    }

    private void StopAllTowers()
    {
        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            if (models[i] is TowerModel)
            {
                models[i].RaiseStop();
            }
        }
    }

    private async void OnClose()
    {
        _closed = true;
        if (_releasing)
        {
            EndRelease();
        }

        _towersAdapter.Release();
        Scene? scene = _levelInstance ?? (_loading != null ? await _loading : null);
        if (scene != null)
        {
            await _engine.Scenes.UnloadSceneAsync(scene);
        }

        _model.OpenAction -= _onOpen;
        _model.LaunchAction -= _onLaunched;
        _model.CloseAction -= _onClose;
        _model.StatusChangeAction -= _onStatusChanged;
        _model.StopAction -= _onStopped;
    }
}
