using HueSiege.Map;
using HueSiege.Platform;

namespace HueSiege.Levels;

/// <summary>Level settings: conquest-map regions per map index, the reward and the map's styles.</summary>
public sealed class LevelsConfigurationSO
{
    public const string SETTINGS_NAME = "settings/LevelsConfigurationSO.json";

    public Dictionary<int, List<string>> LevelsStatesDictionary = new();

    public Dictionary<int, List<string>> AdditionalLevelsStatesDictionary = new();

    public int LevelsReward = 30;

    /// <summary>The conquest map's vector art, by asset name.</summary>
    public string? SVGAsset;

    public ColorGradient LevelStatesColor = new();

    public Color LevelStatesBorderColor;

    public float LevelStatesBorderWidth = 3f;

    public ColorGradient FilledStatesColor = new();

    public Color FilledStatesBorderColor;

    public float FilledStatesBorderWidth = 1f;

    public ColorGradient EmptyStatesColor = new();

    public Color EmptyStatesBorderColor;

    public float EmptyStatesBorderWidth = 1f;
}
