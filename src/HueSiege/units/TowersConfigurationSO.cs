using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Units;

/// <summary>The unit settings shared by all levels: one config per unit kind, templates named from the library.</summary>
public sealed class TowersConfigurationSO
{
    /// <summary>Where the asset lives under the assets folder.</summary>
    public const string ASSET_NAME = "settings/TowersConfigurationSO.json";

    private List<UnitConfig> _unitConfigs = new();

    private TowersConfigurationSO()
    {
    }

    public TowersConfigurationSO(IEnumerable<UnitConfig> unitConfigs)
    {
        _unitConfigs = new List<UnitConfig>(unitConfigs);
    }

    public IReadOnlyList<UnitConfig> UnitConfigs => _unitConfigs;

    /// <summary>Reads the asset; a template name missing from <paramref name="templates"/> fails naming the file and the field.</summary>
    public static TowersConfigurationSO Load(Resources resources, TemplateLibrary templates) =>
        SettingsReader.Read<TowersConfigurationSO>(resources.LoadText(ASSET_NAME), ASSET_NAME, templates: templates);

    /// <summary>The first config of kind <typeparamref name="T"/>; an asset without one is an authoring error.</summary>
    public T GetConfig<T>() where T : UnitConfig
    {
        for (int i = 0; i < _unitConfigs.Count; i++)
        {
            if (_unitConfigs[i] is T config)
            {
                return config;
            }
        }

        throw new InvalidOperationException($"the towers configuration ({ASSET_NAME}) has no {typeof(T).Name} among its unit configs");
    }
}
