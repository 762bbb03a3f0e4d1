/*
 * Walks the platform's keys and checks that each maps to a raylib key of its own.
 */
using HueSiege.Desktop.Input;
using HueSiege.Platform.Input;
using Raylib_cs;

namespace HueSiege.Tests.Desktop.Input;

public sealed class RaylibKeysTests
{
    [Fact]
    public void EveryKeyHasItsOwnRaylibKey()
    {
        var seen = new HashSet<KeyboardKey>();
        // None and Count only mark the ends of the range and are left out.
        for (Key key = Key.None + 1; key < Key.Count; key++)
        {
            KeyboardKey mapped = RaylibKeys.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, mapped);
            Assert.True(seen.Add(mapped), $"{key} shares {mapped}");
        }

        // Distinct keys could still be swapped, so a few are checked by name.
        Assert.Equal(KeyboardKey.Zero, RaylibKeys.ToRaylib(Key.Digit0));
        Assert.Equal(KeyboardKey.Nine, RaylibKeys.ToRaylib(Key.Digit9));
        Assert.Equal(KeyboardKey.F12, RaylibKeys.ToRaylib(Key.F12));
        Assert.Equal(KeyboardKey.Z, RaylibKeys.ToRaylib(Key.Z));
    }
}
