namespace HueSiege.Core;

/// <summary>Names the settings type a controller or step service class serves; the lookup matches it exactly.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class BindToAttribute : Attribute
{
    public readonly Type Type;

    public BindToAttribute(Type type)
    {
        Type = type;
    }
}
