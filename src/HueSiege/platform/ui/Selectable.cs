using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// A widget the pointer can work: it takes the pointer when a raycast-target graphic on its object
/// or under it is the topmost one hit, and tints <see cref="TargetGraphic"/> by its state. The
/// tint multiplies the graphic's own color, so the game may still recolor the graphic. At rest a
/// widget is a shade below its full color, so the pointer over it lights it up; a press darkens
/// it and sinks it a little (<see cref="PressedScale"/>).
/// </summary>
public abstract class Selectable : Component
{
    public Color NormalColor = new(0.92f, 0.92f, 0.92f, 1f);
    public Color HighlightedColor = Color.White;
    public Color PressedColor = new(0.74f, 0.74f, 0.74f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// The widget's scale while pressed; 1 (the default) keeps it still. The scale shrinks what the
    /// pointer can hit too, so a release right on the widget's edge may miss it: keep it near 1.
    /// </summary>
    public float PressedScale = 1f;

    private bool _sunk;

    private bool _interactable = true;
    private Graphic? _targetGraphic;

    /// <summary>The graphic tinted by the state (usually the widget's background image).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic != value)
            {
                _targetGraphic.Tint = Color.White;
            }

            _targetGraphic = value;
            RefreshVisual();
        }
    }

    /// <summary>Whether the widget reacts; one that does not still blocks the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                SceneObject?.Engine?.Ui.Forget(this);
            }

            RefreshVisual();
        }
    }

    /// <summary>Live, interactable, and on an enabled canvas.</summary>
    public bool IsInteractableInHierarchy =>
        _interactable && IsActiveAndEnabled && UiRect.FindCanvas(SceneObject) is { IsActiveAndEnabled: true };

    public bool IsHovered => SceneObject?.Engine?.Ui.Hovered == this;

    public bool IsPressed => SceneObject?.Engine?.Ui.Pressed == this;

    public SelectionState State =>
        !IsInteractableInHierarchy ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>
    /// A click as if by the pointer, for the autoplay bot and for keys: does nothing and returns
    /// false unless the widget is interactable in the hierarchy.
    /// </summary>
    public bool Click()
    {
        if (!IsInteractableInHierarchy)
        {
            return false;
        }

        OnClicked();
        return true;
    }

    internal void RefreshVisual()
    {
        if (_targetGraphic == null)
        {
            return;
        }

        SelectionState state = State;
        _targetGraphic.Tint = state switch
        {
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };

        bool sink = state == SelectionState.Pressed && PressedScale != 1f;
        if (sink != _sunk && SceneObject != null)
        {
            _sunk = sink;
            SceneObject.LocalScale = sink ? SceneObject.LocalScale * PressedScale : SceneObject.LocalScale / PressedScale;
        }
    }

    /// <summary>A press and a release on this widget, or <see cref="Click"/>.</summary>
    protected abstract void OnClicked();

    /// <summary>A press and a release on this widget while it does not react.</summary>
    protected internal virtual void OnRefusedClick()
    {
    }

    protected internal virtual void OnPointerDown(Vector2 screenPoint)
    {
    }

    protected internal virtual void OnPointerDrag(Vector2 screenPoint)
    {
    }

    protected internal override void OnEnable() => RefreshVisual();

    protected internal override void OnDisable()
    {
        Engine.Ui.Forget(this);
        Engine.Ui.ForgetRefused(this);
        RefreshVisual();
    }
}
