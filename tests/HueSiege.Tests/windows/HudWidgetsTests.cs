/*
 * Exercises the timer, wallet and share bar of a heads-up window built by GameWindowsFactory, on a
 * headless engine whose clock moves only as tests run frames. xUnit makes a new instance for each
 * test, so the engine, the window and the color counts are never shared between tests. Bar tests
 * go through StartBar, which hands the bar the _groups dictionary itself. They then edit that
 * dictionary and run frames, and the bar picks the new counts up on the next frame.
 * SumGroupsProgress comes last, once a frame has given the colors their segments.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Windows;

namespace HueSiege.Tests.Windows;

/// <summary>The heads-up window's widgets as the factory builds them: timer, wallet and share bar.</summary>
public sealed class HudWidgetsTests : IDisposable
{
    private static readonly Color Red = Color.FromHex("#ef4444");
    private static readonly Color Blue = Color.FromHex("#3b82f6");
    private static readonly Color Green = Color.FromHex("#22c55e");
    private static readonly Color Yellow = Color.FromHex("#eab308");
    private static readonly Color Pink = Color.FromHex("#ec4899");

    private readonly Engine _engine = new(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));
    private readonly HUDWindow _hud;
    /// <summary>
    /// Cubes per color, read live by the bar after StartBar. Insertion order matters, because it
    /// decides which segment a color gets and which color wins a tie.
    /// </summary>
    private readonly Dictionary<Color, int> _groups = new();

    public HudWidgetsTests()
    {
        // The window goes into the main scene, and one frame is run so that each test starts from
        // widgets that have already been through an update.
        _hud = GameWindowsFactory.Build(_engine.MainScene).Hud;
        _engine.RunFrame();
    }

    private TimerUIController Timer => _hud.TimerUIController!;

    private FlexBarUIController Bar => _hud.FlexBarUIController!;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Minutes are taken within the hour: 75 is 1 × 60 + 15, while 3600 is 60 full minutes, which
    /// wrap to 00 because no hours are shown.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "00:00")]
    public void TheTimeShowsMinutesWithinTheHourAndSeconds(int seconds, string shown)
    {
        Timer.SetTime(seconds);

        Assert.Equal(shown, Timer._timeText!.Text);
    }

    [Fact]
    public void TheSpeedTextAlsoBecomesTheFlyingLabelsTextAfterTheSpeedIcon()
    {
        Timer.SetSpeedText("x2");

        Assert.Equal("x2", Timer._speedText!.Text);
        // The size and offset tags stand after the icon, so they shape only the text that follows
        // it.
        Assert.Equal("<sprite name=speed><size=70%><voffset=20>x2", Timer._timerFeedbackText!.Text);
    }

    [Fact]
    public void TheFlyingLabelRunsInRealTimeAndASecondSpeedUpSnapsItBack()
    {
        Label label = Timer._timerFeedbackText!;
        UiRect rect = label.Rect!;
        Vector2 start = rect.AnchoredPosition;
        Color color = label.Color;
        // RunSeconds counts unscaled seconds, so at 2.5 the 1.5 seconds below are 3.75 seconds of
        // game time. A flight timed by the game clock would have ended before the checks.
        _engine.Clock.TimeScale = 2.5f;

        Timer.ActivateSpeedTime(true);
        Assert.True(Timer._speedElement!.ActiveSelf);
        _engine.RunSeconds(1.5);

        // In game time the whole flight would be over by now.
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.NotEqual(start, rect.AnchoredPosition);
        Assert.True(label.Color.A < color.A);

        // The second call lands in mid-flight. No frame runs before the checks, so position, color
        // and scale must be restored inside the call itself.
        Timer.ActivateSpeedTime(true);
        Assert.Equal(start, rect.AnchoredPosition);
        Assert.Equal(color, label.Color);
        Assert.Equal(Vector3.One, label.SceneObject.LocalScale);

        // Counted from the restart, 2.1 seconds outlast the flight. The hidden label keeps its end
        // position, scale and alpha, which is why the next activation has to restore the start
        // values.
        _engine.RunSeconds(2.1);
        Assert.False(label.SceneObject.ActiveSelf);
        // World positions are compared because an anchored position is relative to the element's
        // own parent and anchors.
        Assert.True(Vector2.Distance(ToVector2(Timer._speedText!.Rect!.WorldPosition), ToVector2(rect.WorldPosition)) < 0.01f);
        Assert.Equal(new Vector3(TimerUIController.FEEDBACK_END_SCALE), label.SceneObject.LocalScale);
        Assert.Equal(TimerUIController.FEEDBACK_END_ALPHA, label.Color.A, 4);

        Timer.ActivateSpeedTime(false);
        Assert.False(Timer._speedElement.ActiveSelf);
    }

    [Fact]
    public void TheWalletShowsACurrencyItHasALabelForAndIgnoresOthers()
    {
        CurrencyUIController wallet = _hud.CurrencyUIController!;

        wallet.SetCurrency(CurrencyEnum.Soft, 1250);
        wallet.SetCurrency(CurrencyEnum.Hard, 7);

        // Assert.Single also proves that setting the Hard currency added no entry, besides
        // returning the one entry whose text is checked.
        Assert.Equal("1250", Assert.Single(wallet.Tuples).Text!.Text);
    }

    [Fact]
    public void WithEveryCubeNeutralNoSegmentShows()
    {
        // The dictionary is still empty here, so all 100 cubes count as neutral.
        StartBar(100);

        Assert.Empty(Bar.ColoredElements);
        Assert.All(Bar.FlexElements, e => Assert.False(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AColorEnteringReassignsEverySegmentInTheGroupsOrderButASwapDoesNot()
    {
        StartBar(100);
        _groups[Red] = 10;
        _groups[Blue] = 5;
        _engine.RunFrame();
        // The number of colors grows from two to three, and that change in count is what makes the
        // bar hand out its segments again.
        _groups[Green] = 1;
        _engine.RunFrame();

        Assert.Equal([Red, Blue, Green], Bar.ColoredElements.Keys);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(Bar.FlexElements[i], Bar.ColoredElements[new[] { Red, Blue, Green }[i]]);
            Assert.True(Bar.FlexElements[i].SceneObject.ActiveSelf);
        }

        Assert.Equal(Green, Bar.FlexElements[2].Image.Color);
        Assert.False(Bar.FlexElements[3].SceneObject.ActiveSelf);

        // One color leaves as another enters: the count holds, so nothing is reassigned.
        _groups.Remove(Blue);
        _groups[Yellow] = 4;
        _engine.RunFrame();

        // Yellow has cubes but no segment, and Blue keeps its segment without having cubes.
        // Comparing the colors instead of their count would turn both checks around.
        Assert.False(Bar.ColoredElements.ContainsKey(Yellow));
        Assert.True(Bar.ColoredElements[Blue].SceneObject.ActiveSelf);
    }

    [Fact]
    public void WidthsFollowEachColorsShareOfTheFieldInRealTimeAndExtraColorsStayOut()
    {
        StartBar(100);
        _engine.Clock.TimeScale = 4f;
        _groups[Red] = 10;
        _engine.RunFrame();

        // One real sixtieth of the way there, whatever the time scale.
        float w = Bar.Width;
        // Red's goal is a tenth of the bar, and the first frame covers a sixtieth of that. On a
        // bar 1200 wide the goal is 120 and the first step 2; scaled time would have given 8.
        Assert.Equal(w * 0.10f / 60f, Bar.ColoredElements[Red].LayoutElement.FlexibleWidth, 3);

        _groups[Blue] = 20;
        _groups[Green] = 30;
        _groups[Yellow] = 15;
        _groups[Pink] = 25;
        // Long enough for the widths to settle within the one decimal place compared below.
        _engine.RunSeconds(12);

        Assert.False(Bar.ColoredElements.ContainsKey(Pink));
        Assert.Equal(w * 0.10f, Bar.ColoredElements[Red].LayoutElement.FlexibleWidth, 1);
        Assert.Equal(w * 0.20f, Bar.ColoredElements[Blue].LayoutElement.FlexibleWidth, 1);
        Assert.Equal(w * 0.30f, Bar.ColoredElements[Green].LayoutElement.FlexibleWidth, 1);
        Assert.Equal(w * 0.15f, Bar.ColoredElements[Yellow].LayoutElement.FlexibleWidth, 1);

        // What no shown segment holds is the neutral rest, so the shown widths are true shares.
        Assert.Equal(w * 0.25f, Bar._neutralElement!.FlexibleWidth, 1);
    }

    [Fact]
    public void EqualFinalSharesGiveTheWinnerLookToTheEarlierSegmentAndCountUpToOneThird()
    {
        // Two separate textures let the test tell which look each segment was given.
        var winner = new UiSprite(new Texture("winner", 1, 1, new byte[4]));
        var loser = new UiSprite(new Texture("loser", 1, 1, new byte[4]));
        Bar._winnerSprite = winner;
        Bar._loserSprite = loser;
        StartBar(300);
        _groups[Red] = 100;
        _groups[Blue] = 100;
        _groups[Green] = 100;
        // The colors need their segments before the final shares are summed, and a frame is what
        // assigns them.
        _engine.RunFrame();

        Bar.SumGroupsProgress();

        FlexLayoutElement[] segments = [Bar.ColoredElements[Red], Bar.ColoredElements[Blue], Bar.ColoredElements[Green]];
        // All three hold 100 cubes. The first segment keeps the winner look, so a later one must
        // hold strictly more to take it over.
        Assert.Equal([winner.Texture, loser.Texture, loser.Texture], segments.Select(s => s._background!.Texture));
        Assert.Equal(Bar._winnerTextColor, segments[0]._progressText!.Color);
        Assert.Equal(Bar._loserTextColor, segments[1]._progressText!.Color);
        // Share is a percentage, not a fraction: 100 of 300 cubes gives 33.33.
        Assert.All(segments, s => Assert.Equal(100f / 3f, s.Share, 4));

        FlexLayoutElement red = segments[0];
        _engine.RunFrame();
        Assert.True(red._progressPanel!.ActiveSelf);
        // After one frame the text has only begun to grow, so its scale is above zero but still
        // far from 1.
        Assert.InRange(red._progressText!.SceneObject.LocalScale.X, 0.01f, 0.2f);
        _engine.RunSeconds(4);
        Assert.Equal("33<size=60%>%", red._progressText.Text);
        Assert.Equal(1f, red._progressText.SceneObject.LocalScale.X, 2);

        // Clear must also undo the label animation: the panel is hidden and the text scale is back
        // at exactly 0, ready to grow again.
        Bar.Clear();
        Assert.All(Bar.FlexElements, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.False(red._progressPanel.ActiveSelf);
        Assert.Equal(0f, red._progressText.SceneObject.LocalScale.X);
    }

    [Fact]
    public void TheFinalLabelsGiveTheSharesTheBarShowsOfTheWholeFieldUnpaintedCubesIncluded()
    {
        StartBar(100);
        _groups[Blue] = 50;
        _groups[Red] = 32;
        _engine.RunFrame();

        Bar.SumGroupsProgress();

        // The divisor is the total given to StartBar. Dividing by the 82 painted cubes would give
        // about 61 and 39 instead of 50 and 32.
        Assert.Equal(50f, Bar.ColoredElements[Blue].Share, 3);
        Assert.Equal(32f, Bar.ColoredElements[Red].Share, 3);
    }

    [Fact]
    public void ALabelUnderANarrowSegmentAtTheEndSlidesInwardToStayWholeOnTheBar()
    {
        StartBar(100);
        // Blue is added first, so its segment lies at the left end, with only 2 % of the width for
        // its label.
        _groups[Blue] = 2;
        _groups[Red] = 60;
        _engine.RunSeconds(12);

        Bar.SumGroupsProgress();
        _engine.RunFrame();

        FlexLayoutElement blue = Bar.ColoredElements[Blue];
        UiRect panel = blue._progressPanel!.GetComponent<UiRect>()!;
        // Blue starts at the bar's left edge, so its middle is half its width: 10 on a bar 1000
        // wide. Half the label's width is then taken off to find the label's left edge, with half
        // a unit of tolerance.
        float center = Bar.Width * 0.02f * 0.5f;
        Assert.True(center + panel.AnchoredPosition.X - panel.SizeDelta.X * 0.5f >= -0.5f,
            $"the label's left edge is at {center + panel.AnchoredPosition.X - panel.SizeDelta.X * 0.5f}");
        // A segment in the middle keeps its label centered under it.
        Assert.Equal(0f, Bar.ColoredElements[Red]._progressPanel!.GetComponent<UiRect>()!.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// The pair 41.5 and 42.5 pins the rule, since both give 42. Rounding halves away from zero
    /// would turn the second into 43.
    /// </summary>
    [Theory]
    [InlineData(41.5f, "42<size=60%>%")]
    [InlineData(42.5f, "42<size=60%>%")]
    [InlineData(32.6f, "33<size=60%>%")]
    [InlineData(0f, "0<size=60%>%")]
    [InlineData(100f, "100<size=60%>%")]
    public void TheShownShareRoundsHalvesToEven(float progress, string text) =>
        Assert.Equal(text, FlexLayoutElement.FormatProgress(progress));

    /// <summary>
    /// Gives the bar the shared _groups instance rather than a copy, so a test may fill it before
    /// or after this call. The total covers the whole field, unpainted cubes included.
    /// </summary>
    private void StartBar(int total)
    {
        Bar.SceneObject.SetActive(true);
        Bar.SetColorGroups(total, _groups);
        _engine.RunFrame();
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
