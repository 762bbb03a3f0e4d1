using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Services;
using SkiaSharp;

namespace HueSiege.Platform.UI;

/// <summary>
/// A TrueType font rasterized once by SkiaSharp into one atlas texture (white, coverage in alpha)
/// at <see cref="PixelSize"/>, with the metrics of every glyph. Labels lay text out from these
/// numbers alone, so a line of text measures the same headless and in the window; the backend
/// only draws the atlas regions it is given.
/// <para>
/// Loading falls back step by step: the requested file, then SkiaSharp's default typeface, then a
/// font without glyphs (labels draw nothing). Each step down is logged. Below that, the window
/// backend's last resort for its own overlay text is raylib's built-in font.
/// </para>
/// </summary>
public sealed class UiFont
{
    public const float DEFAULT_PIXEL_SIZE = 64f;
    public const string REGULAR_FILE = "DejaVuSans.ttf";
    public const string BOLD_FILE = "DejaVuSans-Bold.ttf";

    /// <summary>Characters beyond printable ASCII worth having in the atlas when the typeface has them.</summary>
    public const string EXTRA_CHARACTERS = "×°±·•…–—←↑→↓✓✔€£";

    private const int ATLAS_WIDTH = 1024;
    private const int PADDING = 2;

    private readonly UiGlyph[] _ascii = new UiGlyph[128];
    private readonly bool[] _hasAscii = new bool[128];
    private readonly Dictionary<char, UiGlyph> _extra = new();
    private readonly Dictionary<int, float> _kerning = new();

    private UiFont(string name, float pixelSize)
    {
        Name = name;
        PixelSize = pixelSize;
    }

    public string Name { get; }

    /// <summary>The em size the atlas was drawn at; glyph numbers are in these pixels.</summary>
    public float PixelSize { get; }

    /// <summary>Distance from the baseline up to the top of tall glyphs, at <see cref="PixelSize"/>.</summary>
    public float Ascent { get; private set; }

    /// <summary>Distance from the baseline down to the bottom of descenders, at <see cref="PixelSize"/>.</summary>
    public float Descent { get; private set; }

    public float LineGap { get; private set; }

    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>The glyph pictures; null for a font without glyphs.</summary>
    public Texture? Atlas { get; private set; }

    public int GlyphCount { get; private set; }

    public bool TryGetGlyph(char c, out UiGlyph glyph)
    {
        if (c < 128)
        {
            glyph = _ascii[c];
            return _hasAscii[c];
        }

        return _extra.TryGetValue(c, out glyph);
    }

    /// <summary>Extra pen movement between <paramref name="left"/> and <paramref name="right"/>, at <see cref="PixelSize"/>.</summary>
    public float Kerning(char left, char right) =>
        _kerning.Count != 0 && _kerning.TryGetValue(left << 16 | right, out float k) ? k : 0f;

    /// <summary>Loads the font at <paramref name="path"/>, falling back as described on the type.</summary>
    public static UiFont Load(string? path, Log? log = null, float pixelSize = DEFAULT_PIXEL_SIZE)
    {
        string name = path == null ? "default" : System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            SKTypeface? typeface = path != null && File.Exists(path) ? SKTypeface.FromFile(path) : null;
            if (typeface == null)
            {
                log?.Error($"font '{path ?? "(none)"}' is missing or unreadable; using the default typeface");
                typeface = SKTypeface.Default;
                name = "default";
            }

            UiFont font = FromTypeface(typeface, name, pixelSize);
            if (font.GlyphCount == 0)
            {
                log?.Error($"font '{name}' has no glyphs; labels using it draw nothing");
            }

            return font;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            log?.Error($"font '{name}': SkiaSharp is unavailable ({e.Message}); labels using it draw nothing");
            return Empty(name);
        }
    }

    /// <summary>A font without glyphs: text takes no room and draws nothing.</summary>
    public static UiFont Empty(string name) => new(name, DEFAULT_PIXEL_SIZE);

    /// <summary>Rasterizes printable ASCII and <see cref="EXTRA_CHARACTERS"/> of <paramref name="typeface"/>.</summary>
    public static UiFont FromTypeface(SKTypeface typeface, string name, float pixelSize = DEFAULT_PIXEL_SIZE)
    {
        var result = new UiFont(name, pixelSize);
        using var font = new SKFont(typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.None,
        };
        font.GetFontMetrics(out SKFontMetrics metrics);
        result.Ascent = -metrics.Ascent;
        result.Descent = metrics.Descent;
        result.LineGap = metrics.Leading;

        var chars = new List<char>();
        for (char c = ' '; c <= '~'; c++)
        {
            chars.Add(c);
        }

        foreach (char c in EXTRA_CHARACTERS)
        {
            chars.Add(c);
        }

        // Measure and shelf-pack every glyph the typeface has.
        var cells = new List<(char C, float Advance, SKRect Bounds, int X, int Y, int W, int H)>();
        Span<float> width = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        int penX = 0, penY = 0, shelf = 0;
        foreach (char c in chars)
        {
            if (c != ' ' && font.GetGlyph(c) == 0)
            {
                continue;
            }

            font.GetGlyphWidths(new ReadOnlySpan<char>(in c), width, bounds, null!);
            SKRect b = bounds[0];
            int w = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Right) - (int)MathF.Floor(b.Left) + 2 * PADDING;
            int h = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Bottom) - (int)MathF.Floor(b.Top) + 2 * PADDING;
            if (penX + w > ATLAS_WIDTH)
            {
                penX = 0;
                penY += shelf;
                shelf = 0;
            }

            cells.Add((c, width[0], b, penX, penY, w, h));
            penX += w;
            shelf = Math.Max(shelf, h);
        }

        int atlasHeight = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, penY + shelf));
        if (cells.Count == 0 || typeface.GlyphCount == 0)
        {
            return result;
        }

        using var bitmap = new SKBitmap(new SKImageInfo(ATLAS_WIDTH, atlasHeight, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var cell in cells)
            {
                if (cell.W == 0)
                {
                    continue;
                }

                float originX = cell.X + PADDING - MathF.Floor(cell.Bounds.Left);
                float originY = cell.Y + PADDING - MathF.Floor(cell.Bounds.Top);
                canvas.DrawText(cell.C.ToString(), originX, originY, SKTextAlign.Left, font, paint);
            }
        }

        var pixels = new byte[ATLAS_WIDTH * atlasHeight * 4];
        ReadOnlySpan<byte> alpha = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < atlasHeight; y++)
        {
            for (int x = 0; x < ATLAS_WIDTH; x++)
            {
                int o = (y * ATLAS_WIDTH + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = alpha[y * rowBytes + x];
            }
        }

        result.Atlas = new Texture($"font:{name}", ATLAS_WIDTH, atlasHeight, pixels);
        foreach (var cell in cells)
        {
            var offset = new Vector2(MathF.Floor(cell.Bounds.Left) - PADDING, MathF.Floor(cell.Bounds.Top) - PADDING);
            var uv = new Vector4(
                cell.X / (float)ATLAS_WIDTH,
                cell.Y / (float)atlasHeight,
                (cell.X + cell.W) / (float)ATLAS_WIDTH,
                (cell.Y + cell.H) / (float)atlasHeight);
            result.Add(cell.C, new UiGlyph(cell.Advance, cell.W == 0 ? Vector2.Zero : offset, new Vector2(cell.W, cell.H), uv));
        }

        result.ReadKerning(typeface, font, cells.ConvertAll(c => c.C), pixelSize);
        return result;
    }

    /// <summary>Finds a bundled font file: assets/fonts next to the program, or in a folder above it (running from a build tree).</summary>
    public static string? FindBundledFile(string fileName)
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "assets", "fonts", fileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private void Add(char c, UiGlyph glyph)
    {
        GlyphCount++;
        if (c < 128)
        {
            _ascii[c] = glyph;
            _hasAscii[c] = true;
        }
        else
        {
            _extra[c] = glyph;
        }
    }

    private void ReadKerning(SKTypeface typeface, SKFont font, List<char> chars, float pixelSize)
    {
        if (!typeface.HasGetKerningPairAdjustments || typeface.UnitsPerEm <= 0)
        {
            return;
        }

        // One query per left character: "a b0 a b1 a b2 ..." yields every pair (a, b) and (b, a).
        ushort[] ids = font.GetGlyphs(new string(chars.ToArray()));
        var sequence = new ushort[ids.Length * 2];
        var adjustments = new int[sequence.Length - 1];
        float scale = pixelSize / typeface.UnitsPerEm;
        for (int a = 0; a < ids.Length; a++)
        {
            for (int b = 0; b < ids.Length; b++)
            {
                sequence[2 * b] = ids[a];
                sequence[2 * b + 1] = ids[b];
            }

            if (!typeface.GetKerningPairAdjustments(sequence, adjustments))
            {
                return;
            }

            for (int b = 0; b < ids.Length; b++)
            {
                if (adjustments[2 * b] != 0)
                {
                    _kerning[chars[a] << 16 | chars[b]] = adjustments[2 * b] * scale;
                }
            }
        }
    }
}
