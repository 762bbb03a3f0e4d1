using System.Numerics;

namespace HueSiege.Platform.Input;

/// <summary>
/// Input from a script, for tests and the autoplay bot. Steps run one after another, one frame
/// per poll: <see cref="Press"/>, <see cref="Release"/>, <see cref="KeyDown"/> and <see cref="KeyUp"/>
/// take one frame each, <see cref="MoveTo"/> and <see cref="Wait"/> as many frames as they say. The
/// pointer and keys keep their state between steps and after the script ends. <see cref="SetPointer"/>
/// and <see cref="SetKey"/> change the state at once, for code that steers frame by frame; a running
/// script carries on from there. Positions are window pixels from the top-left.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private Vector2 _position;
    private bool _held;
    private Step _current;
    private int _frameInStep;
    private Vector2 _stepStart;
    private bool _hasCurrent;

    public Vector2 PointerPosition => _position;

    public bool PointerHeld => _held;

    /// <summary>True once every step has run.</summary>
    public bool IsIdle => !_hasCurrent && _steps.Count == 0;

    /// <summary>Moves the pointer to <paramref name="at"/> and holds it down (one frame).</summary>
    public ScriptedInputSource Press(Vector2 at) => Enqueue(new Step(StepKind.Press, at, 1, Key.None));

    /// <summary>Moves the pointer in a straight line to <paramref name="to"/>, arriving on the last of <paramref name="frames"/> frames; held or not, as it was.</summary>
    public ScriptedInputSource MoveTo(Vector2 to, int frames) => Enqueue(new Step(StepKind.Move, to, Math.Max(1, frames), Key.None));

    /// <summary>Keeps everything as it is for <paramref name="frames"/> frames; reads better than Wait while the pointer is down.</summary>
    public ScriptedInputSource Hold(int frames) => Wait(frames);

    /// <summary>Lets the pointer go (one frame).</summary>
    public ScriptedInputSource Release() => Enqueue(new Step(StepKind.Release, default, 1, Key.None));

    /// <summary>Press and release at one point over two frames.</summary>
    public ScriptedInputSource Tap(Vector2 at) => Press(at).Release();

    public ScriptedInputSource KeyDown(Key key) => Enqueue(new Step(StepKind.KeyDown, default, 1, key));

    public ScriptedInputSource KeyUp(Key key) => Enqueue(new Step(StepKind.KeyUp, default, 1, key));

    /// <summary>Does nothing for <paramref name="frames"/> frames.</summary>
    public ScriptedInputSource Wait(int frames) => frames <= 0 ? this : Enqueue(new Step(StepKind.Wait, default, frames, Key.None));

    /// <summary>Sets the pointer now; the next poll reports it.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _position = position;
        _held = held;
    }

    /// <summary>Sets a key now; the next poll reports it.</summary>
    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    /// <summary>Drops the steps not yet run; the pointer and keys stay as they are.</summary>
    public void Clear()
    {
        _steps.Clear();
        _hasCurrent = false;
    }

    public void Poll(InputState state)
    {
        Advance();
        state.SetPointer(_position, _held);
        for (int i = 1; i < _keys.Length; i++)
        {
            state.SetKey((Key)i, _keys[i]);
        }
    }

    private ScriptedInputSource Enqueue(Step step)
    {
        _steps.Enqueue(step);
        return this;
    }

    private void Advance()
    {
        if (!_hasCurrent)
        {
            if (!_steps.TryDequeue(out _current))
            {
                return;
            }

            _hasCurrent = true;
            _frameInStep = 0;
            _stepStart = _position;
        }

        _frameInStep++;
        switch (_current.Kind)
        {
            case StepKind.Press:
                _position = _current.Target;
                _held = true;
                break;
            case StepKind.Release:
                _held = false;
                break;
            case StepKind.Move:
                _position = Vector2.Lerp(_stepStart, _current.Target, _frameInStep / (float)_current.Frames);
                break;
            case StepKind.KeyDown:
                _keys[(int)_current.Key] = true;
                break;
            case StepKind.KeyUp:
                _keys[(int)_current.Key] = false;
                break;
        }

        if (_frameInStep >= _current.Frames)
        {
            _hasCurrent = false;
        }
    }

    private enum StepKind
    {
        Wait,
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Target, int Frames, Key Key);
}
