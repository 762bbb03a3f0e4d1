/*
 * Opens maps through MapRig and checks what is shown: the sprite's texture and size, redrawing
 * after a resize, and the shadow mesh that covers the land. Drawing happens apart from Open, so
 * tests call FinishDrawing before they look at a texture. With the default headless renderer only
 * styling, size and shadow are produced, which is why the texture tests pass in a backend of their
 * own.
 */
using System.Numerics;
using HueSiege.Map;
using HueSiege.Platform.Rendering;

namespace HueSiege.Tests.Map;

/// <summary>The built map as it is shown: the sprite in the window, its size and the shadow's land.</summary>
public class MapSpriteTests
{
    /// <summary>Stands for the window: the map is drawn wherever the renderer is not the headless one.</summary>
    private sealed class WindowLikeBackend : IRenderBackend
    {
        public int Width { get; set; } = 540;

        public int Height { get; set; } = 960;

        public RenderStats Stats { get; } = new();

        public void Render(DrawList drawList)
        {
        }
    }

    private static (byte R, byte G, byte B) Pixel(Texture t, float u, float v)
    {
        // Rows are stored one after another with four bytes a pixel, and v = 0 is the first row.
        // In a 1440 by 960 texture, u 0.15 and v 0.25 give column 215 of row 239.
        int i = ((int)(v * (t.Height - 1)) * t.Width + (int)(u * (t.Width - 1))) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    [Fact]
    public void TheSpriteIsDrawnOffTheFrameNamedAfterTheArtSizedAtAHundredPixelsAUnitAndKeepsTheArtsTopOnTop()
    {
        using var rig = new MapRig(renderer: new WindowLikeBackend());
        MapManager map = rig.Open("Alda", "Cosk");
        // Open returns before the texture exists; FinishDrawing brings the drawing to its end.
        Assert.Null(map.SpriteDisplay!.Texture);
        map.FinishDrawing();

        Texture texture = map.SpriteDisplay!.Texture!;
        Assert.Equal("fixture", texture.Name);
        // The size comes from the art, 300 by 200 pixels at 100 a unit, and not from the texture's
        // resolution.
        Assert.Equal(new Vector2(3f, 2f), map.SpriteDisplay.Size);
        // Drawn for the window's size: the longer side half again the window's longer side.
        Assert.Equal((1440, 960), (texture.Width, texture.Height));
        // The samples fall at x 45 and x 255 in the upper squares, Alda and Cosk, and at y 160 in
        // the strip Dunn. A map drawn upside down would show blue in the first two.
        Assert.Equal((255, 0, 0), Pixel(texture, 0.15f, 0.25f));
        Assert.Equal((0, 255, 0), Pixel(texture, 0.85f, 0.25f));
        Assert.Equal((0, 0, 255), Pixel(texture, 0.5f, 0.8f));
    }

    [Fact]
    public void AResizedWindowGetsTheMapDrawnAgainAtItsSizeOnceTheSizeHolds()
    {
        var window = new WindowLikeBackend();
        using var rig = new MapRig(renderer: window);
        MapManager map = rig.Open("Alda", "Cosk");
        rig.Engine.RunFrame();
        map.FinishDrawing();
        Texture before = map.SpriteDisplay!.Texture!;

        window.Width = 1080;
        window.Height = 1920;
        rig.Engine.RunFrames(10);
        // Finishing any pending drawing before the check means that an unchanged texture shows
        // none was started: ten frames after the resize are still too few.
        map.FinishDrawing();
        Assert.Same(before, map.SpriteDisplay.Texture);

        rig.Engine.RunFrames(20);
        map.FinishDrawing();
        // The longer side is 1920 * 1.5 = 2880, and the other follows the art's 3 to 2 shape.
        Assert.Equal((2880, 1920), (map.SpriteDisplay.Texture!.Width, map.SpriteDisplay.Texture.Height));

        // Faded out, the map is not drawn again.
        Texture shown = map.SpriteDisplay.Texture;
        map.SpriteDisplay.Color = map.SpriteDisplay.Color.WithAlpha(0f);
        window.Width = 540;
        rig.Engine.RunFrames(30);
        map.FinishDrawing();
        Assert.Same(shown, map.SpriteDisplay.Texture);
    }

    [Fact]
    public void HeadlessRunsStyleAndSizeTheMapWithoutDrawingItAndLogWhatTheyStyled()
    {
        using var rig = new MapRig();
        var log = new StringWriter();
        // The log is connected before Open, since the line looked for below is written while the
        // map is styled.
        rig.Engine.Log.SetFile(log);
        rig.Engine.Log.Enabled = true;
        MapManager map = rig.Open("Alda", "Cosk");

        Assert.Null(map.SpriteDisplay!.Texture);
        Assert.Equal(new Vector2(3f, 2f), map.SpriteDisplay.Size);
        // Alda is current and Cosk filled, which leaves Brem and Dunn empty; the border named
        // after three regions counts once in the three borders logged.
        Assert.Equal((1, 1, 2), (map.CurrentRegions, map.FilledRegions, map.EmptyRegions));
        Assert.Contains("map fixture: 1 current, 1 filled, 2 empty regions, 3 borders", log.ToString());
    }

    [Fact]
    public void TheShadowCoversTheLandOfEveryRegion()
    {
        using var rig = new MapRig();
        rig.Open("Alda", string.Empty);

        Mesh mesh = rig.Shadow.Mesh!;
        // The land fills the whole 3 by 2 art, so the triangles must add up to 6; gaps would give
        // less and overlaps more.
        Assert.Equal(6f, Area(mesh), 3);
        // The mesh is centred on the map's origin, so 3 by 2 units reach 1.5 along X and 1 along
        // Z.
        Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) <= 1.5f && MathF.Abs(p.Z) <= 1f && p.Y == 0f, $"{p} is off the land"));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void LaterOpeningsKeepTheShadowUntilTheTessellationChanges()
    {
        using var rig = new MapRig();
        Mesh first = rig.Open("Alda", string.Empty).ShadowRenderer!.Mesh!;

        // Another level's regions and a file changed under the running game: the outline is the run's first.
        File.WriteAllText(rig.ArtPath, "<svg xmlns=\"http://www.w3.org/2000/svg\"/>");
        Assert.Same(first, rig.Open("Brem", "Alda").ShadowRenderer!.Mesh);
        // The styles still follow the new lists, although the shadow is kept.
        Assert.Equal(MapRig.Svg(MapRig.Current), rig.FillOf("Brem"));

        // Changing how finely curves are cut is what makes the next opening build a new shadow.
        rig.Map.TessOptions.MaxCordDeviation = 0.25f;
        rig.Open("Brem", "Alda");
        Assert.NotSame(first, rig.Shadow.Mesh);
    }

    [Fact]
    public void CurvedOutlinesAreFlattenedWithinTheChordDeviation()
    {
        // A circle of radius 100 pixels (one unit) in four cubic quarters.
        const string circle = """
            <svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200">
              <path id="Orb" d="M200 100 C200 155.2 155.2 200 100 200 C44.8 200 0 155.2 0 100 C0 44.8 44.8 0 100 0 C155.2 0 200 44.8 200 100 Z"/>
            </svg>
            """;
        using var rig = new MapRig(circle);
        rig.Open(string.Empty, string.Empty);

        Mesh mesh = rig.Shadow.Mesh!;
        // The tolerance is given in pixels of the art, while the mesh is in units.
        float deviation = rig.Map.TessOptions.MaxCordDeviation / MapManager.PIXELS_PER_UNIT;
        // Chords cut inside the curve, so more is allowed below the area of a unit circle than
        // above: roughly 3.126 to 3.148.
        Assert.InRange(Area(mesh), MathF.PI * 0.995f, MathF.PI * 1.002f);
        // Points may lie slightly outside radius 1 because cubic curves only approximate a circle.
        Assert.All(mesh.Positions, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 1f - 2f * deviation, 1f + deviation));
        Assert.True(mesh.Positions.Length > 3 * 16, "a circle needs more than a handful of pieces");
    }

    private static float Area(Mesh mesh)
    {
        float area = 0f;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            // Half the length of the cross product is a triangle's area whatever its winding, so
            // no triangle can cancel out another.
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }

        return area;
    }
}
