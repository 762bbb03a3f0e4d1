/*
 * Fills DrawLists by hand, passes them to DrawCallCounter.Count and compares the totals written
 * into RenderStats with totals worked out on paper. Two theories spell a list as a string, one
 * character per draw, so their cases vary only in order and repetition. The mesh tests also go
 * through list.MeshBatches, where CountBatches needs nothing but the list, while Build has to run
 * before Count, the indexer and Order are read. World draws count for nothing until the list has a
 * Camera, so tests expecting calls from them create one through an Engine.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Rendering;

namespace HueSiege.Tests.Platform.Rendering;

public sealed class DrawCallCounterTests
{
    /// <summary>
    /// Nine distinct textures named A to I, so a case string may use only those letters and '-'; a
    /// 'J' would index past the end.
    /// </summary>
    private static readonly Texture[] Textures = Enumerable.Range(0, 9).Select(i => Texture.Solid(((char)('A' + i)).ToString(), 1, 1, Color.White)).ToArray();

    private static Texture? TextureOf(char c) => c == '-' ? null : Textures[c - 'A'];

    // Letters are textures, '-' a quad without one. A call takes up to two textures; untextured
    // quads never need a slot, so they never split a call.
    [Theory]
    [InlineData("", 0)]
    [InlineData("-", 1)]
    [InlineData("--", 1)]
    [InlineData("-AA-", 1)]
    [InlineData("ABAB", 1)]
    [InlineData("A--B", 1)]
    [InlineData("ABC", 2)]
    [InlineData("ABCA", 2)]
    [InlineData("ABCAB", 3)]
    [InlineData("AB-C-CD", 2)]
    [InlineData("ABCDEFGHI", 5)]
    public void UiAndSpritesCostOneCallPerTwoTextures(string textures, int calls)
    {
        // The same sequence goes into a UI list and a world list, because both must split at the
        // same places. "ABCAB" gives AB, CA, B: the third texture closes the first call, and B
        // needs a new one although it was drawn before.
        var ui = new DrawList();
        var world = new DrawList { Camera = new Engine().MainScene.CreateObject("Camera").AddComponent<Camera>() };
        foreach (char t in textures)
        {
            ui.Ui.Add(new UiQuad { Size = Vector2.One, Texture = TextureOf(t) });
            // The '!' only quiets the nullable check; for '-' the sprite really carries a null
            // texture.
            world.Sprites.Add(new SpriteDraw { Texture = TextureOf(t)!, World = Matrix4x4.Identity, Color = Color.White, Arc = 360f });
        }

        var stats = new RenderStats();
        DrawCallCounter.Count(ui, stats);
        Assert.Equal(calls, stats.DrawCalls);

        // Clears the UI figures so that the second assertion measures the world list alone.
        stats.Reset();
        DrawCallCounter.Count(world, stats);
        Assert.Equal(calls, stats.DrawCalls);
    }

    [Fact]
    public void OpaqueMeshesCostOneCallPerMeshAndSeeThroughOnesOnePerRun()
    {
        Mesh cube = MeshFactory.Cube();
        Mesh sphere = MeshFactory.Sphere(1);
        // Alpha 0.5 is what puts a mesh among the see-through draws.
        var clear = new Color(1f, 1f, 1f, 0.5f);
        var list = new DrawList { Camera = new Engine().MainScene.CreateObject("Camera").AddComponent<Camera>() };
        (Mesh Mesh, Color Color)[] draws =
        {
            (cube, Color.White), (sphere, Color.White), (cube, clear), (cube, Color.White),
            (cube, clear), (sphere, clear), (sphere, Color.White), (cube, clear),
        };
        foreach ((Mesh mesh, Color color) in draws)
        {
            list.Meshes.Add(new MeshDraw { Mesh = mesh, World = Matrix4x4.Identity, Color = color });
        }

        // Lines and billboards share one call however many there are.
        list.AddLine(new[] { Vector3.Zero, Vector3.UnitX }, 0.1f, Color.White, Color.White);
        list.AddLine(new[] { Vector3.Zero, Vector3.UnitY }, 0.1f, Color.White, Color.White);
        list.Billboards.Add(new BillboardDraw { Size = 1f, Color = Color.White });

        var stats = new RenderStats();
        DrawCallCounter.Count(list, stats);
        // Two opaque meshes, three see-through runs, and one call for the lines and billboards
        // together.
        Assert.Equal(2 + 3 + 1, stats.DrawCalls);

        // The batches the backend draws: opaque by mesh in order of first use, then the see-through runs in list order.
        MeshBatches batches = list.MeshBatches;
        batches.Build(list);
        var seen = new List<string>();
        for (int i = 0; i < batches.Count; i++)
        {
            MeshBatch b = batches[i];
            // First and Count mark a slice of Order, whose entries are positions in list.Meshes.
            // Opaque draw 3 sits between see-through draws 2 and 4 without ending their run;
            // sphere 5 does end it, so cube 7 starts another.
            int[] indices = batches.Order.Slice(b.First, b.Count).ToArray();
            seen.Add($"{(b.Opaque ? "opaque" : "clear")} {b.Mesh.Name} {string.Join(",", indices)}");
        }

        Assert.Equal(
            new[] { $"opaque {cube.Name} 0,3", $"opaque {sphere.Name} 1,6", $"clear {cube.Name} 2,4", $"clear {sphere.Name} 5", $"clear {cube.Name} 7" },
            seen);
    }

    // Letters are meshes, upper case opaque, lower case see-through: the count the headless backend
    // makes without building the batches is the number the window builds.
    [Theory]
    [InlineData("", 0)]
    [InlineData("A", 1)]
    [InlineData("a", 1)]
    [InlineData("AaA", 2)]
    [InlineData("aAa", 2)]
    [InlineData("abab", 4)]
    [InlineData("ABCBAcba", 6)]
    [InlineData("aabbAaaB", 5)]
    public void CountedBatchesAreTheBatchesBuilt(string draws, int batches)
    {
        // The case strings can use only the letters A to C, in either case. "aabbAaaB" makes 5:
        // opaque A and B, then the runs aa, bb, aa, the last unbroken by the opaque A before it.
        Mesh[] meshes = [MeshFactory.Cube(), MeshFactory.Sphere(1), MeshFactory.Cylinder()];
        var list = new DrawList();
        foreach (char c in draws)
        {
            Color color = char.IsUpper(c) ? Color.White : new Color(1f, 1f, 1f, 0.5f);
            list.Meshes.Add(new MeshDraw { Mesh = meshes[char.ToUpperInvariant(c) - 'A'], World = Matrix4x4.Identity, Color = color });
        }

        // Counted before Build, so the number cannot come from batches already built.
        Assert.Equal(batches, list.MeshBatches.CountBatches(list));
        list.MeshBatches.Build(list);
        Assert.Equal(batches, list.MeshBatches.Count);
    }

    [Fact]
    public void WorldCostsNothingWithoutACameraAndEmptyBatchesCostNothing()
    {
        var list = new DrawList();
        Mesh cube = MeshFactory.Cube();
        list.Meshes.Add(new MeshDraw { Mesh = cube });
        list.Billboards.Add(new BillboardDraw());
        list.Billboards.Add(new BillboardDraw());
        list.Instanced.Add(new InstancedDraw { Mesh = cube, Records = new InstanceRecord[10], Count = 10, Owner = this });
        // A batch with Count 0 must add no call, even though its record array has room for ten.
        list.Instanced.Add(new InstancedDraw { Mesh = cube, Records = new InstanceRecord[10], Count = 0, Owner = list });

        var stats = new RenderStats();
        DrawCallCounter.Count(list, stats);
        Assert.Equal(0, stats.DrawCalls);

        var engine = new Engine();
        list.Camera = engine.MainScene.CreateObject("Camera").AddComponent<Camera>();
        // The calls are one mesh, one for both billboards and one for the filled instanced batch.
        // The stats were not reset, but the first count left zero calls in them.
        DrawCallCounter.Count(list, stats);
        Assert.Equal(3, stats.DrawCalls);
        Assert.Equal(10, stats.Instances);
    }
}
