namespace HueSiege.Platform.Tweens;

/// <summary>A tween of one value reached through a getter and a setter, so any field or property can be animated.</summary>
internal abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly float _duration;

    protected ValueTween(TweenRunner runner, Func<T> getter, Action<T> setter, T endValue, float duration, Ease ease)
        : base(runner, ease)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration, nameof(duration));
        _getter = getter;
        _setter = setter;
        _duration = duration;
        EndValue = endValue;
    }

    public override float Duration => _duration;

    protected T StartValue { get; private set; }

    protected T EndValue { get; }

    private protected override void CaptureStart() => StartValue = _getter();

    private protected override void ResetToStart() => _setter(StartValue);

    private protected override void RenderAt(long loop, float fraction)
    {
        float t = Easing.Evaluate(Ease, fraction);

        // Exact ends: a lerp at 1 can miss the end value by an ulp.
        _setter(t == 0f ? StartValue : t == 1f ? EndValue : Evaluate(t));
    }

    protected void SetValue(T value) => _setter(value);

    /// <summary>The value at eased progress <paramref name="t"/> (may leave 0..1 for back eases).</summary>
    protected abstract T Evaluate(float t);
}
