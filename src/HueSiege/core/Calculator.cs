using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Core;

/// <summary>Looks a value up by key and level in the "CalculatorSettings" tables, loaded on first use.</summary>
public sealed class Calculator
{
    private readonly Resources? _resources;
    private CalculatorConfigSO? _config;

    public Calculator(Resources resources)
    {
        _resources = resources;
    }

    /// <summary>A calculator over tables built in code.</summary>
    internal Calculator(CalculatorConfigSO config)
    {
        _config = config;
    }

    /// <summary>
    /// The value at <paramref name="level"/> of the last matching table holding <typeparamref name="TResult"/>s;
    /// default when none matches. A level past a table's end keeps its last value, as ability tables do.
    /// </summary>
    public TResult? Calculate<TKey, TResult>(TKey key, int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentNullException.ThrowIfNull(key);
        IReadOnlyList<CalcConfig> configs = Config.Configs;
        TResult? result = default;
        for (int i = 0; i < configs.Count; i++)
        {
            CalcConfig config = configs[i];
            if (config.Filter(key) && config.TryGetValue(out List<TResult>? values) && values is { Count: > 0 })
            {
                result = values[Math.Min(level, values.Count - 1)];
            }
        }

        return result;
    }

    private CalculatorConfigSO Config => _config ??= Load(_resources!);

    private static CalculatorConfigSO Load(Resources resources)
    {
        string file = $"settings/{CalculatorConfigSO.ASSET_NAME}.json";
        return SettingsReader.Read<CalculatorConfigSO>(resources.LoadText(file), file);
    }
}
