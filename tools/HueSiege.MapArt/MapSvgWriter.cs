using System.Globalization;
using System.Text;

namespace HueSiege.MapArt;

/// <summary>
/// Writes the land as SVG meant to be read and edited by hand: one path per region (id = its name,
/// filled), then the coast (no id, so the game leaves it alone), then one stroked path per border
/// (id "A-B"). The colors here are only what an SVG viewer shows; the game restyles every named
/// element when it draws the map.
/// </summary>
public static class MapSvgWriter
{
    public static string Write(LandMap map, int seed)
    {
        var s = new StringBuilder();
        s.AppendLine("<?xml version=\"1.0\" encoding=\"UTF-8\"?>");
        s.AppendLine("<!--");
        s.AppendLine("  The conquest map of Hue Siege: the land, its regions and their borders.");
        s.AppendLine($"  Drawn by tools/HueSiege.MapArt with seed {seed.ToString(CultureInfo.InvariantCulture)}; edits by hand are welcome, but regenerating replaces them.");
        s.AppendLine("  A region's id is its name (no '-'); a border's id is the two region names joined by '-'.");
        s.AppendLine("  The first shape of each named element is the one the game styles; a border's has a stroke.");
        s.AppendLine("-->");
        s.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{map.Width}\" height=\"{map.Height}\" viewBox=\"0 0 {map.Width} {map.Height}\">"));
        s.AppendLine("  <g fill=\"#3b4a45\" stroke=\"none\">");
        foreach (MapRegion region in map.Regions)
        {
            s.Append("    <path id=\"").Append(region.Name).Append("\" d=\"");
            AppendLine(s, region.Outline, close: true);
            s.AppendLine("\"/>");
        }

        s.AppendLine("  </g>");
        s.Append("  <path fill=\"none\" stroke=\"#c9d6cf\" stroke-opacity=\"0.55\" stroke-width=\"1.6\" stroke-linejoin=\"round\" stroke-linecap=\"round\" d=\"");
        for (int i = 0; i < map.Coast.Count; i++)
        {
            if (i > 0)
            {
                s.Append(' ');
            }

            AppendLine(s, map.Coast[i], close: false);
        }

        s.AppendLine("\"/>");
        s.AppendLine("  <g fill=\"none\" stroke-linejoin=\"round\" stroke-linecap=\"round\">");
        foreach (MapBorder border in map.Borders)
        {
            s.Append("    <path id=\"").Append(border.Id).Append("\" stroke=\"#222a2b\" stroke-width=\"1\" d=\"");
            AppendLine(s, border.Line, close: false);
            s.AppendLine("\"/>");
        }

        s.AppendLine("  </g>");
        s.AppendLine("</svg>");
        return s.ToString();
    }

    private static void AppendLine(StringBuilder s, List<MapPoint> points, bool close)
    {
        for (int i = 0; i < points.Count; i++)
        {
            s.Append(i == 0 ? "M" : " L");
            s.Append(Number(points[i].X)).Append(' ').Append(Number(points[i].Y));
        }

        if (close)
        {
            s.Append(" Z");
        }
    }

    private static string Number(double v) => Math.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
}
