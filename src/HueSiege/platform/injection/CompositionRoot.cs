using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using Microsoft.Extensions.DependencyInjection;

namespace HueSiege.Platform.Injection;

/// <summary>
/// The composition root: a table of single instances built on Microsoft.Extensions.DependencyInjection,
/// whose <see cref="ActivatorUtilities"/> does the constructor matching, plus field injection and hooks.
/// <para>Form of use:</para>
/// <code>
/// var root = new CompositionRoot(log);
/// root.Add&lt;Pool&gt;(Creation.AtStartUp, poolSettings, instanceParent); // constructed, arguments matched by type
/// root.AddInstance(uiElements);                                       // an object that already exists
/// root.AddComponent&lt;GameManager&gt;(gameObject, Creation.AtStartUp);   // a new component on a scene object
/// root.Add&lt;LevelsManager&gt;(Creation.AtStartUp).As&lt;IInitializable&gt;().As&lt;IDisposable&gt;();
/// root.Start();                                  // start-up instances, then the Initialize hooks
/// var controller = root.Instantiate&lt;LevelController&gt;(levelModel, levelScene);
/// root.Dispose();                                // Dispose hooks, latest created first
/// </code>
/// <list type="bullet">
/// <item>Every registration is one instance: every request, from anywhere, gets the same object.</item>
/// <item>Constructed instances and <see cref="Instantiate(Type, object[])"/> pick constructor parameters first from the
/// given arguments by type, the rest from registered services; a parameter of type <see cref="CompositionRoot"/>
/// receives the root. Then their <see cref="InjectAttribute"/> fields are filled, once: a class whose constructor takes
/// the root fills its own first thing (it needs its services while it is being made), and the root leaves it be.</item>
/// <item>A component registration makes the component, fills its [Inject] fields, then attaches it to its object,
/// so its Awake already sees them. Existing instances get their [Inject] fields filled during <see cref="Start"/>.</item>
/// <item><see cref="Start"/> walks the registrations in order: existing instances are injected, start-up ones are created
/// (with whatever they need, created on the spot). Then every registration made also as <see cref="IInitializable"/> is
/// initialized, in registration order, once. <see cref="Dispose"/> disposes every created registration made also as
/// <see cref="IDisposable"/>, in reverse creation order, once; nothing else is disposed, since scene objects belong to their scene.</item>
/// <item>A missing registration, two registrations under one requested type, or a creation cycle throw, naming the types.</item>
/// </list>
/// Main thread only.
/// </summary>
public sealed class CompositionRoot : IServiceProvider, IDisposable
{
    private const BindingFlags FIELD_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Log? _log;
    private readonly List<Registration> _registrations = new();
    private readonly Dictionary<Type, List<Registration>> _byType = new();
    private readonly List<Registration> _created = new();
    private readonly List<Registration> _creating = new();
    private readonly Dictionary<Type, FieldInfo[]> _injectFields = new();
    private readonly Dictionary<Type, bool> _selfInjecting = new();
    private ServiceProvider? _provider;
    private Phase _phase;

    public CompositionRoot(Log? log = null)
    {
        _log = log;
    }

    /// <summary>Registrations in the order they were made.</summary>
    public IReadOnlyList<Registration> Registrations => _registrations;

    public bool IsStarted => _phase is Phase.Running;

    // ---- Registration ----

    /// <summary>Registers a constructed single instance of <typeparamref name="T"/>.</summary>
    public Registration Add<T>(Creation creation = Creation.OnFirstRequest, params object[] arguments) where T : class =>
        Add(typeof(T), creation, arguments);

    /// <summary>Registers a constructed single instance; <paramref name="arguments"/> go to constructor parameters of their type.</summary>
    public Registration Add(Type type, Creation creation, params object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(type);
        arguments = AsArgumentList(arguments);
        if (!type.IsClass || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} cannot be constructed: it is not a concrete class", nameof(type));
        }

        return Register(new Registration(this, type, type, InstanceSource.Constructed, creation) { Arguments = arguments ?? [] });
    }

    /// <summary>Registers an object that already exists, under <typeparamref name="T"/>.</summary>
    public Registration AddInstance<T>(T instance) where T : class => AddInstance(typeof(T), instance);

    public Registration AddInstance(Type type, object instance)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (instance == null)
        {
            throw new ArgumentNullException(nameof(instance), $"the instance registered as {type.FullName} is missing");
        }

        if (!type.IsInstanceOfType(instance))
        {
            throw new ArgumentException($"{instance.GetType().FullName} is not a {type.FullName}", nameof(instance));
        }

        var registration = new Registration(this, type, instance.GetType(), InstanceSource.Existing, Creation.AtStartUp)
        {
            Instance = instance,
        };
        return Register(registration);
    }

    /// <summary>Registers a new component of <typeparamref name="T"/> that will be added to <paramref name="host"/>.</summary>
    public Registration AddComponent<T>(SceneObject host, Creation creation = Creation.OnFirstRequest) where T : Component =>
        AddComponent(typeof(T), host, creation);

    public Registration AddComponent(Type type, SceneObject host, Creation creation)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (host == null)
        {
            throw new ArgumentNullException(nameof(host), $"no scene object given to receive the {type.FullName} component");
        }

        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        return Register(new Registration(this, type, type, InstanceSource.Component, creation) { Host = host });
    }

    internal void AddAlias(Registration registration, Type alsoAs)
    {
        RequireRegistering(alsoAs);
        Index(alsoAs, registration);
    }

    private Registration Register(Registration registration)
    {
        RequireRegistering(registration.ServiceType);
        if (registration.ServiceType == typeof(CompositionRoot))
        {
            throw new ArgumentException("the composition root is always registered as itself");
        }

        if (_byType.TryGetValue(registration.ServiceType, out List<Registration>? existing) && existing.Count > 0)
        {
            throw new InvalidOperationException(
                $"{registration.ServiceType.FullName} is already registered (as {existing[0]}); each type is one single instance");
        }

        _registrations.Add(registration);
        Index(registration.ServiceType, registration);
        return registration;
    }

    private void Index(Type type, Registration registration)
    {
        if (!_byType.TryGetValue(type, out List<Registration>? list))
        {
            list = new List<Registration>(1);
            _byType[type] = list;
        }

        list.Add(registration);
    }

    private void RequireRegistering(Type type)
    {
        if (_phase != Phase.Registering)
        {
            throw new InvalidOperationException($"cannot register {type.FullName}: the composition root has already started");
        }
    }

    // ---- Start-up and shut-down ----

    /// <summary>Creates the start-up instances and injects the existing ones, in registration order, then runs the Initialize hooks once.</summary>
    public void Start()
    {
        if (_phase != Phase.Registering)
        {
            throw new InvalidOperationException("the composition root has already started");
        }

        var services = new ServiceCollection();
        services.AddSingleton(this);
        foreach (KeyValuePair<Type, List<Registration>> pair in _byType)
        {
            Type type = pair.Key;
            if (type == typeof(IServiceProvider))
            {
                continue;
            }

            services.AddSingleton(type, _ => Resolve(type));
        }

        _provider = services.BuildServiceProvider();
        _phase = Phase.Starting;

        for (int i = 0; i < _registrations.Count; i++)
        {
            Registration r = _registrations[i];
            if (r.Source == InstanceSource.Existing || r.Creation == Creation.AtStartUp)
            {
                GetOrCreate(r);
            }
        }

        // One instance registered under several types still starts up once.
        var initialized = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _registrations.Count; i++)
        {
            Registration r = _registrations[i];
            if (r.IsStartUpHook && GetOrCreate(r) is IInitializable hook && initialized.Add(hook))
            {
                hook.Initialize();
            }
        }

        _phase = Phase.Running;
    }

    /// <summary>Runs the Dispose hooks of the created instances, latest created first; the root cannot be used afterwards.</summary>
    public void Dispose()
    {
        if (_phase == Phase.Disposed)
        {
            return;
        }

        _phase = Phase.Disposed;
        var disposed = new HashSet<object>(ReferenceEqualityComparer.Instance);
        List<Exception>? failures = null;
        for (int i = _created.Count - 1; i >= 0; i--)
        {
            Registration r = _created[i];
            if (!r.IsShutDownHook || !disposed.Add(r.Instance!))
            {
                continue;
            }

            try
            {
                ((IDisposable)r.Instance!).Dispose();
            }
            catch (Exception e)
            {
                (failures ??= new List<Exception>()).Add(e);
            }
        }

        // The provider holds no resources of its own; the hooks above are the root's whole teardown,
        // so it is not disposed (that would also dispose instances that were never made shut-down hooks).
        _provider = null;
        if (failures != null)
        {
            throw new AggregateException("shut-down hooks failed", failures);
        }
    }

    // ---- Requests ----

    /// <summary>The single instance registered as <typeparamref name="T"/>, created now if it has not been yet.</summary>
    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    /// <inheritdoc cref="Resolve{T}"/>
    public object Resolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(CompositionRoot))
        {
            return this;
        }

        RequireStarted($"resolve {type.FullName}");
        return GetOrCreate(Single(type, null));
    }

    public bool TryResolve<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (IsRegistered(typeof(T)))
        {
            service = Resolve<T>();
            return true;
        }

        service = null;
        return false;
    }

    /// <summary>Whether exactly one registration answers to <paramref name="type"/>.</summary>
    public bool IsRegistered(Type type) =>
        type == typeof(CompositionRoot) || (_byType.TryGetValue(type, out List<Registration>? list) && list.Count == 1);

    /// <summary>For <see cref="IServiceProvider"/> users: null when nothing answers to the type.</summary>
    public object? GetService(Type serviceType)
    {
        if (IsRegistered(serviceType))
        {
            return Resolve(serviceType);
        }

        return serviceType == typeof(IServiceProvider) ? this : null;
    }

    /// <summary>Fills every [Inject] field of <paramref name="target"/>, its base classes' included, with the single instance of the field's type.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        FieldInfo[] fields = InjectFieldsOf(target.GetType());
        if (fields.Length == 0)
        {
            return;
        }

        RequireStarted($"inject {target.GetType().FullName}");
        for (int i = 0; i < fields.Length; i++)
        {
            FieldInfo field = fields[i];
            if (field.FieldType != typeof(CompositionRoot) && !_byType.ContainsKey(field.FieldType)
                && field.GetCustomAttribute<InjectAttribute>()!.Optional)
            {
                continue;
            }

            object value = field.FieldType == typeof(CompositionRoot)
                ? this
                : GetOrCreate(Single(field.FieldType, field));
            field.SetValue(target, value);
        }
    }

    /// <summary>Creates a <typeparamref name="T"/> (not registered): constructor parameters from <paramref name="extra"/> by type first, then services; then its [Inject] fields.</summary>
    public T Instantiate<T>(params object[] extra) where T : class => (T)Instantiate(typeof(T), extra);

    /// <inheritdoc cref="Instantiate{T}"/>
    public object Instantiate(Type type, params object[] extra)
    {
        ArgumentNullException.ThrowIfNull(type);
        RequireStarted($"instantiate {type.FullName}");
        object instance = ActivatorUtilities.CreateInstance(_provider!, type, extra == null ? [] : AsArgumentList(extra));
        InjectUnlessSelfInjected(instance);
        return instance;
    }

    // ---- Creation ----

    /// <summary>A single array argument (a string[] of names) reaches here as the whole argument list
    /// through array covariance; it is one argument.</summary>
    private static object[] AsArgumentList(object[] arguments) =>
        arguments.GetType() == typeof(object[]) ? arguments : [arguments];

    private Registration Single(Type type, FieldInfo? forField)
    {
        if (_byType.TryGetValue(type, out List<Registration>? list) && list.Count == 1)
        {
            return list[0];
        }

        string who = forField == null ? "" : $"{forField.DeclaringType!.FullName}.{forField.Name}: ";
        if (list == null || list.Count == 0)
        {
            throw new InvalidOperationException($"{who}nothing is registered as {type.FullName}");
        }

        throw new InvalidOperationException(
            $"{who}{type.FullName} is ambiguous: registered by {string.Join(", ", list)}");
    }

    private object GetOrCreate(Registration r)
    {
        if (r.State == Registration.CreationState.Created)
        {
            return r.Instance!;
        }

        if (r.State == Registration.CreationState.Creating)
        {
            throw new InvalidOperationException($"creation cycle: {CyclePath(r)}");
        }

        r.State = Registration.CreationState.Creating;
        _creating.Add(r);
        object instance;
        try
        {
            instance = Construct(r);
        }
        catch
        {
            r.State = Registration.CreationState.NotCreated;
            throw;
        }
        finally
        {
            _creating.RemoveAt(_creating.Count - 1);
        }

        // Marked ready before its fields are filled, so two services may refer to each other by field;
        // only constructor parameters can form a cycle.
        r.Instance = instance;
        r.State = Registration.CreationState.Created;
        _created.Add(r);
        _creating.Add(r); // kept on the path, so a cycle through a constructor names this step too
        try
        {
            InjectUnlessSelfInjected(instance);
        }
        finally
        {
            _creating.RemoveAt(_creating.Count - 1);
        }

        if (r.Source == InstanceSource.Component)
        {
            // Injected before it is attached, so its Awake already sees its services.
            r.Host!.AddComponent((Component)instance);
        }

        _log?.Debug($"injection: {r.ServiceType.Name} ready ({r.Source})");
        return instance;
    }

    private object Construct(Registration r)
    {
        switch (r.Source)
        {
            case InstanceSource.Existing:
                return r.Instance!;
            case InstanceSource.Component:
                // A component whose creation step must come before its fields are filled takes what
                // that step needs as constructor parameters, like any constructed service.
                return HasParameters(r.ImplementationType)
                    ? (Component)ActivatorUtilities.CreateInstance(_provider!, r.ImplementationType, r.Arguments)
                    : (Component)Activator.CreateInstance(r.ImplementationType, nonPublic: true)!;
            default:
                return ActivatorUtilities.CreateInstance(_provider!, r.ImplementationType, r.Arguments);
        }
    }

    private static bool HasParameters(Type type) =>
        Array.Exists(type.GetConstructors(), c => c.GetParameters().Length > 0);

    private string CyclePath(Registration again)
    {
        var path = new StringBuilder();
        int from = _creating.IndexOf(again);
        for (int i = from; i < _creating.Count; i++)
        {
            path.Append(_creating[i].ImplementationType.Name).Append(" -> ");
        }

        return path.Append(again.ImplementationType.Name).ToString();
    }

    // A class that takes the root in its constructor has injected itself there.
    private void InjectUnlessSelfInjected(object instance)
    {
        Type type = instance.GetType();
        if (!_selfInjecting.TryGetValue(type, out bool self))
        {
            self = false;
            foreach (ConstructorInfo constructor in type.GetConstructors())
            {
                foreach (ParameterInfo parameter in constructor.GetParameters())
                {
                    self |= parameter.ParameterType == typeof(CompositionRoot);
                }
            }

            _selfInjecting[type] = self;
        }

        if (!self)
        {
            Inject(instance);
            return;
        }

        foreach (FieldInfo field in InjectFieldsOf(type))
        {
            if (field.GetValue(instance) == null)
            {
                throw new InvalidOperationException(
                    $"{type.Name} takes the composition root but left {field.Name} empty: it should call root.Inject(this) in its constructor");
            }
        }
    }

    private FieldInfo[] InjectFieldsOf(Type type)
    {
        if (_injectFields.TryGetValue(type, out FieldInfo[]? cached))
        {
            return cached;
        }

        // Base classes first, so a base's fields are ready before the derived ones that may lean on them.
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        var fields = new List<FieldInfo>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (FieldInfo field in chain[i].GetFields(FIELD_FLAGS))
            {
                if (field.IsDefined(typeof(InjectAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        FieldInfo[] result = fields.ToArray();
        _injectFields[type] = result;
        return result;
    }

    private void RequireStarted(string what)
    {
        if (_phase == Phase.Disposed)
        {
            throw new ObjectDisposedException(nameof(CompositionRoot), $"cannot {what}: the composition root was torn down");
        }

        if (_phase == Phase.Registering)
        {
            throw new InvalidOperationException($"cannot {what}: the composition root has not started");
        }
    }

    private enum Phase
    {
        Registering,
        Starting,
        Running,
        Disposed,
    }
}
