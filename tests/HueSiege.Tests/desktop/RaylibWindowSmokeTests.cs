/*
 * Draws the showcase scene in a real raylib window and checks what reached the screen. A test
 * opens a window, builds a render backend on it and runs an engine for a few frames, then compares
 * the backend's counts or reads pixels from a screenshot. World positions are turned into pixels
 * by the scene's own camera, so a check fails if drawing and projection disagree. Flat UI colors
 * are compared by channel and lit surfaces by hue. Other tests cover the choice of multisampling
 * and the errors for absent or damaged shaders. The backend is declared after its window and so is
 * disposed before it.
 */
using System.Numerics;
using HueSiege.Desktop.Rendering;
using HueSiege.Desktop.Showcase;
using HueSiege.Desktop.Window;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Time;
using SkiaSharp;
using Color = HueSiege.Platform.Color;

namespace HueSiege.Tests.Desktop;

/// <summary>Real frames in a real window (under xvfb-run in CI), read back from a screenshot.</summary>
[Collection(WindowCollection.NAME)]
public sealed class RaylibWindowSmokeTests
{
    /// <summary>
    /// Nothing here deletes the shots after a run, so a picture named in a failure message can
    /// still be opened.
    /// </summary>
    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "hue-siege-tests");

    /// <summary>
    /// The order matters: the click and the swatch change come before the screenshot, the counts
    /// are compared for the frame that was shot, and the field is switched off only at the end,
    /// because that changes the counts.
    /// </summary>
    [Fact]
    public void SceneRendersEveryKindOfDrawAndTheFieldCostsOneCall()
    {
        string shot = Path.Combine(ShotDir, "smoke.png");
        Directory.CreateDirectory(ShotDir);
        // Removes the shot of an earlier run, so a screenshot that fails to be written cannot pass
        // on old pixels. The folder must exist by now: File.Delete accepts a missing file but
        // throws on a missing folder.
        File.Delete(shot);
        using var window = OpenWindow();
        using var backend = new RaylibRenderBackend(window, RepoPaths.Shaders);
        var pointer = new TapSource();
        var engine = new Engine(new ManualTimeSource(), backend, pointer);
        var scene = new ShowcaseScene(engine);

        engine.RunFrames(3);
        // A press and release on the button, as a player's click.
        pointer.Position = ShowcaseScene.ButtonTopLeft + ShowcaseScene.ButtonSize * 0.5f;
        // Press and release need a frame each, since the pointer's state is handed over by
        // polling: set and cleared between two frames, the press would never be seen.
        pointer.Held = true;
        engine.RunFrame();
        pointer.Held = false;
        engine.RunFrame();
        // Moves the pointer outside the window, so it no longer rests on the button when the
        // screenshot is taken.
        pointer.Position = new Vector2(-10f, -10f);
        engine.RunFrames(8);
        Assert.Equal(1, scene.ButtonClicks);
        // The swatch's pixels change after it was first uploaded: the new color must reach the screen.
        Fill(scene.Swatch, ShowcaseScene.Green);
        engine.RunFrames(2);

        var expected = new RenderStats();
        // The expected number is worked out from the engine's draw list, apart from the backend's
        // own count, so the test needs no fixed figure that changes with the scene.
        DrawCallCounter.Count(engine.DrawList, expected);
        Assert.Equal(expected.DrawCalls, backend.Stats.DrawCalls);
        Assert.Equal(ShowcaseScene.CUBES, backend.Stats.Instances);
        Assert.Equal(1, engine.DrawList.Instanced.Count);
        Assert.Equal(1, backend.InstanceBufferCount);
        Assert.True(scene.Sparks.ParticleCount > 10, $"{scene.Sparks.ParticleCount} particles alive");

        window.TakeScreenshot(shot);
        using SKBitmap image = SKBitmap.Decode(shot) ?? throw new InvalidDataException($"{shot}: not a PNG");
        Assert.Equal(window.Width, image.Width);
        Assert.Equal(window.Height, image.Height);
        var screen = new Screen();
        screen.SetSize(image.Width, image.Height);

        // A blank or single-color frame fails here with a plain message, before the checks of
        // single pixels.
        Assert.True(DistinctColors(image) > 200, $"{shot} looks blank: {DistinctColors(image)} distinct colors");

        // UI: solid quads are exact, the re-uploaded swatch shows its new color.
        AssertNear(ShowcaseScene.UiBar, image.GetPixel(450, 10), 2, "share bar background");
        AssertNear(ShowcaseScene.Red, image.GetPixel(60, 35), 2, "share bar red");
        AssertNear(ShowcaseScene.Blue, image.GetPixel(200, 35), 2, "share bar blue");
        AssertNear(ShowcaseScene.Green, image.GetPixel(45, 915), 3, "swatch after its pixels changed");
        AssertNear(ShowcaseScene.Blue, image.GetPixel(115, 915), 3, "blue half of the atlas");
        // Measured from the right edge, so the check follows the icon if the window's width
        // changes.
        AssertHue(ShowcaseScene.Yellow, image.GetPixel(image.Width - 50, 35), "star icon");

        // The canvas: the title's inline star icon, white glyphs, and the button.
        Assert.True(CountHue(image, ShowcaseScene.Yellow, ShowcaseScene.TitleTopLeft, new Vector2(40f, 35f)) > 30, "inline icon of the title");
        // Starts 40 pixels to the right of the title's corner, past the box searched for the icon,
        // so the icon's pixels are not counted as glyphs.
        Assert.True(CountNear(image, Color.White, ShowcaseScene.TitleTopLeft + new Vector2(40f, 0f), new Vector2(200f, 35f), 40) > 60, "title glyphs");
        // Six pixels in from the corner lies on the button's face, clear of its edge.
        AssertNear(ShowcaseScene.ButtonColor, image.GetPixel((int)ShowcaseScene.ButtonTopLeft.X + 6, (int)ShowcaseScene.ButtonTopLeft.Y + 6), 24, "button");
        Assert.True(CountNear(image, Color.White, ShowcaseScene.ButtonTopLeft, ShowcaseScene.ButtonSize, 40) > 20, "button caption");

        // The particle effect: orange sparks above the blue tower.
        Vector3 sparks = scene.Camera.WorldToScreenPoint(scene.Sparks.SceneObject.Position + new Vector3(0f, 1f, 0f), screen);
        // The box is 120 pixels square with the projected point at its center; counting pixels in
        // it avoids relying on where a single spark happens to be.
        Assert.True(CountHue(image, ShowcaseScene.Spark, new Vector2(sparks.X - 60f, sparks.Y - 60f), new Vector2(120f, 120f)) > 20, "sparks");

        // World: each territory's cubes appear where the camera says they are.
        AssertHue(ShowcaseScene.Red, Pixel(image, scene.Camera.WorldToScreenPoint(scene.CubeTop(5, 9), screen)), "red territory");
        AssertHue(ShowcaseScene.Blue, Pixel(image, scene.Camera.WorldToScreenPoint(scene.CubeTop(14, 46), screen)), "blue territory");
        AssertHue(ShowcaseScene.Yellow, Pixel(image, scene.Camera.WorldToScreenPoint(scene.CubeTop(3, 57), screen)), "yellow territory");
        AssertHue(ShowcaseScene.Green, Pixel(image, scene.Camera.WorldToScreenPoint(scene.CubeTop(16, 8), screen)), "green territory");

        // The charge ring (cyan) shows on its drawn 270 degrees and not in the missing quarter.
        Vector3 ring = scene.RingRenderer.SceneObject.Position;
        // About 1.83 world units, the distance from the ring's center at which its band is
        // sampled.
        float radius = 4.5f * 26f / 64f;
        // The angle runs from +Z through +X: +X is 90 degrees and -Z is 180, which leaves the
        // quarter between -X and +Z undrawn.
        AssertHue(new Color(0.2f, 0.88f, 1f), Pixel(image, scene.Camera.WorldToScreenPoint(ring + new Vector3(radius, 0f, 0f), screen)), "ring at 90 degrees");
        AssertHue(new Color(0.2f, 0.88f, 1f), Pixel(image, scene.Camera.WorldToScreenPoint(ring + new Vector3(0f, 0f, -radius), screen)), "ring at 180 degrees");
        // The middle of the missing quarter. With 0.7 on both axes the point is 0.99 of the radius
        // from the center, so it would hit the band if the ring were drawn there.
        Assert.False(IsCyan(Pixel(image, scene.Camera.WorldToScreenPoint(ring + new Vector3(-radius * 0.7f, 0f, radius * 0.7f), screen))), "ring drawn in its masked quarter");

        // Culling: the plane facing the camera shows, the one turned away is hidden.
        AssertNear(ShowcaseScene.Facing, Pixel(image, scene.Camera.WorldToScreenPoint(scene.FacingPlane.SceneObject.Position, screen)), 3, "plane facing the camera");
        // The tolerance is wider than for the visible plane because this check is negated: even a
        // roughly similar color counts as the plane being drawn.
        Assert.False(IsNear(ShowcaseScene.Facing, Pixel(image, scene.Camera.WorldToScreenPoint(scene.AwayPlane.SceneObject.Position, screen)), 30), "plane facing away was drawn");

        // Projection: the magenta marker's pixels are centered where WorldToScreenPoint puts it.
        Vector3 expectedCenter = scene.Camera.WorldToScreenPoint(ShowcaseScene.MarkerPosition, screen);
        (Vector2 centroid, int count) = Centroid(image, ShowcaseScene.Marker);
        // Must come before the distance check, as Centroid returns (0, 0) when no pixel matches.
        Assert.True(count > 20, $"marker not found in {shot}");
        Assert.True(Vector2.Distance(centroid, new Vector2(expectedCenter.X, expectedCenter.Y)) < 1.5f,
            $"marker drawn at {centroid}, camera says ({expectedCenter.X}, {expectedCenter.Y})");

        // Without the field the frame is exactly one call and 1,200 instances cheaper.
        int calls = backend.Stats.DrawCalls;
        scene.Field.Enabled = false;
        engine.RunFrame();
        Assert.Equal(calls - 1, backend.Stats.DrawCalls);
        // Zero instances also shows that the field was the only thing drawn with instancing.
        Assert.Equal(0, backend.Stats.Instances);
    }

    [Fact]
    public void HeadlessCountsTheSameCallsAsTheWindow()
    {
        // The headless half needs no window. Both engines build the same scene and run two frames,
        // so their last frames can be compared.
        var headlessEngine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend());
        _ = new ShowcaseScene(headlessEngine);
        headlessEngine.RunFrames(2);

        using var window = OpenWindow();
        using var backend = new RaylibRenderBackend(window, RepoPaths.Shaders);
        var engine = new Engine(new ManualTimeSource(), backend);
        _ = new ShowcaseScene(engine);
        engine.RunFrames(2);

        Assert.Equal(headlessEngine.Renderer.Stats.DrawCalls, backend.Stats.DrawCalls);
        Assert.Equal(headlessEngine.Renderer.Stats.Instances, backend.Stats.Instances);
    }

    /// <summary>
    /// The AMD name also contains "LLVM 15.0.6" and must still count as hardware, so a match on
    /// "LLVM" alone would be wrong.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void SoftwareRenderersAreToldByTheirName(string renderer, bool software) =>
        Assert.Equal(software, RaylibRenderBackend.IsSoftwareRenderer(renderer));

    [Fact]
    public void MultisamplingFollowsTheSettingAndTheFrameStaysTheSame()
    {
        using var window = OpenWindow();
        foreach (Multisampling choice in new[] { Multisampling.On, Multisampling.Off, Multisampling.Auto })
        {
            // Disposed at the end of each pass, so the three backends use the one window in turn.
            using var backend = new RaylibRenderBackend(window, RepoPaths.Shaders, choice);
            // Auto depends on the machine: with a software renderer such as llvmpipe it must come
            // out off, with a graphics card on. The expectation is therefore computed from the
            // renderer's name.
            bool expected = choice == Multisampling.On || (choice == Multisampling.Auto && !RaylibRenderBackend.IsSoftwareRenderer(backend.Renderer));
            Assert.Equal(expected, backend.Multisampled);
            Assert.Contains(expected ? "multisampling on" : "multisampling off", backend.MultisamplingChoice);

            // Drawn through the multisampled frame or not, the picture reaches the window.
            var engine = new Engine(new ManualTimeSource(), backend);
            var scene = new ShowcaseScene(engine);
            engine.RunFrames(2);
            string shot = Path.Combine(ShotDir, $"msaa-{choice}.png");
            Directory.CreateDirectory(ShotDir);
            window.TakeScreenshot(shot);
            using SKBitmap image = SKBitmap.Decode(shot) ?? throw new InvalidDataException($"{shot}: not a PNG");
            AssertNear(ShowcaseScene.Red, image.GetPixel(60, 35), 2, $"share bar red with multisampling {choice}");
            var screen = new Screen();
            screen.SetSize(image.Width, image.Height);
            AssertHue(ShowcaseScene.Red, Pixel(image, scene.Camera.WorldToScreenPoint(scene.CubeTop(5, 9), screen)), $"red territory with multisampling {choice}");
        }
    }

    [Fact]
    public void AMissingShaderFolderIsNamed()
    {
        using var window = OpenWindow();
        string missing = Path.Combine(ShotDir, "no-such-shaders");
        // The constructor itself must throw, so there is no backend to dispose.
        var e = Assert.Throws<DirectoryNotFoundException>(() => new RaylibRenderBackend(window, missing));
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void ABadShaderFailsAsAMissingOneDoesNamingItsFile()
    {
        // One window for every case: each window opened is another chance of the driver's crash at opening.
        using var window = OpenWindow();
        (string Damage, string Text, string Said)[] cases =
        [
            ("missing", "", "cubes.fs: shader cannot be read"),
            ("does not compile", "#version 330\nvoid main() { this is not GLSL }\n", "cubes.fs: shader does not compile"),
            // Compiles on its own, but gives a uniform of the vertex shader another type.
            ("does not link", "#version 330\nuniform float u_origin;\nout vec4 color;\nvoid main() { color = vec4(u_origin); }\n", "cubes.fs: does not link with cubes.vs"),
        ];
        foreach ((string damage, string text, string said) in cases)
        {
            // Each case gets its own full copy of the shaders, so cubes.fs is the only file at
            // fault and the repository's files stay untouched.
            string folder = TestFolders.NewPath();
            Directory.CreateDirectory(folder);
            foreach (string file in Directory.EnumerateFiles(RepoPaths.Shaders))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }

            string fs = Path.Combine(folder, "cubes.fs");
            if (damage == "missing")
            {
                File.Delete(fs);
            }
            else
            {
                // Replaces the copied file's whole content.
                File.WriteAllText(fs, text);
            }

            var e = Assert.Throws<HueSiege.Platform.Services.AssetException>(() => new RaylibRenderBackend(window, folder));
            Assert.Contains(said, e.Message);
        }
    }

    /// <summary>
    /// The caller owns the window and must dispose it. Vertical sync and the frame limit are both
    /// off, so frames do not wait for the display.
    /// </summary>
    private static RaylibWindow OpenWindow()
    {
        try
        {
            return new RaylibWindow(new WindowOptions { VSync = false, TargetFps = 0 });
        }
        catch (InvalidOperationException e)
        {
            Assert.Fail($"window tests need a display (run them under xvfb-run): {e.Message}");
            // Assert.Fail has already thrown; this line satisfies the compiler, which needs every
            // path to return or throw.
            throw;
        }
    }

    private static void Fill(Texture texture, Color color)
    {
        Texture solid = Texture.Solid("fill", texture.Width, texture.Height, color);
        // Copies into the existing array, so the scene keeps the same texture object. Both
        // textures have the same width and height, so the pixels fit exactly.
        solid.Pixels.CopyTo(texture.Pixels, 0);
        texture.MarkChanged();
    }

    private static SKColor Pixel(SKBitmap image, Vector3 screenPoint)
    {
        // Floor rather than a plain cast: -0.5 becomes -1 and fails the bounds check, where a cast
        // would give 0 and read an edge pixel.
        int x = (int)MathF.Floor(screenPoint.X), y = (int)MathF.Floor(screenPoint.Y);
        // A point with Z of zero or less is not in front of the camera, though its X and Y may
        // still fall inside the image.
        Assert.True(x >= 0 && y >= 0 && x < image.Width && y < image.Height && screenPoint.Z > 0f, $"{screenPoint} is off the screen");
        return image.GetPixel(x, y);
    }

    /// <summary>
    /// Looks at every third pixel both ways, 180 x 320 = 57,600 samples for a 540 by 960 image, so
    /// the result can be lower than the true number of colors but not higher.
    /// </summary>
    private static int DistinctColors(SKBitmap image)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < image.Height; y += 3)
        {
            for (int x = 0; x < image.Width; x += 3)
            {
                seen.Add((uint)image.GetPixel(x, y));
            }
        }

        return seen.Count;
    }

    private static (Vector2 Centroid, int Count) Centroid(SKBitmap image, Color color)
    {
        var sum = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (IsNear(color, image.GetPixel(x, y), 40))
                {
                    // Adds pixel centers: a lone match at (10, 20) gives (10.5, 20.5), in the same
                    // continuous coordinates as the camera's projection.
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    count++;
                }
            }
        }

        // With no match the sum is not divided, and the caller must use the count to tell this
        // from a real centroid at the origin.
        return (count == 0 ? Vector2.Zero : sum / count, count);
    }

    /// <summary>
    /// Compares each channel on the 0 to 255 scale and ignores alpha. A channel of 0.5 becomes
    /// 127.5, so a tolerance of 2 accepts 126 to 129.
    /// </summary>
    private static bool IsNear(Color expected, SKColor actual, int tolerance) =>
        Math.Abs(actual.Red - expected.R * 255f) <= tolerance
        && Math.Abs(actual.Green - expected.G * 255f) <= tolerance
        && Math.Abs(actual.Blue - expected.B * 255f) <= tolerance;

    private static void AssertNear(Color expected, SKColor actual, int tolerance, string what) =>
        Assert.True(IsNear(expected, actual, tolerance), $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The right and bottom edges are exclusive: a top of 40 and a height of 35 cover rows 40 to
    /// 74. Parts of the box outside the image are skipped, so they lower the count instead of
    /// failing.
    /// </summary>
    private static int CountNear(SKBitmap image, Color color, Vector2 topLeft, Vector2 size, int tolerance)
    {
        int n = 0;
        for (int y = (int)topLeft.Y; y < (int)(topLeft.Y + size.Y) && y < image.Height; y++)
        {
            for (int x = (int)topLeft.X; x < (int)(topLeft.X + size.X) && x < image.Width; x++)
            {
                if (x >= 0 && y >= 0 && IsNear(color, image.GetPixel(x, y), tolerance))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static int CountHue(SKBitmap image, Color color, Vector2 topLeft, Vector2 size)
    {
        SKColor e = new((byte)(color.R * 255f), (byte)(color.G * 255f), (byte)(color.B * 255f));
        e.ToHsv(out float eh, out _, out _);
        int n = 0;
        for (int y = (int)topLeft.Y; y < (int)(topLeft.Y + size.Y) && y < image.Height; y++)
        {
            for (int x = (int)topLeft.X; x < (int)(topLeft.X + size.X) && x < image.Width; x++)
            {
                if (x < 0 || y < 0)
                {
                    continue;
                }

                image.GetPixel(x, y).ToHsv(out float h, out float sat, out _);
                float d = MathF.Abs(eh - h);
                // Hue is a circle of 360 degrees: 350 and 5 differ by 345 one way but 15 the
                // other, which counts as a match. The saturation limit keeps out grays, whose hue
                // is reported as 0 and would pass for red.
                if (MathF.Min(d, 360f - d) < 16f && sat > 35f)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>A pointer the test moves and presses by hand.</summary>
    private sealed class TapSource : IInputSource
    {
        /// <summary>
        /// Both fields keep their values until the test changes them, and a change takes effect at
        /// the next poll.
        /// </summary>
        public Vector2 Position;
        public bool Held;

        public void Poll(InputState state) => state.SetPointer(Position, Held);
    }

    /// <summary>
    /// Loose limits around the ring's color, which is about (51, 224, 255), so a somewhat darker or
    /// blended cyan is still recognized.
    /// </summary>
    private static bool IsCyan(SKColor c) => c.Blue > 150 && c.Green > 150 && c.Red < 120;

    /// <summary>Lighting changes brightness, not hue: compare the hue (and that it is colorful at all).</summary>
    private static void AssertHue(Color expected, SKColor actual, string what)
    {
        SKColor e = new((byte)(expected.R * 255f), (byte)(expected.G * 255f), (byte)(expected.B * 255f));
        e.ToHsv(out float eh, out _, out _);
        actual.ToHsv(out float ah, out float asat, out _);
        float d = MathF.Abs(eh - ah);
        // Takes the shorter way around the circle: hues 358 and 4 are 6 degrees apart, not 354.
        d = MathF.Min(d, 360f - d);
        Assert.True(d < 16f && asat > 35f, $"{what}: expected the hue of {expected} ({eh:0}), got {actual} (hue {ah:0}, saturation {asat:0})");
    }
}
