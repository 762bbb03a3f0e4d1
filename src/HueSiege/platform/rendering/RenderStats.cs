namespace HueSiege.Platform.Rendering;

/// <summary>What the last frame cost the backend: draw calls and instances drawn.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }

    public int Instances { get; set; }

    public void Reset()
    {
        DrawCalls = 0;
        Instances = 0;
    }
}
