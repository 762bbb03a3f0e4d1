/*
 * Checks how marked-up text is split into elements that each carry their own size and raise. Every
 * test parses a string with RichText and lets Describe turn the resulting elements into a compact
 * line, so a whole parse is compared as one string.
 */
using System.Globalization;
using System.Text;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

public class RichTextTests
{
    /// <summary>
    /// Sizes nest without multiplying: 200% inside 50% gives 2, not 1, and closing it returns to
    /// 0.5. A closing tag with nothing open is dropped, while unknown, malformed or unfinished tags
    /// come out as plain characters.
    /// </summary>
    [Theory]
    [InlineData("x2", "x 2")]
    [InlineData("42<size=60%>%", "4 2 %@0.6")]
    [InlineData("<sprite name=speed><size=70%><voffset=20>x2", "[speed] x@0.7^20 2@0.7^20")]
    [InlineData("<sprite name=\"soft\">+30", "[soft] + 3 0")]
    [InlineData("<sprite=coin>", "[coin]")]
    [InlineData("a<size=50%>b<size=200%>c</size>d</size>e", "a b@0.5 c@2 d@0.5 e")]
    [InlineData("<voffset=10>a<voffset=-5.5>b</voffset>c</voffset>d", "a^10 b^-5.5 c^10 d")]
    [InlineData("<size=20>a</size>b", "a=20 b")]
    [InlineData("</size></voffset>a", "a")]
    [InlineData("a<br>b\r\nc", "a / b / c")]
    [InlineData("<b>h</b>", "< b > h < / b >")]
    [InlineData("<size=abc>", "< s i z e = a b c >")]
    [InlineData("<size=50%", "< s i z e = 5 0 %")]
    [InlineData("", "")]
    public void ParseSplitsTextIntoGlyphsSpritesAndBreaksWithTheirSizeAndRaise(string text, string expected)
    {
        var rich = new RichText();
        rich.Parse(text);
        Assert.Equal(expected, Describe(rich));
    }

    [Fact]
    public void ParsingAgainReplacesThePreviousTextAndRestoresDefaultSize()
    {
        var rich = new RichText();
        rich.Parse("<size=50%><voffset=3>abc");
        rich.Parse("d");
        Assert.Equal("d", Describe(rich));
    }

    /// <summary>"a" a plain glyph, "a@0.5" at half size, "a=20" at 20 px, "a^10" raised, "[name]" a sprite, "/" a line break.</summary>
    private static string Describe(RichText rich)
    {
        var sb = new StringBuilder();
        foreach (RichElement e in rich.Elements)
        {
            if (sb.Length > 0)
            {
                sb.Append(' ');
            }

            sb.Append(e.Kind switch
            {
                RichElementKind.Sprite => "[" + rich.SpriteName(e).ToString() + "]",
                RichElementKind.LineBreak => "/",
                _ => e.Char.ToString(),
            });
            // A break is written without size or raise, even when tags are open around it.
            if (e.Kind == RichElementKind.LineBreak)
            {
                continue;
            }

            // An absolute size hides the scale, so an element shows one or the other.
            if (e.AbsoluteSize > 0f)
            {
                // The invariant culture keeps the decimal point a point on every machine, as the
                // expected strings need.
                sb.Append('=').Append(e.AbsoluteSize.ToString(CultureInfo.InvariantCulture));
            }
            else if (e.SizeScale != 1f)
            {
                sb.Append('@').Append(e.SizeScale.ToString(CultureInfo.InvariantCulture));
            }

            if (e.VOffset != 0f)
            {
                sb.Append('^').Append(e.VOffset.ToString(CultureInfo.InvariantCulture));
            }
        }

        return sb.ToString();
    }
}
