using HueSiege.Platform.Injection;
using HueSiege.Platform.Input;
using HueSiege.Platform.Scenes;

namespace HueSiege.Levels;

/// <summary>
/// A developer aid, present only in developer runs: a press of D skips to the next level. One
/// skip per press; a key held over several frames would otherwise race through the levels with
/// their scenes loading on top of each other.
/// </summary>
public sealed class LevelUtility : Component
{
    public const Key SKIP_KEY = Key.D;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    protected internal override void Update()
    {
        if (Engine.Input.IsKeyPressed(SKIP_KEY) && !Engine.Clock.Paused)
        {
            _levelsAdapter.OnNext();
        }
    }
}
