using System.Numerics;

namespace HueSiege.Platform.Input;

/// <summary>
/// What the input sources said this frame: the primary pointer (held, pressed and released
/// this frame, position in window pixels from the top-left) and the keyboard.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _wasHeld = new bool[(int)Key.Count];
    private bool _pointerWasHeld;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed => PointerHeld && !_pointerWasHeld;

    public bool PointerReleased => !PointerHeld && _pointerWasHeld;

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool IsKeyPressed(Key key) => _held[(int)key] && !_wasHeld[(int)key];

    public bool IsKeyReleased(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    /// <summary>Starts a new frame of input: this frame's edges are measured against the last one.</summary>
    public void BeginFrame()
    {
        _pointerWasHeld = PointerHeld;
        Array.Copy(_held, _wasHeld, _held.Length);
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerHeld = held;
    }

    public void SetKey(Key key, bool held) => _held[(int)key] = held;
}
