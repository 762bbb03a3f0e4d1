using System.Numerics;
using HueSiege.Platform.Input;
using Raylib_cs;

namespace HueSiege.Desktop.Input;

/// <summary>
/// Input from the raylib window: the left mouse button (or the first touch) is the primary
/// pointer, its position in drawable pixels from the top-left; keys through <see cref="RaylibKeys"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly KeyboardKey[] _keys = new KeyboardKey[(int)Key.Count];

    public RaylibInputSource()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = RaylibKeys.ToRaylib((Key)i);
        }
    }

    public void Poll(InputState state)
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 position = Raylib.GetMousePosition();
        if (!mouseDown && Raylib.GetTouchPointCount() > 0)
        {
            mouseDown = true;
            position = Raylib.GetTouchPosition(0);
        }

        // On high-density displays the mouse speaks in window points, the screen in pixels.
        int screenWidth = Raylib.GetScreenWidth();
        int screenHeight = Raylib.GetScreenHeight();
        if (screenWidth > 0 && screenHeight > 0)
        {
            position *= new Vector2(Raylib.GetRenderWidth() / (float)screenWidth, Raylib.GetRenderHeight() / (float)screenHeight);
        }

        state.SetPointer(position, mouseDown);
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] != KeyboardKey.Null)
            {
                state.SetKey((Key)i, Raylib.IsKeyDown(_keys[i]));
            }
        }

        // A tap shorter than a frame is pressed and released between two polls; raylib still
        // queues the press, so the key counts as held for this frame and the game sees it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            int i = Array.IndexOf(_keys, (KeyboardKey)code);
            if (i > 0)
            {
                state.SetKey((Key)i, true);
            }
        }
    }
}
