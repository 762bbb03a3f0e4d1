using System.Collections.Concurrent;
using System.Reflection;
using HueSiege.Platform.Physics;

namespace HueSiege.Platform.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle methods:
/// <see cref="Awake"/> once when the object first becomes active in a loaded scene,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it goes live or not, <see cref="Start"/>
/// before its first update, <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// <see cref="OnDestroy"/> once when it goes away.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal Engine? LiveEngine;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int DrawSlot = -1;

    // Which per-frame steps the component's type overrides, as the engine files it; -1 until first asked.
    internal int FrameSteps = -1;

    private static readonly ConcurrentDictionary<Type, bool> TriggerHandlerTypes = new();

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The engine of the object's scene; valid once the object is in a loaded scene, and in the
    /// <see cref="OnDisable"/> that follows when it leaves.</summary>
    public Engine Engine => LiveEngine ?? EngineOfScene();

    // Apart from the property, which stays small enough to inline into every per-frame caller.
    private Engine EngineOfScene() => SceneObject.Engine ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{SceneObject.Name}' is not in a loaded scene");

    /// <summary>Whether the component takes part when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled on an object active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Whether components of <paramref name="type"/> override <see cref="OnTriggerEnter"/>: contacts go only to those.</summary>
    internal static bool HandlesTriggerEnter(Type type) =>
        TriggerHandlerTypes.GetOrAdd(type, static t => Overrides(t, nameof(OnTriggerEnter), typeof(TriggerVolume)));

    /// <summary>Whether <paramref name="type"/> overrides the lifecycle method <paramref name="name"/> taking <paramref name="parameters"/>.</summary>
    internal static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters)?.DeclaringType != typeof(Component);

    /// <summary>Called once per new overlap between a trigger volume of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(TriggerVolume other)
    {
    }

    /// <summary>
    /// Asked before a new overlap with <paramref name="other"/> is delivered, of the only contact
    /// handler of an object: true only when delivering it to every handler of both objects would
    /// change nothing, and the contact is then not delivered at all.
    /// </summary>
    protected internal virtual bool ContactChangesNothing(TriggerVolume other) => false;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} ({SceneObject?.Name})";
}
