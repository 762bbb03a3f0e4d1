namespace HueSiege.Bench;

/// <summary>One benchmark: runs its work and records named figures.</summary>
public interface IBenchmark
{
    /// <summary>The name used on the command line and as the key in the JSON output.</summary>
    string Name { get; }

    void Run(BenchResult result);
}
