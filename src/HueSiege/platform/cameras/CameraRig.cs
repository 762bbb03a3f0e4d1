using HueSiege.Platform.Animation;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Cameras;

/// <summary>
/// A state-driven rig: its child cameras are the <see cref="VirtualCamera"/>s on its direct
/// children, in child order; the animator's current state picks the live one through the state
/// table (failing that, the highest priority). On a change the real camera blends, ease in-out,
/// from where it is (mid-blend included) to the new framing in position, rotation and field of
/// view. Blends run on real time by default, so a paused or slowed game still frames smoothly.
/// The rig drives <see cref="Camera"/> (the engine's main camera unless one is set) every
/// LateUpdate; that camera must sit outside the rig's own subtree. It never touches the field of
/// view the game gives its child cameras, so screen size changes leave it alone.
/// </summary>
public sealed class CameraRig : Component
{
    private const float BLEND_END_EPSILON = 1e-4f;

    private Animator? _animator;
    private Camera? _camera;
    private List<CameraRigState> _states = new();
    private float _blendSeconds = 1f;
    private bool _useGameTime;

    private readonly List<VirtualCamera> _children = new();
    private VirtualCamera? _live;
    private CameraPose _from;
    private CameraPose _output;
    private bool _hasOutput;
    private float _blendDuration;
    private float _blendElapsed;

    /// <summary>The state machine whose state picks the live camera; defaults to the animator on this object.</summary>
    public Animator? StateMachine
    {
        get => _animator ??= SceneObject?.GetComponent<Animator>();
        set => _animator = value;
    }

    /// <summary>The camera the rig moves; defaults to the engine's main camera.</summary>
    public Camera? Camera
    {
        get => _camera is { IsDestroyed: false } ? _camera : SceneObject?.Engine?.Cameras.Main;
        set => _camera = value;
    }

    /// <summary>Default blend length in seconds; 0 cuts.</summary>
    public float BlendSeconds
    {
        get => _blendSeconds;
        set => _blendSeconds = value;
    }

    /// <summary>Whether blends follow game time (scaled) rather than real time.</summary>
    public bool UseGameTime
    {
        get => _useGameTime;
        set => _useGameTime = value;
    }

    /// <summary>The virtual cameras of the direct children, in child order.</summary>
    public IReadOnlyList<VirtualCamera> ChildCameras
    {
        get
        {
            RefreshChildCameras();
            return _children;
        }
    }

    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending { get; private set; }

    /// <summary>The pose given to the camera on the last LateUpdate.</summary>
    public CameraPose CurrentPose => _output;

    /// <summary>Makes <paramref name="child"/> live in the animator state <paramref name="state"/>.</summary>
    public void MapState(string state, int child, float blendSeconds = -1f) =>
        _states.Add(new CameraRigState { State = state, Child = child, BlendSeconds = blendSeconds });

    /// <summary>Points child camera <paramref name="index"/> at its look-at and follow targets.</summary>
    public void SetTargets(int index, SceneObject? lookAt, SceneObject? follow)
    {
        RefreshChildCameras();
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"the rig '{SceneObject.Path}' has {_children.Count} child cameras");
        }

        _children[index].SetTargets(lookAt, follow);
    }

    /// <summary>Ends a running blend: the next LateUpdate puts the camera on the live framing.</summary>
    public void Snap() => IsBlending = false;

    /// <summary>Re-reads the child cameras: a handful of children, walked without allocating, so a camera
    /// added, removed or moved in any frame is seen.</summary>
    public void RefreshChildCameras()
    {
        List<SceneObject> children = SceneObject.ChildList;
        _children.Clear();
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<VirtualCamera>() is { } camera)
            {
                _children.Add(camera);
            }
        }
    }

    protected internal override void LateUpdate()
    {
        RefreshChildCameras();
        VirtualCamera? target = PickLive(out float blendSeconds);
        if (target == null)
        {
            return;
        }

        if (target != _live)
        {
            if (_live != null && blendSeconds > 0f)
            {
                // From the pose the camera holds now, so a switch mid-blend carries on without a jump.
                _from = _hasOutput ? _output : _live.Pose;
                _blendDuration = blendSeconds;
                _blendElapsed = 0f;
                IsBlending = true;
            }
            else
            {
                IsBlending = false;
            }

            _live = target;
        }

        CameraPose pose = target.Pose;
        if (IsBlending)
        {
            _blendElapsed += _useGameTime ? Engine.Clock.DeltaTime : Engine.Clock.UnscaledDeltaTime;
            float t = MathUtil.Clamp01(_blendElapsed / _blendDuration);
            if (t >= 1f - BLEND_END_EPSILON)
            {
                IsBlending = false;
            }
            else
            {
                pose = CameraPose.Lerp(_from, pose, t * t * (3f - 2f * t));
            }
        }

        _output = pose;
        _hasOutput = true;
        if (Camera is { } camera)
        {
            camera.SceneObject.SetPositionAndRotation(pose.Position, pose.Rotation);
            camera.FieldOfView = pose.FieldOfView;
        }
    }

    private VirtualCamera? PickLive(out float blendSeconds)
    {
        blendSeconds = _blendSeconds;
        if (_children.Count == 0)
        {
            return null;
        }

        if (StateMachine?.CurrentState is { } state)
        {
            for (int i = 0; i < _states.Count; i++)
            {
                CameraRigState entry = _states[i];
                if (entry.State == state.Name && (uint)entry.Child < (uint)_children.Count)
                {
                    if (entry.BlendSeconds >= 0f)
                    {
                        blendSeconds = entry.BlendSeconds;
                    }

                    return _children[entry.Child];
                }
            }
        }

        VirtualCamera best = _children[0];
        for (int i = 1; i < _children.Count; i++)
        {
            if (_children[i].Priority > best.Priority)
            {
                best = _children[i];
            }
        }

        return best;
    }
}
