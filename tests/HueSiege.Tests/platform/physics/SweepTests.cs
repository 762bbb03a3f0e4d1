using System.Numerics;
using System.Runtime.Intrinsics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using static HueSiege.Tests.Platform.Physics.PhysicsFixture;

namespace HueSiege.Tests.Platform.Physics;

public class SweepTests
{
    // Every case moves 30 units per game second; its start is picked so that no frame ever ends
    // with the two volumes overlapping, so only a swept test can see the contact.
    [Theory]
    [InlineData("sphere", "thin box", 30, 1f, 0f, 0f, 1)]
    [InlineData("sphere", "small sphere", 30, 1f, 0f, 0f, 1)]
    [InlineData("sphere", "small sphere", 30, 1f, 0.25f, 0f, 0)]
    [InlineData("capsule", "thin box", 30, 1f, 0f, 0f, 1)]
    [InlineData("capsule", "small sphere", 30, 1f, 0f, 0f, 1)]
    [InlineData("box", "thin box", 30, 1f, 0f, 0f, 1)]
    [InlineData("box", "small sphere", 30, 1f, 0f, 0f, 1)]
    [InlineData("sphere", "thin box", 60, 2.5f, 0f, 0f, 1)]
    [InlineData("capsule", "small sphere", 60, 2.5f, 0f, 0f, 1)]
    [InlineData("box", "thin box", 60, 2.5f, 0f, 0f, 1)]
    [InlineData("sphere", "small sphere", 30, 1f, 0f, 30f, 1)]
    [InlineData("box", "thin box", 30, 1f, 0f, 30f, 1)]
    public void FastVolumesDoNotPassThroughThinOnes(
        string mover, string target, int fps, float timeScale, float sideOffset, float targetSpeed, int enters)
    {
        using var f = new PhysicsFixture(1.0 / fps);
        f.Engine.Clock.TimeScale = timeScale;
        const float speed = 30f;
        float step = speed * timeScale / fps;

        // Half a step short of the target: the ends of the frames straddle it.
        float start = -(5 * step + step / 2f);
        SceneObject m = mover switch
        {
            "sphere" => f.Sphere("mover", new Vector3(sideOffset, 0, start), radius: 0.1f),
            "capsule" => f.Capsule("mover", new Vector3(sideOffset, 0, start), radius: 0.1f, height: 0.6f),
            _ => f.Box("mover", new Vector3(sideOffset, 0, start), new Vector3(0.2f)),
        };
        m.AddComponent<Fly>().Velocity = new Vector3(0, 0, speed);

        // A target moving the other way meets the mover half way, in the middle of a frame too.
        float targetZ = targetSpeed > 0 ? -start : 0f;
        SceneObject t = target == "thin box"
            ? f.Box("target", new Vector3(0, 0, targetZ), new Vector3(2, 2, 0.2f), still: targetSpeed == 0)
            : f.Sphere("target", new Vector3(0, 0, targetZ), radius: 0.1f, still: targetSpeed == 0);
        if (targetSpeed > 0)
        {
            t.AddComponent<Fly>().Velocity = new Vector3(0, 0, -targetSpeed);
        }

        f.Engine.RunFrames(20);
        Assert.Equal(enters, Log(m).CountOf(t));
        Assert.Equal(enters, Log(t).CountOf(m));
    }

    // The quick answers of the sphere-box sweep (where it ends, where it began, the segment's
    // bounds) must agree with walking the segment finely, for boxes square to the world and turned.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASweptSphereMeetsABoxExactlyWhenItsPathComesWithinTheRadius(bool turned)
    {
        var rng = new Random(turned ? 7 : 3);
        int met = 0;
        int missed = 0;
        for (int i = 0; i < 3000; i++)
        {
            Quaternion rotation = turned
                ? Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 6f, rng.NextSingle() * 6f)
                : Quaternion.Identity;
            WorldShape box = WorldShape.Box(Vector3.Zero, rotation, new Vector3(0.5f, 0.3f + rng.NextSingle(), 0.5f));
            Vector3 p0 = Around(rng, 2.5f);
            Vector3 p1 = p0 + Around(rng, 1.5f);
            float radius = 0.1f + 0.5f * rng.NextSingle();
            float nearest = float.PositiveInfinity;
            for (int k = 0; k <= 4000; k++)
            {
                nearest = MathF.Min(nearest, Overlap.PointBoxSqr(Vector3.Lerp(p0, p1, k / 4000f), box));
            }

            // Too close to call by sampling.
            if (MathF.Abs(MathF.Sqrt(nearest) - radius) < 2e-3f)
            {
                continue;
            }

            bool expected = nearest <= radius * radius;
            Assert.Equal(expected, Overlap.SweptSphere(p0, p1, radius, box));
            if (expected)
            {
                met++;
            }
            else
            {
                missed++;
            }
        }

        Assert.True(met > 300 && missed > 300, $"{met} met, {missed} missed");
    }

    // The still walk splits the sweep against a box square to the world: both ends at once, then
    // the way between. The split must answer as the whole does, touching and standing still included.
    [Fact]
    public void TheSweepAgainstASquareBoxSplitAtItsEndsGivesTheWholeAnswer()
    {
        var min = new Vector3(-0.5f, -0.25f, -0.5f);
        var max = new Vector3(0.5f, 0.75f, 0.5f);
        var cases = new List<(Vector3 P0, Vector3 P1, float Radius)>
        {
            (new Vector3(0.75f, 0f, 0f), new Vector3(0.75f, 0f, 0f), 0.25f),   // standing, touching a face
            (new Vector3(0.76f, 0f, 0f), new Vector3(0.76f, 0f, 0f), 0.25f),   // standing, just apart
            (new Vector3(2f, 0f, 0f), new Vector3(0.75f, 0f, 0f), 0.25f),      // ends touching
            (new Vector3(0.75f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.25f),      // begins touching, leaves
            (new Vector3(-2f, 0f, 0.7f), new Vector3(2f, 0f, 0.7f), 0.25f),    // crosses within reach
            (new Vector3(-2f, 0f, 0.8f), new Vector3(2f, 0f, 0.8f), 0.25f),    // crosses past it
            (new Vector3(-2f, 1.5f, 1.5f), new Vector3(2f, -1f, 1.2f), 0.5f),  // diagonal past a corner
        };
        var rng = new Random(11);
        for (int i = 0; i < 3000; i++)
        {
            Vector3 p0 = Around(rng, 2f);
            cases.Add((p0, i % 10 == 0 ? p0 : p0 + Around(rng, 1.5f), 0.05f + 0.6f * rng.NextSingle()));
        }

        foreach ((Vector3 p0, Vector3 p1, float radius) in cases)
        {
            bool whole = Overlap.SweptSphereAlignedBox(p0, p1, radius, min, max);
            bool ends = Overlap.EndsNearAlignedBox(p0.AsVector128(), p1.AsVector128(), radius * radius, min.AsVector128(), max.AsVector128());
            bool standingAtAnEnd = Overlap.SweptSphereAlignedBox(p0, p0, radius, min, max)
                || Overlap.SweptSphereAlignedBox(p1, p1, radius, min, max);
            Assert.True(ends == standingAtAnEnd, $"{p0} to {p1}, radius {radius}: ends {ends}");
            Assert.Equal(whole, ends || Overlap.WayBetweenMeetsAlignedBox(p0, p1, radius * radius, min, max));
        }
    }

    private static Vector3 Around(Random rng, float half) =>
        new((rng.NextSingle() * 2f - 1f) * half, (rng.NextSingle() * 2f - 1f) * half, (rng.NextSingle() * 2f - 1f) * half);

    [Fact]
    public void APlacedVolumeIsNotSweptFromWhereItWas()
    {
        using var f = new PhysicsFixture();
        SceneObject wall = f.Box("wall", Vector3.Zero, new Vector3(4, 4, 0.2f), still: true);
        SceneObject sphere = f.Sphere("sphere", new Vector3(0, 0, -5), radius: 0.1f);
        f.Engine.RunFrame();
        sphere.Position = new Vector3(0, 0, 5);
        sphere.GetComponent<SphereTrigger>()!.ResetMotion();
        f.Engine.RunFrames(2);
        Assert.Equal(0, Log(wall).Count);

        // A respawn from a pool (off, moved, on) is a placement as well.
        sphere.SetActive(false);
        sphere.Position = new Vector3(0, 0, -5);
        sphere.SetActive(true);
        f.Engine.RunFrames(2);
        Assert.Equal(0, Log(wall).Count);
    }

    private sealed class Fly : Component
    {
        public Vector3 Velocity;

        protected internal override void Update() => SceneObject.Position += Velocity * Engine.Clock.DeltaTime;
    }
}
