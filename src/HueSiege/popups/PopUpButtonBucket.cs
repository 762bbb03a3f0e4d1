using HueSiege.Platform.UI;

namespace HueSiege.Popups;

/// <summary>
/// One button of a pop-up. While the pop-up is open the button carries exactly one close handler:
/// a click hands <c>_closeAutomatically</c> to the pop-up's close request.
/// </summary>
public sealed class PopUpButtonBucket
{
    /// <summary>The entry's label in the scene editor: the key's name.</summary>
    public string EditorName = "";

    private PopUpButtonEnum _key;
    private Button? _button;
    private bool _closeAutomatically;
    private Action<bool>? _closingCallback;
    private Action? _onClick;

    public PopUpButtonBucket()
    {
    }

    public PopUpButtonBucket(PopUpButtonEnum key, Button button, bool closeAutomatically)
    {
        _key = key;
        _button = button;
        _closeAutomatically = closeAutomatically;
        EditorName = key.ToString();
    }

    public PopUpButtonEnum Key => _key;

    public Button? Button => _button;

    public bool CloseAutomatically => _closeAutomatically;

    /// <summary>Stores <paramref name="closingCallback"/> and listens to the button's clicks.</summary>
    public void AddCloseListener(Action<bool> closingCallback)
    {
        ArgumentNullException.ThrowIfNull(closingCallback);
        _closingCallback = closingCallback;
        _onClick ??= OnClicked;
        RequireButton().AddListener(_onClick);
    }

    /// <summary>Forgets the close request and stops listening to the button.</summary>
    public void RemoveCloseListener()
    {
        _closingCallback = null;
        if (_onClick != null)
        {
            _button?.RemoveListener(_onClick);
        }
    }

    private void OnClicked() => _closingCallback?.Invoke(_closeAutomatically);

    private Button RequireButton() =>
        _button ?? throw new InvalidOperationException($"the pop-up button '{EditorName}' has no button");
}
