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
