using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Levels;

/// <summary>The level list of the main scene: the levels in play order and where a first start begins.</summary>
public sealed class LevelsContainer : Component
{
    private int _levelsToSkip;
    private int _startLevel;
    private LevelTimer? _levelTimer;
    private SceneReference[] _levelReferences = Array.Empty<SceneReference>();

    public int StartLevel => _startLevel;

    public int LevelsToSkip => _levelsToSkip;

    public LevelTimer? LevelTimer => _levelTimer;

    public IReadOnlyList<SceneReference> LevelReferences => _levelReferences;

    /// <summary>Sets the list when the main scene is built in code.</summary>
    public void Configure(IEnumerable<SceneReference> levels, int startLevel = 0, int levelsToSkip = 0, LevelTimer? levelTimer = null)
    {
        _levelReferences = levels.ToArray();
        _startLevel = startLevel;
        _levelsToSkip = levelsToSkip;
        _levelTimer = levelTimer;
    }

    /// <summary>Wipes every saved value: an authoring aid, nothing in the game calls it.</summary>
    public void Clear(IPreferences preferences) => preferences.DeleteAll();
}
