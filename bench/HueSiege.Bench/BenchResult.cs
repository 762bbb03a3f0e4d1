namespace HueSiege.Bench;

/// <summary>The figures of one benchmark run, in the order they were recorded.</summary>
public sealed class BenchResult
{
    private readonly List<KeyValuePair<string, double>> _figures = new();

    /// <summary>Where benchmarks that draw in a window save their last frame; null for none.</summary>
    public string? ScreenshotFolder { get; init; }

    public IReadOnlyList<KeyValuePair<string, double>> Figures => _figures;

    public void Set(string figure, double value)
    {
        int i = _figures.FindIndex(f => f.Key == figure);
        if (i >= 0)
        {
            _figures[i] = new(figure, value);
        }
        else
        {
            _figures.Add(new(figure, value));
        }
    }
}
