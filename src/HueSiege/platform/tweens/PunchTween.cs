using System.Numerics;

namespace HueSiege.Platform.Tweens;

/// <summary>
/// Swings a vector about its start value and settles back on it exactly: <c>vibrato</c> swings
/// (half waves) whose size falls linearly to zero, the swings past the start scaled by
/// <c>elasticity</c> (0 only bumps outward, 1 swings as far back as out).
/// </summary>
internal sealed class PunchTween : ValueTween<Vector3>
{
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity)
        : base(runner, getter, setter, strength, duration, Ease.Linear)
    {
        if (vibrato < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "a punch needs at least one swing");
        }

        _vibrato = vibrato;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void RenderAt(long loop, float fraction)
    {
        // The end is the start value, not the strength the base class keeps as its end value.
        float t = Easing.Evaluate(Ease, fraction);
        SetValue(t == 0f || t == 1f ? StartValue : Evaluate(t));
    }

    protected override Vector3 Evaluate(float t)
    {
        float swing = MathF.Sin(MathF.PI * _vibrato * t);
        if (swing < 0f)
        {
            swing *= _elasticity;
        }

        return StartValue + EndValue * (swing * (1f - t));
    }
}
