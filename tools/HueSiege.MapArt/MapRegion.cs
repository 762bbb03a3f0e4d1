namespace HueSiege.MapArt;

/// <summary>One named region: its closed outline and the regions it shares a border with.</summary>
public sealed class MapRegion
{
    public MapRegion(string name, List<MapPoint> outline, MapPoint center)
    {
        Name = name;
        Outline = outline;
        Center = center;
    }

    public string Name { get; }

    public List<MapPoint> Outline { get; }

    /// <summary>The seed point the region grew from, near its middle.</summary>
    public MapPoint Center { get; }

    public List<MapRegion> Neighbours { get; } = new();
}
