/*
 * Checks the bot's shipped skills, the aim worked out from them and the errors for a bad settings
 * file. BotSkill.Load reads a skill by name through Resources, and BotAim.DragEnd uses its error
 * figures and a RandomSource to place the end of a drag near a target.
 */
using System.Numerics;
using HueSiege.Desktop.Autoplay;
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Desktop;

public class BotSkillTests
{
    [Fact]
    public void TheShippedSkillsLoadAndTheHumanOneIsSlowerAndLessPreciseThanThePreciseOne()
    {
        Resources resources = Resources.FromAssetsFolder();
        BotSkill human = BotSkill.Load(resources, BotSkill.HUMAN);
        BotSkill precise = BotSkill.Load(resources, BotSkill.PRECISE);

        Assert.True(human.ReactionFramesMin > precise.ReactionFramesMin);
        Assert.True(human.RestFramesMin > precise.RestFramesMin);
        Assert.True(human.AimErrorDegrees > 0 && human.RangeError > 0);
        Assert.Equal(0, precise.AimErrorDegrees);
    }

    [Theory]
    [InlineData(BotSkill.HUMAN)]
    [InlineData(BotSkill.PRECISE)]
    public void ADragInReachEndsWithinTheSkillsAimErrorOfTheTargetAndOftenCloserThanItsLargest(string name)
    {
        BotSkill skill = BotSkill.Load(Resources.FromAssetsFolder(), name);
        // The fixed seed gives the same 2000 misses in each run, so the count of near ones does
        // not vary.
        var random = new RandomSource(7);
        Vector3 from = new(0f, 0.5f, 0f);
        Vector3 target = new(3f, 0.5f, 12f);
        float distance = Vector3.Distance(from, target);
        // The largest miss is bounded by the sum of its parts: sideways by the tangent of the
        // angle, lengthwise by a share of the distance, and the diagonal of a scatter on two axes.
        // The distance is the root of 9 + 144, about 12.37, so an angle of 4 degrees would add
        // about 0.87.
        float farthest = distance * MathF.Tan(skill.AimErrorDegrees * MathF.PI / 180f) + distance * skill.RangeError + skill.TargetScatter * MathF.Sqrt(2f);
        int near = 0;
        for (int i = 0; i < 2000; i++)
        {
            float miss = Vector3.Distance(BotAim.DragEnd(from, target, skill, random), target);
            Assert.InRange(miss, 0f, farthest + 1e-3f);
            near += miss < farthest / 2 ? 1 : 0;
        }

        // A hand's misses bunch toward the target; the precise bot only scatters around it.
        float precise = skill.TargetScatter * MathF.Sqrt(2f);
        // The bound shrinks to the scatter alone only when the angle and range errors are
        // practically zero, which must be so for the precise skill and not for the human one.
        Assert.Equal(name == BotSkill.PRECISE, farthest <= precise + 1e-3f);
        // For comparison, points spread evenly over a square fall within half its half-diagonal
        // about 39% of the time, some 785 of 2000, well below 1200.
        Assert.Equal(name == BotSkill.HUMAN, near > 1200);
    }

    /// <summary>
    /// The cases are a name the file does not have, a range whose least exceeds its largest, an
    /// angle whose tangent has no bound, and an unknown key.
    /// </summary>
    [Theory]
    [InlineData("""{ "human": {} }""", "expert", "no bot skill \"expert\" (there are: human)")]
    [InlineData("""{ "human": { "RestFramesMin": 50, "RestFramesMax": 10 } }""", "human", "human: each range needs")]
    [InlineData("""{ "human": { "AimErrorDegrees": 90 } }""", "human", "human: each range needs")]
    [InlineData("""{ "human": { "Nerve": 1 } }""", "human", "Nerve")]
    public void ABadOrMissingSkillFailsNamingTheFile(string json, string name, string expected)
    {
        string root = Path.Combine(Path.GetTempPath(), $"bot-skill-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        try
        {
            File.WriteAllText(Path.Combine(root, "settings", "BotSkills.json"), json);
            AssetException e = Assert.Throws<AssetException>(() => BotSkill.Load(new Resources(root), name));
            Assert.Contains(BotSkill.FILE, e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
