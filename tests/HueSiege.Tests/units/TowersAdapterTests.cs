/*
 * Checks how TowersAdapter turns a level's unit containers into controllers and lets them go
 * again. Receive finds a controller type for each container through its BindTo attribute and
 * creates it; the fake controllers below add their own model to the adapter and write a line to
 * the journal. Release raises the release of each model, which writes another line, and empties
 * the list. The journal therefore shows both what happened and in which order.
 */
using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

public sealed class TowersAdapterTests
{
    private readonly Journal _journal = new();
    private readonly TowersAdapter _adapter;

    public TowersAdapterTests()
    {
        var root = new CompositionRoot();
        root.AddInstance(_journal);
        // The test assembly is scanned along with the game's, otherwise the fake controllers'
        // BindTo attributes would not be found.
        root.AddInstance(new BindingRegistry(typeof(TowersAdapter).Assembly, typeof(TowersAdapterTests).Assembly));
        // The configuration can be empty because the fake controllers never ask for a unit config.
        root.Add<TowersAdapter>(Creation.OnFirstRequest, new TowersConfigurationSO([]));
        root.Start();
        _adapter = root.Resolve<TowersAdapter>();
    }

    [Fact]
    public void NoContainersMakeNoModelsAndReleaseOfNothingIsQuiet()
    {
        _adapter.Receive([]);
        _adapter.Release();

        Assert.Empty(_adapter.TowerModels);
    }

    [Fact]
    public void OneControllerPerContainerWithModelsInContainerOrder()
    {
        // The bomb stands between two towers, so an adapter that grouped containers by kind would
        // fail the order checks.
        UnitContainer[] containers = [Make<FakeTowerContainer>("Tower 1"), Make<FakeBombContainer>("Bomb"), Make<FakeTowerContainer>("Tower 2")];

        _adapter.Receive(containers);

        Assert.Collection(_adapter.TowerModels,
            m => Assert.IsType<TowerModel>(m),
            m => Assert.IsType<BombModel>(m),
            m => Assert.IsType<TowerModel>(m));
        for (int i = 0; i < containers.Length; i++)
        {
            // Models are matched to containers by index and by identity, so two towers that
            // changed places would be noticed although their types agree.
            Assert.Same(containers[i], _adapter.TowerModels[i].Container);
        }

        Assert.Equal(["made Tower 1", "made Bomb", "made Tower 2"], _journal.Lines);
    }

    [Fact]
    public void ReleaseHandsBackInOrderThenTheNextLevelStartsEmpty()
    {
        _adapter.Receive([Make<FakeTowerContainer>("A"), Make<FakeBombContainer>("B")]);
        // Drops the "made" lines, leaving only what the release writes.
        _journal.Lines.Clear();

        _adapter.Release();

        Assert.Equal(["released A", "released B"], _journal.Lines);
        Assert.Empty(_adapter.TowerModels);
        // One model after this call, and not three, shows that nothing of A and B was carried
        // over.
        _adapter.Receive([Make<FakeBombContainer>("C")]);
        Assert.Single(_adapter.TowerModels);
    }

    [Fact]
    public void ContainerWithoutControllerFailsNamingItBeforeAnythingIsMade()
    {
        var level = new SceneObject("Level");
        var plain = new SceneObject("Marker");
        level.AddChild(plain);
        // The valid container comes first on purpose. If controllers were made while the list was
        // still being checked, "made Tower 1" would be in the journal and a model in the adapter.
        UnitContainer[] containers = [Make<FakeTowerContainer>("Tower 1"), plain.AddComponent<UnitContainer>()];

        var error = Assert.Throws<InvalidOperationException>(() => _adapter.Receive(containers));

        Assert.Contains("UnitContainer", error.Message);
        // The message gives the path from the parent down, so the faulty placement can be found in
        // a scene with many markers.
        Assert.Contains("Level/Marker", error.Message);
        Assert.Empty(_adapter.TowerModels);
        Assert.Empty(_journal.Lines);
    }

    /// <summary>
    /// A bare scene object is enough here; no engine or scene has to run for the adapter to work.
    /// </summary>
    private static T Make<T>(string name) where T : UnitContainer, new() => new SceneObject(name).AddComponent<T>();

    public sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    public sealed class FakeTowerContainer : UnitContainer
    {
    }

    public sealed class FakeBombContainer : UnitContainer
    {
    }

    /// <summary>
    /// Shared body of both fakes, which differ only in the container they bind to and the model
    /// they create.
    /// </summary>
    public abstract class FakeController<TContainer, TModel> : UnitController<TContainer>
        where TContainer : UnitContainer
        where TModel : UnitModel, new()
    {
        [Inject]
        private Journal _journal = null!;

        protected FakeController(CompositionRoot root, TContainer container, TowersAdapter towers)
            : base(root, container)
        {
            // Services are in place before the concrete constructor runs.
            var model = new TModel { Container = _container };
            // Written through the model's event, so the line appears only if the adapter really
            // raises the release on that model.
            model.ReleaseAction += () => _journal.Lines.Add("released " + _container.SceneObject.Name);
            // The controller adds its model itself, which makes the order of TowerModels the order
            // in which controllers are constructed.
            towers.AddModel(model);
            _journal.Lines.Add("made " + _container.SceneObject.Name);
        }
    }

    /// <summary>
    /// Ties the container type to this controller. Plain UnitContainer has no such controller,
    /// which the failure test relies on.
    /// </summary>
    [BindTo(typeof(FakeTowerContainer))]
    public sealed class FakeTowerController : FakeController<FakeTowerContainer, TowerModel>
    {
        public FakeTowerController(CompositionRoot root, FakeTowerContainer container, TowersAdapter towers)
            : base(root, container, towers)
        {
        }
    }

    [BindTo(typeof(FakeBombContainer))]
    public sealed class FakeBombController : FakeController<FakeBombContainer, BombModel>
    {
        public FakeBombController(CompositionRoot root, FakeBombContainer container, TowersAdapter towers)
            : base(root, container, towers)
        {
        }
    }
}
