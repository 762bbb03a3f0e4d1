using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Tests.Platform.UI;
using HueSiege.Tutorial;
using HueSiege.Units;

namespace HueSiege.Tests.Tutorial;

/// <summary>
/// The tutorial adapter with the services its steps take: saved data in memory, the towers
/// adapter holding hand-made unit models, the game's own finger and text box, and the input
/// manager over a ground seen from straight above, with a scripted pointer.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public const string SAVED_EMPTY = "";

    private readonly UiRig _ui = new();
    private readonly Camera _camera;

    public TutorialRig()
    {
        Engine.InstallSyncContext();
        Engine.Physics.Layers = new PhysicsLayers(new[] { "Default", "Ground", "Select" });
        var cameraObject = new SceneObject("Camera") { LocalPosition = new Vector3(0, 30, 0), LocalRotation = MathUtil.Euler(90, 0, 0) };
        _camera = cameraObject.AddComponent<Camera>();
        Engine.MainScene.AddRoot(cameraObject);
        var ground = new SceneObject("Ground") { Layer = 1, LocalPosition = new Vector3(0, -0.5f, 0) };
        BoxTrigger box = ground.AddComponent<BoxTrigger>();
        box.Size = new Vector3(40, 1, 40);
        box.IsStill = true;
        Engine.MainScene.AddRoot(ground);

        Input = new SceneObject("Input").AddComponent<InputManager>();
        Input.LayerMask = LayerMask.FromLayer(1).With(2);
        Engine.MainScene.AddRoot(Input.SceneObject);
        var pointers = new SceneObject("Pointers");
        Pointers = pointers.AddComponent<UIElementsManager>();
        Engine.MainScene.AddRoot(pointers);
        TutorialPointersFactory.Build(Pointers, sprites: null);

        Root = new CompositionRoot();
        Root.AddInstance(Engine);
        Root.AddInstance(Engine.Log);
        Root.AddInstance<IPreferences>(Preferences);
        Root.Add<DataManager>();
        Root.AddInstance(Pointers);
        Root.AddInstance(Input);
        Towers = new TowersAdapter(Root, new TowersConfigurationSO(Array.Empty<UnitConfig>()));
        Root.AddInstance(Towers);
        Root.Add<TutorialAdapter>(Creation.OnFirstRequest, new TutorialConfigurationSO());
        Root.Start();
        Engine.RunFrame();
    }

    public Engine Engine => _ui.Engine;

    public MemoryPreferences Preferences { get; } = new();

    public CompositionRoot Root { get; }

    public InputManager Input { get; }

    public UIElementsManager Pointers { get; }

    public TowersAdapter Towers { get; }

    public TutorialAdapter Tutorial => Root.Resolve<TutorialAdapter>();

    public UIElementsContainer Finger => Pointers.GetContainer(PointerEnum.Finger)!;

    public UIElementsContainer Toaster => Pointers.GetContainer(PointerEnum.Toaster)!;

    /// <summary>The record as the store holds it, or empty when nothing was saved.</summary>
    public string Saved => Preferences.GetString(TutorialAdapter.TUTORIAL_SAVE_KEY, SAVED_EMPTY);

    /// <summary>A unit standing at <paramref name="at"/>, its model among the level's, with no controller.</summary>
    public TowerModel Unit(string layer, Vector3 at)
    {
        var place = new SceneObject(layer + " Place") { LocalPosition = at };
        TowerContainer container = place.AddComponent<TowerContainer>().Configure(layer, Color.White);
        Engine.MainScene.AddRoot(place);
        var actor = new SceneObject(layer + " Tower") { LocalPosition = at };
        Engine.MainScene.AddRoot(actor);
        var model = new TowerModel { Container = container, Actor = actor, Layer = layer };
        Towers.AddModel(model);
        return model;
    }

    /// <summary>Where a world point is on screen.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        Vector3 p = _camera.WorldToScreenPoint(world, Engine.Screen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The pointer held (or not) at a world point for one frame.</summary>
    public void Frame(Vector3 world, bool held) => _ui.Frame(OnScreen(world), held);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _ui.Frame();
        }
    }

    public static string TextOf(UIElement element) => element._texts[0].Text;

    public void Dispose()
    {
        Root.Dispose();
        _ui.Dispose();
    }
}
