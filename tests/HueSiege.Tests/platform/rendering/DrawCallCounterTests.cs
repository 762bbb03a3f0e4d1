using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Rendering;

namespace HueSiege.Tests.Platform.Rendering;

public sealed class DrawCallCounterTests
{
    private static readonly Texture A = Texture.Solid("a", 1, 1, Color.White);
    private static readonly Texture B = Texture.Solid("b", 1, 1, Color.White);

    [Theory]
    [InlineData("", 0)]
    [InlineData("-", 1)]
    [InlineData("--", 1)]
    [InlineData("-AA-", 3)]
    [InlineData("AB", 2)]
    [InlineData("ABAB", 4)]
    [InlineData("A--B", 3)]
    public void UiCostsOneCallPerRunOfOneTexture(string textures, int calls)
    {
        var list = new DrawList();
        foreach (char t in textures)
        {
            list.Ui.Add(new UiQuad { Size = Vector2.One, Texture = t switch { 'A' => A, 'B' => B, _ => null } });
        }

        var stats = new RenderStats();
        DrawCallCounter.Count(list, stats);
        Assert.Equal(calls, stats.DrawCalls);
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
        list.Instanced.Add(new InstancedDraw { Mesh = cube, Records = new InstanceRecord[10], Count = 0, Owner = list });

        var stats = new RenderStats();
        DrawCallCounter.Count(list, stats);
        Assert.Equal(0, stats.DrawCalls);

        var engine = new Engine();
        list.Camera = engine.MainScene.CreateObject("Camera").AddComponent<Camera>();
        DrawCallCounter.Count(list, stats);
        Assert.Equal(3, stats.DrawCalls);
        Assert.Equal(10, stats.Instances);
    }
}
