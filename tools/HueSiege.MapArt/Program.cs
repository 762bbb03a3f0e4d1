using System.Globalization;
using HueSiege.MapArt;

// Draws the conquest map's art: seeded cells relaxed into even regions, a coastline around the
// land, every border between two regions its own element.
//   dotnet run --project tools/HueSiege.MapArt -- assets/art/ConquestMap.svg [--seed N]
// It also prints an order of the regions that spreads from neighbour to neighbour, a starting
// point for the region lists of the levels settings.
int seed = MapGenerator.DEFAULT_SEED;
if (args.Length is not (1 or 3)
    || (args.Length == 3 && (args[1] != "--seed" || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))))
{
    Console.Error.WriteLine("usage: HueSiege.MapArt OUTPUT.svg [--seed N]");
    return 2;
}

try
{
    LandMap map = new MapGenerator(seed).Generate();
    string? folder = Path.GetDirectoryName(Path.GetFullPath(args[0]));
    if (folder != null)
    {
        Directory.CreateDirectory(folder);
    }

    File.WriteAllText(args[0], MapSvgWriter.Write(map, seed));
    Console.WriteLine($"{args[0]}: seed {seed}, {map.Regions.Count} regions, {map.Borders.Count} borders");
    Console.WriteLine("spreading order: " + string.Join(' ', map.SpreadingOrder()));
    return 0;
}
catch (IOException e)
{
    Console.Error.WriteLine($"{args[0]}: {e.Message}");
    return 1;
}
