using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// The color share bar of the heads-up window: one segment per color that holds cubes, each as
/// wide as that color's share of the whole field, following the live color groups in real time
/// (so a sped-up game does not make the bar jumpy). At the end of a level every segment counts
/// up to its share of the painted cubes and the largest share gets the winner's look.
/// <para>
/// The segments sit in a horizontal layout, which spreads the whole bar over the flexible widths.
/// With the neutral rest switched on, one more element of the layout takes the cubes no shown
/// color holds, so a segment's width on screen is its color's share of the whole field.
/// </para>
/// </summary>
public sealed class FlexBarUIController : Component
{
    /// <summary>The bar's width when it cannot be measured (built outside a canvas).</summary>
    public const float FALLBACK_WIDTH = 1000f;

    internal UiSprite? _winnerSprite;
    internal Color _winnerTextColor = new(0.12f, 0.09f, 0.02f, 1f);
    internal UiSprite? _loserSprite;
    internal Color _loserTextColor = Color.White;
    internal FlexLayoutElement[] _flexElements = Array.Empty<FlexLayoutElement>();

    internal bool _useNeutralElement;
    internal LayoutElement? _neutralElement;

    private readonly Dictionary<Color, FlexLayoutElement> _coloredElements = new();
    private Dictionary<Color, int>? _colorGroups;
    private int _total;
    private float _width;

    /// <summary>The parts of a share bar built in code; the neutral rest is optional.</summary>
    internal void Configure(UiSprite? winnerSprite, Color winnerTextColor, UiSprite? loserSprite, Color loserTextColor,
        FlexLayoutElement[] flexElements, LayoutElement? neutralElement)
    {
        _winnerSprite = winnerSprite;
        _winnerTextColor = winnerTextColor;
        _loserSprite = loserSprite;
        _loserTextColor = loserTextColor;
        _flexElements = flexElements;
        _useNeutralElement = neutralElement != null;
        _neutralElement = neutralElement;
    }

    /// <summary>Which segment shows which color, in the order they were assigned.</summary>
    public IReadOnlyDictionary<Color, FlexLayoutElement> ColoredElements => _coloredElements;

    public IReadOnlyList<FlexLayoutElement> FlexElements => _flexElements;

    public float Width => _width;

    /// <summary>Starts a level: the bar follows <paramref name="colorGroups"/> (shared, never changed here) of <paramref name="total"/> cubes.</summary>
    public void SetColorGroups(int total, Dictionary<Color, int> colorGroups)
    {
        ArgumentNullException.ThrowIfNull(colorGroups);
        _coloredElements.Clear();
        _colorGroups = colorGroups;
        _total = total;
    }

    /// <summary>Counts every segment up to the share it shows and marks the largest (the earlier one on a tie).</summary>
    public void SumGroupsProgress()
    {
        int sum = 0;
        if (_colorGroups != null)
        {
            foreach (KeyValuePair<Color, int> group in _colorGroups)
            {
                sum += group.Value;
            }
        }

        FlexLayoutElement? best = null;
        float bestShare = float.MinValue;
        foreach (KeyValuePair<Color, FlexLayoutElement> pair in _coloredElements)
        {
            int count = 0;
            _colorGroups?.TryGetValue(pair.Key, out count);

            // The share of the whole field, as the bar draws it (the neutral rest is the unpainted
            // part); without a field size, of the painted cubes. Nothing painted reads as no share.
            int whole = _useNeutralElement && _total > 0 ? _total : sum;
            float share = whole > 0 ? count * 100f / whole : 0f;
            FlexLayoutElement segment = pair.Value;
            segment.SumProgress(share);
            if (share > bestShare)
            {
                best?.SetSprite(_loserSprite, _loserTextColor);
                best = segment;
                bestShare = share;
            }
            else
            {
                segment.SetSprite(_loserSprite, _loserTextColor);
            }
        }

        best?.SetSprite(_winnerSprite, _winnerTextColor);
    }

    /// <summary>Hides every segment and resets its label; widths stay, so the next level's segments move from them.</summary>
    public void Clear()
    {
        for (int i = 0; i < _flexElements.Length; i++)
        {
            _flexElements[i].Clear();
            _flexElements[i].SceneObject.SetActive(false);
        }
    }

    protected internal override void Awake()
    {
        float width = SceneObject.GetComponent<UiRect>()?.Width ?? 0f;
        _width = width > 0f ? width : FALLBACK_WIDTH;
    }

    protected internal override void Update()
    {
        if (_colorGroups == null)
        {
            return;
        }

        if (_colorGroups.Count != _coloredElements.Count)
        {
            Reassign(_colorGroups);
        }

        if (_total <= 0)
        {
            return;
        }

        float k = Math.Clamp(Engine.Clock.UnscaledDeltaTime, 0f, 1f);
        int shown = 0;
        foreach (KeyValuePair<Color, int> group in _colorGroups)
        {
            if (_coloredElements.TryGetValue(group.Key, out FlexLayoutElement? segment))
            {
                Follow(segment.LayoutElement, _width * group.Value / _total, k);
                shown += group.Value;
            }
        }

        if (_useNeutralElement && _neutralElement != null)
        {
            Follow(_neutralElement, _width * Math.Max(0, _total - shown) / _total, k);
        }

        KeepLabelsOnTheBar();
    }

    /// <summary>
    /// A final percentage hangs centered under its segment; near the bar's ends it slides inward
    /// just enough to stay whole on the bar (and so on screen), however narrow its segment.
    /// </summary>
    private void KeepLabelsOnTheBar()
    {
        float sum = _useNeutralElement && _neutralElement != null ? _neutralElement.FlexibleWidth : 0f;
        for (int i = 0; i < _flexElements.Length; i++)
        {
            if (_flexElements[i].SceneObject.ActiveSelf)
            {
                sum += _flexElements[i].LayoutElement.FlexibleWidth;
            }
        }

        if (sum <= 0f)
        {
            return;
        }

        float left = 0f;
        for (int i = 0; i < _flexElements.Length; i++)
        {
            FlexLayoutElement segment = _flexElements[i];
            if (!segment.SceneObject.ActiveSelf)
            {
                continue;
            }

            float width = _width * segment.LayoutElement.FlexibleWidth / sum;
            segment.KeepLabelWithin(left + width * 0.5f, _width);
            left += width;
        }
    }

    /// <summary>Every segment goes to the colors again, in the groups' order; colors past the last segment get none.</summary>
    private void Reassign(Dictionary<Color, int> colorGroups)
    {
        foreach (FlexLayoutElement segment in _coloredElements.Values)
        {
            segment.SceneObject.SetActive(false);
        }

        _coloredElements.Clear();
        int i = 0;
        foreach (KeyValuePair<Color, int> group in colorGroups)
        {
            if (i >= _flexElements.Length)
            {
                break;
            }

            FlexLayoutElement segment = _flexElements[i];
            _coloredElements[group.Key] = segment;
            segment.SceneObject.SetActive(true);
            segment.Image.Color = group.Key;
            i++;
        }
    }

    private static void Follow(LayoutElement element, float target, float k) =>
        element.FlexibleWidth += (target - element.FlexibleWidth) * k;
}
