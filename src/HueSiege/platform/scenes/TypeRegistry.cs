using System.Reflection;

namespace HueSiege.Platform.Scenes;

/// <summary>
/// Types that data files may name: components in scene files and the concrete classes of
/// polymorphic settings (<c>"$type"</c>). A short name is enough while it is unique among the
/// types that fit; otherwise the file must write the full name.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Assembly[] _assemblies;
    private Dictionary<string, List<Type>>? _byShortName;
    private Dictionary<string, Type>? _byFullName;

    public TypeRegistry(params Assembly[] assemblies)
    {
        _assemblies = assemblies;
    }

    /// <summary>A registry of exactly these types, for tools and tests that want a closed set.</summary>
    public TypeRegistry(IEnumerable<Type> types)
    {
        _assemblies = Array.Empty<Assembly>();
        _byShortName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        _byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type t in types)
        {
            Add(t, _byShortName, _byFullName);
        }
    }

    /// <summary>
    /// Finds the concrete type called <paramref name="name"/> that is a <paramref name="baseType"/>.
    /// On failure <paramref name="problem"/> says why, ready for an error message.
    /// </summary>
    public bool TryResolve(string name, Type baseType, out Type type, out string problem)
    {
        EnsureIndex();
        type = null!;
        problem = string.Empty;

        if (name.Contains('.'))
        {
            if (_byFullName!.TryGetValue(name, out Type? full) && Fits(full, baseType))
            {
                type = full;
                return true;
            }

            problem = $"unknown {Kind(baseType)} '{name}'";
            return false;
        }

        Type? found = null;
        List<string>? clashes = null;
        if (_byShortName!.TryGetValue(name, out List<Type>? candidates))
        {
            for (int i = 0; i < candidates.Count; i++)
            {
                if (!Fits(candidates[i], baseType))
                {
                    continue;
                }

                if (found == null)
                {
                    found = candidates[i];
                }
                else
                {
                    clashes ??= new List<string> { FullName(found) };
                    clashes.Add(FullName(candidates[i]));
                }
            }
        }

        if (clashes != null)
        {
            problem = $"'{name}' is ambiguous ({string.Join(", ", clashes)}); write the full name";
            return false;
        }

        if (found == null)
        {
            problem = $"unknown {Kind(baseType)} '{name}'";
            return false;
        }

        type = found;
        return true;
    }

    private static bool Fits(Type t, Type baseType) => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface;

    private static string Kind(Type baseType) =>
        baseType == typeof(Component) ? "component" : $"{baseType.Name} type";

    private static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private void EnsureIndex()
    {
        if (_byShortName != null)
        {
            return;
        }

        var byShort = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Assembly assembly in _assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (Type? t in types)
            {
                // Generic definitions and compiler-made types cannot be named by a data file.
                if (t == null || t.IsGenericTypeDefinition || t.Name.Contains('<'))
                {
                    continue;
                }

                Add(t, byShort, byFull);
            }
        }

        _byFullName = byFull;
        _byShortName = byShort;
    }

    private static void Add(Type t, Dictionary<string, List<Type>> byShort, Dictionary<string, Type> byFull)
    {
        if (!byShort.TryGetValue(t.Name, out List<Type>? list))
        {
            byShort[t.Name] = list = new List<Type>();
        }

        if (!list.Contains(t))
        {
            list.Add(t);
        }

        byFull.TryAdd(FullName(t), t);
    }
}
