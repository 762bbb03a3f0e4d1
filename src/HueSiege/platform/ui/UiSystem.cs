using System.Numerics;
using HueSiege.Platform.Input;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// The UI of one engine: the enabled canvases, the shared sprite set and fonts, and the pointer.
/// <para>
/// Each frame the first <see cref="Canvas"/> to update runs the pointer events for every canvas
/// (so listeners fire in the Update phase, after input was polled), and the first canvas asked to
/// draw draws them all, lowest <see cref="Canvas.SortOrder"/> first. A pass walks each canvas's
/// objects in hierarchy order, skipping inactive ones and nested canvases, resolves every
/// <see cref="UiRect"/>, applies layouts before their children, and draws the graphics. The pointer
/// goes to the topmost raycast target (the reverse of draw order) and from there to the nearest
/// live <see cref="Selectable"/> on it or above it. The pointer test keeps what it found of each
/// canvas's tree (<see cref="CanvasTargets"/>) until the UI's shape changes, and applies the layouts
/// as the draw walk does, so both see the same rectangles.
/// </para>
/// A click is a press and a release over the same widget. <see cref="IsPointerOverUi"/> lets world
/// input ignore presses that land on the UI; it is worked out once per frame, on first use.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private Canvas[] _sorted = new Canvas[8];
    private int _sortedCount;
    private int _enableCounter;
    private int _shapeVersion;
    private int _pointerFrame = -1;
    private int _eventFrame = -1;
    private int _drawFrame = -1;
    private DrawList? _drawnList;
    private Graphic? _pointerTarget;
    private UiFont? _defaultFont;
    private UiFont? _boldFont;
    private UiSprite? _rounded;
    private UiSprite? _shadow;

    public UiSystem(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Raised after a widget was clicked with the pointer (a button tick, say).</summary>
    public event Action<Selectable>? ClickAction;

    /// <summary>A white rounded square to draw panels and buttons from, sliced (<see cref="Image.SliceBorder"/>).</summary>
    public UiSprite RoundedSprite => _rounded ??= new UiSprite(Texture.RoundedSquare("ui.rounded", 64, 24f, 1.2f));

    /// <summary>A soft dark blur of the rounded square, sliced behind a panel for its shadow.</summary>
    public UiSprite ShadowSprite => _shadow ??= new UiSprite(Texture.RoundedSquare("ui.shadow", 64, 20f, 12f));

    /// <summary>Pictures that labels show with <c>&lt;sprite name=...&gt;</c>.</summary>
    public UiSprites Sprites { get; } = new();

    /// <summary>The regular font of labels; loaded from assets/fonts on first use unless set.</summary>
    public UiFont DefaultFont
    {
        get => _defaultFont ??= UiFont.Load(UiFont.FindBundledFile(UiFont.REGULAR_FILE) ?? UiFont.REGULAR_FILE, _engine.Log);
        set => _defaultFont = value;
    }

    /// <summary>The bold font of labels with <see cref="Label.Bold"/>; loaded on first use unless set.</summary>
    public UiFont BoldFont
    {
        get => _boldFont ??= UiFont.Load(UiFont.FindBundledFile(UiFont.BOLD_FILE) ?? UiFont.BOLD_FILE, _engine.Log);
        set => _boldFont = value;
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The widget under the pointer this frame, if any.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The widget the pointer went down on and has not yet been released from.</summary>
    public Selectable? Pressed { get; private set; }

    /// <summary>A widget that did not react when the pointer went down on it, until the release.</summary>
    public Selectable? Refused { get; private set; }

    /// <summary>True when the pointer is over a raycast-target graphic of an enabled canvas this frame.</summary>
    public bool IsPointerOverUi => PointerTarget != null;

    /// <summary>The topmost raycast-target graphic under the pointer this frame.</summary>
    public Graphic? PointerTarget
    {
        get
        {
            int frame = _engine.Clock.FrameCount;
            if (_pointerFrame != frame)
            {
                _pointerFrame = frame;
                _pointerTarget = Raycast(_engine.Input.PointerPosition);
            }

            return _pointerTarget;
        }
    }

    /// <summary>
    /// Moves on whenever what the UI's walks find may have changed: an object moved or came, a
    /// rectangle, graphic, layout or canvas was added, or a graphic or layout went live or not (as an
    /// object goes, or is switched). Field values (sizes, anchors, <see cref="Graphic.RaycastTarget"/>,
    /// sort orders) are not part of it.
    /// </summary>
    internal int ShapeVersion => _shapeVersion;

    /// <summary>The topmost raycast-target graphic at a window point, worked out now.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = 0; i < _sortedCount; i++)
        {
            Canvas canvas = _sorted[i];
            canvas.Targets.BeginPass(canvas, _shapeVersion);
        }

        for (int i = _sortedCount - 1; i >= 0; i--)
        {
            Graphic? hit = _sorted[i].Targets.Topmost(screenPoint);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The widget that would take the pointer for a hit on <paramref name="graphic"/>.</summary>
    public static Selectable? SelectableFor(Graphic? graphic)
    {
        for (SceneObject? o = graphic?.SceneObject; o != null; o = o.Parent)
        {
            List<Component> components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { IsActiveAndEnabled: true } s)
                {
                    return s;
                }
            }

            if (o.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Hover, press, drag, release and click for this frame's pointer; runs once per frame.</summary>
    public void ProcessPointer()
    {
        int frame = _engine.Clock.FrameCount;
        if (_eventFrame == frame)
        {
            return;
        }

        _eventFrame = frame;
        InputState input = _engine.Input;
        Vector2 point = input.PointerPosition;
        Selectable? over = SelectableFor(PointerTarget);
        if (over != Hovered)
        {
            Selectable? old = Hovered;
            Hovered = over;
            old?.RefreshVisual();
            over?.RefreshVisual();
        }

        if (input.PointerPressed)
        {
            bool reacts = over != null && over.IsInteractableInHierarchy;
            SetPressed(reacts ? over : null);
            Refused = reacts ? null : over;
            Pressed?.OnPointerDown(point);
        }
        else if (input.PointerHeld)
        {
            Pressed?.OnPointerDrag(point);
        }
        else if (Refused != null)
        {
            // A press and a release on a widget that does not react: it may still say why.
            Selectable refused = Refused;
            Refused = null;
            if (input.PointerReleased && over == refused && !refused.IsInteractableInHierarchy)
            {
                refused.OnRefusedClick();
            }
        }
        else if (Pressed != null)
        {
            // Released this frame (or the release was missed while no canvas updated).
            Selectable released = Pressed;
            SetPressed(null);
            if (input.PointerReleased && over == released && released.Click())
            {
                ClickAction?.Invoke(released);
            }
        }
    }

    /// <summary>Draws every enabled canvas, lowest sort order first; runs once per frame.</summary>
    public void DrawCanvases(DrawList drawList)
    {
        int frame = _engine.Clock.FrameCount;
        if (_drawFrame == frame && _drawnList == drawList)
        {
            return;
        }

        _drawFrame = frame;
        _drawnList = drawList;
        SortCanvases();
        for (int i = 0; i < _sortedCount; i++)
        {
            Canvas canvas = _sorted[i];
            Walk(canvas.SceneObject, canvas.RootSpace(), drawList, true);
        }
    }

    internal void NoteShapeChanged() => _shapeVersion++;

    /// <summary>
    /// What a walk takes from one object: its rectangle and live layout (the last of each), or false
    /// for a nested canvas, which is a layer of its own.
    /// </summary>
    internal static bool ReadObject(SceneObject obj, bool isRoot, out UiRect? rect, out HorizontalLayout? layout)
    {
        List<Component> components = obj.ComponentList;
        rect = null;
        layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is UiRect r)
            {
                rect = r;
            }
            else if (c is HorizontalLayout h && h.IsActiveAndEnabled)
            {
                layout = h;
            }
            else if (!isRoot && c is Canvas)
            {
                return false;
            }
        }

        return true;
    }

    internal void Register(Canvas canvas)
    {
        canvas.EnableOrder = _enableCounter++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Drops a widget that went away or stopped reacting from the pointer state.</summary>
    internal void Forget(Selectable selectable)
    {
        if (Hovered == selectable)
        {
            Hovered = null;
        }

        if (Pressed == selectable)
        {
            Pressed = null;
        }
    }

    /// <summary>Drops a widget that went away from the refused press it holds.</summary>
    internal void ForgetRefused(Selectable selectable)
    {
        if (Refused == selectable)
        {
            Refused = null;
        }
    }

    private void SetPressed(Selectable? selectable)
    {
        Selectable? old = Pressed;
        Pressed = selectable;
        old?.RefreshVisual();
        selectable?.RefreshVisual();
    }

    private static void Walk(SceneObject obj, in UiSpace parent, DrawList drawList, bool isRoot)
    {
        if (!ReadObject(obj, isRoot, out UiRect? rect, out HorizontalLayout? layout))
        {
            return;
        }

        UiSpace space = parent;
        if (rect != null)
        {
            space = isRoot ? parent : rect.Resolve(parent);
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                {
                    g.Emit(drawList, space);
                }
            }

            layout?.Apply(space.Size);
        }

        List<SceneObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveSelf)
            {
                Walk(child, space, drawList, false);
            }
        }
    }

    private void SortCanvases()
    {
        if (_sorted.Length < _canvases.Count)
        {
            Array.Resize(ref _sorted, Math.Max(_canvases.Count, _sorted.Length * 2));
        }

        _sortedCount = _canvases.Count;
        for (int i = 0; i < _sortedCount; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _sorted[j]))
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

        // Do not keep canvases alive through the scratch array.
        Array.Clear(_sorted, _sortedCount, _sorted.Length - _sortedCount);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableOrder < b.EnableOrder;
}
