using System.Numerics;

namespace HueSiege.Platform.UI;

/// <summary>
/// An on/off switch flipped by a click. <see cref="Checkmark"/> shows while it is on; a
/// <see cref="Knob"/>, when given, slides between its off and on anchored positions.
/// </summary>
public sealed class Toggle : Selectable
{
    public Graphic? Checkmark;

    public UiRect? Knob;
    public Vector2 KnobOffPosition;
    public Vector2 KnobOnPosition;

    private bool _isOn;

    public UiEvent<bool> ValueChangedAction { get; } = new();

    /// <summary>Setting a different value tells the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            Apply();
            ValueChangedAction.Invoke(value);
        }
    }

    /// <summary>Sets the value and its look without telling anyone (restoring saved state).</summary>
    public void SetIsOnWithoutNotify(bool isOn)
    {
        _isOn = isOn;
        Apply();
    }

    protected override void OnClicked() => IsOn = !_isOn;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }

    /// <summary>Again at start, for toggles whose parts were assigned after they went live.</summary>
    protected internal override void Start() => Apply();

    private void Apply()
    {
        if (Checkmark != null)
        {
            Checkmark.Enabled = _isOn;
        }

        if (Knob != null)
        {
            Knob.AnchoredPosition = _isOn ? KnobOnPosition : KnobOffPosition;
        }
    }
}
