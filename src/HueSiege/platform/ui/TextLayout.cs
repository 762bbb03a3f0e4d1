using System.Numerics;

namespace HueSiege.Platform.UI;

/// <summary>
/// Places the elements of a <see cref="RichText"/> in lines: pen advance and kerning from the
/// font, sizes and raises from the tags, optional word wrap, then each line aligned in the area.
/// Buffers are reused; laying out again allocates only to grow them.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Height of an inline sprite as a fraction of its font size, and how much of it sits above the baseline.</summary>
    public const float SPRITE_HEIGHT = 1f;
    public const float SPRITE_ABOVE_BASELINE = 0.8f;

    private LaidGlyph[] _glyphs = new LaidGlyph[32];
    private Line[] _lines = new Line[4];

    public int Count { get; private set; }

    public int LineCount { get; private set; }

    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, Count);

    /// <summary>Width of the widest line, in local units.</summary>
    public float Width { get; private set; }

    /// <summary>Height from the top of the first line to the bottom of the last.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Lays <paramref name="text"/> out at <paramref name="fontSize"/> inside <paramref name="area"/>.
    /// <paramref name="shrink"/> scales what is given in absolute reference pixels (absolute sizes and
    /// raises), so a shrunk label keeps its proportions.
    /// </summary>
    public void Build(RichText text, UiFont font, UiSprites? sprites, float fontSize, float shrink, Vector2 area,
        HorizontalAlignment horizontal, VerticalAlignment vertical, bool wrap, float lineSpacing)
    {
        Count = 0;
        LineCount = 0;
        Width = Height = 0f;
        ReadOnlySpan<RichElement> elements = text.Elements;
        float baseK = fontSize / font.PixelSize;

        var line = default(Line);
        var atSpace = default(Line);
        int spaceElement = -1;
        bool hasContent = false;
        float pen = 0f;
        char previous = '\0';

        for (int i = 0; i < elements.Length; i++)
        {
            ref readonly RichElement e = ref elements[i];
            float size = e.AbsoluteSize > 0f ? e.AbsoluteSize * shrink : fontSize * e.SizeScale;
            float k = size / font.PixelSize;
            if (e.Kind == RichElementKind.LineBreak)
            {
                line.Grow(font, k);
                EndLine(ref line, baseK, font);
                pen = 0f;
                spaceElement = -1;
                hasContent = false;
                previous = '\0';
                continue;
            }

            float raise = e.VOffset * shrink;
            LaidGlyph glyph;
            float advance;
            bool isSpace = false;
            if (e.Kind == RichElementKind.Sprite)
            {
                if (sprites == null || !sprites.TryGet(text.SpriteName(e), out UiSprite sprite))
                {
                    continue; // an icon nobody registered takes no room
                }

                float h = size * SPRITE_HEIGHT;
                float w = h * sprite.Aspect;
                glyph = new LaidGlyph { Min = new Vector2(0f, -h * SPRITE_ABOVE_BASELINE - raise), Size = new Vector2(w, h), Uv = sprite.Uv, Texture = sprite.Texture };
                advance = w;
                previous = '\0';
            }
            else
            {
                char c = e.Char == '\t' ? ' ' : e.Char;
                if (!font.TryGetGlyph(c, out UiGlyph g) && !font.TryGetGlyph('?', out g))
                {
                    continue;
                }

                isSpace = char.IsWhiteSpace(c);
                if (previous != '\0')
                {
                    pen += font.Kerning(previous, c) * k;
                }

                glyph = new LaidGlyph { Min = new Vector2(g.Offset.X * k, g.Offset.Y * k - raise), Size = g.Size * k, Uv = g.Uv, Char = c };
                advance = g.Advance * k;
                previous = c;
            }

            if (wrap && !isSpace && hasContent && pen + advance > area.X + 0.01f)
            {
                if (spaceElement >= 0)
                {
                    // Break at the last space: what followed it starts the next line.
                    Count = atSpace.GlyphEnd;
                    EndLine(ref atSpace, baseK, font);
                    i = spaceElement;
                    line = default;
                    line.First = Count;
                    line.GlyphEnd = Count;
                    pen = 0f;
                    spaceElement = -1;
                    hasContent = false;
                    previous = '\0';
                    continue;
                }

                // One word wider than the area: break inside it.
                EndLine(ref line, baseK, font);
                pen = 0f;
                hasContent = false;
            }

            line.Grow(font, k);
            if (isSpace)
            {
                // A space before any word on the line is no place to break: breaking there would
                // leave an empty line.
                if (hasContent)
                {
                    atSpace = line;
                    spaceElement = i;
                }

                pen += advance;
                continue;
            }

            glyph.Min.X += pen;
            if (glyph.Size.X > 0f && glyph.Size.Y > 0f)
            {
                AddGlyph(glyph);
            }

            pen += advance;
            line.Width = pen;
            line.GlyphEnd = Count;
            hasContent = true;
        }

        if (elements.Length > 0)
        {
            EndLine(ref line, baseK, font);
        }

        Arrange(area, horizontal, vertical, lineSpacing);
    }

    private void Arrange(Vector2 area, HorizontalAlignment horizontal, VerticalAlignment vertical, float lineSpacing)
    {
        float baseline = 0f;
        for (int l = 0; l < LineCount; l++)
        {
            ref Line line = ref _lines[l];
            baseline = l == 0 ? line.Ascent : baseline + (_lines[l - 1].Descent + _lines[l - 1].Gap + line.Ascent) * lineSpacing;
            line.Baseline = baseline;
            Width = MathF.Max(Width, line.Width);
        }

        Height = LineCount == 0 ? 0f : baseline + _lines[LineCount - 1].Descent;
        float top = vertical switch
        {
            VerticalAlignment.Middle => (area.Y - Height) * 0.5f,
            VerticalAlignment.Bottom => area.Y - Height,
            _ => 0f,
        };

        for (int l = 0; l < LineCount; l++)
        {
            ref Line line = ref _lines[l];
            float left = horizontal switch
            {
                HorizontalAlignment.Center => (area.X - line.Width) * 0.5f,
                HorizontalAlignment.Right => area.X - line.Width,
                _ => 0f,
            };

            var shift = new Vector2(left, top + line.Baseline);
            for (int g = line.First; g < line.GlyphEnd; g++)
            {
                _glyphs[g].Min += shift;
            }
        }
    }

    private void EndLine(ref Line line, float baseK, UiFont font)
    {
        if (line.Ascent == 0f && line.Descent == 0f)
        {
            line.Grow(font, baseK);
        }

        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        line.GlyphEnd = Math.Max(line.GlyphEnd, line.First);
        _lines[LineCount++] = line;
        line = default;
        line.First = Count;
        line.GlyphEnd = Count;
    }

    private void AddGlyph(in LaidGlyph glyph)
    {
        if (Count == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }

        _glyphs[Count++] = glyph;
    }

    private struct Line
    {
        public int First;
        public int GlyphEnd;
        public float Width;
        public float Ascent;
        public float Descent;
        public float Gap;
        public float Baseline;

        public void Grow(UiFont font, float k)
        {
            Ascent = MathF.Max(Ascent, font.Ascent * k);
            Descent = MathF.Max(Descent, font.Descent * k);
            Gap = MathF.Max(Gap, font.LineGap * k);
        }
    }
}
