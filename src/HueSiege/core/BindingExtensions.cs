using System.Reflection;

namespace HueSiege.Core;

/// <summary>
/// Finds the class of a family (a controller base, often a generic definition) that serves a
/// settings object, by the settings object's exact run-time type.
/// </summary>
public static class BindingExtensions
{
    /// <summary>The bound class among the types of <paramref name="target"/>'s own module, in definition order; null when none serves <paramref name="obj"/>.</summary>
    public static Type? GetBinding(this Type target, object obj) => GetBinding(target, obj, target.Module.GetTypes());

    /// <summary>
    /// The first of <paramref name="candidates"/> that belongs to the family of <paramref name="target"/>
    /// and carries a <see cref="BindToAttribute"/> naming exactly the run-time type of <paramref name="obj"/>;
    /// else <paramref name="target"/> itself when it carries one; else null.
    /// </summary>
    public static Type? GetBinding(this Type target, object obj, IReadOnlyList<Type> candidates)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(candidates);
        Type settings = obj.GetType();
        for (int i = 0; i < candidates.Count; i++)
        {
            Type candidate = candidates[i];
            if (IsInFamily(candidate, target) && IsBoundTo(candidate, settings))
            {
                return candidate;
            }
        }

        return IsBoundTo(target, settings) ? target : null;
    }

    /// <summary>A concrete class that derives from <paramref name="target"/>, or from a closed form of it when it is a generic definition.</summary>
    public static bool IsInFamily(Type candidate, Type target)
    {
        if (candidate.BaseType == null || !candidate.IsClass || candidate.IsAbstract || candidate.ContainsGenericParameters)
        {
            return false;
        }

        if (!target.IsGenericTypeDefinition)
        {
            return candidate.IsSubclassOf(target);
        }

        for (Type? t = candidate.BaseType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == target)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsBoundTo(Type type, Type settings)
    {
        foreach (BindToAttribute bind in type.GetCustomAttributes<BindToAttribute>(inherit: false))
        {
            if (bind.Type == settings)
            {
                return true;
            }
        }

        return false;
    }
}
