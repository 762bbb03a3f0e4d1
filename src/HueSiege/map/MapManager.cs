using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Map;

/// <summary>
/// The level's conquest map. Drawing the regions from vector art comes later; the level already
/// hands it its styles and region lists, and fades its renderers out on launch.
/// </summary>
public sealed class MapManager : Component
{
    private SpriteRenderer? _spriteDisplay;
    private SpriteRenderer? _shadowRenderer;

    public List<string> States = new();

    public List<string> FilledStates = new();

    public SpriteRenderer? SpriteDisplay => _spriteDisplay;

    public SpriteRenderer? ShadowRenderer => _shadowRenderer;

    public string? SvgAsset { get; private set; }

    public int ProcessCount { get; private set; }

    public void SetValues(
        string? svgAsset,
        ColorGradient levelStatesColor,
        Color levelStatesBorderColor,
        float levelStatesBorderWidth,
        ColorGradient filledStatesColor,
        Color filledStatesBorderColor,
        float filledStatesBorderWidth,
        ColorGradient emptyStatesColor,
        Color emptyStatesBorderColor,
        float emptyStatesBorderWidth)
    {
        SvgAsset = svgAsset;
    }

    public void ProcessMap() => ProcessCount++;
}
