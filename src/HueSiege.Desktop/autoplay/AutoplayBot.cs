using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Input;
using HueSiege.Platform.Services;
using HueSiege.Platform.UI;
using HueSiege.Popups;
using HueSiege.Units;

namespace HueSiege.Desktop.Autoplay;

/// <summary>
/// A player for soak runs and demos. It plays only through the pointer, as a person would: it looks
/// at the screen, taps the open window's buttons (accept on a pop-up; affordable upgrades first, then
/// start; continue after a win, repeat after a loss), and otherwise presses on one of its own towers,
/// drags to an enemy or neutral tower, holds there a while, lets go and rests. While the tutorial's
/// finger shows a drag, it watches the finger go round once, then presses where the finger starts
/// and drags where it glides to, as a newcomer following it would. Its choices come from a random
/// source of its own, seeded from the run's seed, so a seed always plays the same game. How quickly
/// it reacts, how far its drags miss and how long it rests come from its <see cref="BotSkill"/>.
/// <para>
/// It is the engine's input source while it plays: each poll it first decides, from what the last
/// frame left on screen, then hands the pointer on through a <see cref="ScriptedInputSource"/>.
/// Keys still come from the window, if there is one. Nothing is allocated per frame.
/// </para>
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>Mixed into the run's seed so the bot's draws are not the game's own sequence.</summary>
    public const int SEED_SALT = 0x5EED_B07;

    public const int FIRST_LOOK_FRAMES = 30;
    public const int TAP_FRAMES_MIN = 3;
    public const int TAP_FRAMES_MAX = 7;
    public const int REST_AFTER_TAP_MIN = 20;
    public const int REST_AFTER_TAP_MAX = 45;

    /// <summary>Upgrades bought per showing of the main menu at most, should prices ever stop rising.</summary>
    public const int MAX_PURCHASES_PER_MENU = 6;

    /// <summary>Frames a window is looked at before its first tap, as a person reads it first.</summary>
    public const int READ_FRAMES = 60;

    /// <summary>Beyond this many world units a target is out of a shot's reach, so the bot sweeps the
    /// ground toward it instead, as a person painting the field would.</summary>
    public const float FAR_TARGET = 22f;

    /// <summary>World units across the way to a far target that a sweep may end on.</summary>
    public const float SWEEP_SCATTER = 7f;

    /// <summary>World units the finger wanders while holding on a target.</summary>
    public const float HOLD_WOBBLE = 0.3f;

    /// <summary>Pixels the tutorial's finger moves in one frame at most while gliding; a longer move is its jump back to the start.</summary>
    public const float FINGER_JUMP_PIXELS = 40f;

    /// <summary>Frames the bot waits for a finger the tutorial has taken out to come into view before it plays on its own.</summary>
    public const int FINGER_WAIT_FRAMES = 120;

    /// <summary>Pixels the bot's own finger wanders while holding where the tutorial's finger led.</summary>
    public const float SCREEN_HOLD_WOBBLE = 6f;

    private readonly BotScreen _screen;
    private readonly BotSkill _skill;
    private readonly RandomSource _random;
    private readonly ScriptedInputSource _pointer = new();
    private readonly IInputSource? _keys;
    private readonly InputState _keyState = new();

    private Phase _phase = Phase.Resting;
    private int _framesLeft = FIRST_LOOK_FRAMES;
    private Vector2 _tapAt;
    private Vector3 _from;
    private Vector3 _to;
    private UnitModel? _source;
    private int _frame;
    private int _dragFrames;
    private int _holdFrames;
    private int _purchasesThisMenu;
    private bool _menuWasOpen;
    private bool _dialogWasOpen;
    private int _dialogFrames;
    private bool _screenDrag;
    private Vector2 _fromScreen;
    private Vector2 _toScreen;

    // What the bot has seen of the tutorial's finger: where it was last frame, where its glide
    // starts and ends, and how many times it has gone round.
    private bool _fingerShown;
    private Vector2 _fingerLast;
    private Vector2 _fingerStart;
    private Vector2 _fingerEnd;
    private bool _fingerGlided;
    private int _fingerWaitFrames;
    private int _fingerRounds;

    /// <param name="keys">Where keys still come from while the bot has the pointer (the window), or none.</param>
    public AutoplayBot(Engine engine, GameComposition game, BotSkill skill, int seed, IInputSource? keys = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(skill);
        _screen = new BotScreen(engine, game);
        _skill = skill;
        _random = new RandomSource(seed ^ SEED_SALT);
        _keys = keys;
    }

    /// <summary>How well the bot plays.</summary>
    public BotSkill Skill => _skill;

    /// <summary>The pointer the bot moves.</summary>
    public ScriptedInputSource Pointer => _pointer;

    /// <summary>Buttons tapped so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Drags from an own tower started so far.</summary>
    public int Drags { get; private set; }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Step();
        _pointer.Poll(state);
        if (_keys != null)
        {
            _keys.Poll(_keyState);
            for (int i = 1; i < (int)Key.Count; i++)
            {
                state.SetKey((Key)i, _keyState.IsKeyHeld((Key)i));
            }
        }
    }

    private void Step()
    {
        bool menuOpen = _screen.MainMenuOpen;
        if (menuOpen && !_menuWasOpen)
        {
            _purchasesThisMenu = 0;
        }

        _menuWasOpen = menuOpen;
        bool dialogOpen = _screen.AnyDialogOpen;
        _dialogFrames = dialogOpen && _dialogWasOpen ? _dialogFrames + 1 : 0;
        _dialogWasOpen = dialogOpen;
        WatchFinger();
        switch (_phase)
        {
            case Phase.Resting:
                if (--_framesLeft <= 0)
                {
                    Decide();
                }

                break;
            case Phase.Tapping:
                if (--_framesLeft <= 0)
                {
                    _pointer.SetPointer(_tapAt, false);
                    Rest(_random.Range(REST_AFTER_TAP_MIN, REST_AFTER_TAP_MAX + 1));
                }

                break;
            case Phase.Dragging:
                Drag();
                break;
        }
    }

    private void Decide()
    {
        if (TryTapButton())
        {
            return;
        }

        if (_fingerShown && !_screen.AnyDialogOpen)
        {
            _fingerWaitFrames = 0;
            // Shown what to do: follow it once it has been seen going round, and do nothing else meanwhile.
            if (_fingerRounds == 0 || !TryFollowFinger())
            {
                Rest(1);
            }

            return;
        }

        // A finger about to be shown (not placed yet): a person waits a moment to see what it shows.
        if (_screen.FingerLent && ++_fingerWaitFrames < FINGER_WAIT_FRAMES)
        {
            Rest(1);
            return;
        }

        if (TryStartDrag())
        {
            return;
        }

        Rest(React());
    }

    private void WatchFinger()
    {
        if (!_screen.TryFinger(out Vector2 at))
        {
            _fingerShown = false;
            _fingerGlided = false;
            _fingerRounds = 0;
            if (!_screen.FingerLent)
            {
                _fingerWaitFrames = 0;
            }

            return;
        }

        float moved = _fingerShown ? Vector2.Distance(at, _fingerLast) : 0f;
        if (!_fingerShown)
        {
            _fingerShown = true;
            _fingerStart = at;
        }
        else if (moved > FINGER_JUMP_PIXELS)
        {
            // A jump back to the start: the glide before it, if one was seen, ended where the finger leads.
            if (_fingerGlided)
            {
                _fingerEnd = _fingerLast;
                _fingerRounds++;
            }

            _fingerStart = at;
            _fingerGlided = false;
        }
        else if (moved > 0f)
        {
            _fingerGlided = true;
        }

        _fingerLast = at;
    }

    private bool TryFollowFinger()
    {
        _source = null;
        _screenDrag = true;
        _fromScreen = _fingerStart;
        _toScreen = _fingerEnd;
        _dragFrames = _random.Range(_skill.DragFramesMin, _skill.DragFramesMax + 1);
        _holdFrames = _random.Range(_skill.HoldFramesMin, _skill.HoldFramesMax + 1);
        _frame = 0;
        _pointer.SetPointer(_fromScreen, true);
        _phase = Phase.Dragging;
        Drags++;
        return true;
    }

    private bool TryTapButton()
    {
        if (_screen.AnyDialogOpen && _dialogFrames < READ_FRAMES)
        {
            return false;
        }

        if (_screen.OpenPopUp is { } popUp)
        {
            // Accept is the way on from every pop-up the game shows, the privacy notice included.
            return TryTap(_screen.TappableButtons(popUp, true, PopUpsFactory.ACCEPT_BUTTON));
        }

        if (_screen.VictoryOpen)
        {
            return TryTap(_screen.TappableButtons(_screen.Victory, true, BotScreen.CONTINUE_BUTTON));
        }

        if (_screen.LossOpen)
        {
            return TryTap(_screen.TappableButtons(_screen.Loss, true, BotScreen.REPEAT_BUTTON));
        }

        if (!_screen.MainMenuOpen)
        {
            return false;
        }

        if (_purchasesThisMenu < MAX_PURCHASES_PER_MENU
            && TryTap(_screen.TappableButtons(_screen.MainMenu, true, BotScreen.PURCHASE_BUTTON)))
        {
            _purchasesThisMenu++;
            return true;
        }

        return TryTap(_screen.TappableButtons(_screen.MainMenu, true, BotScreen.START_BUTTON));
    }

    private bool TryTap(List<Button> buttons)
    {
        if (buttons.Count == 0)
        {
            return false;
        }

        _tapAt = BotScreen.CenterOf(buttons[_random.Range(0, buttons.Count)]);
        _pointer.SetPointer(_tapAt, true);
        _phase = Phase.Tapping;
        _framesLeft = _random.Range(TAP_FRAMES_MIN, TAP_FRAMES_MAX + 1);
        Taps++;
        return true;
    }

    private bool TryStartDrag()
    {
        if (_screen.AnyDialogOpen)
        {
            return false;
        }

        IReadOnlyList<UnitModel> units = _screen.Units;
        UnitModel? source = PickOwnTower(units, out Vector2 pressAt);
        UnitModel? target = source == null ? null : PickTarget(units, source);
        if (source == null || target == null)
        {
            return false;
        }

        var lift = new Vector3(0f, BotScreen.TOWER_PRESS_HEIGHT, 0f);
        _source = source;
        _from = source.Actor!.Position + lift;
        _to = BotAim.DragEnd(source.Actor.Position, target.Actor!.Position, _skill, _random) + lift;
        _dragFrames = _random.Range(_skill.DragFramesMin, _skill.DragFramesMax + 1);
        _holdFrames = _random.Range(_skill.HoldFramesMin, _skill.HoldFramesMax + 1);
        _frame = 0;
        _screenDrag = false;
        _pointer.SetPointer(pressAt, true);
        _phase = Phase.Dragging;
        Drags++;
        return true;
    }

    private void Drag()
    {
        _frame++;
        bool sourceGone = !_screenDrag && _source?.Actor is not { ActiveInHierarchy: true };
        if (_screen.AnyDialogOpen || sourceGone || _frame > _dragFrames + _holdFrames)
        {
            _pointer.SetPointer(_pointer.PointerPosition, false);
            _source = null;
            Rest(_random.Range(_skill.RestFramesMin, _skill.RestFramesMax + 1));
            return;
        }

        // Ease out toward the target, then wander a little around it while holding.
        float t = MathF.Min(1f, _frame / (float)_dragFrames);
        float eased = 1f - (1f - t) * (1f - t);
        if (_screenDrag)
        {
            Vector2 along = Vector2.Lerp(_fromScreen, _toScreen, eased);
            if (_frame > _dragFrames)
            {
                float turn = (_frame - _dragFrames) * 0.08f;
                along += new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * SCREEN_HOLD_WOBBLE;
            }

            _pointer.SetPointer(along, true);
            return;
        }

        Vector3 at = Vector3.Lerp(_from, _to, eased);
        if (_frame > _dragFrames)
        {
            float angle = (_frame - _dragFrames) * 0.08f;
            at += new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * HOLD_WOBBLE;
        }

        if (_screen.TryProject(at, out Vector2 point))
        {
            _pointer.SetPointer(point, true);
        }
    }

    /// <summary>One of the player's towers in view, drawn at random.</summary>
    private UnitModel? PickOwnTower(IReadOnlyList<UnitModel> units, out Vector2 pressAt)
    {
        pressAt = default;
        int count = 0;
        for (int i = 0; i < units.Count; i++)
        {
            if (_screen.IsOwn(units[i]) && _screen.TryTowerOnScreen(units[i], out _))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return null;
        }

        int pick = _random.Range(0, count);
        for (int i = 0; i < units.Count; i++)
        {
            if (_screen.IsOwn(units[i]) && _screen.TryTowerOnScreen(units[i], out pressAt) && pick-- == 0)
            {
                return units[i];
            }
        }

        return null;
    }

    /// <summary>The nearest tower of another side in view; now and then some other one, for variety.</summary>
    private UnitModel? PickTarget(IReadOnlyList<UnitModel> units, UnitModel source)
    {
        Vector3 from = source.Actor!.Position;
        UnitModel? nearest = null;
        float best = float.PositiveInfinity;
        int count = 0;
        for (int i = 0; i < units.Count; i++)
        {
            UnitModel unit = units[i];
            if (_screen.IsOwn(unit) || !_screen.TryTowerOnScreen(unit, out _))
            {
                continue;
            }

            count++;
            Vector3 d = unit.Actor!.Position - from;
            float distance = d.X * d.X + d.Z * d.Z;
            if (distance < best)
            {
                best = distance;
                nearest = unit;
            }
        }

        if (count < 2 || !_random.Chance(_skill.OtherTargetChance))
        {
            return nearest;
        }

        int pick = _random.Range(0, count);
        for (int i = 0; i < units.Count; i++)
        {
            UnitModel unit = units[i];
            if (!_screen.IsOwn(unit) && _screen.TryTowerOnScreen(unit, out _) && pick-- == 0)
            {
                return unit;
            }
        }

        return nearest;
    }

    /// <summary>Frames the bot looks before it acts.</summary>
    private int React() => _random.Range(_skill.ReactionFramesMin, _skill.ReactionFramesMax + 1);

    private void Rest(int frames)
    {
        _phase = Phase.Resting;
        _framesLeft = frames;
    }

    private enum Phase
    {
        Resting,
        Tapping,
        Dragging,
    }
}
