using HueSiege.Platform.Services;

namespace HueSiege.Desktop.Autoplay;

/// <summary>
/// How well the bot plays: how long it takes to react, how far its drags miss, and how long it
/// pauses between decisions. Both skills steer one tower at a time, as one finger does. Timings are
/// in frames of the game's 60 per second; aim errors in world units and degrees. The named skills
/// live in <see cref="FILE"/>; "human" is the one a person would recognise as their own play.
/// </summary>
public sealed class BotSkill
{
    public const string FILE = "settings/BotSkills.json";
    public const string HUMAN = "human";
    public const string PRECISE = "precise";

    /// <summary>Frames from looking at the board again, when there was nothing to do, to acting on it; drawn anew each time.</summary>
    public int ReactionFramesMin = 10;
    public int ReactionFramesMax = 10;

    /// <summary>Frames the finger takes from the tower to where it lets go.</summary>
    public int DragFramesMin = 12;
    public int DragFramesMax = 32;

    /// <summary>Frames the finger holds on the target before it lets go.</summary>
    public int HoldFramesMin = 40;
    public int HoldFramesMax = 150;

    /// <summary>Frames of rest after a drag: the pause before the next decision.</summary>
    public int RestFramesMin = 30;
    public int RestFramesMax = 100;

    /// <summary>World units around a target in reach that a drag may end on, whatever the distance.</summary>
    public float TargetScatter = 0.6f;

    /// <summary>Largest turn, in degrees, of the line from the tower to where the drag ends, off the line to the target.</summary>
    public float AimErrorDegrees;

    /// <summary>How much the drag's length may miss, as a share of the distance to the target.</summary>
    public float RangeError;

    /// <summary>How often the bot goes for some other tower than the nearest.</summary>
    public float OtherTargetChance = 0.25f;

    /// <summary>The named skill from the settings file; an unknown name fails with the names there are.</summary>
    public static BotSkill Load(Resources resources, string name)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Dictionary<string, BotSkill> skills = resources.LoadJson<Dictionary<string, BotSkill>>(FILE);
        if (!skills.TryGetValue(name, out BotSkill? skill))
        {
            throw new AssetException(FILE, $"no bot skill \"{name}\" (there are: {string.Join(", ", skills.Keys)})");
        }

        skill.Check(name);
        return skill;
    }

    private void Check(string name)
    {
        if (ReactionFramesMin < 1 || ReactionFramesMax < ReactionFramesMin
            || DragFramesMin < 1 || DragFramesMax < DragFramesMin
            || HoldFramesMin < 0 || HoldFramesMax < HoldFramesMin
            || RestFramesMin < 1 || RestFramesMax < RestFramesMin
            || TargetScatter < 0 || AimErrorDegrees < 0 || AimErrorDegrees >= 90 || RangeError < 0 || RangeError >= 1
            || OtherTargetChance < 0 || OtherTargetChance > 1)
        {
            throw new AssetException(FILE, $"{name}: each range needs 1 <= min <= max (a hold may be 0), errors at least 0 and below 90 degrees or 1, a chance from 0 to 1");
        }
    }
}
