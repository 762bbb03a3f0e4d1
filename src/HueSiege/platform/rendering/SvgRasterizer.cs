using System.Xml;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// Turns SVG art into textures through Svg.Skia: parse, let the caller restyle the document
/// (the conquest map recolors its regions by id), then rasterize. Files are untrusted: the XML is
/// read with DTDs and external entities off, and images or uses that point outside the document
/// are dropped before drawing. Every error names the file.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Largest side of a rasterized texture, so a hostile file cannot ask for gigabytes.</summary>
    public const int MAX_SIDE = 8192;

    /// <summary>Parses SVG text; <paramref name="sourceName"/> names it in errors.</summary>
    public static SvgDocument Parse(string svgText, string sourceName)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };

        SvgDocument doc;
        try
        {
            using var text = new StringReader(svgText);
            using var reader = XmlReader.Create(text, settings);
            doc = SvgDocument.Open<SvgDocument>(reader);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{sourceName}: not a readable SVG document: {e.Message}", e);
        }

        if (doc == null)
        {
            throw new InvalidDataException($"{sourceName}: not a readable SVG document");
        }

        DropExternalReferences(doc);
        return doc;
    }

    /// <summary>Reads and parses an SVG file.</summary>
    public static SvgDocument Load(string path) => Parse(ReadFile(path), path);

    /// <summary>
    /// Rasterizes <paramref name="doc"/> into a texture named <paramref name="name"/>. With no size
    /// the document's own size is used; with one side given the other follows the art's aspect; with
    /// both the art is fitted inside, centered, aspect kept.
    /// </summary>
    public static Texture Rasterize(SvgDocument doc, string name, int width = 0, int height = 0)
    {
        // Unsized art would come out as a single pixel; say so instead.
        bool sized = doc.Width.Type != SvgUnitType.Percentage && doc.Width.Value > 0f
            && doc.Height.Type != SvgUnitType.Percentage && doc.Height.Value > 0f;
        if (!sized && (doc.ViewBox.Width <= 0f || doc.ViewBox.Height <= 0f))
        {
            throw new InvalidDataException($"{name}: the SVG has no size to draw (set width and height or a viewBox)");
        }

        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvgDocument(doc);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{name}: the SVG could not be drawn: {e.Message}", e);
        }

        SKRect bounds = picture?.CullRect ?? SKRect.Empty;
        if (picture == null || bounds.Width <= 0f || bounds.Height <= 0f)
        {
            throw new InvalidDataException($"{name}: the SVG has no size to draw (set width and height or a viewBox)");
        }

        if (width <= 0 && height <= 0)
        {
            width = (int)MathF.Ceiling(bounds.Width);
            height = (int)MathF.Ceiling(bounds.Height);
        }
        else if (width <= 0)
        {
            width = Math.Max(1, (int)MathF.Round(height * bounds.Width / bounds.Height));
        }
        else if (height <= 0)
        {
            height = Math.Max(1, (int)MathF.Round(width * bounds.Height / bounds.Width));
        }

        if (width > MAX_SIDE || height > MAX_SIDE)
        {
            throw new InvalidDataException($"{name}: {width}x{height} pixels is larger than {MAX_SIDE} on a side");
        }

        float scale = MathF.Min(width / bounds.Width, height / bounds.Height);
        var pixels = new byte[width * height * 4];
        using (var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate((width - bounds.Width * scale) * 0.5f, (height - bounds.Height * scale) * 0.5f);
                canvas.Scale(scale);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }

            // Textures hold straight alpha; Skia draws premultiplied, so convert on the way out.
            var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using SKPixmap pixmap = bitmap.PeekPixels();
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    if (!pixmap.ReadPixels(straight, (IntPtr)p, width * 4, 0, 0))
                    {
                        throw new InvalidDataException($"{name}: the rasterized pixels could not be read");
                    }
                }
            }
        }

        return new Texture(name, width, height, pixels);
    }

    /// <summary>Parses, restyles (when <paramref name="restyle"/> is given) and rasterizes SVG text.</summary>
    public static Texture FromText(string svgText, string name, int width = 0, int height = 0, Action<SvgDocument>? restyle = null)
    {
        SvgDocument doc = Parse(svgText, name);
        restyle?.Invoke(doc);
        return Rasterize(doc, name, width, height);
    }

    /// <summary>Reads, parses, restyles and rasterizes an SVG file; the texture is named after the path.</summary>
    public static Texture FromFile(string path, int width = 0, int height = 0, Action<SvgDocument>? restyle = null) =>
        FromText(ReadFile(path), path, width, height, restyle);

    /// <summary>
    /// Gives the element of each id a solid fill: the element itself when it is a shape, else its
    /// first shape, following the art's convention that a named element's first shape carries its
    /// look. Ids not in the document are skipped. Returns how many elements were filled.
    /// </summary>
    public static int ApplyFills(SvgDocument doc, IReadOnlyDictionary<string, Color> fillsById)
    {
        int filled = 0;
        foreach (KeyValuePair<string, Color> entry in fillsById)
        {
            SvgElement? element = doc.GetElementById(entry.Key);
            SvgElement? shape = element == null ? null : FirstShape(element);
            if (shape == null)
            {
                continue;
            }

            shape.Fill = new SvgColourServer(ToSvgColor(entry.Value));
            shape.FillOpacity = Math.Clamp(entry.Value.A, 0f, 1f);
            filled++;
        }

        return filled;
    }

    /// <summary>The element itself when it draws a shape, else its first shape in document order, else null.</summary>
    public static SvgVisualElement? FirstShape(SvgElement element)
    {
        if (IsShape(element))
        {
            return (SvgVisualElement)element;
        }

        foreach (SvgElement e in element.Descendants())
        {
            if (IsShape(e))
            {
                return (SvgVisualElement)e;
            }
        }

        return null;
    }

    /// <summary>Basic shapes and paths: the elements that draw outlines of their own (groups only hold them).</summary>
    public static bool IsShape(SvgElement element) =>
        element is SvgPath or SvgRectangle or SvgCircle or SvgEllipse or SvgLine or SvgPolygon;

    /// <summary>Every element with an id, in document order, appended to <paramref name="results"/>.</summary>
    public static void GetElementsWithId(SvgDocument doc, List<SvgElement> results)
    {
        foreach (SvgElement e in doc.Descendants())
        {
            if (!string.IsNullOrEmpty(e.ID))
            {
                results.Add(e);
            }
        }
    }

    /// <summary>Our color as an SVG (System.Drawing) color, alpha included.</summary>
    public static System.Drawing.Color ToSvgColor(Color c) => System.Drawing.Color.FromArgb(
        ToByte(c.A), ToByte(c.R), ToByte(c.G), ToByte(c.B));

    private static int ToByte(float v) => (int)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static string ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path}: cannot read the SVG file: {e.Message}", e);
        }
    }

    /// <summary>Images and uses that point outside the document are dropped: untrusted art reaches no files or network.</summary>
    private static void DropExternalReferences(SvgDocument doc)
    {
        List<SvgElement>? drop = null;
        foreach (SvgElement e in doc.Descendants())
        {
            bool external = e switch
            {
                SvgImage => !SvgElementHrefExtensions.TryGetEffectiveHrefString(e, out string? href)
                    || !href.TrimStart().StartsWith("data:", StringComparison.OrdinalIgnoreCase),
                SvgUse => !SvgElementHrefExtensions.TryGetEffectiveHrefString(e, out string? href)
                    || !href.TrimStart().StartsWith('#'),
                _ => false,
            };
            if (external)
            {
                (drop ??= new List<SvgElement>()).Add(e);
            }
        }

        if (drop == null)
        {
            return;
        }

        foreach (SvgElement e in drop)
        {
            e.Parent?.Children.Remove(e);
        }
    }
}
