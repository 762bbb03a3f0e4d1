using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.UI;

/// <summary>
/// Rich text in its rectangle: characters from a <see cref="UiFont"/> atlas and inline sprites,
/// with the tags <see cref="RichText"/> understands. The text is parsed when it is set and laid
/// out again only when the text, the rectangle's size, the font settings or the sprite set
/// change; drawing a laid-out label only turns its glyphs into quads.
/// <para>
/// <see cref="FontSize"/> is in reference pixels (the em size). With <see cref="AutoSize"/> the
/// label shrinks its font (down to <see cref="FontSizeMin"/>) until the text fits the rectangle.
/// Sprites keep their own colors and take the label's alpha. A label does not catch the pointer
/// unless <see cref="Graphic.RaycastTarget"/> is set.
/// </para>
/// </summary>
public sealed class Label : Graphic
{
    public float FontSize = 36f;

    /// <summary>The font; when null the UI's default font (bold with <see cref="Bold"/>).</summary>
    public UiFont? Font;

    public bool Bold;

    public HorizontalAlignment Alignment = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment = VerticalAlignment.Top;

    public bool WordWrap;

    public bool AutoSize;

    public float FontSizeMin = 12f;

    /// <summary>Multiplier of the distance between lines.</summary>
    public float LineSpacing = 1f;

    /// <summary>Where inline sprites are looked up; when null the UI's shared set.</summary>
    public UiSprites? Sprites;

    /// <summary>An outline this wide (reference pixels) around the characters, so text reads over any picture; 0 for none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = new(0.05f, 0.06f, 0.09f, 0.85f);

    /// <summary>A drop shadow of the characters, this far down and right (reference pixels); zero for none.</summary>
    public Vector2 ShadowOffset;

    public Color ShadowColor = new(0f, 0f, 0f, 0.45f);

    private readonly RichText _parsed = new();
    private readonly TextLayout _layout = new();
    private TextLayout? _measure;
    private string _text = "";
    private LayoutKey _laidOut;
    private bool _hasLayout;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
            {
                return;
            }

            _text = value;
            _parsed.Parse(value);
        }
    }

    /// <summary>The parsed text.</summary>
    public RichText Parsed
    {
        get
        {
            EnsureParsed();
            return _parsed;
        }
    }

    /// <summary>The last layout drawn (or measured); in local units from the rectangle's top-left.</summary>
    public TextLayout Layout => _layout;

    /// <summary>The font size the last layout used: <see cref="FontSize"/>, or less after shrinking to fit.</summary>
    public float RenderedFontSize { get; private set; }

    /// <summary>Width and height the text takes at <see cref="FontSize"/> on one line per line break, in local units.</summary>
    public Vector2 GetPreferredSize()
    {
        EnsureParsed();
        TextLayout scratch = _measure ??= new TextLayout();
        scratch.Build(_parsed, ResolveFont(), ResolveSprites(), FontSize, 1f, new Vector2(float.PositiveInfinity), Alignment, VerticalAlignment, false, LineSpacing);
        return new Vector2(scratch.Width, scratch.Height);
    }

    /// <summary>Lays the text out for a rectangle of <paramref name="area"/> local units unless nothing changed.</summary>
    public void EnsureLayout(Vector2 area)
    {
        EnsureParsed();
        UiFont font = ResolveFont();
        UiSprites? sprites = ResolveSprites();
        var key = new LayoutKey(_parsed.Source, font, sprites, sprites?.Version ?? 0, area, FontSize, FontSizeMin,
            Alignment, VerticalAlignment, WordWrap, AutoSize, LineSpacing);
        if (_hasLayout && key.Equals(_laidOut))
        {
            return;
        }

        _laidOut = key;
        _hasLayout = true;
        float size = FontSize;
        Build(font, sprites, size, area);
        if (AutoSize && !Fits(area) && FontSize > FontSizeMin)
        {
            if (!WordWrap)
            {
                // Without wrapping everything scales with the font size, so one step lands on the fit.
                float fit = MathF.Min(area.X / MathF.Max(_layout.Width, 1e-6f), area.Y / MathF.Max(_layout.Height, 1e-6f));
                size = MathF.Max(FontSizeMin, FontSize * fit * 0.999f);
            }
            else
            {
                float low = FontSizeMin, high = FontSize;
                for (int step = 0; step < 10; step++)
                {
                    float mid = (low + high) * 0.5f;
                    Build(font, sprites, mid, area);
                    if (Fits(area))
                    {
                        low = mid;
                    }
                    else
                    {
                        high = mid;
                    }
                }

                size = low;
            }

            Build(font, sprites, size, area);
        }

        RenderedFontSize = size;
    }

    internal override void Emit(DrawList drawList, in UiSpace space)
    {
        Color color = DrawColor;
        if (color.A <= 0f || _text.Length == 0)
        {
            return;
        }

        Vector2 axes = space.AxisScale;
        if (axes.X <= 0f || axes.Y <= 0f)
        {
            return;
        }

        EnsureLayout(space.Size);
        Texture? atlas = ResolveFont().Atlas;
        float rotation = space.RotationDegrees;
        var spriteTint = new Color(1f, 1f, 1f, color.A);
        ReadOnlySpan<LaidGlyph> glyphs = _layout.Glyphs;
        if (atlas != null)
        {
            // Behind the characters: the shadow, then the outline as copies around each one.
            if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0f)
            {
                EmitCopies(drawList, space, glyphs, atlas, ShadowOffset, ShadowColor.WithAlpha(ShadowColor.A * color.A));
            }

            if (OutlineWidth > 0f && OutlineColor.A > 0f)
            {
                Color outline = OutlineColor.WithAlpha(OutlineColor.A * color.A);
                float w = OutlineWidth, d = OutlineWidth * 0.7071f;
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(w, 0f), outline);
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(-w, 0f), outline);
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(0f, w), outline);
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(0f, -w), outline);
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(d, d), outline);
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(-d, d), outline);
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(d, -d), outline);
                EmitCopies(drawList, space, glyphs, atlas, new Vector2(-d, -d), outline);
            }
        }

        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly LaidGlyph g = ref glyphs[i];
            Texture? texture = g.Texture ?? atlas;
            if (texture == null)
            {
                continue;
            }

            drawList.Ui.Add(space.Quad(space.Min + g.Min, g.Size, axes, rotation, g.Texture == null ? color : spriteTint, texture, g.Uv));
        }
    }

    // The atlas characters (not the sprites set in the text) once more, shifted and in one color.
    private static void EmitCopies(DrawList drawList, in UiSpace space, ReadOnlySpan<LaidGlyph> glyphs, Texture atlas, Vector2 offset, Color color)
    {
        Vector2 axes = space.AxisScale;
        float rotation = space.RotationDegrees;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly LaidGlyph g = ref glyphs[i];
            if (g.Texture == null)
            {
                drawList.Ui.Add(space.Quad(space.Min + g.Min + offset, g.Size, axes, rotation, color, atlas, g.Uv));
            }
        }
    }

    private void Build(UiFont font, UiSprites? sprites, float size, Vector2 area) =>
        _layout.Build(_parsed, font, sprites, size, size / MathF.Max(FontSize, 1e-6f), area, Alignment, VerticalAlignment, WordWrap, LineSpacing);

    private bool Fits(Vector2 area) => _layout.Width <= area.X + 0.01f && _layout.Height <= area.Y + 0.01f;

    private void EnsureParsed()
    {
        // Scene loading may set the text field directly; parse whatever it holds now.
        if (!ReferenceEquals(_parsed.Source, _text))
        {
            _parsed.Parse(_text);
        }
    }

    private UiFont ResolveFont() => Font ?? (Bold ? Engine.Ui.BoldFont : Engine.Ui.DefaultFont);

    private UiSprites? ResolveSprites() => Sprites ?? SceneObject?.Engine?.Ui.Sprites;

    private readonly record struct LayoutKey(
        string Text, UiFont Font, UiSprites? Sprites, int SpritesVersion, Vector2 Area, float FontSize, float FontSizeMin,
        HorizontalAlignment Alignment, VerticalAlignment Vertical, bool Wrap, bool AutoSize, float LineSpacing);
}
