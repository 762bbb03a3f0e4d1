using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Services;

namespace HueSiege.Units;

/// <summary>A bomb's controller: puts the bomb on its placement, shows it at launch and hands it back at release.</summary>
[BindTo(typeof(BombContainer))]
public sealed class BombController : UnitController<BombContainer>
{
    [Inject]
    private MonoPool _pool = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private Haptics _haptics = null!;

    private readonly BombModel _model;
    private readonly BombBehaviour _behaviour;
    private readonly BombConfig _config;

    public BombController(CompositionRoot root, BombContainer container)
        : base(root, container)
    {
        _config = _towersAdapter.TowersConfigurationSo.GetConfig<BombConfig>();
        _model = new BombModel { Container = _container };
        _towersAdapter.AddModel(_model);

        _behaviour = _pool.Spawn<BombBehaviour>(_config.UnitTemplate);
        _behaviour.SceneObject.SetActive(false);
        // The bomb's art lies on its side; a quarter turn about its own x axis stands it up.
        Quaternion upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        _behaviour.SceneObject.SetPositionAndRotation(
            _container.SceneObject.Position, _container.SceneObject.Rotation * upright);
        _behaviour.SetSphereZoneRequest(OnZoneRequested);

        _model.ReleaseAction += OnReleased;
        _model.LaunchAction += OnLaunched;
    }

    internal BombModel Model => _model;

    internal BombBehaviour Behaviour => _behaviour;

    private void OnLaunched() => _behaviour.SceneObject.SetActive(true);

    private void OnReleased() => _behaviour.Release();

    private SphereZone OnZoneRequested()
    {
        _haptics.Play(HapticKind.Soft);
        return _pool.Spawn<SphereZone>(_config.SphereZoneTemplate, _container.SceneObject.Position, _container.SceneObject.Rotation);
    }
}
