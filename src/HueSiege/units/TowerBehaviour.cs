using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Particles;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Tweens;

namespace HueSiege.Units;

/// <summary>
/// The scene component of a tower: its per-frame state machine (charge, recover, shoot, search,
/// aim), its health, and the hits it takes. It knows nothing of models or levels; its controller
/// hands it the two requests it needs and the callbacks it reports through.
/// </summary>
public sealed class TowerBehaviour : Component, IPoolable
{
    public const string ARC_PROPERTY = SpriteRenderer.ARC_PROPERTY;
    public const string SHOOT_PARAMETER = "Shoot";
    public const string SHOOT_SPEED_PARAMETER = "ShootSpeed";

    /// <summary>Closer than this the tower does not turn: the aim would spin about its own foot.</summary>
    public const float CLOSE_RANGE = 3.8f;

    public const float BOOST_SECONDS = 2f;
    public const float FINAL_RADIUS = 150f;
    public const float FINAL_DURATION = 4f;
    public const float CHARGED_SCALE = 1.2f;
    public const float CHARGED_SCALE_SECONDS = 1f;

    /// <summary>Searching waits a whole number of seconds below this before it picks a new target.</summary>
    public const int SEARCH_INTERVAL_LIMIT = 5;

    // Tuning.
    internal float _smoothStep = 2f;
    internal float _randomRotation = 5f;
    internal float _projectilesBatch = 10f;
    internal float _shootingFrequency = 0.4f;
    internal float _triggerScale;
    internal Color _unobtrusiveColor = Color.Black;
    internal int _maxHealth = 20;
    internal float _recoverDuration = 3f;
    internal float _chargedShootingFrequency = 0.08f;
    internal float _chargeDelay = 2f;
    internal float _chargeTime = 2f;
    internal SpriteRenderer? _chargeSprite;
    internal float _chargeAnimationSpeed = 1f;
    internal LayerMask _connectionMask;
    internal ParticleSystem? _boostParticle;
    internal SceneObject? _aim;
    internal SceneObject? _body;
    internal LineRenderer? _line;
    internal RopeRenderer? _ropeRenderer;
    internal SceneObject? _shotOrigin;
    internal List<MeshRenderer> _meshes = new();
    internal List<MeshRenderer> _skinnedMeshes = new();
    internal CapsuleTrigger? _selectionTrigger;
    internal CapsuleTrigger? _aimingTrigger;
    internal SceneObject? _movable;
    internal Animator? _animation;

    // Wiring, set by the controller.
    private Func<ProjectileController>? _projectileRequest;
    private Func<Vector3>? _changeTargetRequest;
    private Action<string, Color, TowerState>? _destroyCallback;
    private Action<int>? _healthCallback;
    private Action<bool>? _upgradeCallback;
    private Action? _punchCallback;
    private Action? _shootCallback;

    // Run-time state.
    private Vector3 _target;
    private TowerState _towerState;
    private Color _color;
    private string? _layer;
    private SphereZone? _sphereZone;
    private float _currentShootingFrequency;
    private float _searchingFrequency = -1f;
    private float _aimChanging;
    private float _recovering;
    private float _shooting;
    private float _charge;
    private bool _isCharged;
    private bool _isUpgraded;
    private int _health;

    private RandomSource? _random;

    // What the aim marker and the rope were last given: the marker, a child of the tower, has its
    // local place from the target and the tower's placement (its version), so while neither
    // changes, which is most frames, placing it again would write what it holds. Only this tower
    // writes either of them.
    private SceneObject? _aimPlacedOn;
    private Vector3 _aimPlacedAt;
    private int _aimPlacedVersion;
    private RopeRenderer? _ropeAimedOn;
    private Vector3 _ropeAimedAt;

    // Real time at which a boost's sparkle ends (none running: not a number). A countdown rather
    // than a routine, so the boost every ten seconds allocates nothing.
    private double _boostEnd = double.NaN;

    // The charged phase's growth and shrink replay one kept tween over a blend from the scale the
    // body has when it starts to the scale asked for, so a charge cycle allocates nothing.
    private Tween? _bodyTween;
    private Vector3 _bodyFrom;
    private Vector3 _bodyTo;
    private float _bodyBlend;
    private readonly Func<float> _getBodyBlend;
    private readonly Action<float> _setBodyBlend;

    // The controller's punches of the body (a heal, a capture) replay one kept punch, made right
    // after the charged-scale tween so it runs after it in a frame, as a fresh punch would.
    private ScalePunch? _bodyPunch;
    private Tween? _firstPunch;

    public TowerBehaviour()
    {
        _getBodyBlend = () => _bodyBlend;
        _setBodyBlend = SetBodyBlend;
    }

    /// <summary>The scaled body: grows in the charged phase, punched and scaled by the controller.</summary>
    public SceneObject Body => _body ?? throw Missing("_body");

    /// <summary>Where projectiles appear and which way they face.</summary>
    public SceneObject ShotOrigin => _shotOrigin ?? throw Missing("_shotOrigin");

    public int MaxHealth
    {
        get => _maxHealth;
        set => _maxHealth = value;
    }

    /// <summary>Current health, 0 to <see cref="MaxHealth"/>; the controller sets it at launch.</summary>
    public int Health
    {
        get => _health;
        set => _health = value;
    }

    /// <summary>The parts of a tower built by its template.</summary>
    internal void Configure(Animator animation, float chargeAnimationSpeed, SceneObject body, SceneObject movable,
        MeshRenderer[] meshes, MeshRenderer[] skinnedMeshes, SceneObject shotOrigin, SpriteRenderer chargeSprite, SceneObject aim,
        RopeRenderer ropeRenderer, ParticleSystem boostParticle, CapsuleTrigger selectionTrigger)
    {
        _animation = animation;
        _chargeAnimationSpeed = chargeAnimationSpeed;
        _body = body;
        _movable = movable;
        _meshes.AddRange(meshes);
        _skinnedMeshes.AddRange(skinnedMeshes);
        _shotOrigin = shotOrigin;
        _chargeSprite = chargeSprite;
        _aim = aim;
        _ropeRenderer = ropeRenderer;
        _boostParticle = boostParticle;
        _selectionTrigger = selectionTrigger;
    }

    public TowerState State => _towerState;

    public Vector3 Target => _target;

    public string? Layer => _layer;

    public Color Color => _color;

    public SphereZone? SphereZone => _sphereZone;

    /// <summary>True during the charged phase, when volleys come faster.</summary>
    public bool IsCharged => _isCharged;

    /// <summary>The volley interval in force.</summary>
    public float CurrentShootingFrequency => _currentShootingFrequency;

    internal float ChargeDelay => _chargeDelay;

    internal float AccuracyRange => _randomRotation;

    internal float Charge => _charge;

    internal float SearchingFrequency => _searchingFrequency;

    internal bool IsUpgraded => _isUpgraded;

    /// <summary>The volley timer, seconds.</summary>
    internal float ShootingTimer => _shooting;

    /// <summary>The game's one random source; a tower on its own (a test) makes a seeded one.</summary>
    internal void SetRandom(RandomSource random) => _random = random;

    private RandomSource Random => _random ??= new RandomSource();

    public void Setup(string layer, Color color, SphereZone? zone)
    {
        ResetParameteres();
        // The first search interval is drawn once per instance; a reused tower keeps the one it has.
        if (_searchingFrequency < 0f)
        {
            _searchingFrequency = Random.Range(0, SEARCH_INTERVAL_LIMIT);
        }

        _sphereZone = zone;
        UpdateColor(layer, color);
    }

    /// <summary>Tints the tower and moves its zone to the side of <paramref name="layer"/>.</summary>
    public void UpdateColor(string layer, Color color)
    {
        if (_chargeSprite != null)
        {
            _chargeSprite.Enabled = true;
        }

        _layer = layer;
        _color = color;
        for (int i = 0; i < _meshes.Count; i++)
        {
            _meshes[i].Material.Color = color;
        }

        for (int i = 0; i < _skinnedMeshes.Count; i++)
        {
            _skinnedMeshes[i].Material.Color = color;
        }

        _sphereZone?.Setup(layer, color);
    }

    /// <summary>Hands the tower and its zone back to the pool, with nothing of this use left showing.</summary>
    public void Release()
    {
        _line?.Clear();
        if (_ropeRenderer != null)
        {
            _ropeRenderer.Enabled = false;
        }

        if (_sphereZone != null)
        {
            _sphereZone.ResetRadius();
            _sphereZone.Despawn();
        }

        SetEmission(_unobtrusiveColor);
        _boostParticle?.Stop(withChildren: true);
        this.Despawn();
    }

    /// <summary>True: the zone expands once; false: the charge ring hides. Neither touches the other.</summary>
    public void ActivateZone(bool isActive)
    {
        if (isActive)
        {
            _sphereZone?.Activate();
        }
        else if (_chargeSprite != null)
        {
            _chargeSprite.Enabled = false;
        }
    }

    public void Upgrade(bool isUpgraded) => _upgradeCallback?.Invoke(isUpgraded);

    public void ActivateRope(bool isActive)
    {
        if (_ropeRenderer != null)
        {
            _ropeRenderer.Enabled = isActive;
        }

        _aim?.SetActive(isActive);
        _ropeRenderer?.ToggleActive(isActive);
    }

    /// <summary>Floods the field with the tower's color at the end of a level.</summary>
#pragma warning disable CS0465 // the game's own name for this step; the class has no destructor
    public void Finalize()
#pragma warning restore CS0465
    {
        _sphereZone?.Activate(FINAL_RADIUS, FINAL_DURATION);
    }

    /// <summary>Sparkles for two real seconds; returns at once.</summary>
    /// <summary>Sparkles for <see cref="BOOST_SECONDS"/> of real time; <see cref="Update"/> ends it.</summary>
    public void Boost()
    {
        _boostParticle?.Play(withChildren: true);
        _boostEnd = Engine.Clock.RealTime + BOOST_SECONDS;
    }

    public void SetChargeDelay(float chargeDelay) => _chargeDelay = chargeDelay;

    public void SetAccuracyRange(float accuracy) => _randomRotation = accuracy;

    /// <summary>Sets the volley interval, at once, also over the faster one of a charged phase.</summary>
    public void SetFrequency(float freq)
    {
        _shootingFrequency = freq;
        _currentShootingFrequency = freq;
    }

    public void SetState(TowerState state)
    {
        _towerState = state;
        if ((state & TowerState.IsShooting) != 0)
        {
            _animation?.SetBool(SHOOT_PARAMETER, true);
        }

        // A tower that searches on its own cannot be picked up by the pointer.
        if (_selectionTrigger != null)
        {
            _selectionTrigger.Enabled = (_towerState & TowerState.IsSearching) == 0;
        }

        _healthCallback?.Invoke(_health);
    }

    /// <summary>Takes a new target point, only while aiming.</summary>
    public void SetTarget(Vector3 target)
    {
        if ((_towerState & TowerState.IsAiming) != 0)
        {
            _target = target;
        }
    }

    public void SetChangeTargetRequest(Func<Vector3>? request) => _changeTargetRequest = request;

    public void SetProjectileRequest(Func<ProjectileController>? request) => _projectileRequest = request;

    public void SetUpgradeCallback(Action<bool>? callback) => _upgradeCallback = callback;

    public void SetHealthCallback(Action<int>? callback) => _healthCallback = callback;

    public void SetPunchCallback(Action? callback) => _punchCallback = callback;

    public void SetDestroyCallback(Action<string, Color, TowerState>? callback) => _destroyCallback = callback;

    public void SetShootCallback(Action? callback) => _shootCallback = callback;

    protected internal override void Awake() => _health = _maxHealth;

    protected internal override void Start()
    {
        MakeBodyTween();
        _bodyPunch ??= new ScalePunch(Engine.Tweens, Body, SceneObject, TowerController.PUNCH_SECONDS,
            TowerController.PUNCH_VIBRATO, TowerController.PUNCH_ELASTICITY);
    }

    protected internal override void Update()
    {
        if (_boostEnd <= Engine.Clock.RealTime)
        {
            _boostEnd = double.NaN;
            _boostParticle?.Stop(withChildren: true, clear: true);
        }

        float dt = Engine.Clock.DeltaTime;
        TowerState state = _towerState;
        if ((state & TowerState.IsCharging) != 0)
        {
            ChargeStep(dt);
        }

        if ((state & TowerState.IsRecovering) != 0)
        {
            RecoverStep(dt);
        }

        if ((state & TowerState.IsShooting) != 0)
        {
            ShootStep(dt);
        }

        if ((state & TowerState.IsSearching) != 0)
        {
            SearchStep(dt);
        }

        if ((state & (TowerState.IsAiming | TowerState.IsSearching)) != 0)
        {
            AimStep(dt);
        }
    }

    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        // The object's only contact handler, when it is a projectile, is its only one.
        ProjectileController? projectile = other.ContactHandler is ProjectileController { IsDestroyed: false } shot
            ? shot
            : other.SceneObject.GetComponent<ProjectileController>();
        if (projectile == null)
        {
            return;
        }

        if (!string.Equals(projectile.Layer, _layer, StringComparison.Ordinal))
        {
            _health = Math.Max(0, _health - 1);
            // The capture first, so the health shown next is already the new side's.
            if (_health == 0)
            {
                _destroyCallback?.Invoke(projectile.Layer!, projectile.Color, projectile.State);
            }

            _healthCallback?.Invoke(_health);
        }
        else if ((_towerState & TowerState.IsRecovering) != 0)
        {
            _recovering = 0f;
            _health = _health < _maxHealth ? _health + 1 : _maxHealth;
            _healthCallback?.Invoke(_health);
            if (_health < _maxHealth)
            {
                _punchCallback?.Invoke();
            }
        }
    }

    private void ResetParameteres()
    {
        _aimChanging = 0f;
        _recovering = 0f;
        _shooting = 0f;
        _charge = 0f;
        _isCharged = false;
        _isUpgraded = false;
    }

    private void ChargeStep(float dt)
    {
        if (!_isCharged && _charge < _chargeDelay)
        {
            _charge += dt;
            SetArc(_chargeDelay > 0f ? (1f - _charge / _chargeDelay) * 360f : 0f);
            return;
        }

        if (!_isCharged)
        {
            // Full: the charged phase starts and counts down from this very frame.
            _isCharged = true;
            _currentShootingFrequency = _chargedShootingFrequency;
            _charge = _chargeTime;
            _animation?.SetFloat(SHOOT_SPEED_PARAMETER, _chargeAnimationSpeed);
            SetEmission(_color);
            ScaleBody(CHARGED_SCALE);
        }

        _charge -= dt;
        if (_charge <= 0f)
        {
            SetEmission(_unobtrusiveColor);
            ScaleBody(1f);
            _isCharged = false;
            _currentShootingFrequency = _shootingFrequency;
            _animation?.SetFloat(SHOOT_SPEED_PARAMETER, 1f);
        }

        SetArc(_chargeTime > 0f ? (1f - _charge / _chargeTime) * 360f : 360f);
    }

    private void RecoverStep(float dt)
    {
        if (_recovering < _recoverDuration)
        {
            _recovering += dt;
            return;
        }

        _recovering = 0f;
        _health = _health < _maxHealth ? _health + 1 : _maxHealth;
        _healthCallback?.Invoke(_health);
    }

    private void ShootStep(float dt)
    {
        if (_shooting < _currentShootingFrequency)
        {
            _shooting += dt;
            return;
        }

        Func<ProjectileController> request = _projectileRequest
            ?? throw new InvalidOperationException($"tower '{SceneObject.Path}' shoots but has no projectile request");
        RandomSource random = Random;
        for (int k = 0; k < _projectilesBatch; k++)
        {
            ProjectileController projectile = request();
            float yaw = random.Range(-_randomRotation, _randomRotation) * MathUtil.DEG_TO_RAD;
            SceneObject shot = projectile.SceneObject;
            shot.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            _shootCallback?.Invoke();
        }

        _shooting = 0f;
    }

    private void SearchStep(float dt)
    {
        if (_aimChanging < _searchingFrequency)
        {
            _aimChanging += dt;
            return;
        }

        _aimChanging = 0f;
        _searchingFrequency = Random.Range(0, SEARCH_INTERVAL_LIMIT);
        Func<Vector3> request = _changeTargetRequest
            ?? throw new InvalidOperationException($"tower '{SceneObject.Path}' searches but has no target request");
        _target = request();
    }

    private void AimStep(float dt)
    {
        SceneObject tower = SceneObject;
        if (_ropeRenderer != null && (_ropeRenderer != _ropeAimedOn || !SameBits(_ropeAimedAt, _target)))
        {
            _ropeRenderer.SetTarget(_target);
            _ropeAimedOn = _ropeRenderer;
            _ropeAimedAt = _target;
        }

        Vector3 p = tower.Position;
        if (_aim != null && (_aim != _aimPlacedOn || !SameBits(_aimPlacedAt, _target) || _aimPlacedVersion != tower.TransformVersion))
        {
            // Placing the marker reads the tower's world placement, which leaves it up to date: any
            // change to it from here on raises its version. A marker hung elsewhere is placed every frame.
            _aim.Position = _target;
            _aimPlacedOn = _aim.Parent == tower ? _aim : null;
            _aimPlacedAt = _target;
            _aimPlacedVersion = tower.TransformVersion;
        }

        if (Vector3.Distance(p, _target) <= CLOSE_RANGE || _movable == null)
        {
            return;
        }

        Quaternion look = MathUtil.LookRotation(_target - p, MathUtil.Up);
        // Quaternion.Lerp blends the shorter way and normalizes: the turn eases in toward the target.
        Quaternion blended = Quaternion.Lerp(_movable.Rotation, look, MathUtil.Clamp01(_smoothStep * dt));
        _movable.Rotation = MathUtil.Euler(0f, MathUtil.Yaw(blended), 0f);
    }

    // Equal to the bit: a value written again changes nothing, while -0 and 0 are not the same value.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void SetArc(float degrees) => _chargeSprite?.Material.SetFloat(ARC_PROPERTY, degrees);

    private void SetEmission(Color color)
    {
        for (int i = 0; i < _skinnedMeshes.Count; i++)
        {
            _skinnedMeshes[i].Material.SetColor(Material.EMISSION_COLOR, color);
        }
    }

    private void ScaleBody(float scale)
    {
        if (_body == null)
        {
            return;
        }

        _bodyFrom = _body.LocalScale;
        _bodyTo = new Vector3(scale);
        if (_bodyTween is not { IsActive: true })
        {
            MakeBodyTween();
        }

        // Back to a blend of 0, which is the body's present scale: no jump.
        _bodyTween!.Rewind();
        _bodyTween.Play();
    }

    /// <summary>Stops the charged phase's growth or shrink where it is: the controller's punches take the body over.</summary>
    public void StopBodyScale() => _bodyTween?.Pause();

    /// <summary>True while the body's last punch swings.</summary>
    public bool BodyPunchPlaying => _bodyPunch is { IsPlaying: true } || _firstPunch is { IsPlaying: true };

    /// <summary>Puts the body at <paramref name="rest"/> and punches it by <paramref name="strength"/>, after
    /// stopping the tweens on the body (and the charged phase's scaling).</summary>
    public void PunchBody(Vector3 rest, Vector3 strength)
    {
        SceneObject body = Body;
        Engine.Tweens.KillAll(body);
        StopBodyScale();
        if (_bodyPunch != null)
        {
            _firstPunch = null;
            _bodyPunch.Play(rest, strength);
            return;
        }

        // A tower launched for the first time is punched before its first frame has made the kept punch.
        body.LocalScale = rest;
        _firstPunch = body.PunchScale(strength, TowerController.PUNCH_SECONDS, TowerController.PUNCH_VIBRATO,
            TowerController.PUNCH_ELASTICITY);
    }

    // Made before play and kept, paused until the first charge. It belongs to the tower, not the
    // body, so the tweens killed on the body (the controller's punches) leave it; they stop it
    // through StopBodyScale instead.
    private void MakeBodyTween()
    {
        _bodyBlend = 0f;
        _bodyTween = Engine.Tweens.To(_getBodyBlend, _setBodyBlend, 1f, CHARGED_SCALE_SECONDS)
            .SetAutoKill(false)
            .SetTarget(SceneObject);
        _bodyTween.Pause();
    }

    private void SetBodyBlend(float blend)
    {
        _bodyBlend = blend;
        if (_body != null)
        {
            _body.LocalScale = Vector3.Lerp(_bodyFrom, _bodyTo, blend);
        }
    }

    private InvalidOperationException Missing(string field) => new($"tower '{SceneObject?.Path}' has no {field}");
}
