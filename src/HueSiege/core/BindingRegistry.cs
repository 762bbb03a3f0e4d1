using System.Reflection;

namespace HueSiege.Core;

/// <summary>
/// The classes that bindings are looked up among: the types of the given assemblies, each
/// assembly's in definition order. The game's own assembly by default; register one with more
/// assemblies in the composition root to bind classes defined elsewhere (tools, tests).
/// Answers are remembered per family and settings type, so a level's launch does not rescan.
/// </summary>
public sealed class BindingRegistry
{
    private readonly Type[] _types;
    private readonly Dictionary<(Type Target, Type Settings), Type?> _answers = new();

    public BindingRegistry()
        : this(typeof(BindingRegistry).Assembly)
    {
    }

    public BindingRegistry(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        for (int i = 0; i < assemblies.Length; i++)
        {
            foreach (Module module in assemblies[i].GetModules())
            {
                types.AddRange(module.GetTypes());
            }
        }

        _types = types.ToArray();
    }

    public IReadOnlyList<Type> Types => _types;

    /// <summary>The class of the family <paramref name="target"/> bound to the exact type of <paramref name="obj"/>, or null.</summary>
    public Type? GetBinding(Type target, object obj)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(obj);
        (Type, Type) key = (target, obj.GetType());
        if (!_answers.TryGetValue(key, out Type? bound))
        {
            bound = target.GetBinding(obj, _types);
            _answers[key] = bound;
        }

        return bound;
    }
}
