/*
 * Exercises a dependency injection container, the CompositionRoot, from registration through Start
 * to Dispose. Tests register the small nested types, call Start, then ask for objects through
 * Resolve, Instantiate or Inject and compare references. Registration must come before Start,
 * which creates the start-up instances and runs their initialize hooks. The nested types each show
 * one shape of dependency, such as a constructor parameter, a marked field or a cycle, and several
 * write to a shared event list so that order can be asserted.
 */
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Injection;

public sealed class CompositionRootTests
{
    /// <summary>
    /// Passed to the logging types as a construction argument, so they all append to this one list
    /// in the order things happen.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly CompositionRoot _root = new();

    [Fact]
    public void EveryRequestGetsTheOneInstance()
    {
        _root.Add<Store>();
        _root.Add<Shop>(Creation.AtStartUp);
        _root.Add<Bank>().As<IBank>();
        _root.Start();

        // Instantiate builds a new object on each call without registering it, while the Store
        // passed in stays the shared one.
        var first = _root.Instantiate<NeedsStore>();
        var second = _root.Instantiate<NeedsStore>();

        Store store = _root.Resolve<Store>();
        Assert.Same(store, first.Store);
        Assert.Same(store, second.Store);
        Assert.Same(store, _root.Resolve<Shop>().InjectedStore);
        Assert.Same(_root.Resolve<Bank>(), _root.Resolve<IBank>());
    }

    [Fact]
    public void StartUpInstancesExistAfterStartAndTheRestAppearOnFirstRequest()
    {
        _root.Add<Logged>(Creation.OnFirstRequest, _events, "lazy");
        // A type can be registered once, so the eager case needs its own subclass of Logged.
        _root.Add<LoggedEager>(Creation.AtStartUp, _events, "eager");
        _events.Add("registered");

        _root.Start();
        _events.Add("started");
        _root.Resolve<Logged>();
        // The second request must reuse the instance, or "new lazy" would appear twice.
        _root.Resolve<Logged>();

        Assert.Equal(["registered", "new eager", "started", "new lazy"], _events);
    }

    [Fact]
    public void InjectFillsMarkedFieldsOfTheClassAndItsBasesPrivateOnesIncluded()
    {
        _root.Add<Store>();
        _root.Add<Shop>();
        _root.Start();
        var target = new DerivedTarget();

        // The target is not registered: Inject also works on an object the caller made. The root
        // fills a field of its own type without being registered either.
        _root.Inject(target);

        Assert.Same(_root.Resolve<Store>(), target.BaseStore);
        Assert.Same(_root.Resolve<Shop>(), target.OwnShop);
        Assert.Same(_root, target.Root);
        // Shop is registered, so the field stays null purely because it lacks the Inject
        // attribute.
        Assert.Null(target.NotMarked);
    }

    [Fact]
    public void ExtraArgumentsGoBeforeServicesAndTheRootTypeGetsTheRoot()
    {
        var registered = new Store();
        var extra = new Store();
        _root.AddInstance(registered);
        _root.Add<Shop>();
        _root.Start();

        // The constructor wants (int, Store, CompositionRoot): 42 and the extra Store fill the
        // first two by type, although another Store is registered, and the root supplies itself
        // for the third.
        var made = (Controller)_root.Instantiate(typeof(Controller), 42, extra);

        Assert.Same(extra, made.Store);
        Assert.Equal(42, made.Level);
        Assert.Same(_root, made.Root);
        Assert.Same(_root.Resolve<Shop>(), made.InjectedShop);
    }

    [Fact]
    public void RegisteredConstructionArgumentsAreMatchedByTypeInAnyOrder()
    {
        var store = new Store();
        // The arguments are given as Store then int, the reverse of the constructor's order. Shop
        // may be registered afterwards because nothing is created until Start.
        _root.Add<Controller>(Creation.AtStartUp, store, 7);
        _root.Add<Shop>();
        _root.Add<Store>();
        _root.Start();

        Controller made = _root.Resolve<Controller>();

        Assert.Same(store, made.Store);
        Assert.NotSame(_root.Resolve<Store>(), made.Store);
        Assert.Equal(7, made.Level);
    }

    /// <summary>
    /// Start finishes creating before it initializes anything, so an initializer can rely on the
    /// other start-up instances. HookC is created last, on request, and is therefore disposed
    /// first. The second Dispose must add no events.
    /// </summary>
    [Fact]
    public void HooksRunOnceInitializeInRegistrationOrderDisposeInReverseCreationOrder()
    {
        _root.Add<HookB>(Creation.AtStartUp, _events).As<IInitializable>().As<IDisposable>();
        _root.Add<HookA>(Creation.AtStartUp, _events).As<IInitializable>().As<IDisposable>();
        _root.Add<HookC>(Creation.OnFirstRequest, _events).As<IDisposable>();
        // HookD implements both hook interfaces through its base, but a hook runs only for types
        // registered under it with As.
        _root.Add<HookD>(Creation.AtStartUp, _events);

        _root.Start();
        _root.Resolve<HookC>();
        _root.Dispose();
        _root.Dispose();

        // HookB needs HookA, so A is created first; D is neither hook, so it is never initialized or disposed.
        Assert.Equal(
            ["new A", "new B", "new D", "init B", "init A", "new C", "dispose C", "dispose B", "dispose A"],
            _events);
        // Assert.Throws demands the exact type, so a plain InvalidOperationException would not
        // pass here.
        Assert.Throws<ObjectDisposedException>(() => _root.Resolve<HookA>());
    }

    /// <summary>
    /// Existing and Needy point at each other through fields, which can be filled once both objects
    /// exist. That is why this loop is allowed, unlike one that passes through a constructor.
    /// </summary>
    [Fact]
    public void ServicesMayReferToEachOtherByFieldAndAnArrayIsOneArgument()
    {
        var names = new[] { "Level 1", "Level 2" };
        _root.AddInstance(new Existing());
        _root.Add<Needy>();
        // Array covariance lets a string[] pass as an object[] of arguments, which would look like
        // two separate strings. The constructor must still receive the very same array.
        _root.Add<Named>(Creation.AtStartUp, names);
        _root.Start();

        Assert.Same(_root.Resolve<Existing>(), _root.Resolve<Needy>().Existing);
        Assert.Same(_root.Resolve<Needy>(), _root.Resolve<Existing>().Needy);
        Assert.Same(names, _root.Resolve<Named>().Names);
    }

    /// <summary>
    /// Both registrations name the IInitializable hook, but they hold the same object, so hooks are
    /// counted per instance and not per registration.
    /// </summary>
    [Fact]
    public void OneInstanceUnderTwoTypesStartsUpOnce()
    {
        var counted = new CountedHook();
        _root.AddInstance(counted).As<IInitializable>();
        _root.AddInstance<ICounted>(counted).As<IInitializable>();
        _root.Start();

        Assert.Equal(1, counted.Initialized);
    }

    public interface ICounted
    {
    }

    public sealed class CountedHook : ICounted, IInitializable
    {
        public int Initialized { get; private set; }

        public void Initialize() => Initialized++;
    }

    public sealed class Existing
    {
        [Inject]
        private Needy _needy = null!;

        public Needy Needy => _needy;
    }

    public sealed class Needy
    {
        [Inject]
        private Existing _existing = null!;

        public Existing Existing => _existing;
    }

    public sealed class Named(string[] names)
    {
        public string[] Names { get; } = names;
    }

    [Fact]
    public void AComponentRegistrationAddsTheComponentWithItsFieldsFilledBeforeAwake()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject host = engine.MainScene.CreateObject("Game");
        _root.Add<Store>();
        // Registering must not touch the host yet: the component is added during Start, as the
        // null check below confirms.
        _root.AddComponent<GameComponent>(host, Creation.AtStartUp);
        Assert.Null(host.GetComponent<GameComponent>());

        _root.Start();

        var added = host.GetComponent<GameComponent>()!;
        Assert.True(added.StoreSeenInAwake);
        Assert.Same(added, _root.Resolve<GameComponent>());
    }

    [Fact]
    public void ExistingInstancesAreInjectedAtStart()
    {
        var existing = new DerivedTarget();
        _root.AddInstance(existing);
        _root.Add<Store>();
        _root.Add<Shop>();

        _root.Start();

        // Checked before any Resolve, so Start itself must have filled the fields.
        Assert.NotNull(existing.BaseStore);
        Assert.Same(existing, _root.Resolve<DerivedTarget>());
    }

    /// <summary>
    /// Each row names a mistake and a piece of the message it must produce. In the cycle case,
    /// CycleA's constructor needs CycleB, whose field needs the CycleA still being built. The
    /// ambiguous message lists Store before Shop, in registration order.
    /// </summary>
    [Theory]
    [InlineData("field", "NeedsMissing._bank: nothing is registered as " + "HueSiege.Tests.Platform.Injection.CompositionRootTests+IBank")]
    [InlineData("constructor", "IBank")]
    [InlineData("ambiguous", "IShared is ambiguous: registered by Store, Shop")]
    [InlineData("cycle", "creation cycle: CycleA -> CycleB -> CycleA")]
    [InlineData("self", "ForgetsItself takes the composition root but left _shop empty")]
    public void AuthoringMistakesFailLoudlyNamingTheTypes(string mistake, string expected)
    {
        _root.Add<Store>().As<IShared>();
        _root.Add<Shop>().As<IShared>();
        _root.Add<CycleA>();
        _root.Add<CycleB>();
        // Start succeeds despite the cycle, since neither type is marked AtStartUp. The failure
        // appears on the first request.
        _root.Start();

        // The mistakes are wrapped in lambdas so that they run inside Assert.Throws. The cycle row
        // takes the default arm.
        Action act = mistake switch
        {
            "field" => () => _root.Inject(new NeedsMissing()),
            "constructor" => () => _root.Instantiate<NeedsBank>(),
            "ambiguous" => () => _root.Resolve<IShared>(),
            "self" => () => _root.Instantiate<ForgetsItself>(),
            _ => () => _root.Resolve<CycleA>(),
        };

        InvalidOperationException e = Assert.Throws<InvalidOperationException>(act);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void RegisteringATypeTwiceOrAfterStartFails()
    {
        _root.Add<Store>();

        Assert.Throws<InvalidOperationException>(() => _root.AddInstance(new Store()));
        // Shop does not implement IBank, so As rejects the pairing with an ArgumentException
        // rather than the InvalidOperationException of a duplicate.
        Assert.Throws<ArgumentException>(() => _root.Add<Shop>().As<IBank>());
        _root.Start();
        Assert.Throws<InvalidOperationException>(() => _root.Add<Shop>());
    }

    public interface IShared
    {
    }

    public interface IBank
    {
    }

    public sealed class Store : IShared
    {
    }

    public sealed class Bank : IBank
    {
    }

    public sealed class Shop : IShared
    {
        [Inject]
        private readonly Store _store = null!;

        public Store InjectedStore => _store;
    }

    public sealed class NeedsStore(Store store)
    {
        public Store Store { get; } = store;
    }

    public sealed class NeedsBank(IBank bank)
    {
        public IBank Bank { get; } = bank;
    }

    public sealed class NeedsMissing
    {
        [Inject]
        private IBank _bank = null!;

        public IBank Bank => _bank;
    }

    /// <summary>
    /// Has a private and a protected marked field, so injecting a derived object shows that base
    /// class fields are reached whatever their access.
    /// </summary>
    public class BaseTarget
    {
        [Inject]
        private Store _baseStore = null!;

        [Inject]
        protected CompositionRoot _root = null!;

        public Store BaseStore => _baseStore;
    }

    public sealed class DerivedTarget : BaseTarget
    {
        [Inject]
        private Shop _ownShop = null!;

        private Shop? _notMarked = null;

        public Shop OwnShop => _ownShop;

        public Shop? NotMarked => _notMarked;

        public CompositionRoot Root => _root;
    }

    public sealed class Controller
    {
        [Inject]
        private Shop _shop = null!;

        /// <summary>
        /// A type that takes the root has to call Inject on itself, as done here, or its creation
        /// fails when a marked field is left empty. Calling it first makes the fields usable in the
        /// rest of the constructor.
        /// </summary>
        public Controller(int level, Store store, CompositionRoot root)
        {
            root.Inject(this);
            Level = level;
            Store = store;
            Root = root;
        }

        public int Level { get; }

        public Store Store { get; }

        public CompositionRoot Root { get; }

        public Shop InjectedShop => _shop;
    }

    /// <summary>Takes the root but forgets to fill its own fields with it.</summary>
    public sealed class ForgetsItself(CompositionRoot root)
    {
        [Inject]
        private Shop _shop = null!;

        public CompositionRoot Root { get; } = root;

        public Shop InjectedShop => _shop;
    }

    public class Logged
    {
        public Logged(List<string> events, string name)
        {
            events.Add("new " + name);
        }
    }

    public sealed class LoggedEager(List<string> events, string name) : Logged(events, name)
    {
    }

    public abstract class Hook : IInitializable, IDisposable
    {
        private readonly List<string> _events;
        private readonly string _name;

        protected Hook(List<string> events, string name)
        {
            _events = events;
            _name = name;
            events.Add("new " + name);
        }

        public void Initialize() => _events.Add("init " + _name);

        public void Dispose() => _events.Add("dispose " + _name);
    }

    public sealed class HookA(List<string> events) : Hook(events, "A")
    {
    }

    /// <summary>
    /// Taking HookA as a parameter forces A to be created first, even though B is registered before
    /// it.
    /// </summary>
    public sealed class HookB(List<string> events, HookA a) : Hook(events, "B")
    {
        public HookA A { get; } = a;
    }

    public sealed class HookC(List<string> events) : Hook(events, "C")
    {
    }

    public sealed class HookD(List<string> events) : Hook(events, "D")
    {
    }

    public sealed class CycleA(CycleB b)
    {
        public CycleB B { get; } = b;
    }

    public sealed class CycleB
    {
        [Inject]
        private CycleA _a = null!;

        public CycleA A => _a;
    }

    public sealed class GameComponent : Component
    {
        [Inject]
        private Store _store = null!;

        public bool StoreSeenInAwake { get; private set; }

        /// <summary>
        /// Records the state inside Awake because a later look at the field could not tell whether
        /// it was filled before or after.
        /// </summary>
        protected internal override void Awake() => StoreSeenInAwake = _store != null;
    }
}
