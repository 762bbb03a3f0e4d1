namespace HueSiege.Core;

/// <summary>
/// Authoring mark: the field belongs to the optional part switched by the bool field
/// <see cref="BoolName"/> of the same object. Nothing reads it while the game runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class DropdownAttribute : Attribute
{
    public readonly string BoolName;

    public DropdownAttribute(string boolName)
    {
        BoolName = boolName;
    }
}
