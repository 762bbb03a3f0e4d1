/*
 * Turns command-line arguments into benchmark runs, tables and an exit code. Main reads the
 * arguments, finds the benchmarks by reflection and checks the requested names before running any,
 * so a misspelt name fails at once. Each benchmark fills its own BenchResult, which is copied for
 * the JSON and printed through Print and Format. The JSON is written only after the last run, so
 * an exception in a benchmark leaves none.
 */
using System.Reflection;
using System.Text.Json;

namespace HueSiege.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (all when none are named), prints a table per
/// benchmark and, with <c>--json FILE</c>, writes every figure as { "benchmark": { "figure": number } };
/// <c>--screenshots DIR</c> keeps the last frame of each scene drawn in a window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? jsonPath = null;
        string? screenshots = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A flag with no value after it falls through to the names, so a trailing "--json" is
            // reported as an unknown benchmark with exit code 2.
            if (args[i] == "--json" && i + 1 < args.Length)
            {
                jsonPath = args[++i];
            }
            else if (args[i] == "--screenshots" && i + 1 < args.Length)
            {
                screenshots = Path.GetFullPath(args[++i]);
            }
            else
            {
                names.Add(args[i]);
            }
        }

        // A new benchmark needs no registration, only a public parameterless constructor for the
        // activator to call.
        List<IBenchmark> all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        foreach (string n in names)
        {
            if (!all.Any(b => b.Name == n))
            {
                Console.Error.WriteLine($"unknown benchmark '{n}'; known: {string.Join(", ", all.Select(b => b.Name))}");
                return 2;
            }
        }

        var output = new Dictionary<string, Dictionary<string, double>>();
        // Runs follow the sorted order, not the command line's, and a name given twice runs once.
        foreach (IBenchmark bench in all.Where(b => names.Count == 0 || names.Contains(b.Name)))
        {
            var result = new BenchResult { ScreenshotFolder = screenshots };
            bench.Run(result);
            output[bench.Name] = result.Figures.ToDictionary(f => f.Key, f => f.Value);
            Print(bench.Name, result);
        }

        if (jsonPath != null)
        {
            File.WriteAllText(jsonPath, JsonSerializer.Serialize(output, new JsonSerializerOptions { WriteIndented = true }));
        }

        return 0;
    }

    private static void Print(string name, BenchResult result)
    {
        // Max throws on an empty sequence, hence the count check; 6 is the length of the "figure"
        // heading.
        int width = Math.Max(6, result.Figures.Count == 0 ? 6 : result.Figures.Max(f => f.Key.Length));
        Console.WriteLine();
        Console.WriteLine($"## {name}");
        Console.WriteLine();
        Console.WriteLine($"| {"figure".PadRight(width)} | {"value",14} |");
        Console.WriteLine($"|-{new string('-', width)}-|-{new string('-', 14)}:|");
        foreach (KeyValuePair<string, double> f in result.Figures)
        {
            Console.WriteLine($"| {f.Key.PadRight(width)} | {Format(f.Value),14} |");
        }
    }

    /// <summary>
    /// Whole or large values keep up to two decimals, others up to four: 1234.567 prints as 1234.57
    /// and 0.12346 as 0.1235.
    /// </summary>
    private static string Format(double v) =>
        Math.Abs(v) >= 1000 || v == Math.Floor(v) ? v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
        : v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
}
