using System.Numerics;
using HueSiege.Platform.Scenes;
using static HueSiege.Tests.Platform.Physics.PhysicsFixture;

namespace HueSiege.Tests.Platform.Physics;

public class GroupTests
{
    private const int PROJECTILE = 1;

    [Fact]
    public void ProjectilesThatIgnoreEachOtherAreNeverLookedAtAsPairs()
    {
        using var f = new PhysicsFixture();
        f.Physics.CountWork = true;
        f.Physics.IgnoreGroups(PROJECTILE, PROJECTILE);
        const int count = 200;
        var projectiles = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            // All piled into one cell, overlapping each other.
            projectiles.Add(f.Sphere($"p{i}", new Vector3(i % 10 * 0.05f, 0, i / 10 * 0.05f), radius: 0.2f, group: PROJECTILE));
        }

        f.Engine.RunFrames(2);
        Assert.Equal(0, f.Physics.CandidatesVisited);
        Assert.All(projectiles, p => Assert.Equal(0, Log(p).Count));

        // With something under them, each meets it, and the work is that and no more.
        SceneObject ground = f.Box("ground", new Vector3(0.225f, -0.5f, 0.475f), new Vector3(4, 0.8f, 4), still: true);
        SceneObject tower = f.Capsule("tower", new Vector3(0.225f, 0, 0.475f), radius: 0.4f, height: 2f);
        f.Engine.RunFrame();
        Assert.Equal(count + 1, Log(ground).Count);
        Assert.Equal(count + 1, Log(tower).Count);
        Assert.All(projectiles, p => Assert.Equal(2, Log(p).Count));
        Assert.InRange(f.Physics.CandidatesVisited, 2 * count, 2 * count * 8);

        // The grouping is what kept them apart: once they meet, every close pair enters.
        f.Physics.IgnoreGroups(PROJECTILE, PROJECTILE, ignore: false);
        f.Engine.RunFrame();
        Assert.All(projectiles, p => Assert.True(Log(p).Count > 2));
    }
}
