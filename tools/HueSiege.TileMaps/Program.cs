/*
 * Parses the whole drawing before touching the output, so a malformed one leaves an existing asset
 * as it was; exit codes are 2 for bad usage, 1 for a caught failure.
 */
using System.Globalization;
using HueSiege.Cubes;
using HueSiege.TileMaps;

// Turns a text drawing of a level map into its tile-map asset:
//   dotnet run --project tools/HueSiege.TileMaps -- input.txt "assets/Levels/Level 4.json" --level 4
if (args.Length != 4 || args[2] != "--level" || !int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int levelIndex))
{
    Console.Error.WriteLine("usage: HueSiege.TileMaps INPUT.txt OUTPUT.json --level N");
    Console.Error.WriteLine("  rows of '.' (empty) and digits (filled, color index); the first row is the top of the map");
    return 2;
}

try
{
    ScriptableLevel level = TileMapDrawing.Parse(File.ReadAllText(args[0]), levelIndex);
    // A bare file name has an empty directory part, which CreateDirectory rejects, so the path is
    // made absolute first.
    string? folder = Path.GetDirectoryName(Path.GetFullPath(args[1]));
    if (folder != null)
    {
        Directory.CreateDirectory(folder);
    }

    File.WriteAllText(args[1], TileMapDrawing.ToJson(level));
    // Parse adds one far-corner tile to a non-empty map: 3 digits give 4 tiles, reported as 3
    // cells; Max keeps an empty map at 0, not -1.
    Console.WriteLine($"{args[1]}: level {levelIndex}, {Math.Max(0, level.GroundTiles.Count - 1)} cells");
    return 0;
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{args[0]}: {e.Message}");
    return 1;
}
