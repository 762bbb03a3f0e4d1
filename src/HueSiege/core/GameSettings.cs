/*
 * Gathers the five settings objects that the installers hand to their services. Load reads them
 * all in one go, so the templates they name must be registered beforehand. An instance can also be
 * built with an initializer, in which case a property left out keeps its default.
 */
using HueSiege.Levels;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Shop;
using HueSiege.Tutorial;
using HueSiege.Units;

namespace HueSiege.Core;

/// <summary>The settings assets of the game, read from <c>assets/settings/</c>.</summary>
public sealed class GameSettings
{
    public const string LEVELS = "settings/LevelsConfigurationSO.json";
    public const string SHOP = "settings/ShopConfigurationSO.json";
    public const string TUTORIAL = "settings/TutorialConfigurationSO.json";

    public LevelsConfigurationSO Levels { get; init; } = new();

    /// <summary>
    /// The default is an empty tower list, not null.
    /// </summary>
    public TowersConfigurationSO Towers { get; init; } = new(Array.Empty<UnitConfig>());

    public ShopConfigurationSO Shop { get; init; } = new();

    public TutorialConfigurationSO Tutorial { get; init; } = new();

    /// <summary>
    /// Load replaces this default through the type's own loader, which takes no template library.
    /// </summary>
    public PlayerConfigurationSO Player { get; init; } = new("Blue", new(), new(), new());

    /// <summary>Reads every settings asset; a broken one fails naming the file and the field.</summary>
    public static GameSettings Load(Resources resources, TemplateLibrary templates) => new()
    {
        Levels = Read<LevelsConfigurationSO>(resources, LEVELS, templates),
        Towers = TowersConfigurationSO.Load(resources, templates),
        Shop = Read<ShopConfigurationSO>(resources, SHOP, templates),
        Tutorial = Read<TutorialConfigurationSO>(resources, TUTORIAL, templates),
        Player = PlayerConfigurationSO.Load(resources),
    };

    /// <summary>
    /// The name serves twice: as the address of the text and as the label the reader is given with
    /// it.
    /// </summary>
    private static T Read<T>(Resources resources, string name, TemplateLibrary templates) =>
        SettingsReader.Read<T>(resources.LoadText(name), name, templates: templates);
}
