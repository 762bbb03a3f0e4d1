/*
 * Blends a Vector3 in a straight line; the base class captures the start, eases progress and calls
 * the setter.
 */
using System.Numerics;

namespace HueSiege.Platform.Tweens;

internal sealed class Vector3Tween : ValueTween<Vector3>
{
    public Vector3Tween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(runner, getter, setter, endValue, duration, TweenRunner.DEFAULT_EASE)
    {
    }

    /// <summary>
    /// Not clamped, so a back ease can overshoot: from 0 to 10, t = 1.1 gives 11.
    /// </summary>
    protected override Vector3 Evaluate(float t) => StartValue + (EndValue - StartValue) * t;
}
