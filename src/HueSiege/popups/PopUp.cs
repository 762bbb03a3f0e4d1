using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Popups;

/// <summary>
/// A panel such as the privacy notice or the "not enough coins" message, made of optional parts
/// (canvas, buttons, texts, images, animation, sliders), each switched on by its own flag; an
/// operation on a part that is off does nothing. A pop-up that takes part in the opening queue asks
/// the manager before it shows and tells it when it closes (see <see cref="PopUpManager"/>).
/// </summary>
public sealed class PopUp : Component
{
    /// <summary>Asked by <see cref="Open"/> of a queued pop-up: true shows it now, false leaves it waiting.</summary>
    public event Func<PopUp, bool>? OpeningQueueAction;

    /// <summary>Raised by <see cref="Close"/> of a queued pop-up.</summary>
    public event Action<PopUp>? ClosingQueueAction;

    private PopUpEnum _key;
    private readonly Dictionary<PopUpButtonEnum, Action> _callbacks = new();

    /// <summary>Take part in the manager's opening queue.</summary>
    public bool AddToOpeningQueue;

    private bool _useCanvasComponent;
    private Canvas? _canvas;
    private bool _useDelayedCloseComponent;
    private float _delayTime;
    private bool _useButtonsComponent;
    private List<PopUpButtonBucket> _buttons = new();
    private bool _useMutableTextsComponent;
    private List<PopUpTextBucket> _mutableTexts = new();
    private bool _useMutableImagesComponent;
    private List<PopUpImageBucket> _mutableImages = new();
    private bool _useAnimationsComponent;
    private Animator? _animation;
    private bool _useSlidersComponent;
    private List<PopUpSliderBucket> _sliders = new();

    private Action<bool>? _onCloseRequested;

    public PopUpEnum Key
    {
        get => _key;
        set => _key = value;
    }

    /// <summary>Whether the panel shows: its canvas is enabled.</summary>
    public bool IsOpen => _useCanvasComponent && _canvas is { Enabled: true };

    public Canvas? Canvas => _canvas;

    public IReadOnlyList<PopUpButtonBucket> Buttons => _buttons;

    /// <summary>The user callbacks now attached, one per button key.</summary>
    public IReadOnlyDictionary<PopUpButtonEnum, Action> Callbacks => _callbacks;

    /// <summary>The unused delayed-close part, as set.</summary>
    public (bool Use, float Seconds) DelayedClose => (_useDelayedCloseComponent, _delayTime);

    /// <summary>
    /// Gives a pop-up built in code its parts; each part given is switched on, the others off.
    /// Scene files set the same fields by name instead.
    /// </summary>
    internal PopUp Configure(
        PopUpEnum key,
        bool addToOpeningQueue,
        Canvas? canvas = null,
        IEnumerable<PopUpButtonBucket>? buttons = null,
        IEnumerable<PopUpTextBucket>? texts = null,
        IEnumerable<PopUpImageBucket>? images = null,
        Animator? animation = null,
        IEnumerable<PopUpSliderBucket>? sliders = null)
    {
        _key = key;
        AddToOpeningQueue = addToOpeningQueue;
        _useCanvasComponent = canvas != null;
        _canvas = canvas;
        _useButtonsComponent = buttons != null;
        _buttons = buttons == null ? new() : new(buttons);
        _useMutableTextsComponent = texts != null;
        _mutableTexts = texts == null ? new() : new(texts);
        _useMutableImagesComponent = images != null;
        _mutableImages = images == null ? new() : new(images);
        _useAnimationsComponent = animation != null;
        _animation = animation;
        _useSlidersComponent = sliders != null;
        _sliders = sliders == null ? new() : new(sliders);
        return this;
    }

    /// <summary>
    /// Shows the panel and gives each button one close handler. A queued pop-up shows only when the
    /// queue says it is its turn; without a manager listening it shows at once.
    /// </summary>
    public PopUp Open()
    {
        if (AddToOpeningQueue && OpeningQueueAction is { } ask && !ask(this))
        {
            return this;
        }

        if (_useCanvasComponent && _canvas != null)
        {
            _canvas.Enabled = true;
        }

        if (_useButtonsComponent)
        {
            _onCloseRequested ??= OnCloseRequested;
            for (int i = 0; i < _buttons.Count; i++)
            {
                _buttons[i].RemoveCloseListener();
                _buttons[i].AddCloseListener(_onCloseRequested);
            }
        }

        return this;
    }

    /// <summary>Hides the panel and drops the user callbacks; the buttons' close handlers stay until the next open.</summary>
    public PopUp Close()
    {
        if (AddToOpeningQueue)
        {
            ClosingQueueAction?.Invoke(this);
        }

        if (_useCanvasComponent && _canvas != null)
        {
            _canvas.Enabled = false;
        }

        RemoveAllCallbacks();
        return this;
    }

    /// <summary>The button of the first button bucket with that key.</summary>
    public Button GetButton(PopUpButtonEnum type)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Key == type && _buttons[i].Button is { } button)
            {
                return button;
            }
        }

        throw new InvalidOperationException($"the pop-up {_key} on '{SceneObject.Path}' has no {type} button");
    }

    public PopUp SetText(PopUpTextEnum type, string info)
    {
        if (!_useMutableTextsComponent)
        {
            return this;
        }

        for (int i = 0; i < _mutableTexts.Count; i++)
        {
            if (_mutableTexts[i].Key == type && _mutableTexts[i].Text is { } text)
            {
                text.Text = info;
            }
        }

        return this;
    }

    public PopUp SetTextColor(PopUpTextEnum type, Color color)
    {
        if (!_useMutableTextsComponent)
        {
            return this;
        }

        for (int i = 0; i < _mutableTexts.Count; i++)
        {
            if (_mutableTexts[i].Key == type && _mutableTexts[i].Text is { } text)
            {
                text.Color = color;
            }
        }

        return this;
    }

    public PopUp SetImage(PopUpImageEnum type, UiSprite sprite)
    {
        if (!_useMutableImagesComponent)
        {
            return this;
        }

        for (int i = 0; i < _mutableImages.Count; i++)
        {
            if (_mutableImages[i].Key == type && _mutableImages[i].Image is { } image)
            {
                image.SetSprite(sprite);
            }
        }

        return this;
    }

    public PopUp SetSliderValue(PopUpSliderEnum type, float progress)
    {
        if (_useSlidersComponent)
        {
            RequireSlider(type).Value = progress;
        }

        return this;
    }

    public PopUp SetSliderMaxValue(PopUpSliderEnum type, float maxProgress)
    {
        if (_useSlidersComponent)
        {
            RequireSlider(type).MaxValue = maxProgress;
        }

        return this;
    }

    public PopUp SetAnimation(int animHash)
    {
        if (_useAnimationsComponent)
        {
            _animation?.SetTrigger(animHash);
        }

        return this;
    }

    /// <summary>
    /// Attaches <paramref name="callback"/> to the first button with the key, unless a callback is
    /// attached under that key already (that one stays until it is removed).
    /// </summary>
    public PopUp SetCallback(PopUpButtonEnum popUpButtonEnum, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_useButtonsComponent)
        {
            return this;
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Key == popUpButtonEnum && !_callbacks.ContainsKey(popUpButtonEnum) && _buttons[i].Button is { } button)
            {
                _callbacks[popUpButtonEnum] = callback;
                button.AddListener(callback);
            }
        }

        return this;
    }

    public PopUp RemoveCallback(PopUpButtonEnum popUpButtonEnum, Action callback, bool removeFromDict)
    {
        if (!_useButtonsComponent)
        {
            return this;
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Key == popUpButtonEnum && _callbacks.ContainsKey(popUpButtonEnum))
            {
                _buttons[i].Button?.RemoveListener(callback);
                if (removeFromDict)
                {
                    _callbacks.Remove(popUpButtonEnum);
                }
            }
        }

        return this;
    }

    public PopUp RemoveAllCallbacks()
    {
        if (!_useButtonsComponent)
        {
            return this;
        }

        foreach (KeyValuePair<PopUpButtonEnum, Action> entry in _callbacks)
        {
            RemoveCallback(entry.Key, entry.Value, false);
        }

        _callbacks.Clear();
        return this;
    }

    private void OnCloseRequested(bool close)
    {
        if (close)
        {
            Close();
        }
    }

    private Slider RequireSlider(PopUpSliderEnum type)
    {
        for (int i = 0; i < _sliders.Count; i++)
        {
            if (_sliders[i].Key == type && _sliders[i].Slider is { } slider)
            {
                return slider;
            }
        }

        throw new InvalidOperationException($"the pop-up {_key} on '{SceneObject.Path}' has no {type} slider");
    }
}
