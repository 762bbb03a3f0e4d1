namespace HueSiege.Platform.Rendering;

/// <summary>Draws a frame's draw list: the raylib window, or the headless counter.</summary>
public interface IRenderBackend
{
    /// <summary>Current drawable size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Counts of the last rendered frame.</summary>
    RenderStats Stats { get; }

    void Render(DrawList drawList);
}
