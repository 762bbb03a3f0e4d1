/*
 * Checks the row of chevron sprites that an ArrowStrip lays on the ground from a start point to a
 * target, and the texture they use. Make builds an engine with one strip in its main scene; a test
 * then adjusts the strip, runs frames and reads the sprites from the engine's draw list. Distances
 * are measured in the XZ plane, and sprites are sorted by position before comparing, because
 * scrolling moves chevrons from the front to the back. The texture test needs no engine and reads
 * pixels directly.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Lines;

public class ArrowStripTests
{
    private const float EPS = 1e-4f;

    /// <summary>
    /// A step of 0.125 s at speed 2 scrolls an active strip 0.25 units a frame, which is exact in
    /// binary. An inactive speed of 0 keeps a dimmed strip at its resting layout. The strip is set
    /// up before its object joins the scene.
    /// </summary>
    private static (Engine Engine, ArrowStrip Strip) Make(Vector3 position, Vector3 target, float spacing = 1f)
    {
        var engine = new Engine(new ManualTimeSource { Step = 0.125 });
        var obj = new SceneObject("rope") { LocalPosition = position };
        ArrowStrip strip = obj.AddComponent<ArrowStrip>();
        strip.Target = target;
        strip.Spacing = spacing;
        strip.Speed = 2f;
        strip.InactiveSpeed = 0f;
        strip.FadeDistance = 0.25f;
        strip.MinLength = 0.5f;
        engine.MainScene.AddRoot(obj);
        return (engine, strip);
    }

    /// <summary>
    /// The expected count is the whole number of spacings that fit in the ground distance. Row
    /// three has length 2.5 and spacing 0.6, about 4.17, so 4 chevrons; row two is a 3-4-5
    /// triangle, so its length is 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 1f, 5)]
    [InlineData(0f, 0f, 3f, 4f, 1f, 5)]
    [InlineData(1f, 1f, 1f, 3.5f, 0.6f, 4)]
    [InlineData(-2f, 0f, 2f, 0f, 0.5f, 8)]
    [InlineData(0f, 0f, 0f, 0.8f, 1f, 0)] // long enough to show, too short for one chevron
    [InlineData(0f, 0f, 0f, 0.3f, 0.1f, 0)] // under the minimum length
    public void ChevronsAreSpacedEvenlyOnTheGroundBetweenStartAndTarget(
        float startX, float startZ, float targetX, float targetZ, float spacing, int expected)
    {
        // The object stands above the ground; the strip lies flat on it all the same.
        (Engine engine, ArrowStrip strip) = Make(new Vector3(startX, 1.5f, startZ), new Vector3(targetX, 0.7f, targetZ), spacing);
        // Inactive means no scrolling here, so the first frame shows the resting layout that the
        // checks below assume.
        strip.ToggleActive(false);

        engine.RunFrame();

        SpriteDraw[] chevrons = engine.DrawList.Sprites.AsSpan().ToArray();
        Assert.Equal(expected, chevrons.Length);
        var start = new Vector2(startX, startZ);
        var target = new Vector2(targetX, targetZ);
        float length = Vector2.Distance(start, target);
        Vector2 dir = (target - start) / length;
        var along = chevrons.Select(c =>
        {
            Vector3 p = c.World.Translation;
            Assert.Equal(strip.Height, p.Y, 5);
            Vector2 rel = new Vector2(p.X, p.Z) - start;
            // With dir of unit length, this 2D cross product is the sideways distance from the
            // line, so it must be zero.
            Assert.Equal(0f, rel.X * dir.Y - rel.Y * dir.X, 4); // on the line
            // The second row of the world matrix is where the sprite's local up axis ends up. It
            // is normalized because the matrix may also carry the sprite's size.
            Vector3 point = Vector3.Normalize(new Vector3(c.World.M21, c.World.M22, c.World.M23));
            Assert.True(Vector3.Distance(point, new Vector3(dir.X, 0f, dir.Y)) < EPS, "points at the target");
            Assert.Same(strip.Texture, c.Texture);
            return Vector2.Dot(rel, dir);
        }).Order().ToArray();

        for (int i = 0; i < along.Length; i++)
        {
            Assert.InRange(along[i], 0f, length);
            if (i > 0)
            {
                Assert.Equal(spacing, along[i] - along[i - 1], 4);
            }
        }

        if (along.Length > 0)
        {
            // The last centre sits half a spacing before the target, for example 5 - 0.5 = 4.5.
            // Any remainder falls at the start: with length 2.5 and spacing 0.6 the centres are
            // 0.4, 1.0, 1.6 and 2.2.
            Assert.Equal(length - spacing / 2f, along[^1], 4); // the row ends at the target
        }
    }

    [Fact]
    public void ActiveLooksBrightAndMovesInactiveLooksDimAndStill()
    {
        (Engine engine, ArrowStrip strip) = Make(Vector3.Zero, new Vector3(0f, 0f, 5f));
        strip.ToggleActive(false);
        engine.RunFrame();
        float[] still = AlongZ(engine);
        engine.RunFrames(3);
        Assert.Equal(still, AlongZ(engine));
        // The resting centres run from 0.5 to 4.5, farther from both ends than the 0.25 fade
        // distance, so the colour comes through unfaded.
        Assert.All(engine.DrawList.Sprites.AsSpan().ToArray(), c => Assert.Equal(strip.InactiveColor, c.Color));

        strip.ToggleActive(true);
        engine.RunFrame();
        Assert.True(strip.IsActive);
        float[] moved = AlongZ(engine);
        for (int i = 0; i < moved.Length; i++)
        {
            // No chevron wraps in this one frame: the front one goes from 4.5 to 4.75, still short
            // of 5. The sorted arrays therefore match index by index.
            Assert.Equal(still[i] + 2f * 0.125f, moved[i], 4); // toward the target at its speed
        }

        // The front chevron is now exactly 0.25 from the target, the fade distance, so it still
        // has full alpha.
        Assert.All(engine.DrawList.Sprites.AsSpan().ToArray(), c => Assert.Equal(1f, c.Color.A));
        Assert.True(strip.InactiveColor.A < strip.ActiveColor.A);
    }

    [Fact]
    public void ScrollingWrapsWithoutChangingTheCountAndFadesTheEnds()
    {
        (Engine engine, ArrowStrip strip) = Make(Vector3.Zero, new Vector3(0f, 0f, 5f));
        // A fade distance of 1 makes the alpha near an end equal to the distance from that end.
        strip.FadeDistance = 1f;

        engine.RunFrames(3); // 0.75 of a spacing: the front chevron has wrapped to the back

        SpriteDraw[] chevrons = engine.DrawList.Sprites.AsSpan().ToArray();
        Assert.Equal(5, chevrons.Length);
        SpriteDraw back = chevrons.MinBy(c => c.World.Translation.Z);
        SpriteDraw front = chevrons.MaxBy(c => c.World.Translation.Z);
        // The front chevron rested at 4.5; moving 0.75 takes it to 5.25, which wraps past the
        // length of 5 to 0.25. The one behind it goes from 3.5 to 4.25, which leaves 0.75 to the
        // target.
        Assert.Equal(0.25f, back.World.Translation.Z, 4);
        Assert.Equal(0.25f, back.Color.A, 4);
        Assert.Equal(4.25f, front.World.Translation.Z, 4);
        Assert.Equal(0.75f, front.Color.A, 4);
    }

    [Fact]
    public void OriginOverridesTheObjectPositionAndDisablingHidesIt()
    {
        (Engine engine, ArrowStrip strip) = Make(new Vector3(50f, 0f, 50f), Vector3.Zero);
        // The given points are 3 units apart on the ground, hence three chevrons. A strip starting
        // at the object would be about 70 units long.
        strip.SetPoints(new Vector3(0f, 2f, 0f), new Vector3(3f, 0f, 0f));
        engine.RunFrame();
        Assert.Equal(3, engine.DrawList.Sprites.Count);
        Assert.All(engine.DrawList.Sprites.AsSpan().ToArray(), c => Assert.InRange(c.World.Translation.X, 0f, 3f));

        strip.Enabled = false;
        engine.RunFrame();
        Assert.Equal(0, engine.DrawList.Sprites.Count);

        // Start and target coincide, so there is no direction to point in. The strip is enabled
        // again so that the empty result comes from the zero length.
        strip.SetPoints(Vector3.Zero, Vector3.Zero); // collapsed, as a rope does when it lets go
        strip.Enabled = true;
        engine.RunFrame();
        Assert.Equal(0, engine.DrawList.Sprites.Count);
    }

    [Fact]
    public void ChevronTextureIsAWhiteAntiAliasedChevronPointingUp()
    {
        Texture t = ChevronTexture.Create(64);

        // Pixels are four bytes each in rows of 64, with alpha as the fourth byte. Rows count
        // downwards, so a small y is near the top.
        byte Alpha(int x, int y) => t.Pixels[(y * 64 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(32, 60)); // the notch below the point is empty
        Assert.Equal(255, Alpha(32, 24)); // the point
        Assert.Equal(255, Alpha(10, 50)); // the left arm's end
        Assert.Equal(255, Alpha(53, 50)); // the right arm's end
        // Some partly transparent pixels must exist, or the edges would be hard steps.
        Assert.Contains(Enumerable.Range(0, 64 * 64).Select(i => t.Pixels[i * 4 + 3]), a => a is > 20 and < 235);
        // The first colour channel is full even where alpha is 0, so filtering across the edge
        // does not pull in a darker value.
        Assert.All(Enumerable.Range(0, 64 * 64), i => Assert.Equal(255, t.Pixels[i * 4]));

        int topRow = Enumerable.Range(0, 64).First(y => Enumerable.Range(0, 64).Any(x => Alpha(x, y) > 128));
        Assert.InRange(topRow, 10, 16);
        Assert.True(Alpha(32, topRow) > 128, "the top is at the middle");
    }

    private static float[] AlongZ(Engine engine) =>
        engine.DrawList.Sprites.AsSpan().ToArray().Select(c => c.World.Translation.Z).Order().ToArray();
}
