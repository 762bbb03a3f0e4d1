namespace HueSiege.Desktop.Rendering;

/// <summary>GPU objects the backend made for something of the game's; freed when unused for a while, or with the backend.</summary>
internal abstract class GpuResource
{
    protected GpuResource(RaylibRenderBackend backend)
    {
        Backend = backend;
    }

    /// <summary>The backend (and so the GL context) the objects live in.</summary>
    public RaylibRenderBackend Backend { get; }

    public int LastUsedFrame;

    public abstract void Release();
}
