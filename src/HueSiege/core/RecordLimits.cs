namespace HueSiege.Core;

/// <summary>The arithmetic of saved counters: held at the bounds of an int, never wrapped round.</summary>
public static class RecordLimits
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/>.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A saved value that may not be negative: 0 in its place, and a note of the repair.</summary>
    public static int AtLeastZero(string name, int value, List<string> repairs)
    {
        if (value >= 0)
        {
            return value;
        }

        repairs.Add($"{name}: {value} is below 0, set to 0");
        return 0;
    }
}
