using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Player;
using HueSiege.Shop;
using HueSiege.Tutorial;

namespace HueSiege.Core;

/// <summary>
/// The game's own start: on creation it sets the frame pacing and quiets the debug log; on its
/// first frame it asks the player, levels and shop adapters, in that order, to build their models.
/// </summary>
public sealed class GameManager : Component
{
    public const int TARGET_FRAME_RATE = 60;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    [Inject]
    private ShopAdapter _shopAdapter = null!;

    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    [Inject]
    private TutorialAdapter _tutorialAdapter = null!;

    /// <summary>How many times the first-frame step ran (once per run).</summary>
    public int FirstFrameCount { get; private set; }

    public TutorialAdapter TutorialAdapter => _tutorialAdapter;

    /// <summary>
    /// The creation step, before the root fills the fields: filling them creates the adapters, which
    /// read their saved records, and that comes after the log is quieted and the pacing set.
    /// </summary>
    public GameManager(Engine engine)
    {
        engine.Log.Enabled = false;
        engine.Clock.TargetFrameRate = TARGET_FRAME_RATE;
        engine.Clock.VSync = false;
    }

    protected internal override void Start()
    {
        FirstFrameCount++;
        _playerAdapter.Receive();
        _levelsAdapter.Receive();
        _shopAdapter.Receive();
    }
}
