using System.Globalization;
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// One segment of the color share bar: a colored body whose flexible width the bar drives, and a
/// percentage label that counts up to the color's final share when the level ends.
/// </summary>
public sealed class FlexLayoutElement : Component
{
    /// <summary>The share, then a smaller percent sign.</summary>
    public const string PROGRESS_FORMAT = "{0}<size=60%>%";

    internal Label? _progressText;
    internal SceneObject? _progressPanel;
    internal Image? _background;

    private LayoutElement? _layoutElement;
    private Image? _image;
    private float _share;
    private float _progress;
    private bool _launched;

    // The label is written only when the shown whole number changes, from texts made once for
    // 0 to 100 %, so the count-up at a level's end allocates nothing.
    private int _shownPercent = -1;
    private static readonly string[] PERCENT_TEXTS = MakePercentTexts();

    /// <summary>The parts of a segment built in code.</summary>
    internal void Configure(SceneObject progressPanel, Image background, Label progressText)
    {
        _progressPanel = progressPanel;
        _background = background;
        _progressText = progressText;
    }

    /// <summary>The segment's flexible width in the bar's layout.</summary>
    public LayoutElement LayoutElement => _layoutElement ??= Require(SceneObject.GetComponent<LayoutElement>(), "layout element");

    /// <summary>The segment's colored body.</summary>
    public Image Image => _image ??= Require(SceneObject.GetComponent<Image>(), "image");

    public float Share => _share;

    public float Progress => _progress;

    public bool Launched => _launched;

    /// <summary>Counts the label up to <paramref name="share"/> percent.</summary>
    public void SumProgress(float share)
    {
        _share = share;
        _progressPanel?.SetActive(true);
        _launched = true;
    }

    /// <summary>The winner's or a loser's look: the label's background and text color.</summary>
    public void SetSprite(UiSprite? sprite, Color color)
    {
        if (_background != null)
        {
            if (sprite is UiSprite s)
            {
                _background.SetSprite(s);
            }
            else
            {
                _background.ClearSprite();
            }
        }

        if (_progressText != null)
        {
            _progressText.Color = color;
        }
    }

    /// <summary>Slides the label from its segment's center (<paramref name="center"/> across a bar <paramref name="barWidth"/> wide) so it stays whole on the bar.</summary>
    internal void KeepLabelWithin(float center, float barWidth)
    {
        if (_progressPanel?.GetComponent<UiRect>() is not { } panel)
        {
            return;
        }

        float half = panel.SizeDelta.X * 0.5f;
        float clamped = barWidth > 2f * half ? Math.Clamp(center, half, barWidth - half) : barWidth * 0.5f;
        panel.AnchoredPosition = new Vector2(clamped - center, panel.AnchoredPosition.Y);
    }

    public void Clear()
    {
        SetLabelScale(0f);
        _launched = false;
        _progress = 0f;
        _shownPercent = -1;
        _progressPanel?.SetActive(false);
    }

    /// <summary>The label text for a shown percentage: rounded to the nearest whole number, halves to even.</summary>
    public static string FormatProgress(float progress)
    {
        int percent = RoundProgress(progress);
        return (uint)percent < (uint)PERCENT_TEXTS.Length
            ? PERCENT_TEXTS[percent]
            : string.Format(CultureInfo.InvariantCulture, PROGRESS_FORMAT, percent);
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, PROGRESS_FORMAT, i);
        }

        return texts;
    }

    /// <summary>41.5 rounds to 42 and 42.5 to 42: halves go to the even neighbour.</summary>
    public static int RoundProgress(float progress) => (int)MathF.Round(progress, MidpointRounding.ToEven);

    protected internal override void Awake() => SetLabelScale(_launched ? LabelScale() : 0f);

    protected internal override void Update()
    {
        if (!_launched || !(_share >= _progress))
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        _progress += (_share - _progress) * Math.Clamp(3f * dt, 0f, 1f);
        int percent = RoundProgress(_progress);
        if (_progressText != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            _progressText.Text = FormatProgress(_progress);
        }

        SetLabelScale(LabelScale());
    }

    // A share of 0 keeps the label at scale 0.
    private float LabelScale() => _share > 0f ? _progress / _share : 0f;

    private void SetLabelScale(float scale)
    {
        if (_progressText != null)
        {
            _progressText.SceneObject.LocalScale = new Vector3(scale);
        }
    }

    private T Require<T>(T? part, string what)
        where T : class =>
        part ?? throw new InvalidOperationException($"the share bar segment '{SceneObject.Path}' has no {what}");
}
