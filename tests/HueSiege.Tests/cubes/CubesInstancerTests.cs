/*
 * Runs CubesInstancer inside a headless engine and reads back what it leaves after a frame: the
 * instanced draw in the engine's DrawList and the counts in ColorGroups. A CubeFieldRig supplies
 * the field, the Instancer helper attaches and configures the component, and RunFrame makes it
 * take up paint, jumps and moves. Paint set on a cube is therefore asserted only after another
 * frame has run.
 */
using System.Numerics;
using HueSiege.Cubes;
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Tests.Cubes;

public class CubesInstancerTests
{
    private static readonly Color Blue = new(0.2f, 0.4f, 0.9f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f);

    /// <summary>
    /// Puts the instancer on the field's own scene object, so moving that object moves the point
    /// records are measured from. The frame run here means the draw and the groups are already
    /// filled when the caller gets the instancer.
    /// </summary>
    private static CubesInstancer Instancer(CubeFieldRig rig, CubesManager field)
    {
        CubesInstancer instancer = field.SceneObject.AddComponent<CubesInstancer>();
        // Both lists are looked up by color index. The first is added to 1 to give the grade, so
        // index 1 gives 0.94 and index 2 gives 1.05; the second is the height, 0.08 for index 2.
        instancer.Configure(field, new List<float> { 0f, -0.06f, 0.05f }, new List<float> { 0f, 0f, 0.08f });
        rig.Engine.RunFrame();
        return instancer;
    }

    [Fact]
    public void GroupsCountNonNeutralColorsInFirstOccurrenceOrderWithExactKeys()
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 6, y: 1);
        CubesInstancer instancer = Instancer(rig, field);
        // Fresh cubes wear the template's neutral color, which is not counted, so there is no
        // group yet.
        Assert.Empty(instancer.ColorGroups);

        Color neutral = field.CubeTemplate!.InitialColor;
        field.Cubes[0].Color = Red;
        field.Cubes[1].Color = Blue;
        // Differs from Blue in alpha only, which is enough to make a group of its own.
        field.Cubes[2].Color = Blue.WithAlpha(0.5f);
        field.Cubes[3].Color = Red;
        field.Cubes[4].Color = Blue;
        field.Cubes[5].Color = neutral;
        rig.Engine.RunFrame();

        // Red comes first through cube 0 and counts cubes 0 and 3; Blue counts 1 and 4; the
        // half-transparent Blue counts cube 2. Cube 5 is neutral and left out.
        Assert.Equal(new[] { KeyValuePair.Create(Red, 2), KeyValuePair.Create(Blue, 2), KeyValuePair.Create(Blue.WithAlpha(0.5f), 1) },
            instancer.ColorGroups.ToArray());

        // Back to neutral leaves every group; the map is the same object, refilled.
        Dictionary<Color, int> live = instancer.ColorGroups;
        field.Cubes[0].Color = neutral;
        field.Cubes[3].Color = neutral;
        rig.Engine.RunFrame();
        Assert.Same(live, instancer.ColorGroups);
        // With Red gone the order starts at cube 1, so a refill must not keep an empty Red entry
        // or its place.
        Assert.Equal(new[] { Blue, Blue.WithAlpha(0.5f) }, live.Keys.ToArray());
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.9f), rig.Engine.DrawList.Instanced[0].Records[1].Color);
    }

    // More colors than groups are looked up by scanning, and many touches a frame, count anew.
    [Theory]
    [InlineData(1, 0, 8)]
    [InlineData(2, 0, 8)]
    [InlineData(3, 0, 8)]
    [InlineData(4, 10, 8)]
    [InlineData(5, 0, 40)]
    public void GroupsFollowingPaintFrameByFrameMatchACountFromScratch(int seed, int moreColors, int touches)
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 8, y: 4);
        CubesInstancer instancer = Instancer(rig, field);
        Color neutral = field.CubeTemplate!.InitialColor;

        // Colors equal but for a zero's sign share a group, keyed by the color of its first cube.
        Color[] palette = new Color[] { neutral, Red, Blue, Blue.WithAlpha(0.5f), new(0f, 0.5f, 0.5f), new(-0f, 0.5f, 0.5f) }
            .Concat(Enumerable.Range(1, moreColors).Select(k => new Color(k / 20f, 0.9f, 0.1f))).ToArray();
        // A fixed seed per case makes a failing run repeat exactly.
        var random = new Random(seed);
        var fromScratch = new Dictionary<Color, int>();
        for (int frame = 0; frame < 80; frame++)
        {
            // Paints from none up to touches - 1 cubes, possibly the same cube twice or with the
            // color it already has, so counts must survive repaints that cancel out within a
            // frame.
            for (int n = random.Next(touches); n > 0; n--)
            {
                field.Cubes[random.Next(field.Cubes.Count)].Color = palette[random.Next(palette.Length)];
            }

            rig.Engine.RunFrame();
            // Recounts the whole field into a separate dictionary as the reference. The arrays
            // compared below keep enumeration order and raw key bits, so a wrong group order or a
            // key with the other zero's sign fails too.
            instancer.CountColorGroups(fromScratch);
            Assert.Equal(Bits(fromScratch), Bits(instancer.ColorGroups));
        }

        static (int, int, int, int, int)[] Bits(Dictionary<Color, int> groups) => groups.Select(g => (
            BitConverter.SingleToInt32Bits(g.Key.R), BitConverter.SingleToInt32Bits(g.Key.G),
            BitConverter.SingleToInt32Bits(g.Key.B), BitConverter.SingleToInt32Bits(g.Key.A), g.Value)).ToArray();
    }

    [Fact]
    public void TheWholeFieldIsOneDrawWithGradeAndHeightByColorIndexAndJumpsDrawnHigher()
    {
        using var rig = new CubeFieldRig();
        // The last cell only sets the map's edge at (3, 2), leaving four cubes. They are recorded
        // row by row: (1, 0), (2, 0), (1, 1), (2, 1).
        rig.WriteFilled(1, (1, 0, 2), (2, 0, 1), (1, 1, 0), (2, 1, 0), (3, 2, 0));
        CubesManager field = rig.Field(1);
        // With the instancer at the origin, record positions equal the cubes' places in the world.
        field.SceneObject.LocalPosition = Vector3.Zero;
        CubesInstancer instancer = Instancer(rig, field);

        Assert.Equal(4, instancer.population);
        Assert.Equal(1, rig.Engine.DrawList.Instanced.Count);
        InstancedDraw draw = rig.Engine.DrawList.Instanced[0];
        Assert.Equal(4, draw.Count);
        // Record 0 has color index 2 and record 1 has index 1. The height travels in its own field
        // and is not added to Position.
        Assert.Equal((1.05f, 0.08f), (draw.Records[0].Grade, draw.Records[0].Height));
        Assert.Equal((0.94f, 0f), (draw.Records[1].Grade, draw.Records[1].Height));
        Assert.Equal(new Vector3(2, 0, 1), draw.Records[3].Position);

        // The touch has to come before the paint: a cube that already has the color of the touch
        // does not jump.
        field.OnTriggered(field.Cubes[0], Blue);
        field.Cubes[0].Color = Blue;
        rig.Engine.RunFrames(10);

        draw = rig.Engine.DrawList.Instanced[0];
        // The jump shows in the record only; the scene object asserted next stays at its resting
        // place.
        Assert.True(draw.Records[0].Position.Y > 0.3f);
        Assert.Equal(new Vector3(1, 0, 0), field.Cubes[0].SceneObject.Position);
        Assert.Equal(1, instancer.ColorGroups[Blue]);
    }

    [Fact]
    public void PositionsAreMeasuredFromTheInstancer()
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 2, y: 1);
        // Here the instancer sits on an object apart from the field. Cube 1 rests at (1, 0, 0),
        // and less (10, 0, 5) that gives (-9, 0, -5).
        var drawer = new SceneObject("Drawer") { LocalPosition = new Vector3(10, 0, 5) };
        rig.Engine.MainScene.AddRoot(drawer);
        CubesInstancer away = drawer.AddComponent<CubesInstancer>();
        away.Configure(field, new List<float> { 0f }, new List<float> { 0f });
        rig.Engine.RunFrame();

        Assert.Equal(1, rig.Engine.DrawList.Instanced.Count);
        Assert.Equal(new Vector3(-9, 0, -5), rig.Engine.DrawList.Instanced[0].Records[1].Position);
    }

    [Fact]
    public void RecordsFollowLaterPaintAndAMoveOfTheInstancer()
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 3, y: 1);
        field.SceneObject.LocalPosition = Vector3.Zero;
        CubesInstancer instancer = Instancer(rig, field);
        // Lets frames without any change pass first, so the paint below has to reach records that
        // are already filled.
        rig.Engine.RunFrames(2);

        field.Cubes[2].Color = Red;
        rig.Engine.RunFrame();
        InstanceRecord[] records = rig.Engine.DrawList.Instanced[0].Records;
        Assert.Equal(new Vector3(0.9f, 0.2f, 0.2f), records[2].Color);
        Assert.Equal(1, instancer.ColorGroups[Red]);

        // Nothing set: the groups stay as counted.
        rig.Engine.RunFrame();
        Assert.Equal(new[] { KeyValuePair.Create(Red, 1) }, instancer.ColorGroups.ToArray());

        // Every record is measured from the instancer's new place, not only those set since.
        Vector3[] before = records.Take(3).Select(r => r.Position).ToArray();
        // The earlier positions were copied out by ToArray before this move; a lazy query would
        // read the array only at the assert, after the next frame. Moving the origin from 0 to -4
        // raises each cube's relative x by 4, so the cube at 1 is recorded at 5.
        field.SceneObject.LocalPosition = new Vector3(-4, 0, 0);
        rig.Engine.RunFrame();
        records = rig.Engine.DrawList.Instanced[0].Records;
        Assert.Equal(before.Select(p => p + new Vector3(4, 0, 0)), records.Take(3).Select(r => r.Position));
        Assert.Equal(new Vector3(0.9f, 0.2f, 0.2f), records[2].Color);
    }

    [Fact]
    public void AnEmptyFieldOrAReleasedInstancerDrawsNothing()
    {
        using var rig = new CubeFieldRig();
        // No map was written for level 7, so the field has no cubes.
        CubesInstancer empty = Instancer(rig, rig.Field(7));
        Assert.Equal(0, empty.population);
        Assert.Equal(0, rig.Engine.DrawList.Instanced.Count);
        Assert.Empty(empty.ColorGroups);

        CubesManager field = rig.Field(null, x: 2, y: 2);
        CubesInstancer instancer = Instancer(rig, field);
        // The empty instancer is still in the scene, so a count of one also shows that it adds no
        // draw.
        Assert.Equal(1, rig.Engine.DrawList.Instanced.Count);

        // Disabling releases the instancer, and enabling it again does not bring the draw back.
        instancer.Enabled = false;
        instancer.Enabled = true;
        rig.Engine.RunFrame();
        Assert.Equal(0, rig.Engine.DrawList.Instanced.Count);
    }
}
