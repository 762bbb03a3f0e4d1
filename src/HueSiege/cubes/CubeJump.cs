using System.Numerics;
using HueSiege.Platform.Tweens;

namespace HueSiege.Cubes;

/// <summary>
/// The jump of a cube on its own, outside any field (a field's cubes jump in its
/// <see cref="CubeJumps"/>, on the same timeline): a tween of the cube's lift, 0 at its resting
/// place and 1 at the top above its ground point, that places the cube as it goes. It runs as a
/// float tween of the lift to 1 would.
/// </summary>
internal sealed class CubeJump : Tween
{
    private readonly CubeController _cube;
    private readonly float _duration;
    private float _startLift;
    private Vector3 _rest;
    private Vector3 _zeroY;

    /// <summary>A jump of <paramref name="duration"/> seconds a loop, going on from <paramref name="lift"/> and <paramref name="height"/>.</summary>
    public CubeJump(TweenRunner runner, CubeController cube, float duration, float lift, float height)
        : base(runner, TweenRunner.DEFAULT_EASE)
    {
        CheckDuration(duration, nameof(duration));
        _cube = cube;
        _duration = duration;
        Lift = lift;
        Height = height;
    }

    public override float Duration => _duration;

    /// <summary>How far up the cube is: 0 resting, 1 at the top.</summary>
    public float Lift { get; private set; }

    /// <summary>The top's height above the ground.</summary>
    public float Height { get; set; }

    /// <summary>Where the cube rests; the top is above its ground point.</summary>
    public void SetRest(Vector3 rest)
    {
        _rest = rest;
        _zeroY = new Vector3(rest.X, 0f, rest.Z);
    }

    private protected override void CaptureStart() => _startLift = Lift;

    private protected override void ResetToStart() => SetLift(_startLift);

    private protected override void RenderAt(long loop, float fraction)
    {
        float t = Easing.Evaluate(Ease, fraction);

        // Exact ends, as every value tween makes them.
        SetLift(t == 0f ? _startLift : t == 1f ? 1f : _startLift + (1f - _startLift) * t);
    }

    private void SetLift(float lift)
    {
        Lift = lift;
        var top = new Vector3(_zeroY.X, Height, _zeroY.Z);
        _cube.PlaceAlone(Vector3.Lerp(_rest, top, lift));
    }
}
