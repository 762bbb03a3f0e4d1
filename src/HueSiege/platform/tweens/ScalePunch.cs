using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Tweens;

/// <summary>
/// A punch of one object's local scale, made once and played again and again, so a bump that
/// comes back every few seconds allocates nothing. Each play swings by the strength given then about
/// the scale the object has when the punch first steps, and settles back on it exactly: the same
/// values, frame for frame, as a fresh <see cref="SceneObjectTweens.PunchScale"/> would give. The kept
/// tween is not on the punched object, so killing that object's tweens leaves it; <see cref="Stop"/>
/// stops it and <see cref="Kill"/> lets it go for good.
/// </summary>
public sealed class ScalePunch
{
    private readonly TweenRunner _runner;
    private readonly SceneObject _target;
    private readonly object? _owner;
    private readonly float _duration;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly Func<Vector3> _getSwing;
    private readonly Action<Vector3> _setSwing;
    private Tween _tween;
    private Vector3 _rest;
    private Vector3 _strength;

    /// <param name="owner">What the kept tween is on (it goes when that is destroyed); not the punched object.</param>
    public ScalePunch(TweenRunner runner, SceneObject target, object? owner, float duration, int vibrato = 10, float elasticity = 1f)
    {
        _runner = runner ?? throw new ArgumentNullException(nameof(runner));
        _target = target ?? throw new ArgumentNullException(nameof(target));
        _owner = owner;
        _duration = duration;
        _vibrato = vibrato;
        _elasticity = elasticity;

        // The swing runs about zero with a unit strength; the setter adds it, scaled to the play's own
        // strength, to the rest scale read when the punch first steps (a tween older than this one
        // may have moved the scale in that very step), as a fresh punch reads its start value.
        _getSwing = ReadRest;
        _setSwing = SetSwing;
        _tween = Make();
    }

    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Puts the object at <paramref name="rest"/> and punches it by <paramref name="strength"/>.</summary>
    public void Play(Vector3 rest, Vector3 strength)
    {
        // Only a failing setter or the owner's end kills the kept tween: then one more is made.
        if (!_tween.IsActive)
        {
            _tween = Make();
        }

        _strength = strength;
        _target.LocalScale = rest;
        _tween.Replay();
    }

    /// <summary>Stops the punch where it is.</summary>
    public void Stop() => _tween.Pause();

    public void Kill() => _tween.Kill();

    private Tween Make()
    {
        Tween tween = _runner.Punch(_getSwing, _setSwing, Vector3.One, _duration, _vibrato, _elasticity)
            .SetAutoKill(false)
            .SetTarget(_owner);
        tween.Pause();
        return tween;
    }

    private Vector3 ReadRest()
    {
        _rest = _target.LocalScale;
        return Vector3.Zero;
    }

    private void SetSwing(Vector3 swing) => _target.LocalScale = _rest + _strength * swing;
}
