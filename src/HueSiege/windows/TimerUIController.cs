using System.Globalization;
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Tweens;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// The countdown and speed display of the heads-up window: the time left as minutes and seconds,
/// and the current speed factor, with a label that flies from the middle of the screen into the
/// speed display each time the game speeds up.
/// </summary>
public sealed class TimerUIController : Component
{
    public const string TIME_FORMAT = "{0:D2}:{1:D2}";

    /// <summary>The speed icon, then the factor smaller and raised to sit level with the icon.</summary>
    public const string FEEDBACK_FORMAT = "<sprite name=speed><size=70%><voffset=20>";

    public const float SPEED_PUNCH = 0.5f;
    public const float SPEED_PUNCH_DURATION = 0.7f;
    public const float FEEDBACK_PUNCH = 0.6f;
    public const float FEEDBACK_PUNCH_DURATION = 1f;
    public const float FEEDBACK_FLIGHT_DURATION = 1f;
    public const float FEEDBACK_END_SCALE = 0.4f;
    public const float FEEDBACK_END_ALPHA = 0.3f;

    internal Label? _timeText;
    internal Label? _timerFeedbackText;
    internal Label? _speedText;
    internal SceneObject? _speedElement;

    // Where the flying label starts. Kept as its place inside its parent rather than in window
    // pixels, so a window resized between plays still starts it in the right spot.
    private Vector3 _feedbackTextInitialPosition;
    private Color _feedbackTextInitialColor;
    private Vector3 _feedbackTextInitialScale;

    private Vector3 _speedElementScale = Vector3.One;
    private Tween? _speedPunch;
    private Sequence? _feedback;
    private Vector3 _flightStart;

    // The countdown's texts, all made when it wakes: a new one every second of play would
    // otherwise be made while the level runs. A speed-up shows the same few factors level after
    // level: each of those is made once.
    private readonly string?[] _timeTexts = new string?[SECONDS_PER_HOUR];
    private readonly Dictionary<string, string> _feedbackTexts = new(StringComparer.Ordinal);

    private const int SECONDS_PER_HOUR = 3600;

    /// <summary>The parts of a timer built in code.</summary>
    internal void Configure(Label timeText, Label speedText, SceneObject speedElement, Label timerFeedbackText)
    {
        _timeText = timeText;
        _speedText = speedText;
        _speedElement = speedElement;
        _timerFeedbackText = timerFeedbackText;
    }

    /// <summary>The flying label's sequence while it plays; null before the first speed-up.</summary>
    public Sequence? Feedback => _feedback;

    /// <summary>Shows <paramref name="time"/> seconds as minutes within the hour and seconds: 75 shows 01:15.</summary>
    public void SetTime(int time)
    {
        int shown = Math.Max(0, time) % SECONDS_PER_HOUR;
        Require(_timeText, "time text").Text = _timeTexts[shown] ??= FormatTime(shown);
    }

    /// <summary>"{0:D2}:{1:D2}" of the minutes within the hour and the seconds; 3600 shows 00:00.</summary>
    public static string FormatTime(int time)
    {
        // A countdown never goes below zero; a negative value would print a minus sign.
        time = Math.Max(0, time);
        return string.Format(CultureInfo.InvariantCulture, TIME_FORMAT, time / 60 % 60, time % 60);
    }

    public void ActivateLifetime(bool isActive) => Require(_timeText, "time text").SceneObject.SetActive(isActive);

    public void SetSpeedText(string text)
    {
        Require(_speedText, "speed text").Text = text;
        if (!_feedbackTexts.TryGetValue(text, out string? feedback))
        {
            feedback = FEEDBACK_FORMAT + text;
            _feedbackTexts[text] = feedback;
        }

        Require(_timerFeedbackText, "speed feedback text").Text = feedback;
    }

    /// <summary>Shows or hides the speed display; showing plays the speed-up feedback. Hiding lets a running feedback finish.</summary>
    public void ActivateSpeedTime(bool isActive)
    {
        SceneObject element = Require(_speedElement, "speed element");
        element.SetActive(isActive);
        if (!isActive)
        {
            return;
        }

        // One punch, kept and replayed. A punch started mid-swing would end on the swung scale;
        // each starts from the resting one.
        if (_speedPunch is { IsActive: true })
        {
            _speedPunch.Restart();
            element.LocalScale = _speedElementScale;
        }
        else
        {
            element.LocalScale = _speedElementScale;
            _speedPunch = element.PunchScale(new Vector3(SPEED_PUNCH), SPEED_PUNCH_DURATION, 1, 1f).SetAutoKill(false);
        }

        PlayFeedback();
    }

    protected internal override void Awake()
    {
        for (int t = 0; t < SECONDS_PER_HOUR; t++)
        {
            _timeTexts[t] = FormatTime(t);
        }

        Label feedback = Require(_timerFeedbackText, "speed feedback text");
        UiRect rect = Require(feedback.Rect, "rectangle on the speed feedback text");
        _feedbackTextInitialPosition = new Vector3(rect.AnchoredPosition, 0f);
        _feedbackTextInitialColor = feedback.Color;
        _feedbackTextInitialScale = feedback.SceneObject.LocalScale;
        _speedElementScale = Require(_speedElement, "speed element").LocalScale;
    }

    protected internal override void OnDestroy()
    {
        _feedback?.Kill();
        _speedPunch?.Kill();
    }

    /// <summary>Snaps the flying label back to its start, then punches it and sends it into the speed display, in real time.</summary>
    private void PlayFeedback()
    {
        Label label = Require(_timerFeedbackText, "speed feedback text");
        UiRect rect = Require(label.Rect, "rectangle on the speed feedback text");
        SceneObject obj = label.SceneObject;

        // One sequence, kept and replayed from its start: a second speed-up within the flight
        // takes the label over from wherever it is.
        bool kept = _feedback is { IsActive: true };
        if (kept)
        {
            _feedback!.Restart();
        }

        obj.SetActive(true);
        label.Color = _feedbackTextInitialColor;
        rect.AnchoredPosition = new Vector2(_feedbackTextInitialPosition.X, _feedbackTextInitialPosition.Y);
        obj.LocalScale = _feedbackTextInitialScale;
        if (!kept)
        {
            _feedback = BuildFeedback(label, rect, obj);
        }
    }

    private Sequence BuildFeedback(Label label, UiRect rect, SceneObject obj)
    {
        UiRect speed = Require(_speedText?.Rect, "rectangle on the speed text");
        TweenRunner tweens = Engine.Tweens;

        // The flight eases a share of the way from where it starts to where the speed display is
        // now, so the kept sequence follows the display if the window changed size since it was made.
        Sequence feedback = tweens.Sequence()
            .Append(tweens.Punch(() => obj.LocalScale, v => obj.LocalScale = v, new Vector3(FEEDBACK_PUNCH), FEEDBACK_PUNCH_DURATION, 1, 1f))
            .Append(tweens.To(
                () =>
                {
                    _flightStart = rect.WorldPosition;
                    return 0f;
                },
                share => rect.WorldPosition = Vector3.Lerp(_flightStart, speed.WorldPosition, share),
                1f,
                FEEDBACK_FLIGHT_DURATION))
            .Join(tweens.To(() => obj.LocalScale, v => obj.LocalScale = v, new Vector3(FEEDBACK_END_SCALE), FEEDBACK_FLIGHT_DURATION))
            .Join(tweens.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), FEEDBACK_END_ALPHA, FEEDBACK_FLIGHT_DURATION))
            .AppendCallback(() => obj.SetActive(false));
        feedback.SetAutoKill(false).SetRealtime().SetTarget(obj);
        return feedback;
    }

    private T Require<T>(T? part, string what)
        where T : class =>
        part ?? throw new InvalidOperationException($"the timer display '{SceneObject.Path}' has no {what}");
}
