using System.Globalization;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using SkiaSharp;
using Svg;

namespace HueSiege.Map;

/// <summary>
/// The level's conquest map: the vector art styled by progress (the current level's regions, those
/// of completed levels, the rest) and shown as a flat sprite under the level, with the land's
/// shadow beneath it. Built once per opening, in the order the level sets it up: <see cref="SetValues"/>,
/// <see cref="States"/>, <see cref="FilledStates"/>, <see cref="ProcessMap"/>. Nothing runs per
/// frame but a look at the window's size, so a resized window gets the map drawn again at its size.
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>Art pixels to a world unit of the sprite.</summary>
    public const float PIXELS_PER_UNIT = 100f;

    /// <summary>The texture's longer side over the window's longer side: the map reaches past the window and is seen up close at the bottom.</summary>
    public const float RASTER_SCALE = 1.5f;

    public const int MIN_RASTER_SIDE = 256;

    /// <summary>The largest texture side every GPU the game runs on takes.</summary>
    public const int MAX_RASTER_SIDE = 4096;

    /// <summary>Real seconds the window's size must hold before the map is drawn again for it.</summary>
    public const float RESIZE_SETTLE = 0.3f;

    private const char BORDER_SEPARATOR = '-';

    private MeshRenderer? _shadowRenderer;

    public List<string> States = new();

    public List<string> FilledStates = new();

    private ColorGradient _currentColor = new();
    private Color _currentBorderColor;
    private float _currentBorderWidth;
    private ColorGradient _filledColor = new();
    private Color _filledBorderColor;
    private float _filledBorderWidth;
    private ColorGradient _emptyColor = new();
    private Color _emptyBorderColor;
    private float _emptyBorderWidth;
    private string? _svgAsset;
    private SpriteRenderer? _spriteDisplay;

    // Named as the level data names it.
    private TessellationOptions tessOptions = new()
    {
        StepDistance = 100f,
        MaxCordDeviation = 0.5f,
        MaxTanAngleDeviation = 0.1f,
        SamplingStepSize = 0.01f,
    };

    [Inject]
    private RandomSource _random = null!;

    [Inject]
    private MapArtCache _artCache = null!;

    private SvgDocument? _styled;
    private SKRect _bounds;
    private bool _resizePending;
    private float _sinceResize;

    // The sprite being drawn on a worker thread, and the styled art it is drawn from.
    private Task<Texture>? _drawing;
    private SvgDocument? _drawingFrom;
    private bool _redrawWhenDone;

    private enum Style
    {
        Current,
        Filled,
        Empty,
    }

    public SpriteRenderer? SpriteDisplay => _spriteDisplay;

    public MeshRenderer? ShadowRenderer => _shadowRenderer;

    public string? SvgAsset => _svgAsset;

    /// <summary>The art as the last <see cref="ProcessMap"/> styled it, kept for drawing again at a new window size.</summary>
    internal SvgDocument? StyledDocument => _styled;

    public TessellationOptions TessOptions => tessOptions;

    /// <summary>Regions given the current, filled and empty style by the last <see cref="ProcessMap"/>.</summary>
    public int CurrentRegions { get; private set; }

    public int FilledRegions { get; private set; }

    public int EmptyRegions { get; private set; }

    /// <summary>Borders styled by the last <see cref="ProcessMap"/>, of every style.</summary>
    public int Borders { get; private set; }

    protected internal override void Awake()
    {
        _spriteDisplay = SceneObject.GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
    }

    /// <summary>Keeps the art's asset name and the three styles: a fill gradient, a border color and a border width each.</summary>
    public void SetValues(
        string? svgAsset,
        ColorGradient current,
        Color currentBorder,
        float currentBorderWidth,
        ColorGradient filled,
        Color filledBorder,
        float filledBorderWidth,
        ColorGradient empty,
        Color emptyBorder,
        float emptyBorderWidth)
    {
        _svgAsset = svgAsset;
        _currentColor = current;
        _currentBorderColor = currentBorder;
        _currentBorderWidth = currentBorderWidth;
        _filledColor = filled;
        _filledBorderColor = filledBorder;
        _filledBorderWidth = filledBorderWidth;
        _emptyColor = empty;
        _emptyBorderColor = emptyBorder;
        _emptyBorderWidth = emptyBorderWidth;
    }

    /// <summary>
    /// Reads the art, styles every named element by the region lists and shows the result. Without
    /// art there is no map to show. Headless runs style the map but leave the pixels undrawn.
    /// </summary>
    public void ProcessMap()
    {
        CurrentRegions = FilledRegions = EmptyRegions = Borders = 0;
        _styled = null;
        if (string.IsNullOrEmpty(_svgAsset))
        {
            if (_spriteDisplay != null)
            {
                _spriteDisplay.Texture = null;
            }

            return;
        }

        SvgDocument doc = SvgRasterizer.Parse(_artCache.Text(_svgAsset), _svgAsset);
        var regions = new List<SvgVisualElement>();
        StyleDocument(doc, regions);
        _bounds = ArtBounds(doc, _svgAsset);
        var size = new System.Numerics.Vector2(_bounds.Width / PIXELS_PER_UNIT, _bounds.Height / PIXELS_PER_UNIT);
        if (_spriteDisplay != null)
        {
            _spriteDisplay.Size = size;
            _spriteDisplay.Texture = null;
        }

        if (_shadowRenderer != null)
        {
            SKRect bounds = _bounds;
            string name = SpriteName + " shadow";
            _shadowRenderer.Mesh = _artCache.Shadow(_svgAsset, tessOptions, () => MapShadowMesh.Build(regions, tessOptions, bounds, name));
        }

        _styled = doc;
        if (Engine.Renderer is not HeadlessRenderBackend)
        {
            Rasterize();
        }

        Engine.Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "map {0}: {1} current, {2} filled, {3} empty regions, {4} borders",
            SpriteName,
            CurrentRegions,
            FilledRegions,
            EmptyRegions,
            Borders));
    }

    /// <summary>The built sprite's name: the art's asset name without folder or extension.</summary>
    public string SpriteName => Path.GetFileNameWithoutExtension(_svgAsset ?? string.Empty);

    protected internal override void Update()
    {
        if (_drawing is { IsCompleted: true })
        {
            ShowDrawn();
        }

        if (Engine.Screen.Resized)
        {
            _resizePending = _styled != null;
            _sinceResize = 0f;
            return;
        }

        if (!_resizePending)
        {
            return;
        }

        _sinceResize += Engine.Clock.UnscaledDeltaTime;
        if (_sinceResize >= RESIZE_SETTLE)
        {
            _resizePending = false;
            // A map faded out is not drawn again; it is not seen until the next opening builds a new one.
            if (_spriteDisplay != null && _spriteDisplay.Color.A > 0f && (_spriteDisplay.Texture != null || _drawing != null))
            {
                Rasterize();
            }
        }
    }

    /// <summary>
    /// Starts drawing the styled art for the window's size on a worker thread; the frame after it is
    /// done shows it. The art is not touched again once styled, so the worker has it to itself.
    /// </summary>
    private void Rasterize()
    {
        if (_styled == null || _spriteDisplay == null)
        {
            return;
        }

        if (_drawing != null)
        {
            // One drawing at a time: the one under way is followed by another when it lands.
            _redrawWhenDone = true;
            return;
        }

        int side = Math.Clamp(
            (int)MathF.Ceiling(Math.Max(Engine.Screen.Width, Engine.Screen.Height) * RASTER_SCALE),
            MIN_RASTER_SIDE,
            MAX_RASTER_SIDE);
        bool wide = _bounds.Width >= _bounds.Height;
        SvgDocument doc = _styled;
        string name = SpriteName;
        _drawingFrom = doc;
        _drawing = Task.Run(() => SvgRasterizer.Rasterize(doc, name, wide ? side : 0, wide ? 0 : side));
    }

    /// <summary>Waits for the sprite under way and shows it (tests and benchmarks; the game looks each frame instead).</summary>
    internal void FinishDrawing()
    {
        if (_drawing != null)
        {
            ((IAsyncResult)_drawing).AsyncWaitHandle.WaitOne();
            ShowDrawn();
        }
    }

    private void ShowDrawn()
    {
        Task<Texture> drawing = _drawing!;
        SvgDocument? from = _drawingFrom;
        _drawing = null;
        _drawingFrom = null;
        if (drawing.IsFaulted)
        {
            Exception e = drawing.Exception!.GetBaseException();
            Engine.Log.Error($"map {SpriteName}: {e.Message}");
            Engine.ReportException(e);
            return;
        }

        // A drawing of art since replaced by a newer opening is dropped for a drawing of the new art.
        bool stale = from != _styled;
        if (!stale && _spriteDisplay != null)
        {
            _spriteDisplay.Texture = drawing.Result;
        }

        if (stale || _redrawWhenDone)
        {
            _redrawWhenDone = false;
            Rasterize();
        }
    }

    /// <summary>Styles every element with an id, in document order: a border by its two regions, a region by itself.</summary>
    private void StyleDocument(SvgDocument doc, List<SvgVisualElement> regions)
    {
        var named = new List<SvgElement>();
        SvgRasterizer.GetElementsWithId(doc, named);
        foreach (SvgElement element in named)
        {
            SvgVisualElement? shape = SvgRasterizer.FirstShape(element);
            if (shape == null)
            {
                continue;
            }

            string id = element.ID;
            int dash = id.IndexOf(BORDER_SEPARATOR);
            if (dash >= 0)
            {
                ReadOnlySpan<char> a = id.AsSpan(0, dash);
                ReadOnlySpan<char> rest = id.AsSpan(dash + 1);
                int next = rest.IndexOf(BORDER_SEPARATOR);
                ReadOnlySpan<char> b = next >= 0 ? rest[..next] : rest;
                Style style = Holds(States, a) || Holds(States, b) ? Style.Current
                    : Holds(FilledStates, a) || Holds(FilledStates, b) ? Style.Filled
                    : Style.Empty;
                (Color color, float width) = style switch
                {
                    Style.Current => (_currentBorderColor, _currentBorderWidth),
                    Style.Filled => (_filledBorderColor, _filledBorderWidth),
                    _ => (_emptyBorderColor, _emptyBorderWidth),
                };

                // The stroke is centered on the line: half of the width falls on each side.
                float halfThickness = width * 0.5f;
                shape.StrokeWidth = new SvgUnit(halfThickness * 2f);
                shape.Stroke = new SvgColourServer(SvgRasterizer.ToSvgColor(color));
                shape.StrokeOpacity = Math.Clamp(color.A, 0f, 1f);
                Borders++;
            }
            else
            {
                Style style = Holds(States, id) ? Style.Current : Holds(FilledStates, id) ? Style.Filled : Style.Empty;
                ColorGradient gradient = style switch
                {
                    Style.Current => _currentColor,
                    Style.Filled => _filledColor,
                    _ => _emptyColor,
                };

                Color fill = gradient.Evaluate(_random.Range(0f, 1f));
                shape.Fill = new SvgColourServer(SvgRasterizer.ToSvgColor(fill));
                shape.FillOpacity = Math.Clamp(fill.A, 0f, 1f);
                regions.Add(shape);
                switch (style)
                {
                    case Style.Current:
                        CurrentRegions++;
                        break;
                    case Style.Filled:
                        FilledRegions++;
                        break;
                    default:
                        EmptyRegions++;
                        break;
                }
            }
        }
    }

    /// <summary>Case-sensitive: a region is named exactly as the art spells it. No list holds nothing.</summary>
    private static bool Holds(List<string>? names, ReadOnlySpan<char> name)
    {
        for (int i = 0; names != null && i < names.Count; i++)
        {
            if (name.SequenceEqual(names[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The art's own area in pixels (its view box, else its width and height).</summary>
    private static SKRect ArtBounds(SvgDocument doc, string name)
    {
        if (doc.ViewBox.Width > 0f && doc.ViewBox.Height > 0f)
        {
            return SKRect.Create(doc.ViewBox.MinX, doc.ViewBox.MinY, doc.ViewBox.Width, doc.ViewBox.Height);
        }

        if (doc.Width.Type != SvgUnitType.Percentage && doc.Width.Value > 0f && doc.Height.Type != SvgUnitType.Percentage && doc.Height.Value > 0f)
        {
            return SKRect.Create(0f, 0f, doc.Width.Value, doc.Height.Value);
        }

        throw new InvalidDataException($"{name}: the SVG has no size to draw (set width and height or a viewBox)");
    }
}
