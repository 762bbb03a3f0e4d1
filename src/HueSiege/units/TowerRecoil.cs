using System.Numerics;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// Kicks a tower's gun back and lets it slide forward again while its animator is in the shooting
/// state; the kicks follow the state's time, so a faster "ShootSpeed" kicks faster.
/// </summary>
public sealed class TowerRecoil : Component
{
    public const string SHOOT_STATE = "Shoot";

    internal Animator? _animator;
    internal SceneObject? _gun;
    internal float _distance = 0.12f;
    internal float _kicksPerSecond = 4f;

    private Vector3 _rest;

    /// <summary>The animator and gun of a tower built by its template.</summary>
    internal void Configure(Animator animator, SceneObject gun)
    {
        _animator = animator;
        _gun = gun;
    }

    protected internal override void Awake()
    {
        if (_gun != null)
        {
            _rest = _gun.LocalPosition;
        }
    }

    protected internal override void Update()
    {
        if (_gun == null || _animator == null)
        {
            return;
        }

        float back = 0f;
        if (_animator.IsInState(SHOOT_STATE))
        {
            float phase = _animator.TimeInState * _kicksPerSecond;
            back = _distance * (1f - (phase - MathF.Floor(phase)));
        }

        _gun.LocalPosition = _rest - new Vector3(0f, 0f, back);
    }
}
