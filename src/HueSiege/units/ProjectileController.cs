using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// A shot of paint: flies straight ahead, bounces off walls a few times, passes through what it
/// ignores and goes back to the pool on anything else or when its life is over. Whatever it
/// touches reads its side from here.
/// </summary>
public sealed class ProjectileController : Component, IPoolable
{
    private const float MIN_LENGTH = 1e-5f;

    // The flight's clock, its end and its speed first: the step reads them every frame, and declared
    // first of their size they lie in the component's first lines, beside what the engine reads of it.
    private float _lifeTime;
    private float _lifeTimeMax = 2f;
    private float _speed = 10f;
    private float _reflectionCountMax = 2f;
    private LayerMask _ignoreMask;
    private LayerMask _reflectMask;
    private string? _layer;
    private Color _color;

    // The number of the layer Layer names, in the set of layers it was looked up in.
    private PhysicsLayers? _layerIndexIn;
    private int _layerIndex;
    private MeshRenderer? _mesh;
    private TrailRenderer? _trail;
    private bool _isMoving = true;

    // What CarriesZone saw, and how many components the object had then.
    private int _componentsLookedAt = -1;
    private bool _carriesZone;

    /// <summary>True for shots a gate made; gates leave those alone.</summary>
    public bool Generated { get; set; }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            RefreshContactMark();
        }
    }

    public string? Layer
    {
        get => _layer;
        set
        {
            SetLayerName(value);
            RefreshContactMark();
        }
    }

    /// <summary>The number of the physics layer <see cref="Layer"/> names, or -1; each cube it paints asks.</summary>
    internal int LayerIndex(PhysicsLayers layers)
    {
        if (_layerIndexIn != layers)
        {
            _layerIndex = _layer == null ? -1 : layers.NameToLayer(_layer);
            _layerIndexIn = layers;
        }

        return _layerIndex;
    }

    /// <summary>Whether touching something on <paramref name="layer"/> leaves this shot as it is.</summary>
    internal bool Ignores(int layer) => _ignoreMask.Contains(layer);

    /// <summary>Whether a zone rides on this shot's object: a cube it touches would still be lifted.</summary>
    /// <remarks>
    /// Components only ever join an object (they leave with it), so the look is taken again only when
    /// the object has more of them than at the last look; asked of a live shot, none of them is destroyed.
    /// </remarks>
    internal bool CarriesZone()
    {
        List<Component> components = SceneObject.ComponentList;
        if (components.Count != _componentsLookedAt)
        {
            _carriesZone = false;
            for (int i = 0; i < components.Count; i++)
            {
                _carriesZone |= components[i] is SphereZone;
            }

            _componentsLookedAt = components.Count;
        }

        return _carriesZone;
    }

    /// <summary>The shooter's resting state, handed to a tower this shot captures.</summary>
    public TowerState State { get; set; } = TowerState.None;

    private float _reflectionCount;

    public float Speed => _speed;

    public bool IsMoving => _isMoving;

    /// <summary>Age of the current flight, seconds.</summary>
    internal float LifeTime => _lifeTime;

    /// <summary>Bounces of the current flight.</summary>
    internal float ReflectionCount => _reflectionCount;

    /// <summary>Fills the authored values of a projectile built in code.</summary>
    internal void Configure(LayerMask ignoreMask, LayerMask reflectMask, MeshRenderer? mesh, TrailRenderer? trail,
        float lifeTimeMax = 2f, float reflectionCountMax = 2f, float speed = 10f)
    {
        _ignoreMask = ignoreMask;
        _reflectMask = reflectMask;
        RefreshContactMark();
        _mesh = mesh;
        _trail = trail;
        _lifeTimeMax = lifeTimeMax;
        _reflectionCountMax = reflectionCountMax;
        _speed = speed;
    }

    /// <summary>Gives a freshly spawned shot its side.</summary>
    public void Setup(Color color, string layer, TowerState state)
    {
        // Both at once, so the mark is worked out once; a tower fires its own layer again and again.
        SetLayerName(layer);
        _color = color;
        RefreshContactMark();
        State = state;
        if (_trail != null)
        {
            _trail.Clear();
            _trail.Emitting = true;
            _trail.Color = color;
        }

        if (_mesh != null)
        {
            _mesh.Material.Color = color;
        }

        SideLayer.Apply(SceneObject, layer, LayerIndex(Engine.Physics.Layers));
    }

    // The layer's number is looked up again only for another name.
    private void SetLayerName(string? layer)
    {
        if (!string.Equals(_layer, layer, StringComparison.Ordinal))
        {
            _layerIndexIn = null;
        }

        _layer = layer;
    }

    // Shots also come back from outside (a gate, the end of a level), so every flight starts clean here.
    protected internal override void OnEnable()
    {
        _lifeTime = 0f;
        _reflectionCount = 0f;
        Generated = false;
        RefreshContactMark();
    }

    protected internal override void OnDisable() => SceneObject.SetContactMark(ContactMark.None);

    // The shot's half of a cube's claim that a touch changes nothing: a live shot, its object's only
    // contact handler, that passes through its own layer and carries no zone. The cube's mark holds
    // the rest, and the two agree on color and layer (the cube's physics layer, the shot's by name).
    private void RefreshContactMark()
    {
        if (SceneObject == null)
        {
            return;
        }

        int layer = Live ? LayerIndex(Engine.Physics.Layers) : -1;
        bool quiet = layer >= 0
            && SceneObject.TriggerHandlers is { Length: 1 } handlers && handlers[0] == this
            && Ignores(layer) && !CarriesZone();
        SceneObject.SetContactMark(quiet ? new ContactMark(Color, layer + 1) : ContactMark.None);
    }

    protected internal override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        _lifeTime += dt;
        if (_lifeTime >= _lifeTimeMax)
        {
            Release();
            return;
        }

        if (_isMoving)
        {
            SceneObject.Position += SceneObject.Forward * (_speed * dt);
        }
    }

    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        // Several contacts can land in one step; once back in the pool the rest mean nothing.
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        int layer = other.SceneObject.Layer;
        if (_ignoreMask.Contains(layer))
        {
            return;
        }

        if (!_reflectMask.Contains(layer) || _reflectionCount >= _reflectionCountMax)
        {
            Release();
            return;
        }

        Vector3 p = SceneObject.Position;
        SceneObject.Rotation = Bounce(p, other.ClosestPoint(p), SceneObject.Forward);
        _reflectionCount += 1f;
    }

    /// <summary>
    /// The heading after bouncing off the point <paramref name="q"/> closest to <paramref name="p"/>,
    /// kept level with the ground. A degenerate normal or heading gives zero, which looks world forward.
    /// </summary>
    internal static Quaternion Bounce(Vector3 p, Vector3 q, Vector3 forward)
    {
        Vector3 n = Normalized(p - q);
        Vector3 r = forward - 2f * Vector3.Dot(n, forward) * n;
        r.Y = 0f;
        return MathUtil.LookRotation(Normalized(r), MathUtil.Up);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length <= MIN_LENGTH ? Vector3.Zero : v / length;
    }

    private void Release()
    {
        _lifeTime = 0f;
        _reflectionCount = 0f;
        Generated = false;
        if (_trail != null)
        {
            _trail.Clear();
            _trail.Emitting = false;
        }

        this.Despawn();
    }
}
