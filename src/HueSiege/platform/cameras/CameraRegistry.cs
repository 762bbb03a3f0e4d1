namespace HueSiege.Platform.Cameras;

/// <summary>The live cameras; the main camera is the one the frame is drawn through.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = new();
    private Camera? _main;

    /// <summary>The camera set as main, else the first live one.</summary>
    public Camera? Main
    {
        get => _main is { IsActiveAndEnabled: true } ? _main : _cameras.Count > 0 ? _cameras[0] : null;
        set => _main = value;
    }

    public IReadOnlyList<Camera> All => _cameras;

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
