using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Popups;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Desktop.Autoplay;

/// <summary>
/// What the bot can see: which windows are open, where their buttons are and whether they would
/// take a tap, and where the towers stand on screen. It reads the screen as a person would; it
/// never calls into the game's handlers.
/// </summary>
internal sealed class BotScreen
{
    public const string PURCHASE_BUTTON = "Purchase Button";
    public const string START_BUTTON = "Start Button";
    public const string CONTINUE_BUTTON = "Continue Button";
    public const string REPEAT_BUTTON = "Repeat Button";

    /// <summary>How far above a tower's foot the bot puts its finger: about the middle of the body.</summary>
    public const float TOWER_PRESS_HEIGHT = 1f;

    /// <summary>Pixels kept clear of the window's edges; a tower closer to the edge is not pressed.</summary>
    public const float EDGE_MARGIN = 8f;

    private readonly Engine _engine;
    private readonly PlayerAdapter _player;
    private readonly TowersAdapter _towers;
    private readonly List<Button> _found = new();
    private readonly UIElementsContainer? _finger;
    private readonly IReadOnlyList<PopUp> _popUps;

    public BotScreen(Engine engine, GameComposition game)
    {
        _engine = engine;
        // Looked up once: resolving through the root every frame would cost garbage.
        _player = game.PlayerAdapter;
        _towers = game.TowersAdapter;
        WindowsManager windows = game.WindowsManager;
        MainMenu = windows.GetWindow<MainMenuWindow, MainMenuWindowArguments>();
        Victory = windows.GetWindow<VictoryWindow, VictoryWindowArguments>();
        Loss = windows.GetWindow<LossWindow, LossWindowArguments>();
        _finger = game.Root.Resolve<UIElementsManager>().GetContainer(PointerEnum.Finger);
        _popUps = game.Root.TryResolve(out PopUpManager? popUps) ? popUps.PopUps : Array.Empty<PopUp>();
    }

    public MainMenuWindow? MainMenu { get; }

    public VictoryWindow? Victory { get; }

    public LossWindow? Loss { get; }

    /// <summary>True while a window in front of the field is open: nothing to steer then.</summary>
    public bool AnyDialogOpen => MainMenuOpen || VictoryOpen || LossOpen || OpenPopUp != null;

    /// <summary>The first pop-up showing, if any: it sits over every window.</summary>
    public PopUp? OpenPopUp
    {
        get
        {
            for (int i = 0; i < _popUps.Count; i++)
            {
                if (_popUps[i].IsOpen)
                {
                    return _popUps[i];
                }
            }

            return null;
        }
    }

    public string PlayerLayer => _player.PlayerConfigurationSo.LayerName;

    public IReadOnlyList<UnitModel> Units => _towers.TowerModels;

    public bool MainMenuOpen => MainMenu is { IsOpen: true };

    public bool VictoryOpen => Victory is { IsOpen: true };

    public bool LossOpen => Loss is { IsOpen: true };

    /// <summary>
    /// The buttons named <paramref name="name"/> under a window that a tap at their center would
    /// reach now: the window open, the button live and interactable, and nothing drawn over it.
    /// Filled into a list the screen reuses; valid until the next call.
    /// </summary>
    public List<Button> TappableButtons(Component? window, bool open, string name)
    {
        _found.Clear();
        if (open && window != null)
        {
            Collect(window.SceneObject, name);
        }

        for (int i = _found.Count - 1; i >= 0; i--)
        {
            if (!WouldTakeTap(_found[i]))
            {
                _found.RemoveAt(i);
            }
        }

        return _found;
    }

    /// <summary>The center of a button in window pixels: its rectangle through the canvas's scale.</summary>
    public static Vector2 CenterOf(Button button) => button.GetComponent<UiRect>()!.ScreenCenter;

    /// <summary>Where a unit's tower is on screen, if it is shown and in view and nothing of the UI covers it.</summary>
    public bool TryTowerOnScreen(UnitModel model, out Vector2 point)
    {
        point = default;
        SceneObject? actor = model.Actor;
        if (model is not TowerModel || actor == null || actor.IsDestroyed || !actor.ActiveInHierarchy
            || !TryProject(actor.Position + new Vector3(0f, TOWER_PRESS_HEIGHT, 0f), out point))
        {
            return false;
        }

        return IsInView(point) && _engine.Ui.Raycast(point) == null;
    }

    private bool IsInView(Vector2 point)
    {
        Screen screen = _engine.Screen;
        return point.X >= EDGE_MARGIN && point.Y >= EDGE_MARGIN
            && point.X <= screen.Width - EDGE_MARGIN && point.Y <= screen.Height - EDGE_MARGIN;
    }

    /// <summary>True while the tutorial lends its finger out, whether or not it is placed and in view yet.</summary>
    public bool FingerLent => _finger != null && _finger.AvailableCount < _finger.Elements.Count;

    /// <summary>
    /// Where the tutorial's finger points now, if one is shown and nothing of the UI covers it (the
    /// finger itself lets presses through, as does its text box).
    /// </summary>
    public bool TryFinger(out Vector2 point)
    {
        point = default;
        if (_finger == null)
        {
            return false;
        }

        IReadOnlyList<UIElement> elements = _finger.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            UIElement element = elements[i];
            if (!element.SceneObject.ActiveInHierarchy || element.Canvas is { Enabled: false })
            {
                continue;
            }

            Vector3 at = element.Rect.WorldPosition;
            point = new Vector2(at.X, at.Y);
            return IsInView(point) && _engine.Ui.Raycast(point) == null;
        }

        return false;
    }

    /// <summary>A world point on screen through the main camera; false when it is behind the camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 point)
    {
        point = default;
        Camera? camera = _engine.Cameras.Main;
        if (camera == null)
        {
            return false;
        }

        Vector3 p = camera.WorldToScreenPoint(world, _engine.Screen);
        point = new Vector2(p.X, p.Y);
        return p.Z > camera.NearClip;
    }

    public bool IsOwn(UnitModel model) => model is TowerModel && string.Equals(model.Layer, PlayerLayer, StringComparison.Ordinal);

    private bool WouldTakeTap(Button button)
    {
        if (!button.IsInteractableInHierarchy || button.GetComponent<UiRect>() == null)
        {
            return false;
        }

        // The topmost thing under the center must lead to this very button (no loading screen over it).
        return UiSystem.SelectableFor(_engine.Ui.Raycast(CenterOf(button))) == button;
    }

    private void Collect(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (string.Equals(obj.Name, name, StringComparison.Ordinal) && obj.GetComponent<Button>() is { } button)
        {
            _found.Add(button);
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], name);
        }
    }
}
