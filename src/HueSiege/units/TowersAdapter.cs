using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// Makes one controller per unit container of a level and keeps the units' models for the rest
/// of the game. The controllers are held only by the handlers they put on their own models.
/// </summary>
public sealed class TowersAdapter
{
    private readonly TowersConfigurationSO _towersConfigurationSo;
    private readonly CompositionRoot _container;
    private readonly List<UnitModel> _towerModels = new();
    private readonly BindingRegistry _bindings;
    private readonly List<Type> _controllerTypes = new();

    // What the level's units declared while they were made: the most shots they can have in flight, and
    // the largest number of shots a gate makes of one.
    private ObjectTemplate? _shotTemplate;
    private int _shotsInFlight;
    private int _shotFactor;

    public TowersAdapter(CompositionRoot root, TowersConfigurationSO config)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(config);
        _towersConfigurationSo = config;
        _container = root;
        // A registry in the root widens the search beyond the game's own classes.
        _bindings = root.TryResolve(out BindingRegistry? bindings) ? bindings : new BindingRegistry();
    }

    public TowersConfigurationSO TowersConfigurationSo => _towersConfigurationSo;

    /// <summary>The models of every unit of the running level, towers, bombs and gates alike, in container order.</summary>
    public IReadOnlyList<UnitModel> TowerModels => _towerModels;

    /// <summary>Called by a controller while it is being made.</summary>
    public void AddModel(UnitModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _towerModels.Add(model);
    }

    /// <summary>Makes one controller per container, in order. A container no controller serves is an authoring error.</summary>
    public void Receive(UnitContainer[] containers)
    {
        ArgumentNullException.ThrowIfNull(containers);
        // Every container is checked before any unit is made, so a bad level leaves nothing half built.
        _controllerTypes.Clear();
        for (int i = 0; i < containers.Length; i++)
        {
            UnitContainer container = containers[i]
                ?? throw new InvalidOperationException($"unit container {i} of the level is missing");
            Type type = _bindings.GetBinding(typeof(UnitController<>), container)
                ?? throw new InvalidOperationException(
                    $"no unit controller serves the {container.GetType().Name} on '{Describe(container)}'");
            _controllerTypes.Add(type);
        }

        _shotTemplate = null;
        _shotsInFlight = 0;
        _shotFactor = 1;
        for (int i = 0; i < containers.Length; i++)
        {
            _container.Instantiate(_controllerTypes[i], containers[i]);
        }

        _controllerTypes.Clear();

        // The shots are made now, as the level opens, rather than in the first moment of play busier than
        // any before; so is room for them among the physics world's movers and the frame's trails.
        if (_shotTemplate != null && _container.TryResolve(out MonoPool? pool))
        {
            int shots = _shotsInFlight * _shotFactor;
            pool.Reserve(_shotTemplate, shots);
            if (_container.TryResolve(out Engine? engine))
            {
                engine.Physics.ReserveMoving(shots);
                engine.DrawList.ReserveShots(shots);
            }
        }
    }

    /// <summary>A unit being made declares the most shots of <paramref name="template"/> it can have in flight.</summary>
    public void DeclareShots(ObjectTemplate template, int inFlight)
    {
        ArgumentNullException.ThrowIfNull(template);
        _shotTemplate = template;
        _shotsInFlight += Math.Max(0, inFlight);
    }

    /// <summary>A gate being made declares how many shots it makes of one it takes in.</summary>
    public void DeclareShotFactor(int factor) => _shotFactor = Math.Max(_shotFactor, factor);

    /// <summary>Hands every unit back at the end of a level, then forgets the models.</summary>
    public void Release()
    {
        for (int i = 0; i < _towerModels.Count; i++)
        {
            _towerModels[i].RaiseRelease();
        }

        _towerModels.Clear();
    }

    private static string Describe(UnitContainer container) =>
        container.SceneObject == null ? "(no object)" : container.SceneObject.Path;
}
