using System.Globalization;
using System.Text;
using HueSiege.Cubes;

namespace HueSiege.TileMaps;

/// <summary>
/// A level map drawn as text: one line per row, the first line the top (highest y); '.' or a space
/// is an empty cell, a digit a filled cell of that color index. The field takes the largest x and y
/// of a map as its far edge and places no cube there, so the map gets one extra tile at
/// (width, height): the drawing then comes out cell for cell.
/// </summary>
public static class TileMapDrawing
{
    public static ScriptableLevel Parse(string text, int levelIndex)
    {
        string[] lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var rows = new List<string>();
        foreach (string line in lines)
        {
            string row = line.TrimEnd();
            if (row.StartsWith('#'))
            {
                continue;
            }

            rows.Add(row);
        }

        while (rows.Count > 0 && rows[^1].Length == 0)
        {
            rows.RemoveAt(rows.Count - 1);
        }

        while (rows.Count > 0 && rows[0].Length == 0)
        {
            rows.RemoveAt(0);
        }

        int height = rows.Count;
        int width = 0;
        foreach (string row in rows)
        {
            width = Math.Max(width, row.Length);
        }

        var level = new ScriptableLevel { LevelIndex = levelIndex };
        for (int r = height - 1; r >= 0; r--)
        {
            int y = height - 1 - r;
            string row = rows[r];
            for (int x = 0; x < row.Length; x++)
            {
                char c = row[x];
                if (c is '.' or ' ')
                {
                    continue;
                }

                if (c is < '0' or > '9')
                {
                    throw new FormatException($"row {r + 1}, column {x + 1}: '{c}' is neither '.' nor a color digit");
                }

                int colorIndex = c - '0';
                if (x == 0 && y == 0 && colorIndex == 0)
                {
                    throw new FormatException(
                        $"row {r + 1}, column 1: the bottom-left cell with color 0 reads as empty in the game; leave it '.' or use another color");
                }

                level.GroundTiles.Add(Filled(x, y, colorIndex));
            }
        }

        if (level.GroundTiles.Count > 0)
        {
            level.GroundTiles.Add(Filled(width, height, 0));
        }

        return level;
    }

    /// <summary>The asset text: one tile per line, so map changes read well in a diff.</summary>
    public static string ToJson(ScriptableLevel level)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"LevelIndex\": ").Append(level.LevelIndex.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"GroundTiles\": [");
        for (int i = 0; i < level.GroundTiles.Count; i++)
        {
            SavedTile t = level.GroundTiles[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{ \"Position\": [{t.Position[0]}, {t.Position[1]}, {t.Position[2]}], \"ColorIndex\": {t.ColorIndex}, \"Tile\": {{ \"Type\": \"{t.Tile!.Type}\", \"ColorIndex\": {t.Tile.ColorIndex} }} }}");
        }

        sb.Append(level.GroundTiles.Count == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }

    private static SavedTile Filled(int x, int y, int colorIndex) => new()
    {
        Position = new[] { x, y, 0 },
        ColorIndex = colorIndex,
        Tile = new LevelTile { Type = TileType.Filled, ColorIndex = colorIndex },
    };
}
