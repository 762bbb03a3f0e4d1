/*
 * Checks text drawing through the quads a Label produces: font loading, inline tags, sprites,
 * alignment, wrapping and automatic sizing. AddLabel puts an 800 x 200 label on a new canvas, a
 * frame lays it out and draws it, and the test reads rig.Quads, which holds one quad per visible
 * glyph or sprite in text order. Font metrics are scaled twice on the way to a quad, once by font
 * size over the font's pixel size and once by SCALE. Label.Layout and RenderedFontSize stay in
 * reference units, so they are compared without SCALE.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

public class LabelTests
{
    private const float SCALE = 0.5f; // 540 x 960 against the 1080 x 1920 reference

    [Fact]
    public void BundledFontIsARealAtlasWithAsciiAndSymbols()
    {
        using var rig = new UiRig();
        UiFont font = rig.Engine.Ui.DefaultFont;

        Assert.NotNull(font.Atlas);
        Assert.True(font.TryGetGlyph('A', out UiGlyph a) && a.Size.X > 0 && a.Advance > 0);
        Assert.True(font.TryGetGlyph('×', out _));
        Assert.True(font.TryGetGlyph('%', out _));
        Assert.True(font.Ascent > 0 && font.Descent > 0);
        Assert.Contains(font.Atlas!.Pixels, b => b is > 0 and < 255); // antialiased coverage, not a blank or solid image
        Assert.NotSame(font, rig.Engine.Ui.BoldFont);
    }

    [Fact]
    public void MissingFontFileFallsBackAndSaysSo()
    {
        // The log's error output is captured here, so the test can require both a message naming
        // the file and a usable font instead of an exception.
        var errors = new StringWriter();
        UiFont font = UiFont.Load("/nowhere/missing.ttf", new HueSiege.Platform.Services.Log(error: errors));
        Assert.Contains("missing.ttf", errors.ToString());
        Assert.NotNull(font);
    }

    [Fact]
    public void SizeTagShrinksTheFollowingGlyphsOnTheSameBaselineAndPen()
    {
        using var rig = new UiRig();
        Label label = AddLabel(rig, "A<size=50%>A", out UiFont font);
        rig.Frame();

        UiQuad[] q = rig.Quads.ToArray();
        // Tags draw nothing themselves, so only the two letters leave quads.
        Assert.Equal(2, q.Length);
        UiRectTests.AssertNear(q[0].Size * 0.5f, q[1].Size, 0.001f);
        font.TryGetGlyph('A', out UiGlyph a);
        // Turns font pixels into reference units at the label's full size; the 50% glyph needs a
        // further factor of 0.5.
        float k = label.FontSize / font.PixelSize;
        // The second pen starts one full-size advance (and a half-size kern) later; offsets scale with their glyph.
        float pen1 = q[0].Position.X - a.Offset.X * k * SCALE + (a.Advance * k + font.Kerning('A', 'A') * k * 0.5f) * SCALE;
        Assert.Equal(pen1 + a.Offset.X * k * 0.5f * SCALE, q[1].Position.X, 3);
        // Taking each glyph's own scaled offset off its position gives back the baseline, which
        // has to agree although the quads' tops differ.
        float baseline0 = q[0].Position.Y - a.Offset.Y * k * SCALE;
        float baseline1 = q[1].Position.Y - a.Offset.Y * k * 0.5f * SCALE;
        Assert.Equal(baseline0, baseline1, 2);
    }

    [Fact]
    public void VoffsetRaisesGlyphsByReferencePixelsUntilClosed()
    {
        using var rig = new UiRig();
        AddLabel(rig, "A<voffset=20>A</voffset>A", out _);
        rig.Frame();

        UiQuad[] q = rig.Quads.ToArray();
        Assert.Equal(3, q.Length);
        // Screen Y grows downwards, so raising subtracts: 20 reference pixels are 10 on screen.
        // The third glyph shows that the closing tag restores the baseline.
        Assert.Equal(q[0].Position.Y - 20 * SCALE, q[1].Position.Y, 3);
        Assert.Equal(q[0].Position.Y, q[2].Position.Y, 3);
    }

    [Fact]
    public void InlineSpriteDrawsItsTextureAtTheFontSizeAndPushesTheTextAlong()
    {
        using var rig = new UiRig();
        // Twice as wide as high, so that the drawn size shows the aspect ratio is kept: at font
        // size 48 the sprite is 96 x 48 in reference units and 48 x 24 on screen.
        var icon = Texture.Solid("speed", 32, 16, Color.White);
        rig.Engine.Ui.Sprites.Register("speed", icon);
        Label label = AddLabel(rig, "<sprite name=speed>x", out UiFont font);
        label.Color = new Color(1f, 0f, 0f, 0.5f);
        rig.Frame();

        UiQuad[] q = rig.Quads.ToArray();
        Assert.Equal(2, q.Length);
        Assert.Same(icon, q[0].Texture);
        UiRectTests.AssertNear(new Vector2(2 * label.FontSize, label.FontSize) * SCALE, q[0].Size);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), q[0].Color); // sprites keep their colors, take the alpha
        Assert.Same(font.Atlas, q[1].Texture);
        Assert.Equal(label.Color, q[1].Color);
        font.TryGetGlyph('x', out UiGlyph x);
        // The pen moves on by exactly the sprite's width, so the x starts at the sprite's right
        // edge plus its own glyph offset.
        Assert.Equal(q[0].Position.X + q[0].Size.X + x.Offset.X * label.FontSize / font.PixelSize * SCALE, q[1].Position.X, 2);
    }

    [Fact]
    public void UnknownSpriteTakesNoRoomUntilRegistered()
    {
        using var rig = new UiRig();
        Label plain = AddLabel(rig, "x", out _);
        rig.Frame();
        UiQuad reference = Assert.Single(rig.Quads.ToArray());

        plain.Text = "<sprite name=nope>x";
        rig.Frame();
        UiQuad onlyX = Assert.Single(rig.Quads.ToArray());
        Assert.Equal(reference.Position, onlyX.Position);

        // The text is not set again, so the label has to notice the new sprite by itself and lay
        // out anew in the next frame.
        rig.Engine.Ui.Sprites.Register("nope", Texture.Solid("nope", 8, 8, Color.White));
        rig.Frame();
        Assert.Equal(2, rig.Quads.Length);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 0.5f, 0.5f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 1f, 1f)]
    public void AlignmentMovesTheBlockByTheSpareRoom(HorizontalAlignment horizontal, VerticalAlignment vertical, float fx, float fy)
    {
        using var rig = new UiRig();
        Label left = AddLabel(rig, "Hi", out _);
        rig.Frame();
        Vector2 topLeft = rig.Quads[0].Position;

        left.Alignment = horizontal;
        left.VerticalAlignment = vertical;
        rig.Frame();

        // Spare room is the label's size less the laid out block, in reference units. The
        // fractions 0, 0.5 and 1 say how much of it the first glyph moves by, and SCALE turns that
        // into screen pixels.
        Vector2 spare = new Vector2(800, 200) - new Vector2(left.Layout.Width, left.Layout.Height);
        UiRectTests.AssertNear(topLeft + spare * new Vector2(fx, fy) * SCALE, rig.Quads[0].Position);
    }

    [Theory]
    [InlineData("aaa aaa")]
    [InlineData(" aaa aaa")] // a leading space is no place to break
    public void WordWrapBreaksAtTheLastSpaceAndStartsTheNextLineAtTheLeft(string text)
    {
        using var rig = new UiRig();
        Label label = AddLabel(rig, text, out _);
        label.FontSize = 100f;
        label.WordWrap = true;
        label.Rect!.SizeDelta = new Vector2(300, 400); // room for one word
        rig.Frame();

        Assert.Equal(2, label.Layout.LineCount);
        // Three letters fall on each line, so q[0] and q[3] are the first glyphs of the two lines.
        UiQuad[] q = rig.Quads.ToArray();
        Assert.Equal(6, q.Length); // the space draws nothing
        if (text[0] == ' ')
        {
            Assert.True(q[0].Position.X > q[3].Position.X); // the leading space pushes the first word in
        }
        else
        {
            Assert.Equal(q[0].Position.X, q[3].Position.X, 3);
        }

        Assert.True(q[3].Position.Y > q[0].Position.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AutoSizeShrinksTheFontUntilTheTextFits(bool wrap)
    {
        using var rig = new UiRig();
        Label label = AddLabel(rig, "a rather long line of text", out _);
        label.FontSize = 120f;
        label.AutoSize = true;
        label.WordWrap = wrap;
        rig.Frame();

        Assert.True(label.RenderedFontSize < 120f && label.RenderedFontSize >= label.FontSizeMin);
        Assert.True(label.Layout.Width <= 800.01f && label.Layout.Height <= 200.01f);
        // The lower bound catches a font shrunk too far: the text must fill over three quarters of
        // the width or of the height. Either will do, since wrapped text may be held back by
        // height and a single line by width.
        Assert.True(label.Layout.Width > 600f || label.Layout.Height > 150f, "shrunk only as far as needed");
    }

    /// <summary>A 800 x 200 label at the canvas's top-left corner, 48 px font.</summary>
    private static Label AddLabel(UiRig rig, string text, out UiFont font)
    {
        Canvas canvas = rig.AddCanvas();
        // Zero anchors and pivot make the last argument the top-left corner's offset, so the label
        // starts at (50, 50) on screen.
        var rect = UiRig.AddRect(canvas.SceneObject, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(800, 200), new Vector2(100, 100));
        Label label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = 48f;
        label.Text = text;
        font = rig.Engine.Ui.DefaultFont;
        return label;
    }
}
