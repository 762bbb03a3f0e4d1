/*
 * Turns an engine and its platform services into a running game, all inside Compose. Templates are
 * registered first, then settings are read, the main scene's objects are built, and the installers
 * receive references to those objects. After that the composition root takes the platform
 * services, lets each installer register its group, and is started. The returned object keeps the
 * engine, root and scene together, answers service lookups through the root, and ends the root's
 * life when disposed.
 */
using System.Numerics;
using HueSiege.Analytics;
using HueSiege.Cubes;
using HueSiege.Effects;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Popups;
using HueSiege.Shop;
using HueSiege.Tutorial;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Core;

/// <summary>
/// Builds the main scene in code and composes the game on it: the scene objects the services live
/// on, the six installers with their references, and the composition root that registers and
/// starts everything. The first frame after this, <see cref="GameManager"/> opens the current level.
/// </summary>
public sealed class GameComposition : IDisposable
{
    /// <summary>The levels in play order, by scene address.</summary>
    public static readonly string[] DEFAULT_LEVELS =
    {
        "scenes/Tutorial.json",
        "scenes/Level 1.json",
        "scenes/Level 2.json",
        "scenes/Level 3.json",
        "scenes/Level 4.json",
        "scenes/Level 5.json",
        "scenes/Level 6.json",
        "scenes/Level 7.json",
        "scenes/Level 8.json",
        "scenes/Level 9.json",
        "scenes/Level 10.json",
        "scenes/Level 11.json",
        "scenes/Level 12.json",
        "scenes/Level 13.json",
        "scenes/Level 14.json",
        "scenes/Level 15.json",
        "scenes/Level 16.json",
        "scenes/Level 17.json",
        "scenes/Level 18.json",
        "scenes/Level 19.json",
        "scenes/Level 20.json",
    };

    /// <summary>
    /// Private, so an instance comes only from Compose, after the root has started without
    /// throwing.
    /// </summary>
    private GameComposition(Engine engine, CompositionRoot root, Scene mainScene)
    {
        Engine = engine;
        Root = root;
        MainScene = mainScene;
    }

    public Engine Engine { get; }

    public CompositionRoot Root { get; }

    public Scene MainScene { get; }

    /// <summary>
    /// This and the lookups below ask the root at each read instead of keeping a copy, so they
    /// depend on the installers having registered the type.
    /// </summary>
    public LevelsAdapter LevelsAdapter => Root.Resolve<LevelsAdapter>();

    public PlayerAdapter PlayerAdapter => Root.Resolve<PlayerAdapter>();

    public TowersAdapter TowersAdapter => Root.Resolve<TowersAdapter>();

    public WindowsManager WindowsManager => Root.Resolve<WindowsManager>();

    public GameManager GameManager => Root.Resolve<GameManager>();

    /// <summary>
    /// Composes the game. <paramref name="levels"/> replaces the level list (tests);
    /// <paramref name="devAids"/> adds the developer aids (the level skip key).
    /// </summary>
    public static GameComposition Compose(
        Engine engine,
        PlatformServices services,
        IReadOnlyList<string>? levels = null,
        int startLevel = 0,
        int levelsToSkip = 0,
        GameSettings? settings = null,
        bool devAids = false)
    {
        // The four Register calls come before the settings are loaded, because the settings name
        // templates and are read against this same library.
        CubeTemplates.Register(engine.Templates);
        ShopTemplates.Register(engine.Templates, engine.Ui);
        TowerTemplates.Register(engine.Templates, engine.Physics.Layers);
        UnitTemplates.Register(engine.Templates, engine.Physics);
        // Settings passed in by the caller are used as they are and no settings file is read; only
        // null leads to a load.
        settings ??= GameSettings.Load(services.Resources, engine.Templates);
        Scene scene = engine.MainScene;

        // Scene objects the services live on.
        CameraContainer cameraContainer = CameraRigFactory.Build(scene);
        GameIcons.Load(engine.Ui.Sprites, services.Resources);
        WindowsConfiguration windows = GameWindowsFactory.Build(scene).Configuration;
        // The container is built first because the tutorial pointers are added to it on the next
        // line; the same manager later goes to GameInstaller.
        UIElementsManager pointers = PointerContainersFactory.Build(scene);
        TutorialPointersFactory.Build(pointers, engine.Ui.Sprites);
        InputManager inputManager = scene.CreateObject("Input").AddComponent<InputManager>();
        // The mask is looked up by layer name, so renaming Ground or Select in the physics layers
        // has to be matched here.
        inputManager.LayerMask = engine.Physics.Layers.GetMask("Ground", "Select");
        SceneObject analytics = scene.CreateObject("Analytics");
        VFXManager vfx = EffectsFactory.Build(scene);
        PopUpManager popUps = PopUpsFactory.Build(scene);
        SceneObject instances = scene.CreateObject("Instances");
        // This component holds the pool's settings only; the pool itself is created by the root
        // from the registration in GameInstaller, with the Instances object as the parent of what
        // it makes.
        MonoPoolContainer pool = scene.CreateObject("Pool").AddComponent<MonoPoolContainer>();
        SceneObject game = scene.CreateObject("Game");

        SceneObject levelsObject = scene.CreateObject("Levels");
        // The timer is added before the container is configured, since Configure takes it as an
        // argument.
        LevelTimer timer = levelsObject.AddComponent<LevelTimer>();
        LevelsContainer levelsContainer = levelsObject.AddComponent<LevelsContainer>();
        // A null list falls back to DEFAULT_LEVELS, but an empty one does not: it is passed on
        // with no levels in it. Each address becomes a SceneReference when the sequence is
        // enumerated.
        levelsContainer.Configure((levels ?? DEFAULT_LEVELS).Select(a => new SceneReference(a)), startLevel, levelsToSkip, timer);

        SceneObject playerObject = scene.CreateObject("Player");
        // Target is constructed directly and not through the scene; it joins the scene as a child
        // of Player, which keeps it at that object's origin.
        var target = new SceneObject("Target") { LocalPosition = Vector3.Zero };
        playerObject.AddChild(target);
        PlayerContainer playerContainer = playerObject.AddComponent<PlayerContainer>();
        playerContainer.SetTarget(target);

        // The installers, in the order the scene lists them; each registers its own group.
        SceneObject installers = scene.CreateObject("Installers");
        // Configure returns the installer itself, so each one is attached, given its references
        // and listed in a single expression. Nothing is registered yet; that waits for the loop
        // below, which follows the order of this array.
        IInstaller[] list =
        {
            installers.AddComponent<GameInstaller>().Configure(
                cameraContainer, inputManager, analytics, vfx, windows, pointers, popUps, instances, pool, game),
            installers.AddComponent<LevelsInstaller>().Configure(levelsContainer, settings.Levels),
            installers.AddComponent<TowersInstaller>().Configure(settings.Towers),
            installers.AddComponent<ShopInstaller>().Configure(settings.Shop),
            installers.AddComponent<TutorialInstaller>().Configure(settings.Tutorial),
            installers.AddComponent<PlayerInstaller>().Configure(settings.Player, playerContainer),
        };

        var root = new CompositionRoot(engine.Log);
        // The platform instances go in ahead of the installers' groups. GameManager, for one,
        // takes the Engine in its constructor.
        RegisterPlatform(root, engine, services);
        foreach (IInstaller installer in list)
        {
            installer.InstallBindings(root);
        }

        if (devAids)
        {
            // Added before Start because it asks to be created at start-up. It sits on the same
            // object as the level timer and the levels container.
            root.AddComponent<LevelUtility>(levelsObject, Creation.AtStartUp);
        }

        // Runs only when every registration is in place, so services created at start-up can be
        // given others from any group, whichever installer added them.
        root.Start();
        return new GameComposition(engine, root, scene);
    }

    /// <summary>The engine's services, so game code can take them by injection like any other.</summary>
    private static void RegisterPlatform(CompositionRoot root, Engine engine, PlatformServices services)
    {
        // All of these already exist, so they are registered as instances and the root constructs
        // none of them. The parts of PlatformServices are registered beside the whole, which lets
        // a class ask for Preferences alone.
        root.AddInstance(engine);
        root.AddInstance(engine.Log);
        root.AddInstance(services);
        root.AddInstance(services.Preferences);
        root.AddInstance(services.Resources);
        root.AddInstance(services.Random);
        root.AddInstance(services.Analytics);
        root.AddInstance(services.Audio);
        root.AddInstance(services.Haptics);
        root.AddInstance(services.Jobs);
        root.AddInstance(services.Social);
    }

    /// <summary>
    /// Hands over to the root; the engine and the main scene are not disposed here.
    /// </summary>
    public void Dispose() => Root.Dispose();
}
