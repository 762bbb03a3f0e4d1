/*
 * Turns between two rotations with Quaternion.Slerp, which negates one end when their dot product
 * is negative, since q and -q are the same rotation.
 */
using System.Numerics;

namespace HueSiege.Platform.Tweens;

/// <summary>Rotation tween along the shorter arc (spherical interpolation).</summary>
internal sealed class QuaternionTween : ValueTween<Quaternion>
{
    public QuaternionTween(TweenRunner runner, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        : base(runner, getter, setter, endValue, duration, TweenRunner.DEFAULT_EASE)
    {
    }

    protected override Quaternion Evaluate(float t) => Quaternion.Slerp(StartValue, EndValue, t);
}
