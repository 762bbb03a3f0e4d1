namespace HueSiege.Core;

/// <summary>The calculator's settings asset: keyed value tables of mixed kinds.</summary>
public sealed class CalculatorConfigSO
{
    /// <summary>Resource name of the asset.</summary>
    public const string ASSET_NAME = "CalculatorSettings";

    private List<CalcConfig> _configs = new();

    private CalculatorConfigSO()
    {
    }

    public CalculatorConfigSO(IEnumerable<CalcConfig> configs)
    {
        _configs = new List<CalcConfig>(configs);
    }

    public IReadOnlyList<CalcConfig> Configs => _configs;
}
