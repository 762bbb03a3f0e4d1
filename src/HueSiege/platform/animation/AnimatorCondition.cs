/*
 * Holds one condition as plain data, with factory methods that pair a parameter name with a test
 * mode; the animator resolves the name when it compiles.
 */
namespace HueSiege.Platform.Animation;

/// <summary>One test of a transition: a parameter by name, how it is tested and the threshold.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = string.Empty;

    public AnimatorConditionMode Mode;

    public float Threshold;

    /// <summary>
    /// Builds the same condition as If. Clearing after use depends on the parameter's declared
    /// type, not on which factory was called.
    /// </summary>
    public static AnimatorCondition Trigger(string trigger) => new() { Parameter = trigger, Mode = AnimatorConditionMode.If };

    public static AnimatorCondition If(string parameter) => new() { Parameter = parameter, Mode = AnimatorConditionMode.If };

    public static AnimatorCondition IfNot(string parameter) => new() { Parameter = parameter, Mode = AnimatorConditionMode.IfNot };

    public static AnimatorCondition Greater(string parameter, float threshold) =>
        new() { Parameter = parameter, Mode = AnimatorConditionMode.Greater, Threshold = threshold };

    public static AnimatorCondition Less(string parameter, float threshold) =>
        new() { Parameter = parameter, Mode = AnimatorConditionMode.Less, Threshold = threshold };

    /// <summary>
    /// The int is stored as a float, which is exact up to 16777216 in magnitude.
    /// </summary>
    public static AnimatorCondition Equal(string parameter, int value) =>
        new() { Parameter = parameter, Mode = AnimatorConditionMode.Equals, Threshold = value };
}
