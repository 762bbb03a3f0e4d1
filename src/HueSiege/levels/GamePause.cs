using HueSiege.Platform.Injection;
using HueSiege.Platform.Input;
using HueSiege.Platform.Scenes;

namespace HueSiege.Levels;

/// <summary>
/// Pausing a level in play: Escape or P stops the clock (game time, the level's countdown, every
/// wait, tween and blend) and the board takes no input until the game resumes. A pause never
/// outlives its level: a restart or a skip resumes first.
/// </summary>
public sealed class GamePause : Component
{
    public const Key PAUSE_KEY = Key.Escape;
    public const Key PAUSE_KEY_2 = Key.P;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    private LevelModel? _pausedLevel;

    /// <summary>Raised with true when the game pauses and false when it resumes.</summary>
    public event Action<bool>? PauseAction;

    public bool IsPaused => _pausedLevel != null;

    /// <summary>A level is in play: launched, not yet decided.</summary>
    public bool CanPause => _levelsAdapter.CurrentLevelModel is { Paused: false, LevelContainer: not null };

    /// <summary>Stops the game while a level is in play; false when there is nothing to pause.</summary>
    public bool Pause()
    {
        if (IsPaused || !CanPause)
        {
            return false;
        }

        _pausedLevel = _levelsAdapter.CurrentLevelModel;
        Engine.Clock.Paused = true;
        PauseAction?.Invoke(true);
        return true;
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        _pausedLevel = null;
        Engine.Clock.Paused = false;
        PauseAction?.Invoke(false);
    }

    /// <summary>Starts the level in play afresh.</summary>
    public void Restart()
    {
        Resume();
        if (_levelsAdapter.CurrentLevelModel is { LevelContainer: not null })
        {
            _levelsAdapter.Repeat();
        }
    }

    /// <summary>Ends the program; progress is already saved as it is made.</summary>
    public void Quit()
    {
        Resume();
        Engine.RequestQuit();
    }

    protected internal override void Update()
    {
        if (IsPaused && !ReferenceEquals(_pausedLevel, _levelsAdapter.CurrentLevelModel))
        {
            // The level went away under the pause (a skip): the next one starts running.
            Resume();
            return;
        }

        InputState input = Engine.Input;
        if (input.IsKeyPressed(PAUSE_KEY) || input.IsKeyPressed(PAUSE_KEY_2))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
    }
}
