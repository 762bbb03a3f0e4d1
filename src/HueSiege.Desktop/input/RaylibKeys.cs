/*
 * Translates the game's key enum into raylib's, one key at a time and without state;
 * RaylibInputSource runs it once per key to build its lookup table.
 */
using HueSiege.Platform.Input;
using Raylib_cs;

namespace HueSiege.Desktop.Input;

/// <summary>The raylib key for each of the game's keys.</summary>
public static class RaylibKeys
{
    /// <summary>
    /// The ranges rely on both enums numbering each run consecutively: Key.C is 2 past Key.A, so it
    /// gives KeyboardKey.A + 2. Unlisted keys give Null, which polling skips.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        _ => KeyboardKey.Null,
    };
}
