using System.Collections;
using System.Numerics;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>
/// A fixed set of pre-placed elements of one kind, lent out and taken back last in, first out;
/// nothing is created at run time. With a shared canvas it also shows and hides that canvas on
/// game-time timers: a show's hide timer is replaced by the next show, a hide is never cancelled.
/// </summary>
public sealed class UIElementsContainer : Component
{
    internal PointerEnum _key;

    internal bool _useUIElements;
    internal List<UIElement> _elements = new();

    internal bool _useSharedCanvas;
    internal Canvas? _canvas;

    internal bool _useCurves;
    internal List<PointerCurveBucket> _curves = new();

    internal bool _useRandomInterval;
    internal Vector2 _randomInterval = new(0f, 1f);

    internal bool _useSharedOffset;
    internal Vector3 _offset;

    internal bool _useAnimationComponent;
    internal List<Animator> _animations = new();

    internal bool _useSpriteComponent;
    internal List<UIElementSpriteBucket> _sprites = new();

    internal bool _useBorderComponent;
    internal UIBorder? _border;

    private readonly List<RoutineHandle> _showRoutines = new();
    private readonly LinkedList<UIElement> _availableElements = new();

    // Nodes taken out of the list are kept for the next give-back, so lending never allocates.
    private readonly Stack<LinkedListNode<UIElement>> _spareNodes = new();
    private Action? _hideNow;
    private Action? _disableCanvas;

    /// <summary>
    /// The parts of a container built in code: its kind, its shared canvas, its elements and their
    /// shared follow offset, the flight curves and the range of start delays; each left out stays
    /// switched off.
    /// </summary>
    internal void Configure(PointerEnum key, Canvas? sharedCanvas, IEnumerable<UIElement>? elements = null, Vector3? sharedOffset = null,
        IEnumerable<PointerCurveBucket>? curves = null, Vector2? randomInterval = null)
    {
        _useCurves = curves != null;
        if (curves != null)
        {
            _curves.AddRange(curves);
        }

        _useRandomInterval = randomInterval.HasValue;
        _randomInterval = randomInterval ?? new Vector2(0f, 1f);
        _key = key;
        _useSharedCanvas = sharedCanvas != null;
        _canvas = sharedCanvas;
        _useUIElements = elements != null;
        if (elements != null)
        {
            _elements.AddRange(elements);
        }

        _useSharedOffset = sharedOffset.HasValue;
        _offset = sharedOffset ?? default;
    }

    public PointerEnum Key => _key;

    /// <summary>Every element of the container, lent or not, in scene order.</summary>
    public IReadOnlyList<UIElement> Elements => _elements;

    /// <summary>The flight curves of that kind, when the container holds curves.</summary>
    public PointerCurveBucket? GetCurves(CurveEnum type)
    {
        if (!_useCurves)
        {
            return null;
        }

        for (int i = 0; i < _curves.Count; i++)
        {
            if (_curves[i].Type == type)
            {
                return _curves[i];
            }
        }

        return null;
    }

    /// <summary>The (min, max) seconds of per-element start delays, when the container holds them.</summary>
    public Vector2? RandomInterval => _useRandomInterval ? _randomInterval : null;

    /// <summary>The screen border followers keep inside, when the container holds one.</summary>
    public UIBorder? Border => _useBorderComponent ? _border : null;

    /// <summary>How many elements are not lent out.</summary>
    public int AvailableCount => _availableElements.Count;

    /// <summary>Lends the first available element of type <typeparamref name="T"/>, activated, or null when none is left.</summary>
    public T? GetElement<T>()
        where T : UIElement
    {
        for (LinkedListNode<UIElement>? node = _availableElements.First; node != null; node = node.Next)
        {
            if (node.Value is T element)
            {
                _availableElements.Remove(node);
                _spareNodes.Push(node);
                element.SceneObject.SetActive(true);
                return element;
            }
        }

        return null;
    }

    /// <summary>A new list of <paramref name="count"/> lends in the order taken; null entries once the container ran out.</summary>
    public List<T?> GetElements<T>(int count)
        where T : UIElement
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var elements = new List<T?>(count);
        for (int i = 0; i < count; i++)
        {
            elements.Add(GetElement<T>());
        }

        return elements;
    }

    /// <summary>Takes an element back: it is the next one lent. Null is ignored.</summary>
    public void ReleaseElement<T>(T? element)
        where T : UIElement
    {
        if (element == null)
        {
            return;
        }

        if (_spareNodes.TryPop(out LinkedListNode<UIElement>? node))
        {
            node.Value = element;
            _availableElements.AddFirst(node);
        }
        else
        {
            _availableElements.AddFirst(element);
        }

        element.Release();
        element.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Shows the shared canvas now and hides it after <paramref name="delay"/> game seconds
    /// (<see cref="float.PositiveInfinity"/>: until something hides it), replacing an earlier show's hide.
    /// </summary>
    public UIElementsContainer ShowCanvas(float delay)
    {
        if (!_useSharedCanvas)
        {
            return this;
        }

        RequireCanvas().Enabled = true;
        for (int i = 0; i < _showRoutines.Count; i++)
        {
            _showRoutines[i].Cancel();
        }

        _showRoutines.Clear();
        _showRoutines.Add(Engine.Routines.Start(DelayRoutine(delay, _hideNow ??= HideNow), "UIElementsContainer.ShowCanvas"));
        return this;
    }

    /// <summary>Hides the shared canvas after <paramref name="delay"/> game seconds; a zero delay hides it on the next frame.</summary>
    public UIElementsContainer HideCanvas(float delay)
    {
        if (!_useSharedCanvas)
        {
            return this;
        }

        RequireCanvas();
        Engine.Routines.Start(DelayRoutine(delay, _disableCanvas ??= DisableCanvas), "UIElementsContainer.HideCanvas");
        return this;
    }

    protected internal override void Awake()
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            UIElement element = _elements[i] ?? throw new InvalidOperationException($"the pointer container '{SceneObject.Path}' lists a missing element at {i}");
            _availableElements.AddLast(element);
        }
    }

    // After every object of the scene exists, so the elements are there to receive the shared parts.
    protected internal override void Start()
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_useSharedCanvas)
            {
                _elements[i].Canvas = _canvas;
            }

            if (_useSharedOffset)
            {
                _elements[i].Offset = _offset;
            }
        }
    }

    protected internal override void OnDestroy()
    {
        for (int i = 0; i < _showRoutines.Count; i++)
        {
            _showRoutines[i].Cancel();
        }

        _showRoutines.Clear();
        _availableElements.Clear();
        _spareNodes.Clear();
    }

    private static IEnumerator DelayRoutine(float delay, Action? callback)
    {
        // A NaN or negative delay waits the shortest time there is: until the next frame.
        yield return new WaitForSeconds(delay > 0f ? delay : 0f);
        callback?.Invoke();
    }

    private void HideNow() => HideCanvas(0f);

    private void DisableCanvas()
    {
        // A hide still pending when the scene went away has nothing left to hide.
        if (_canvas is { IsDestroyed: false })
        {
            _canvas.Enabled = false;
        }
    }

    private Canvas RequireCanvas() =>
        _canvas ?? throw new InvalidOperationException($"the pointer container '{SceneObject.Path}' shares a canvas but has none");
}
