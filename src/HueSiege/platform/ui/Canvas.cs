using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// A screen-space layer of UI. Everything under its object is laid out in reference pixels of a
/// 1080 x 1920 layout and drawn into <see cref="DrawList.Ui"/>, parents before children.
/// <para>
/// Scaling fits the whole reference layout on screen: the scale factor is the smaller of
/// width / 1080 and height / 1920. A 540 x 960 window is the reference at 0.5; a wider or taller
/// window keeps that scale and the canvas grows (in reference pixels) along the longer side, so
/// anchored elements follow the edges and nothing designed for the reference falls off screen.
/// </para>
/// Canvases with a higher <see cref="SortOrder"/> draw on top and receive the pointer first; equal
/// orders keep the order the canvases were enabled in. Disabling the component hides the whole
/// canvas and takes it out of pointer testing. A canvas nested under another one is its own layer.
/// </summary>
public sealed class Canvas : Component, IDrawable
{
    private readonly List<Selectable> _widgets = new();

    /// <summary>Higher draws later (on top) and is tested for the pointer first.</summary>
    public int SortOrder;

    internal int EnableOrder;

    /// <summary>What the pointer test keeps of this canvas's tree between frames.</summary>
    internal readonly CanvasTargets Targets = new();

    /// <summary>Window pixels per reference pixel for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            Screen? screen = SceneObject?.Engine?.Screen;
            return screen == null ? 1f : ScaleFor(screen.Width, screen.Height);
        }
    }

    /// <summary>The canvas scale as a world scale, the same on all three axes.</summary>
    public Vector3 WorldScale => new(ScaleFactor);

    /// <summary>Size of the canvas in reference pixels: at least 1080 x 1920, larger along the screen's longer side.</summary>
    public Vector2 Size => RootSpace().Size;

    /// <summary>The canvas's own rectangle, which always covers the screen.</summary>
    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>The fit rule: the reference layout scaled as large as fits inside the screen.</summary>
    public static float ScaleFor(int width, int height) =>
        MathF.Min(width / (float)Screen.REFERENCE_WIDTH, height / (float)Screen.REFERENCE_HEIGHT);

    public void Draw(DrawList drawList) => Engine.Ui.DrawCanvases(drawList);

    internal UiSpace RootSpace()
    {
        Screen? screen = SceneObject?.Engine?.Screen;
        if (screen == null)
        {
            return new UiSpace(Matrix3x2.Identity, Vector2.Zero, new Vector2(Screen.REFERENCE_WIDTH, Screen.REFERENCE_HEIGHT));
        }

        float scale = ScaleFor(screen.Width, screen.Height);
        return new UiSpace(Matrix3x2.CreateScale(scale), Vector2.Zero, new Vector2(screen.Width / scale, screen.Height / scale));
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<UiRect>() == null)
        {
            SceneObject.AddComponent<UiRect>();
        }
    }

    protected internal override void OnEnable()
    {
        Engine.Ui.Register(this);
        RefreshWidgets();
    }

    protected internal override void OnDisable()
    {
        Engine.Ui.Unregister(this);
        RefreshWidgets();
    }

    /// <summary>Widgets under a canvas look disabled while it is hidden: showing or hiding it re-tints them.</summary>
    private void RefreshWidgets()
    {
        SceneObject.GetComponentsInChildren(_widgets, includeInactive: true);
        for (int i = 0; i < _widgets.Count; i++)
        {
            _widgets[i].RefreshVisual();
        }

        _widgets.Clear();
    }

    /// <summary>The first canvas to update in a frame runs the pointer events for all of them.</summary>
    protected internal override void Update() => Engine.Ui.ProcessPointer();
}
