using HueSiege.Analytics;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;

namespace HueSiege.Popups;

/// <summary>
/// Asks, on the first start, whether play statistics may be recorded: before the first frame of a
/// run with no saved choice it opens the privacy notice, and Accept or Decline saves the choice.
/// <see cref="Show"/> opens it again (the settings), and <see cref="AnalyticsManager.SetRecording"/>
/// changes the choice without it.
/// </summary>
public sealed class PrivacyNotice : Component
{
    [Inject]
    private PopUpManager _popUpManager = null!;

    [Inject]
    private AnalyticsManager _analyticsManager = null!;

    private Action? _onAccept;
    private Action? _onDecline;

    /// <summary>Opens the notice; the player's answer replaces the saved choice.</summary>
    public void Show()
    {
        PopUp popUp = _popUpManager.GetPopUp(PopUpEnum.PrivacyPolicy)
            ?? throw new InvalidOperationException("the main scene has no privacy notice pop-up");
        _onAccept ??= OnAccept;
        _onDecline ??= OnDecline;
        popUp.Open().SetCallback(PopUpButtonEnum.Accept, _onAccept).SetCallback(PopUpButtonEnum.Decline, _onDecline);
    }

    protected internal override void Start()
    {
        if (_analyticsManager.RecordingChoice == null)
        {
            Show();
        }
    }

    private void OnAccept() => _analyticsManager.SetRecording(true);

    private void OnDecline() => _analyticsManager.SetRecording(false);
}
