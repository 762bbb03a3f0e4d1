namespace HueSiege.Platform.Scenes;

/// <summary>
/// A named builder that makes a fresh object hierarchy. The builder receives a detached root
/// and adds children and components; the instance comes alive when it is placed in a scene.
/// The template instance is its identity (pools key on it).
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a detached instance: no lifecycle calls happen until it joins a loaded scene.</summary>
    public SceneObject Build()
    {
        var root = new SceneObject(Name);
        _build(root);
        return root;
    }

    /// <summary>Builds an instance under <paramref name="parent"/> at a world placement.</summary>
    public SceneObject Instantiate(SceneObject parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        SceneObject obj = Build();
        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        obj.SetParent(parent, worldPositionStays: true);
        return obj;
    }

    /// <summary>Builds an instance as a new root of <paramref name="scene"/>.</summary>
    public SceneObject Instantiate(Scene scene) => scene.AddRoot(Build());

    /// <summary>Builds an instance under <paramref name="parent"/>, keeping the builder's local placement.</summary>
    public SceneObject Instantiate(SceneObject parent) => parent.AddChild(Build());

    public override string ToString() => Name;
}
