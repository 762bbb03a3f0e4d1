/*
 * Blends a float in a straight line without clamping t, so a weight above 1 carries it past
 * EndValue.
 */
namespace HueSiege.Platform.Tweens;

internal sealed class FloatTween : ValueTween<float>
{
    public FloatTween(TweenRunner runner, Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(runner, getter, setter, endValue, duration, TweenRunner.DEFAULT_EASE)
    {
    }

    protected override float Evaluate(float t) => StartValue + (EndValue - StartValue) * t;
}
