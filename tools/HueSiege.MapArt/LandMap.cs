namespace HueSiege.MapArt;

/// <summary>The generated land: regions, their borders and the coast, in SVG pixels.</summary>
public sealed class LandMap
{
    public LandMap(double width, double height, List<MapRegion> regions, List<MapBorder> borders, List<List<MapPoint>> coast)
    {
        Width = width;
        Height = height;
        Regions = regions;
        Borders = borders;
        Coast = coast;
    }

    public double Width { get; }

    public double Height { get; }

    public List<MapRegion> Regions { get; }

    public List<MapBorder> Borders { get; }

    /// <summary>The stretches of outline where land meets sea.</summary>
    public List<List<MapPoint>> Coast { get; }

    /// <summary>
    /// Every region once, each one next to a region listed before it where it can be: from the
    /// region nearest the top left, always the unlisted neighbour nearest the last one listed. The
    /// middle of the lower half, where the board hides the map, comes last.
    /// </summary>
    public List<string> SpreadingOrder()
    {
        bool Hidden(MapRegion r) => r.Center.X > Width * 0.3 && r.Center.X < Width * 0.7 && r.Center.Y > Height * 0.36;

        var order = new List<MapRegion>();
        var listed = new HashSet<MapRegion>();
        MapRegion current = Regions.Where(r => !Hidden(r)).MinBy(r => r.Center.X + r.Center.Y)!;
        while (true)
        {
            order.Add(current);
            listed.Add(current);
            MapRegion? next = null;
            for (int back = order.Count - 1; back >= 0 && next == null; back--)
            {
                MapRegion from = order[back];
                next = from.Neighbours.Where(n => !listed.Contains(n))
                    .OrderBy(n => Hidden(n) ? 1 : 0)
                    .ThenBy(n => (n.Center - from.Center).Length)
                    .FirstOrDefault();
                if (next != null && Hidden(next) && order.Count < Regions.Count)
                {
                    // A hidden neighbour waits while a visible region elsewhere is still unlisted.
                    MapRegion? visible = FirstVisibleNeighbourOfListed(order, listed, Hidden);
                    next = visible ?? next;
                }
            }

            if (next == null)
            {
                break;
            }

            current = next;
        }

        return order.Select(r => r.Name).ToList();
    }

    private static MapRegion? FirstVisibleNeighbourOfListed(List<MapRegion> order, HashSet<MapRegion> listed, Func<MapRegion, bool> hidden)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            foreach (MapRegion n in order[i].Neighbours)
            {
                if (!listed.Contains(n) && !hidden(n))
                {
                    return n;
                }
            }
        }

        return null;
    }
}
