using HueSiege.Platform;
using HueSiege.Platform.Scenes;

namespace HueSiege.Windows;

/// <summary>The color share bar of the heads-up window. For now it keeps the level's groups and shows nothing.</summary>
public sealed class FlexBarUIController : Component
{
    private Dictionary<Color, int>? _colorGroups;
    private int _total;

    /// <summary>Starts a level: the bar follows these groups of <paramref name="total"/> cubes.</summary>
    public void SetColorGroups(int total, Dictionary<Color, int> groups)
    {
        _total = total;
        _colorGroups = groups;
    }

    /// <summary>Shows the final shares and marks the winner.</summary>
    public void SumGroupsProgress()
    {
    }

    /// <summary>Empties the bar for the next level.</summary>
    public void Clear()
    {
        _colorGroups = null;
        _total = 0;
    }
}
