namespace HueSiege.Platform.Injection;

/// <summary>
/// One single instance known to a <see cref="CompositionRoot"/>: how it is obtained, when it is
/// created, and the extra types it is also registered under.
/// </summary>
public sealed class Registration
{
    private readonly CompositionRoot _root;
    private readonly List<Type> _alsoAs = new();

    internal Registration(CompositionRoot root, Type serviceType, Type implementationType, InstanceSource source, Creation creation)
    {
        _root = root;
        ServiceType = serviceType;
        ImplementationType = implementationType;
        Source = source;
        Creation = creation;
    }

    /// <summary>The type it is registered under first.</summary>
    public Type ServiceType { get; }

    /// <summary>The type of the instance itself.</summary>
    public Type ImplementationType { get; }

    public InstanceSource Source { get; }

    public Creation Creation { get; }

    /// <summary>Further types it is registered under, in the order given.</summary>
    public IReadOnlyList<Type> AlsoAs => _alsoAs;

    /// <summary>The instance once created (an existing instance from the start).</summary>
    public object? Instance { get; internal set; }

    public bool IsCreated => State == CreationState.Created;

    /// <summary>Whether <see cref="IInitializable.Initialize"/> runs at start-up.</summary>
    public bool IsStartUpHook => _alsoAs.Contains(typeof(IInitializable));

    /// <summary>Whether <see cref="IDisposable.Dispose"/> runs when the root is torn down.</summary>
    public bool IsShutDownHook => _alsoAs.Contains(typeof(IDisposable));

    internal object[] Arguments { get; init; } = [];

    internal Scenes.SceneObject? Host { get; init; }

    internal CreationState State { get; set; }

    /// <summary>Registers the same instance also under <typeparamref name="TAlso"/> (an interface or base type it has).</summary>
    public Registration As<TAlso>() => As(typeof(TAlso));

    /// <inheritdoc cref="As{TAlso}"/>
    public Registration As(Type alsoAs)
    {
        ArgumentNullException.ThrowIfNull(alsoAs);
        if (!alsoAs.IsAssignableFrom(ImplementationType))
        {
            throw new ArgumentException($"{ImplementationType.FullName} cannot be registered as {alsoAs.FullName}: it is not one", nameof(alsoAs));
        }

        if (alsoAs != ServiceType && !_alsoAs.Contains(alsoAs))
        {
            _root.AddAlias(this, alsoAs);
            _alsoAs.Add(alsoAs);
        }

        return this;
    }

    public override string ToString() => ImplementationType.Name;

    internal enum CreationState
    {
        NotCreated,
        Creating,
        Created,
    }
}
