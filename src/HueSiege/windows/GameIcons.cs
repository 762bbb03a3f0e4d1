using HueSiege.Platform.Rendering;
using HueSiege.Platform.Services;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// The game's icons: vector art under <c>art/icons/</c>, rasterized once at start-up into the
/// labels' sprite set, so texts can show them with <c>&lt;sprite name=NAME&gt;</c> and images can
/// take them by name. The currency and ability icons are named after their enumeration names in
/// lower case, which is how the shop and the result windows refer to them.
/// </summary>
public static class GameIcons
{
    public const string FOLDER = "art/icons/";

    public const string SOFT = "soft";
    public const string HARD = "hard";
    public const string SPEED = "speed";
    public const string ACCURACY = "accuracy";
    public const string CHARGE = "charge";
    public const string RESTART = "restart";
    public const string VIBRATION = "vibration";

    /// <summary>The screen-edge arrow, white so it takes the color it is tinted with.</summary>
    public const string POINTER = "pointer";

    /// <summary>Label backgrounds of the share bar's final percentages.</summary>
    public const string WINNER = "winner";
    public const string LOSER = "loser";

    /// <summary>The tutorial's pointing hand.</summary>
    public const string FINGER = "finger";

    /// <summary>
    /// Pixels on the longer side. Icons are drawn at up to about 160 reference pixels; twice the
    /// reference window's scale is sharp on a full-size 1080 x 1920 window.
    /// </summary>
    public const int RASTER_SIZE = 192;

    public static readonly string[] NAMES = { SOFT, HARD, SPEED, ACCURACY, CHARGE, RESTART, VIBRATION, WINNER, LOSER, POINTER, FINGER };

    /// <summary>Rasterizes every icon into <paramref name="sprites"/>; a missing or broken file fails naming it.</summary>
    public static void Load(UiSprites sprites, Resources resources)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(resources);
        foreach (string name in NAMES)
        {
            string asset = FOLDER + name + ".svg";
            Texture texture = SvgRasterizer.FromText(resources.LoadText(asset), asset, RASTER_SIZE, 0);
            sprites.Register(name, texture);
        }
    }

    /// <summary>The sprite called <paramref name="name"/>, when the set has it (windows built without icons, as in tests, go without).</summary>
    public static UiSprite? Find(UiSprites? sprites, string name) =>
        sprites != null && sprites.TryGet(name, out UiSprite sprite) ? sprite : null;
}
