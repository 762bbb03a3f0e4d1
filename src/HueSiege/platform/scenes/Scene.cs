namespace HueSiege.Platform.Scenes;

/// <summary>A set of root objects loaded together: the main scene built in code, or a level loaded by address.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Engine engine, string name, string? address)
    {
        Engine = engine;
        Name = name;
        Address = address;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>The address it was loaded from; null for the main scene.</summary>
    public string? Address { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Root objects in scene order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Adds a detached object as the last root; it comes alive at once when the scene is loaded.</summary>
    public SceneObject AddRoot(SceneObject obj)
    {
        if (obj.Parent != null || obj.Scene != null)
        {
            throw new InvalidOperationException($"'{obj.Name}' already belongs to a scene or a parent");
        }

        _roots.Add(obj);
        obj.AttachToScene(this);
        return obj;
    }

    /// <summary>Creates an empty root object.</summary>
    public SceneObject CreateObject(string name) => AddRoot(new SceneObject(name));

    internal void AddRootInternal(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Appends every T in this scene (depth-first, in root order) to <paramref name="results"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public override string ToString() => Name;
}
