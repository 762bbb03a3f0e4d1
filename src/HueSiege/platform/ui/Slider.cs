using System.Numerics;

namespace HueSiege.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown left to right: the
/// <see cref="FillRect"/> spans from the left edge to the value and the <see cref="HandleRect"/>
/// sits on it (both by their x anchors). When interactable, pressing or dragging over the slider
/// sets the value under the pointer.
/// </summary>
public sealed class Slider : Selectable
{
    public UiRect? FillRect;
    public UiRect? HandleRect;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers;

    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    public UiEvent<float> ValueChangedAction { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Value = _value;
            Apply();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Value = _value;
            Apply();
        }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change tells the listeners.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value)
            {
                return;
            }

            _value = v;
            Apply();
            ValueChangedAction.Invoke(v);
        }
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : MathUtil.Clamp01((_value - _minValue) / (_maxValue - _minValue));
        set => Value = _minValue + (_maxValue - _minValue) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        Apply();
    }

    protected override void OnClicked()
    {
    }

    protected internal override void OnPointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    protected internal override void OnPointerDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        Apply();
    }

    protected internal override void Start() => Apply();

    private void SetFromPointer(Vector2 screenPoint)
    {
        UiRect? rect = SceneObject.GetComponent<UiRect>();
        if (rect == null || !Interactable)
        {
            return;
        }

        UiSpace space = rect.ComputeSpace();
        if (space.Size.X <= 0f || !Matrix3x2.Invert(space.World, out Matrix3x2 inverse))
        {
            return;
        }

        Vector2 local = Vector2.Transform(screenPoint, inverse);
        NormalizedValue = (local.X - space.Min.X) / space.Size.X;
    }

    private float Clamp(float value)
    {
        float low = MathF.Min(_minValue, _maxValue), high = MathF.Max(_minValue, _maxValue);
        float v = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Apply()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin.X = 0f;
            FillRect.AnchorMax.X = t;
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin.X = t;
            HandleRect.AnchorMax.X = t;
        }
    }
}
