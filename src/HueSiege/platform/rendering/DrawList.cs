using HueSiege.Platform.Cameras;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// Everything one frame draws, described by components and consumed by the backend. The lists
/// are cleared and refilled every frame without allocating.
/// </summary>
public sealed class DrawList
{
    /// <summary>The camera the world is drawn through; no world is drawn without one.</summary>
    public Camera? Camera;

    public Color ClearColor = new(0.12f, 0.13f, 0.17f, 1f);

    /// <summary>Screen-space quads, drawn after the world, in order.</summary>
    public readonly StructBuffer<UiQuad> Ui = new(256);

    public void Clear()
    {
        Camera = null;
        Ui.Clear();
    }
}
