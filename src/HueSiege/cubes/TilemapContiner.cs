using System.Globalization;
using HueSiege.Core;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Cubes;

/// <summary>
/// Names the level this scene is and loads its tile map. <see cref="LevelIndex"/> is also the
/// level's map index for the conquest map and the record of completed maps.
/// </summary>
public sealed class TilemapContiner : Component
{
    public const string NAME_FORMAT = "Levels/Level {0}";
    public const string MISSING_FORMAT = "Level {0} does not exist.";
    private const string EXTENSION = ".json";

    private int _levelIndex;

    private Resources? _resources;
    private Log? _log;

    public int LevelIndex => _levelIndex;

    /// <summary>Where the map is read from; by default the assets folder the level scene came from.</summary>
    internal Resources Resources
    {
        get => _resources ??= new Resources(AssetsRoot());
        set => _resources = value;
    }

    internal Log Log
    {
        get => _log ?? Engine.Log;
        set => _log = value;
    }

    internal void SetLevelIndex(int levelIndex) => _levelIndex = levelIndex;

    /// <summary>The asset name of a level's map: level 7 is "Levels/Level 7".</summary>
    public static string AssetName(int levelIndex) => string.Format(CultureInfo.InvariantCulture, NAME_FORMAT, levelIndex);

    /// <summary>
    /// The painted cells of this level as ((x, y), color index), in saved order, or null when the
    /// level has no map. A cell that is not <see cref="TileType.Filled"/> is an authoring fault and
    /// stops loading with <see cref="ArgumentOutOfRangeException"/>; a cell without a tile kind with an <see cref="AssetException"/>.
    /// </summary>
    public List<(Int2 Position, int ColorIndex)>? LoadMap()
    {
        var result = new List<(Int2 Position, int ColorIndex)>();
        string name = AssetName(_levelIndex);
        string file = name + EXTENSION;
        if (!Resources.Exists(file))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, MISSING_FORMAT, _levelIndex));
            return null;
        }

        ScriptableLevel level = Resources.LoadJson<ScriptableLevel>(file);
        List<SavedTile> tiles = level.GroundTiles ?? throw new AssetException(file, "$.GroundTiles: is null");
        for (int i = 0; i < tiles.Count; i++)
        {
            SavedTile tile = tiles[i] ?? throw new AssetException(file, $"$.GroundTiles[{i}]: is null");
            if (tile.Tile == null)
            {
                throw new AssetException(file, $"$.GroundTiles[{i}].Tile: the cell has no tile kind");
            }

            if (tile.Tile.Type != TileType.Filled)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(tile.Tile.Type), tile.Tile.Type, $"{file}: $.GroundTiles[{i}].Tile.Type: only Filled cells belong in a level map");
            }

            if (tile.Position is not { Length: 3 })
            {
                throw new AssetException(file, $"$.GroundTiles[{i}].Position: expected three whole numbers [x, y, z]");
            }

            result.Add((new Int2(tile.Position[0], tile.Position[1]), tile.ColorIndex));
        }

        return result;
    }

    // The scene loader knows the assets folder the level came from; outside it, the usual search.
    private string AssetsRoot() =>
        (SceneObject?.Engine?.Scenes.Factory as JsonSceneLoader)?.AssetsRoot ?? AssetPaths.FindRoot();
}
