using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// A tower's controller. For now it gives the tower its model, its side and a simple body that
/// shows and hides with the level; search, fire, capture and upgrades arrive with combat.
/// </summary>
[BindTo(typeof(TowerContainer))]
public sealed class TowerController : UnitController<TowerContainer>
{
    [Inject]
    private TowersAdapter _towersAdapter = null!;

    private readonly TowerModel _model;
    private readonly SceneObject _body;

    public TowerController(CompositionRoot root, TowerContainer container)
        : base(root, container)
    {
        _model = new TowerModel
        {
            Container = container,
            Layer = container.LayerName,
            Color = container.Color,
            State = container.StateAtStart,
        };
        _towersAdapter.AddModel(_model);

        _body = BuildBody(container);
        _model.Actor = _body;
        _model.LaunchAction += OnLaunched;
        _model.ReleaseAction += OnReleased;
    }

    private static SceneObject BuildBody(TowerContainer container)
    {
        var body = new SceneObject("Tower Body");
        body.AddComponent<TowerBehaviour>();
        var column = new SceneObject("Column") { LocalPosition = new Vector3(0f, 0.9f, 0f), LocalScale = new Vector3(1.2f, 1.8f, 1.2f) };
        MeshRenderer columnRenderer = column.AddComponent<MeshRenderer>();
        columnRenderer.Mesh = MeshFactory.Cylinder(10);
        columnRenderer.Material = new Material(container.Color);
        body.AddChild(column);
        var roof = new SceneObject("Roof") { LocalPosition = new Vector3(0f, 2.3f, 0f), LocalScale = new Vector3(1.5f, 1f, 1.5f) };
        MeshRenderer roofRenderer = roof.AddComponent<MeshRenderer>();
        roofRenderer.Mesh = MeshFactory.Cone(10);
        roofRenderer.Material = new Material(Color.Lerp(container.Color, Color.White, 0.3f));
        body.AddChild(roof);
        body.SetActive(false);
        container.SceneObject.AddChild(body);
        return body;
    }

    private void OnLaunched() => _body.SetActive(true);

    private void OnReleased()
    {
        if (!_body.IsDestroyed)
        {
            _body.Destroy();
        }
    }
}
