using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.Headless;

/// <summary>No window: keeps the frame's counts as the window backend would, draws nothing.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public HeadlessRenderBackend(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public RenderStats Stats { get; } = new();

    public void Render(DrawList drawList)
    {
        Stats.Reset();
        DrawCallCounter.Count(drawList, Stats);
    }
}
