using System.Globalization;
using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Tweens;

namespace HueSiege.Units;

/// <summary>
/// A multiplier gate's controller: stands the gate on its placement, shows its factor, and turns
/// each shot a tower fired into the gate into that many shots of the same side, flashing the gate.
/// Shots a gate made are left to fly through any gate.
/// </summary>
[BindTo(typeof(MultiplierContainer))]
public sealed class MultiplierController : UnitController<MultiplierContainer>
{
    public const string FACTOR_FORMAT = "x{0}";

    /// <summary>Alpha of the gate's resting look.</summary>
    public const float TRANSPARENT_ALPHA = 0.4f;

    public const float PUNCH_DURATION = 0.3f;
    public const float FLASH_HOLD = 0.3f;
    public const float FADE_DURATION = 0.1f;

    private static readonly Vector3 PunchStrength = new(1.2f, 1.2f, 1.2f);

    [Inject]
    private MonoPool _pool = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private RandomSource _random = null!;

    private readonly MultiplierModel _model;
    private readonly MultiplierBehaviour _behaviour;
    private readonly MultiplierConfig _config;
    private readonly Color _opaqueColor;
    private readonly Color _transparentColor;
    private readonly Vector3 _initialScale;
    private Sequence? _fadeSequence;

    // Made once, so a flash costs its tweens and nothing else.
    private readonly Func<Vector3> _getScale;
    private readonly Action<Vector3> _setScale;
    private readonly Func<Color> _getColor;
    private readonly Action<Color> _setColor;

    public MultiplierController(CompositionRoot root, MultiplierContainer container)
        : base(root, container)
    {
        _config = _towersAdapter.TowersConfigurationSo.GetConfig<MultiplierConfig>();
        _model = new MultiplierModel { Container = _container };
        _towersAdapter.AddModel(_model);
        _towersAdapter.DeclareShotFactor(_container.Factor);

        _behaviour = _pool.Spawn<MultiplierBehaviour>(_config.UnitTemplate);
        SceneObject gate = _behaviour.SceneObject;
        gate.SetActive(false);
        // The gate's art stands in its own XY plane; a quarter turn about its x axis lays it on the field.
        Quaternion flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        gate.SetPositionAndRotation(_container.SceneObject.Position, _container.SceneObject.Rotation * flat);
        _behaviour.SetMultiplierText(string.Format(CultureInfo.InvariantCulture, FACTOR_FORMAT, _container.Factor));
        _behaviour.SetProjectileCallback(OnProjectileCollided);

        SpriteRenderer area = _behaviour.AreaRenderer;
        _initialScale = gate.LocalScale;
        _opaqueColor = area.Color;
        _transparentColor = _opaqueColor.WithAlpha(TRANSPARENT_ALPHA);
        area.Color = _transparentColor;

        _getScale = () => gate.LocalScale;
        _setScale = s => gate.LocalScale = s;
        _getColor = () => area.Color;
        _setColor = c => area.Color = c;

        _model.ReleaseAction += OnReleased;
        _model.LaunchAction += OnLaunched;
    }

    internal MultiplierModel Model => _model;

    internal MultiplierBehaviour Behaviour => _behaviour;

    private void OnLaunched() => _behaviour.SceneObject.SetActive(true);

    private void OnReleased()
    {
        // A flash still running would finish on the pooled object and leave its next gate half faded.
        _fadeSequence?.Kill();
        _fadeSequence = null;
        _behaviour.SceneObject.LocalScale = _initialScale;
        _behaviour.AreaRenderer.Color = _opaqueColor;
        _behaviour.SetProjectileCallback(null);
        _pool.Despawn(_behaviour.SceneObject);
    }

    private void OnProjectileCollided(ProjectileController projectile)
    {
        if (projectile.Generated)
        {
            return;
        }

        // The pool's instance parent sits at the origin, so the local position is the world one.
        SceneObject absorbed = projectile.SceneObject;
        Vector3 origin = absorbed.LocalPosition;
        Quaternion heading = absorbed.Rotation;
        string layer = projectile.Layer ?? throw new InvalidOperationException(
            $"gate '{_container.SceneObject.Path}': a projectile without a side entered it");
        for (int i = 0; i < _container.Factor; i++)
        {
            int dx = _random.Range(-3, 3);
            int dz = _random.Range(-1, 1);
            ProjectileController shot = _pool.Spawn<ProjectileController>(
                _config.ProjectileTemplate, new Vector3(origin.X + dx, origin.Y, origin.Z + dz), heading);
            shot.Setup(projectile.Color, layer, projectile.State);
            shot.Generated = true;
        }

        _pool.Despawn(absorbed);
        Flash();
    }

    /// <summary>
    /// Punches the gate and lights its area, then fades it back. A flash still running starts over
    /// from the template's scale and the opaque color. The gate keeps one flash and replays it, so
    /// a stream of shots through it costs no new tweens.
    /// </summary>
    private void Flash()
    {
        _behaviour.SceneObject.LocalScale = _initialScale;
        _behaviour.AreaRenderer.Color = _opaqueColor;
        if (_fadeSequence is { IsActive: true })
        {
            _fadeSequence.Restart();
            return;
        }

        TweenRunner tweens = _behaviour.Engine.Tweens;
        _fadeSequence = tweens.Sequence()
            .Append(tweens.Punch(_getScale, _setScale, PunchStrength, PUNCH_DURATION, vibrato: 1, elasticity: 1f))
            .AppendInterval(FLASH_HOLD)
            .Append(tweens.To(_getColor, _setColor, _transparentColor, FADE_DURATION))
            .SetAutoKill(false);
    }
}
