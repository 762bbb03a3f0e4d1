/*
 * Blends a colour between StartValue and EndValue with Color.Lerp at weight t, starting out with
 * the runner's default ease.
 */
namespace HueSiege.Platform.Tweens;

internal sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(TweenRunner runner, Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(runner, getter, setter, endValue, duration, TweenRunner.DEFAULT_EASE)
    {
    }

    protected override Color Evaluate(float t) => Color.Lerp(StartValue, EndValue, t);
}
