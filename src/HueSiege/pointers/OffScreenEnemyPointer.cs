using System.Numerics;
using HueSiege.Levels;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Units;

namespace HueSiege.Pointers;

/// <summary>
/// While a level is in play, points the screen-edge arrow of its object at an enemy tower the
/// view leaves out (a tall level in a wide window), tinted in that tower's color; with every enemy
/// tower in view, or no level in play, the arrow is put away.
/// </summary>
public sealed class OffScreenEnemyPointer : Component
{
    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    private ScreenBorderPointer? _pointer;
    private Image? _arrow;

    /// <summary>The tower pointed at now, if any.</summary>
    public UnitModel? Target { get; private set; }

    protected internal override void Awake()
    {
        _pointer = SceneObject.GetComponent<ScreenBorderPointer>();
        _arrow = _pointer?.Arrow?.GetComponent<Image>();
    }

    protected internal override void Update()
    {
        if (_pointer == null)
        {
            return;
        }

        UnitModel? target = _levelsAdapter.CurrentLevelModel is { Paused: false } && Engine.Cameras.Main is { } camera
            ? FindOutOfView(camera)
            : null;
        if (target?.Actor is not { } actor)
        {
            if (_pointer.IsActive)
            {
                _pointer.StopPointing();
            }

            Target = null;
            return;
        }

        if (target != Target || !_pointer.IsActive)
        {
            Target = target;
            _pointer.StartPointing(actor);
            if (_arrow != null)
            {
                _arrow.Color = target.Color.WithAlpha(1f);
            }
        }
    }

    /// <summary>The first enemy tower, in list order, whose place is outside the view.</summary>
    private UnitModel? FindOutOfView(Camera camera)
    {
        string player = _playerAdapter.PlayerConfigurationSo.LayerName;
        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            UnitModel model = models[i];
            if (model is not TowerModel || model.Actor is not { IsDestroyed: false, ActiveInHierarchy: true } actor
                || string.Equals(model.Layer, player, StringComparison.Ordinal) || string.Equals(model.Layer, "0", StringComparison.Ordinal))
            {
                continue;
            }

            Vector3 v = camera.WorldToViewportPoint(actor.Position, Engine.Screen);
            if (v.Z < 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f)
            {
                return model;
            }
        }

        return null;
    }
}
