using System.Globalization;
using System.Numerics;
using HueSiege.Core;
using HueSiege.Effects;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Tweens;
using HueSiege.Player;
using HueSiege.Pointers;

namespace HueSiege.Units;

/// <summary>
/// A tower's controller: owns its model, its pooled behaviour and zone, answers the behaviour's
/// requests for projectiles and targets, shows its health bar, gives it its side's tuning, and
/// carries out a capture when an enemy shot empties its health.
/// </summary>
[BindTo(typeof(TowerContainer))]
public sealed class TowerController : UnitController<TowerContainer>
{
    /// <summary>A punch swings out once and settles back; the swing is half the scale in force.</summary>
    public const float PUNCH_SECONDS = 0.3f;
    public const float PUNCH_FACTOR = 0.5f;
    public const float UPGRADE_SECONDS = 1f;

    /// <summary>A searching tower aims this many whole steps, at most, along its target's right-hand axis.</summary>
    public const int TARGET_SPREAD_MIN = -10;
    public const int TARGET_SPREAD_LIMIT = 10;

    // One swing out and back: the engine's punch counts swings from 1.
    internal const int PUNCH_VIBRATO = 1;
    internal const float PUNCH_ELASTICITY = 1f;

    // A tower fires at most once a frame: the shortest interval the shot count is worked out for.
    private const float MIN_SHOT_INTERVAL = 1f / 60f;

    // Health texts made ahead, so a hit does not build a string: the table grows, as towers are set up,
    // to the sturdiest tower seen so far. A larger table replaces the old one whole, so a reader on
    // another engine's thread sees one or the other.
    private static string[] s_healthTexts = MakeHealthTexts(1024 + 1);

    private readonly Vector3 _initialScale = Vector3.One;
    private readonly Vector3 _upgradeScale = new(1.5f);
    private readonly float _upgradeShootingFrequency = 0.1f;

    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    [Inject]
    private UIElementsManager _uiElementsManager = null!;

    [Inject]
    private MonoPool _pool = null!;

    [Inject]
    private VFXManager _vfxManager = null!;

    [Inject]
    private Haptics _haptics = null!;

    [Inject]
    private GameSounds _sounds = null!;

    [Inject]
    private RandomSource _random = null!;

    [Inject]
    private Engine _engine = null!;

    private readonly UIElementsContainer _healthBarContainer;
    private readonly TowerModel _model;
    private readonly TowerConfig _config;
    private readonly TowerBehaviour _behaviour;
    private readonly SphereZone? _zone;
    // The health bar's punch, kept while this tower holds the bar; and whether the body's last punch was a heal's.
    private ScalePunch? _barPunch;
    private bool _healPunch;
    private Vector3 _currentScale;
    private UIElement? _healthBar;

    public TowerController(CompositionRoot root, TowerContainer container)
        : base(root, container)
    {
        _healthBarContainer = _uiElementsManager.GetContainer(PointerEnum.HealthBar)
            ?? throw new InvalidOperationException("the pointers have no health bar container for the towers");
        _config = _towersAdapter.TowersConfigurationSo.GetConfig<TowerConfig>();
        _model = new TowerModel();
        _towersAdapter.AddModel(_model);

        SceneObject place = _container.SceneObject;
        _behaviour = _pool.Spawn<TowerBehaviour>(_config.UnitTemplate);
        _behaviour.SceneObject.SetActive(false);
        _behaviour.SceneObject.SetPositionAndRotation(place.Position, place.Rotation);
        _behaviour.SetRandom(_random);
        _zone = SpawnZone(place);
        _currentScale = _initialScale;
        _behaviour.Setup(_container.LayerName, _container.Color, _zone);

        _towersAdapter.DeclareShots(_config.ProjectileTemplate, ShotsInFlightAtMost());
        MakeHealthTextsUpTo(Math.Max(_container.Health.X, _container.Health.Y));

        _behaviour.SetProjectileRequest(LoadProjectile);
        _behaviour.SetDestroyCallback(OnDestroyed);
        _behaviour.SetChangeTargetRequest(OnTargetRequested);
        _behaviour.SetHealthCallback(OnHealthChanged);
        _behaviour.SetUpgradeCallback(OnUpgraded);
        _behaviour.SetPunchCallback(OnPunched);
        _behaviour.SetShootCallback(OnShoot);

        _model.Container = _container;
        _model.Actor = _behaviour.SceneObject;
        _model.Layer = _container.LayerName;
        _model.Color = _container.Color;

        _model.SelectAction += OnRopeActivated;
        _model.SetTargetAction += OnTargetSet;
        _model.ReleaseAction += OnReleased;
        _model.StopAction += OnStopped;
        _model.SetStateAction += OnStateChanged;
        _model.LaunchAction += OnLaunched;
        _model.BoostAction += OnBoosted;
    }

    internal TowerModel Model => _model;

    internal TowerBehaviour Behaviour => _behaviour;

    internal UIElement? HealthBar => _healthBar;

    internal Vector3 CurrentScale => _currentScale;

    private bool IsPlayers => string.Equals(_model.Layer, _playerAdapter.PlayerConfigurationSo.LayerName, StringComparison.Ordinal);

    // A volley of the batch at the quickest rate this tower can fire (charged, upgraded, or either
    // side's own rate, since a capture changes sides), every shot living its full life: two volleys
    // more than fit in that life, for the frames a volley waits and the frame a shot goes back in.
    private int ShotsInFlightAtMost()
    {
        float quickest = Math.Min(Math.Min(_behaviour._chargedShootingFrequency, _behaviour._shootingFrequency),
            Math.Min(_upgradeShootingFrequency, Math.Min(_container.DefaultFrequency, _playerAdapter.ConvertAbility(AbilityEnum.Speed))));
        int volleys = (int)MathF.Floor(UnitTemplates.PROJECTILE_LIFE / Math.Max(quickest, MIN_SHOT_INTERVAL)) + 2;
        return (int)MathF.Ceiling(_behaviour._projectilesBatch) * volleys;
    }

    // The zone's stand-in template makes an empty object; the tower then simply has no zone.
    private SphereZone? SpawnZone(SceneObject place)
    {
        SceneObject obj = _pool.Spawn<SceneObject>(_config.ZoneTemplate, place.Position, place.Rotation);
        SphereZone? zone = obj.GetComponent<SphereZone>();
        if (zone == null)
        {
            _pool.Despawn(obj);
        }

        return zone;
    }

    private void OnLaunched()
    {
        SceneObject actor = _behaviour.SceneObject;
        actor.SetActive(true);
        _behaviour.Health = _container.Health.X;
        _behaviour.MaxHealth = _container.Health.Y;
        // A container that ran out of bars leaves this tower without one; the fight goes on.
        _healthBar = _healthBarContainer.GetElement<UIElement>();
        if (_healthBar != null)
        {
            // On the level's container, not the bar: the tweens killed on the bar leave it.
            _barPunch = new ScalePunch(_engine.Tweens, _healthBar.SceneObject, _container.SceneObject,
                PUNCH_SECONDS, PUNCH_VIBRATO, PUNCH_ELASTICITY);
            _healthBar.EnableAdditional(false);
            _healthBar.Follow(_engine.Cameras.Main
                ?? throw new InvalidOperationException("there is no main camera for the towers' health bars"), actor);
        }

        OnHealthChanged(_behaviour.Health);
        _model.State = _container.StateAtStart;
        _behaviour.ActivateZone(_container.ActivateZone);
        Refresh();
    }

    private void OnStopped()
    {
        _behaviour.ActivateRope(false);
        GiveBackHealthBar();
        _pool.DespawnAll(_config.ProjectileTemplate);
        _model.RaiseSetState(TowerState.None);
        _behaviour.SceneObject.SetActive(false);
    }

    private void OnReleased()
    {
        _model.RaiseSetState(TowerState.None);
        _pool.DespawnAll(_config.ProjectileTemplate);
        // A level closed without stopping first (a restart) must not leave the bar following a pooled tower.
        GiveBackHealthBar();
        _behaviour.Release();
    }

    private void OnRopeActivated(bool isActive) => _behaviour.ActivateRope(isActive);

    private void OnTargetSet(Vector3 target) => _behaviour.SetTarget(target);

    private void OnStateChanged(TowerState state)
    {
        if ((state & TowerState.IsAiming) != 0 && _model.Selected)
        {
            VisualEffect effect = _vfxManager.GetVisualEffect(VisualEffectEnum.Explosion)
                ?? throw new InvalidOperationException("the effects registry has no Explosion effect");
            effect.SetPosition(_behaviour.SceneObject.Position).Play();
        }

        _behaviour.SetState(state);
    }

    private void OnBoosted()
    {
        _healthBar?.EnableAdditional(true);
        _behaviour.Boost();
    }

    private ProjectileController LoadProjectile()
    {
        SceneObject origin = _behaviour.ShotOrigin;
        ProjectileController projectile = _pool.Spawn<ProjectileController>(_config.ProjectileTemplate, origin.Position, origin.Rotation);
        projectile.Setup(_model.Color, _model.Layer!, _model.State);
        return projectile;
    }

    /// <summary>A point near a random tower of another side, or the world origin when none is left.</summary>
    private Vector3 OnTargetRequested()
    {
        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        int count = 0;
        for (int i = 0; i < models.Count; i++)
        {
            if (IsCandidate(models[i]))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return Vector3.Zero;
        }

        int pick = _random.Range(0, count);
        for (int i = 0; i < models.Count; i++)
        {
            if (!IsCandidate(models[i]) || pick-- > 0)
            {
                continue;
            }

            SceneObject? actor = models[i].Actor;
            if (actor == null)
            {
                return Vector3.Zero;
            }

            int k = _random.Range(TARGET_SPREAD_MIN, TARGET_SPREAD_LIMIT);
            return actor.Position + k * actor.Right;
        }

        return Vector3.Zero;
    }

    private bool IsCandidate(UnitModel model) =>
        model is TowerModel && !string.Equals(model.Layer, _model.Layer, StringComparison.Ordinal);

    private void OnHealthChanged(int health)
    {
        string[] texts = s_healthTexts;
        _healthBar?.SetTexts((uint)health < (uint)texts.Length
            ? texts[health]
            : health.ToString(CultureInfo.InvariantCulture));
    }

    private void OnShoot()
    {
        if (IsPlayers)
        {
            _haptics.Play(HapticKind.Light);
        }

        // The player's own volleys are heard in front; the others' further off.
        _sounds.Play(GameSound.Volley, IsPlayers ? 1f : 0.45f);
    }

    /// <summary>A shot of the tower's own side healed it: the body and the bar bump, once per bump.</summary>
    private void OnPunched()
    {
        if (_healPunch && _behaviour.BodyPunchPlaying)
        {
            return;
        }

        if (_healthBar != null && _barPunch != null)
        {
            _engine.Tweens.KillAll(_healthBar.SceneObject);
            _barPunch.Play(Vector3.One, new Vector3(PUNCH_FACTOR));
        }

        _behaviour.PunchBody(_currentScale, _currentScale * PUNCH_FACTOR);
        _healPunch = true;
    }

    private void OnUpgraded(bool upgraded)
    {
        _currentScale = upgraded ? _upgradeScale : _initialScale;
        _behaviour.Body.TweenLocalScale(_currentScale, UPGRADE_SECONDS);
        if (upgraded)
        {
            _behaviour.SetFrequency(_upgradeShootingFrequency);
        }
    }

    /// <summary>The capture: the tower takes the side (and maybe the state) of the shot that emptied it.</summary>
    private void OnDestroyed(string newLayer, Color newColor, TowerState state)
    {
        if (IsPlayers)
        {
            _behaviour.ActivateRope(false);
        }

        _model.Layer = newLayer;
        _model.Color = newColor;
        if (_container.OverrideState)
        {
            _model.State = state;
        }

        _behaviour.UpdateColor(newLayer, newColor);
        _behaviour.ActivateZone(true);
        Refresh();
        _levelsAdapter.CurrentLevelModel?.RaiseStatusChange(_behaviour);
        _model.RaiseDestroy();
        _haptics.Play(HapticKind.Soft);
        _sounds.Play(GameSound.Capture, IsPlayers ? 1f : 0.6f);
    }

    /// <summary>Punches the body and gives the behaviour the model's state and its side's tuning.</summary>
    private void Refresh()
    {
        _behaviour.PunchBody(_currentScale, _currentScale * PUNCH_FACTOR);
        _healPunch = false;
        _model.RaiseSetState(_model.State);
        if (!IsPlayers)
        {
            _model.Selected = false;
            _behaviour.SetChargeDelay(_container.DefaultChargeDelay);
            _behaviour.SetAccuracyRange(_container.DefaultAccuracyRange);
            _behaviour.SetFrequency(_container.DefaultFrequency);
        }
        else
        {
            _behaviour.SetChargeDelay(_playerAdapter.ConvertAbility(AbilityEnum.Charge));
            _behaviour.SetAccuracyRange(_playerAdapter.ConvertAbility(AbilityEnum.Accuracy));
            _behaviour.SetFrequency(_playerAdapter.ConvertAbility(AbilityEnum.Speed));
        }
    }

    private void GiveBackHealthBar()
    {
        _barPunch?.Kill();
        _barPunch = null;
        if (_healthBar != null)
        {
            _healthBarContainer.ReleaseElement(_healthBar);
            _healthBar = null;
        }
    }

    private static void MakeHealthTextsUpTo(int health)
    {
        if (health >= s_healthTexts.Length)
        {
            s_healthTexts = MakeHealthTexts(health + 1);
        }
    }

    private static string[] MakeHealthTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
