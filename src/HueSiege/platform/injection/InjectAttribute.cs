namespace HueSiege.Platform.Injection;

/// <summary>
/// Marks an instance field that <see cref="CompositionRoot.Inject"/> fills with the single instance
/// of the field's type. Private fields and fields declared by base classes are filled too.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Leave the field empty, rather than fail, when nothing is registered as its type.</summary>
    public bool Optional { get; init; }
}
