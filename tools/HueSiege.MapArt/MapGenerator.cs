namespace HueSiege.MapArt;

/// <summary>
/// Seeded cells over a sheet, relaxed so they come out of even size, of which those inside a
/// wobbly island outline are land. Each cell is the part of the sheet nearer its seed than any
/// other (the sheet clipped by the bisector of every other seed), so two neighbouring regions share
/// their border exactly; each shared edge is roughened once and used by both sides.
/// </summary>
public sealed class MapGenerator
{
    public const int DEFAULT_SEED = 1307;

    public const double WIDTH = 400;
    public const double HEIGHT = 520;

    private const int SEEDS = 120;
    private const int RELAXATIONS = 3;
    private const double ROUGHNESS = 0.16;
    private const double COAST_ROUGHNESS = 0.24;

    // Edge labels for the sheet's own sides; other labels are the neighbouring cell's index.
    private const int SHEET_SIDE = -1;

    private readonly int _seed;
    private readonly Random _random;

    public MapGenerator(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
    }

    public LandMap Generate()
    {
        var sites = new List<MapPoint>();
        for (int i = 0; i < SEEDS; i++)
        {
            sites.Add(new MapPoint(_random.NextDouble() * WIDTH, _random.NextDouble() * HEIGHT));
        }

        List<Edge>[] cells = Cells(sites);
        for (int r = 0; r < RELAXATIONS; r++)
        {
            for (int i = 0; i < sites.Count; i++)
            {
                sites[i] = Centroid(cells[i]);
            }

            cells = Cells(sites);
        }

        bool[] land = LandCells(sites, cells);
        List<string> names = new MapNames(_random).Take(land.Count(l => l));

        var regions = new MapRegion?[sites.Count];
        var lines = new Dictionary<(int, int), List<MapPoint>>();
        var borders = new List<MapBorder>();
        var coast = new List<List<MapPoint>>();
        int named = 0;
        for (int i = 0; i < sites.Count; i++)
        {
            if (land[i])
            {
                regions[i] = new MapRegion(names[named++], new List<MapPoint>(), sites[i]);
            }
        }

        for (int i = 0; i < sites.Count; i++)
        {
            if (!land[i])
            {
                continue;
            }

            List<MapPoint> outline = regions[i]!.Outline;
            List<Edge> cell = cells[i];
            for (int e = 0; e < cell.Count; e++)
            {
                MapPoint from = cell[e].From;
                MapPoint to = cell[(e + 1) % cell.Count].From;
                int other = cell[e].Label;
                bool shared = other >= 0 && land[other];
                List<MapPoint> line = EdgeLine(i, other, from, to, shared ? ROUGHNESS : COAST_ROUGHNESS, lines);
                outline.AddRange(line.Take(line.Count - 1));
                if (!shared)
                {
                    coast.Add(line);
                }
                else if (i < other)
                {
                    regions[i]!.Neighbours.Add(regions[other]!);
                    regions[other]!.Neighbours.Add(regions[i]!);
                    borders.Add(new MapBorder(regions[i]!, regions[other]!, line));
                }
            }
        }

        List<MapRegion> list = regions.Where(r => r != null).Select(r => r!).OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
        borders.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
        return new LandMap(WIDTH, HEIGHT, list, borders, coast);
    }

    /// <summary>An edge of a cell: where it starts and who is on its other side.</summary>
    private readonly record struct Edge(MapPoint From, int Label);

    private static List<Edge>[] Cells(List<MapPoint> sites)
    {
        var cells = new List<Edge>[sites.Count];
        for (int i = 0; i < sites.Count; i++)
        {
            var cell = new List<Edge>
            {
                new(new MapPoint(0, 0), SHEET_SIDE),
                new(new MapPoint(WIDTH, 0), SHEET_SIDE),
                new(new MapPoint(WIDTH, HEIGHT), SHEET_SIDE),
                new(new MapPoint(0, HEIGHT), SHEET_SIDE),
            };
            for (int j = 0; j < sites.Count && cell.Count > 0; j++)
            {
                if (j != i)
                {
                    cell = Clip(cell, sites[i], sites[j], j);
                }
            }

            cells[i] = cell;
        }

        return cells;
    }

    /// <summary>Keeps the part of the cell nearer <paramref name="own"/> than <paramref name="other"/>; the cut is labelled with the other's index.</summary>
    private static List<Edge> Clip(List<Edge> cell, MapPoint own, MapPoint other, int label)
    {
        MapPoint middle = (own + other) * 0.5;
        MapPoint normal = other - own;
        double Side(MapPoint p) => (p.X - middle.X) * normal.X + (p.Y - middle.Y) * normal.Y;

        var result = new List<Edge>(cell.Count + 1);
        for (int e = 0; e < cell.Count; e++)
        {
            Edge a = cell[e];
            MapPoint b = cell[(e + 1) % cell.Count].From;
            double sa = Side(a.From), sb = Side(b);
            bool ina = sa <= 0, inb = sb <= 0;
            if (ina)
            {
                result.Add(a);
            }

            if (ina != inb)
            {
                MapPoint cut = a.From + (b - a.From) * (sa / (sa - sb));
                // Leaving the kept side, the cut line runs on to where the outline comes back in.
                result.Add(new Edge(cut, ina ? label : a.Label));
            }
        }

        return result;
    }

    private static MapPoint Centroid(List<Edge> cell)
    {
        double area = 0, x = 0, y = 0;
        for (int e = 0; e < cell.Count; e++)
        {
            MapPoint a = cell[e].From, b = cell[(e + 1) % cell.Count].From;
            double cross = a.X * b.Y - b.X * a.Y;
            area += cross;
            x += (a.X + b.X) * cross;
            y += (a.Y + b.Y) * cross;
        }

        return Math.Abs(area) < 1e-9 ? cell[0].From : new MapPoint(x / (3 * area), y / (3 * area));
    }

    /// <summary>Cells whose seed lies inside the island's outline, off the sheet's sides, in one piece.</summary>
    private bool[] LandCells(List<MapPoint> sites, List<Edge>[] cells)
    {
        double p1 = _random.NextDouble() * Math.Tau, p2 = _random.NextDouble() * Math.Tau, p3 = _random.NextDouble() * Math.Tau;
        var land = new bool[sites.Count];
        for (int i = 0; i < sites.Count; i++)
        {
            double u = (sites[i].X - WIDTH * 0.5) / (WIDTH * 0.47);
            double v = (sites[i].Y - HEIGHT * 0.5) / (HEIGHT * 0.47);
            double angle = Math.Atan2(v, u);
            double reach = 0.9 + 0.12 * Math.Sin(2 * angle + p1) + 0.08 * Math.Sin(3 * angle + p2) + 0.05 * Math.Sin(5 * angle + p3);
            land[i] = Math.Sqrt(u * u + v * v) < reach && cells[i].All(e => e.Label != SHEET_SIDE);
        }

        // Only the largest piece stays land, so every region can be reached from every other.
        var piece = new int[sites.Count];
        Array.Fill(piece, -1);
        int best = -1, bestSize = 0;
        for (int i = 0; i < sites.Count; i++)
        {
            if (!land[i] || piece[i] >= 0)
            {
                continue;
            }

            int size = 0;
            var stack = new Stack<int>();
            stack.Push(i);
            piece[i] = i;
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                size++;
                foreach (Edge e in cells[c])
                {
                    if (e.Label >= 0 && land[e.Label] && piece[e.Label] < 0)
                    {
                        piece[e.Label] = i;
                        stack.Push(e.Label);
                    }
                }
            }

            if (size > bestSize)
            {
                best = i;
                bestSize = size;
            }
        }

        for (int i = 0; i < sites.Count; i++)
        {
            land[i] = land[i] && piece[i] == best;
        }

        return land;
    }

    /// <summary>
    /// The roughened line of the edge between cell <paramref name="own"/> and <paramref name="other"/>, from
    /// <paramref name="from"/> to <paramref name="to"/>: made once per pair and reversed for the other side.
    /// </summary>
    private List<MapPoint> EdgeLine(int own, int other, MapPoint from, MapPoint to, double roughness, Dictionary<(int, int), List<MapPoint>> lines)
    {
        if (other >= 0 && lines.TryGetValue((other, own), out List<MapPoint>? made))
        {
            var reversed = new List<MapPoint>(made);
            reversed.Reverse();
            return reversed;
        }

        var line = new List<MapPoint> { from, to };
        double length = (to - from).Length;
        if (length > 6)
        {
            // A seed of its own per pair (not HashCode, which changes from run to run), so the art regenerates exactly.
            var random = new Random(unchecked(_seed * 7919 + Math.Min(own, other) * 1031 + Math.Max(own, other)));
            double amplitude = roughness * length;
            for (int depth = 0; depth < 3; depth++, amplitude *= 0.5)
            {
                var finer = new List<MapPoint>(line.Count * 2);
                for (int k = 0; k < line.Count - 1; k++)
                {
                    MapPoint a = line[k], b = line[k + 1], d = b - a;
                    double len = d.Length;
                    MapPoint across = len < 1e-9 ? new MapPoint(0, 0) : new MapPoint(-d.Y / len, d.X / len);
                    finer.Add(a);
                    finer.Add((a + b) * 0.5 + across * ((random.NextDouble() * 2 - 1) * amplitude));
                }

                finer.Add(line[^1]);
                line = finer;
            }
        }

        if (other >= 0)
        {
            lines[(own, other)] = line;
        }

        return line;
    }
}
