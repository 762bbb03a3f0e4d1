using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Units;

/// <summary>
/// Moves the level's projectiles as one batch on the job threads and turns those inside the given
/// boxes. The set is taken once at start, pooled projectiles that have flown included; later ones,
/// and those the pool made ahead for busier moments but has not handed out yet, are not seen.
/// </summary>
public sealed class ProjectileCollisionSystem : Component
{
    private const int BATCH_SIZE = 64;

    /// <summary>
    /// Shots from which the steps go to the job threads. Below it, handing out the work and meeting
    /// the shots cold on other cores cost more than the steps themselves (the jobs benchmark: the
    /// threads lose up to 4,096 shots, draw level near 16,384 and win at 32,768), so both steps stay
    /// on the main thread.
    /// </summary>
    public const int PARALLEL_FROM_SHOTS = 32_768;

    private int _parallelFrom = PARALLEL_FROM_SHOTS;

    private TriggerVolume[] _boundsSources = Array.Empty<TriggerVolume>();
    private ProjectileController[] _projectiles = Array.Empty<ProjectileController>();
    private SceneObject[] _nodes = Array.Empty<SceneObject>();

    // One array refilled every frame rather than a fresh one, so the frame allocates nothing.
    private bool[] _movementAccess = Array.Empty<bool>();
    private float[] _speeds = Array.Empty<float>();
    private Bounds[] _bounds = Array.Empty<Bounds>();

    // Without a scheduler (a level composed without one) both steps run here on the main thread.
    [Inject]
    private JobScheduler? _jobs;

    // The level's services come after its first Start: the shots the pool made ahead and has not
    // handed out yet are left out of the set once the pool is there (before any shot flies).
    [Inject(Optional = true)]
    private MonoPool? _pool;
    private bool _madeAheadLeftOut;

    /// <summary>The job threads the steps run on; none runs them on the main thread.</summary>
    internal JobScheduler? Jobs => _jobs;

    /// <summary>The projectiles gathered at start, in gathering order.</summary>
    internal IReadOnlyList<ProjectileController> Projectiles => _projectiles;

    /// <summary>Fills the authored values of a system built in code; <paramref name="parallelFrom"/> shots or more go to the job threads.</summary>
    internal void Configure(TriggerVolume[] boundsSources, int parallelFrom = PARALLEL_FROM_SHOTS)
    {
        _boundsSources = boundsSources;
        _parallelFrom = parallelFrom;
    }

    protected internal override void Start()
    {
        var found = new List<ProjectileController>();
        Engine.Scenes.FindComponents(found, includeInactive: true);
        _projectiles = found.ToArray();
        _nodes = new SceneObject[_projectiles.Length];
        _speeds = new float[_projectiles.Length];
        _movementAccess = new bool[_projectiles.Length];
        for (int i = 0; i < _projectiles.Length; i++)
        {
            _nodes[i] = _projectiles[i].SceneObject;
            _speeds[i] = _projectiles[i].Speed;
        }

        _bounds = new Bounds[_boundsSources.Length];
        for (int i = 0; i < _boundsSources.Length; i++)
        {
            TriggerVolume source = _boundsSources[i]
                ?? throw new InvalidOperationException($"'{SceneObject.Path}': bounds source {i} is missing");
            _bounds[i] = source.Bounds;
        }
    }

    protected internal override void Update()
    {
        if (!_madeAheadLeftOut && _pool != null)
        {
            LeaveOutMadeAhead();
        }

        int count = _nodes.Length;
        for (int i = 0; i < count; i++)
        {
            _movementAccess[i] = _projectiles[i].IsMoving;
            // Brings every world transform up to date here, so the job threads only ever read the
            // shared parents and write their own projectile.
            _ = _nodes[i].Position;
        }

        var collision = new CollisionJob { Bounds = _bounds, Nodes = _nodes };
        Run(ref collision, count);
        var movement = new MovementJob
        {
            MovementAccess = _movementAccess,
            Speeds = _speeds,
            DeltaTime = Engine.Clock.DeltaTime,
            Nodes = _nodes,
        };
        Run(ref movement, count);
    }

    private void LeaveOutMadeAhead()
    {
        _madeAheadLeftOut = true;
        MonoPool pool = _pool!;
        int kept = 0;
        for (int i = 0; i < _projectiles.Length; i++)
        {
            if (!pool.IsMadeAhead(_nodes[i]))
            {
                _projectiles[kept] = _projectiles[i];
                _nodes[kept] = _nodes[i];
                _speeds[kept] = _speeds[i];
                kept++;
            }
        }

        Array.Resize(ref _projectiles, kept);
        Array.Resize(ref _nodes, kept);
        Array.Resize(ref _speeds, kept);
        Array.Resize(ref _movementAccess, kept);
    }

    protected internal override void OnDestroy()
    {
        _speeds = Array.Empty<float>();
        _nodes = Array.Empty<SceneObject>();
        _bounds = Array.Empty<Bounds>();
        _movementAccess = Array.Empty<bool>();
        _projectiles = Array.Empty<ProjectileController>();
    }

    private void Run<T>(ref T job, int count) where T : struct, IParallelJob
    {
        if (_jobs != null && count >= _parallelFrom)
        {
            _jobs.Run(ref job, count, BATCH_SIZE);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            job.Execute(i);
        }
    }
}
