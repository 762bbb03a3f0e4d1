namespace HueSiege.MapArt;

/// <summary>The line two regions share; its id is "A-B".</summary>
public sealed record MapBorder(MapRegion A, MapRegion B, List<MapPoint> Line)
{
    public string Id => A.Name + "-" + B.Name;
}
