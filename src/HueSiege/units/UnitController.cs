using HueSiege.Platform.Injection;

namespace HueSiege.Units;

/// <summary>
/// Turns one unit container into a live unit: concrete controllers are marked with the container
/// type they serve and are made by the towers adapter through the composition root.
/// </summary>
public abstract class UnitController<TContainer> where TContainer : UnitContainer
{
    protected readonly TContainer _container;

    protected UnitController(CompositionRoot root, TContainer container)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Services first, so the concrete constructor can use them right away.
        root.Inject(this);
        _container = container;
    }
}
