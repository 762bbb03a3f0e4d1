using System.Numerics;
using HueSiege.Levels;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Player;

/// <summary>
/// Steers the player's towers from the pointer and shows the wallet on the HUD. A press on one of
/// the player's towers selects it and makes it aim where the pointer is; dragging over more of them
/// selects those too; every tower of the player's side hears the point; letting go hands the
/// selected ones back to their own state. Nothing happens while no level is open or it is paused.
/// </summary>
public sealed class PlayerManager : IInitializable
{
    /// <summary>A tower the player drags from aims, shoots, charges and recovers, but stops searching.</summary>
    public const TowerState SELECTED_STATE = TowerStates.DRAGGING;

    [Inject]
    private InputManager _inputManager = null!;

    [Inject]
    private WindowsManager _windowsManager = null!;

    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    private readonly HUDWindow? _hudWindow;

    public PlayerManager(CompositionRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Inject(this);
        _hudWindow = _windowsManager.GetWindow<HUDWindow, HUDWindowArguments>();
    }

    public void Initialize()
    {
        _inputManager.AddHitCallback(OnHit);
        _inputManager.AddMouseUpCallback(OnMouseUp);
        _playerAdapter.PlayerModel.CurrencyChangeAction += OnCurrencyChanged;
    }

    public void OnCurrencyChanged(CurrencyEnum currency, int amount) =>
        _hudWindow?.CurrencyUIController?.SetCurrency(currency, amount);

    public void OnHit(RaycastHit hit)
    {
        if (!InPlay())
        {
            return;
        }

        var point = new Vector3(hit.Point.X, 0f, hit.Point.Z);
        if (_playerAdapter.PlayerContainer?.Target is { } target)
        {
            target.Position = point;
        }

        SceneObject? hitParent = hit.Volume?.SceneObject?.Parent;
        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            UnitModel model = models[i];
            if (!IsOwnTower(model))
            {
                continue;
            }

            model.RaiseSetTarget(point);
            if (hitParent != null && hitParent == model.Actor && !model.Selected)
            {
                model.Selected = true;
                model.RaiseSelect(true);
                model.RaiseSetState(SELECTED_STATE);
            }
        }
    }

    public void OnMouseUp()
    {
        if (!InPlay())
        {
            return;
        }

        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            UnitModel model = models[i];
            if (IsOwnTower(model) && model.Selected)
            {
                model.Selected = false;
                model.RaiseSelect(false);
                model.RaiseSetState(model.State);
            }
        }
    }

    private bool InPlay() => _levelsAdapter.CurrentLevelModel is { Paused: false };

    private bool IsOwnTower(UnitModel model) =>
        model is TowerModel && string.Equals(model.Layer, _playerAdapter.PlayerConfigurationSo.LayerName, StringComparison.Ordinal);
}
