using HueSiege.Platform.Cameras;
using HueSiege.Platform.Input;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Player;

/// <summary>
/// Turns the primary pointer into two callbacks: every frame it is held, the nearest thing under it
/// on the layers of <see cref="LayerMask"/> (the ground and the towers' selection volumes); the
/// frame it is let go, the release. A press that starts on the UI is the UI's: it gives no hits
/// until the pointer is let go, so tapping a button never steers a tower behind it.
/// </summary>
public sealed class InputManager : Component
{
    internal LayerMask _layerMask;
    private Camera? _camera;
    private Action<RaycastHit>? _hitCallback;
    private Action? _mouseUpCallback;
    private bool _pressOnUi;
    private bool _aiming;

    /// <summary>The layers the pointer's ray may hit.</summary>
    public LayerMask LayerMask
    {
        get => _layerMask;
        set => _layerMask = value;
    }

    public void AddHitCallback(Action<RaycastHit> callback) => _hitCallback += callback;

    public void RemoveHitCallback(Action<RaycastHit> callback) => _hitCallback -= callback;

    public void AddMouseUpCallback(Action callback) => _mouseUpCallback += callback;

    public void RemoveMouseUpCallback(Action callback) => _mouseUpCallback -= callback;

    protected internal override void Awake() => _camera = Engine.Cameras.Main;

    protected internal override void Update()
    {
        InputState input = Engine.Input;
        if (Engine.Clock.Paused)
        {
            // A paused board takes no input; an aim under way is let go, as if the pointer were.
            if (_aiming)
            {
                _aiming = false;
                _mouseUpCallback?.Invoke();
            }

            _pressOnUi = input.PointerHeld;
            return;
        }

        if (input.PointerPressed)
        {
            _pressOnUi = Engine.Ui.IsPointerOverUi;
        }

        if (input.PointerHeld && !_pressOnUi && CurrentCamera() is { } camera
            && Engine.Physics.Raycast(camera, input.PointerPosition, _layerMask, out RaycastHit hit))
        {
            _aiming = true;
            _hitCallback?.Invoke(hit);
        }

        if (input.PointerReleased)
        {
            _aiming = false;
            _pressOnUi = false;
            _mouseUpCallback?.Invoke();
        }
    }

    // Taken at creation; looked up again only if that camera went away (or none was live yet).
    private Camera? CurrentCamera()
    {
        if (_camera is not { IsActiveAndEnabled: true })
        {
            _camera = Engine.Cameras.Main;
        }

        return _camera;
    }
}
