using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Tweens;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>
/// Shows what to do: a text box, and a finger that jumps onto the first tower to select, glides
/// over the others and on to the tower to aim at, over and over. The first press on the field
/// ends it, whatever it hit. Should the level close first, the step gives its elements back and
/// ends without going on.
/// </summary>
[BindTo(typeof(TutorialStepAimConfig))]
public sealed class TutorialStepAimService : TutorialStepService<TutorialStepAimConfig>
{
    /// <summary>Seconds each glide of the finger lasts.</summary>
    public const float GLIDE_SECONDS = 1.5f;

    /// <summary>Seconds before the finger's loop is built: its points are read on a later frame.</summary>
    public const float SETUP_DELAY = 0.001f;

    /// <summary>World units above a tower's foot that the finger points at: the middle of its body.</summary>
    public const float POINT_LIFT = 0.75f;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private TutorialAdapter _tutorialAdapter = null!;

    [Inject]
    private UIElementsManager _uiElementsManager = null!;

    [Inject]
    private InputManager _inputManager = null!;

    [Inject]
    private Engine _engine = null!;

    private readonly UIElementsContainer? _fingerContainer;
    private readonly UIElementsContainer? _toasterContainer;
    private readonly UIElement? _fingerElement;
    private readonly UIElement? _toasterElement;
    private readonly UnitModel[] _selectModels;
    private readonly UnitModel _aimModel;
    private readonly Action<RaycastHit> _onMouseUp;
    private Sequence? _aimFingerSequence;
    private bool _running = true;

    public TutorialStepAimService(CompositionRoot container, TutorialStepAimConfig config)
        : base(container, config)
    {
        _fingerContainer = _uiElementsManager.GetContainer(PointerEnum.Finger);
        _toasterContainer = _uiElementsManager.GetContainer(PointerEnum.Toaster);
        _selectModels = TutorialUnits.FindAll(_towersAdapter.TowerModels, _config.UnitsToSelect);
        if (_selectModels.Length == 0)
        {
            throw new InvalidOperationException("the tutorial's aim step names no tower of the level to select");
        }

        _aimModel = TutorialUnits.Find(_towersAdapter.TowerModels, _config.UnitToAim, "tower to aim at");
        _fingerElement = _fingerContainer?.GetElement<UIElement>();
        _toasterElement = _toasterContainer?.GetElement<UIElement>()?.SetTexts(_config.Text);
        SetupPointer();
        _onMouseUp = OnMouseUp;
        _inputManager.AddHitCallback(_onMouseUp);
        _aimModel.ReleaseAction += OnReleased;
    }

    /// <summary>True until the step is over, by a press or by its level closing.</summary>
    public bool IsRunning => _running;

    /// <summary>The finger's loop, once built; null before and when there is no finger to move.</summary>
    public Sequence? AimFingerSequence => _aimFingerSequence;

    public void OnMouseUp(RaycastHit hit)
    {
        if (!Detach())
        {
            return;
        }

        _tutorialAdapter.OnNext();
    }

    private async void SetupPointer()
    {
        await _engine.Routines.Delay(SETUP_DELAY);
        // A press may have ended the step meanwhile: its finger is back in the container by now.
        if (!_running || _fingerElement == null)
        {
            return;
        }

        Camera camera = _engine.Cameras.Main ?? throw new InvalidOperationException("there is no main camera for the tutorial's finger");
        UIElement finger = _fingerElement;
        UnitModel first = _selectModels[0];
        Sequence sequence = _engine.Tweens.Sequence();
        sequence.AppendCallback(() => finger.Rect.WorldPosition = ScreenPoint(camera, first));
        for (int i = 1; i < _selectModels.Length; i++)
        {
            sequence.Append(Glide(finger, ScreenPoint(camera, _selectModels[i])));
        }

        sequence.Append(Glide(finger, ScreenPoint(camera, _aimModel)));
        sequence.SetLoops(-1);
        _aimFingerSequence = sequence;
    }

    private Tween Glide(UIElement finger, Vector3 to) =>
        _engine.Tweens.To(() => finger.Rect.WorldPosition, p => finger.Rect.WorldPosition = p, to, GLIDE_SECONDS);

    private Vector3 ScreenPoint(Camera camera, UnitModel model)
    {
        Vector3 at = model.Actor?.Position ?? throw new InvalidOperationException("a tower the tutorial's finger shows has no body in the level");
        return camera.WorldToScreenPoint(at + new Vector3(0f, POINT_LIFT, 0f), _engine.Screen);
    }

    private void OnReleased() => Detach();

    /// <summary>Ends the step's show once; false when it had ended already.</summary>
    private bool Detach()
    {
        if (!_running)
        {
            return false;
        }

        _running = false;
        _aimFingerSequence?.Kill();
        _aimFingerSequence = null;
        _fingerContainer?.ReleaseElement(_fingerElement);
        _toasterContainer?.ReleaseElement(_toasterElement);
        _inputManager.RemoveHitCallback(_onMouseUp);
        _aimModel.ReleaseAction -= OnReleased;
        return true;
    }
}
