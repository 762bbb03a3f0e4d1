/*
 * Covers the container that lends pooled UI elements and shows or hides their shared canvas on
 * timers. Elements go out in list order, come back to the top of a stack and are replaced by null
 * once none are left. Showing and hiding run as engine routines, so the timing tests count frames
 * of a manual clock that advances a fixed step. AddContainer assembles the objects by hand, and
 * further tests check that a lent element follows a world target and stops when given back.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Pointers;

namespace HueSiege.Tests.Pointers;

public sealed class UIElementsContainerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. The expected frame counts rest on it: RunSeconds(1.75) is 7 frames, and
    /// one more RunFrame reaches exactly 2 seconds.
    /// </summary>
    private const double STEP = 0.25;

    private readonly Engine _engine = new(new ManualTimeSource { Step = STEP }, new HeadlessRenderBackend(1080, 1920));

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ThreeElementsAreLentThenNoneAndTheOneGivenBackIsLentNext()
    {
        UIElementsContainer container = AddContainer(3, out List<UIElement> elements);

        UIElement? a = container.GetElement<UIElement>();
        UIElement? b = container.GetElement<UIElement>();
        UIElement? c = container.GetElement<UIElement>();
        // A fresh container lends in the order of its element list, although returned elements are
        // lent last in, first out.
        Assert.Equal(elements, new[] { a, b, c });
        Assert.True(b!.SceneObject.ActiveSelf);
        Assert.Null(container.GetElement<UIElement>());

        container.ReleaseElement(b);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Same(b, container.GetElement<UIElement>());
        Assert.Null(container.GetElement<UIElement>());
    }

    [Fact]
    public void ElementsComeBackLastInFirstOut()
    {
        UIElementsContainer container = AddContainer(2, out _);
        UIElement a = container.GetElement<UIElement>()!;
        UIElement b = container.GetElement<UIElement>()!;

        container.ReleaseElement(a);
        container.ReleaseElement(b);
        // Releasing null must leave the stack alone; a stored null would be lent before b on the
        // next line.
        container.ReleaseElement<UIElement>(null);

        Assert.Same(b, container.GetElement<UIElement>());
        Assert.Same(a, container.GetElement<UIElement>());
        Assert.Null(container.GetElement<UIElement>());
    }

    [Fact]
    public void AskingForMoreElementsThanAreLeftFillsTheRestWithNone()
    {
        UIElementsContainer container = AddContainer(2, out List<UIElement> elements);

        // The result keeps the requested length of 5, so callers can index it by request but must
        // check each entry for null.
        List<UIElement?> lent = container.GetElements<UIElement>(5);

        Assert.Equal(new UIElement?[] { elements[0], elements[1], null, null, null }, lent);
    }

    [Fact]
    public void AnEndlessShowLastsUntilAHideEndsIt()
    {
        UIElementsContainer container = AddContainer(0, out _, sharedCanvas: true);
        Canvas canvas = container._canvas!;

        // An infinite duration sets no end to the show, so 10 seconds, or 40 frames, pass without
        // a change.
        Assert.Same(container, container.ShowCanvas(float.PositiveInfinity));
        Assert.True(canvas.Enabled);
        _engine.RunSeconds(10);
        Assert.True(canvas.Enabled);

        container.HideCanvas(2f);
        // The 2 second hide is still pending after 7 frames at 1.75 seconds and ends on the
        // eighth.
        _engine.RunSeconds(1.75);
        Assert.True(canvas.Enabled);
        _engine.RunFrame();
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void ASecondShowReplacesTheFirstShowsHide()
    {
        UIElementsContainer container = AddContainer(0, out _, sharedCanvas: true);
        Canvas canvas = container._canvas!;

        container.ShowCanvas(3f);
        _engine.RunSeconds(1);
        // The first show would have ended at 3 seconds. Started again at 1 second, the show now
        // lasts until 4, so the canvas must still be on after the next 3 seconds.
        container.ShowCanvas(3f);

        _engine.RunSeconds(3);
        Assert.True(canvas.Enabled);
        // The show's timer hides through a zero-second hide, which ends on the following frame.
        _engine.RunFrame();
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void APendingHideIsNotStoppedByALaterShow()
    {
        UIElementsContainer container = AddContainer(0, out _, sharedCanvas: true);
        Canvas canvas = container._canvas!;
        canvas.Enabled = true;

        container.HideCanvas(2f);
        _engine.RunSeconds(1);
        // A show replaces the timer of an earlier show but not a hide already under way. The hide
        // asked for at 0 seconds therefore still ends at 2, here 0.75 seconds and one frame later,
        // even against an endless show.
        container.ShowCanvas(float.PositiveInfinity);
        Assert.True(canvas.Enabled);

        _engine.RunSeconds(0.75);
        Assert.True(canvas.Enabled);
        _engine.RunFrame();
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void AZeroHideEndsOnALaterFrame()
    {
        UIElementsContainer container = AddContainer(0, out _, sharedCanvas: true);
        Canvas canvas = container._canvas!;
        container.ShowCanvas(float.PositiveInfinity);

        container.HideCanvas(0f);
        // Even a hide of zero seconds runs as a routine, so code that hides the canvas cannot rely
        // on it being off within the same call.
        Assert.True(canvas.Enabled);
        _engine.RunFrame();
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void WithoutASharedCanvasShowAndHideChangeNothing()
    {
        UIElementsContainer container = AddContainer(0, out _, sharedCanvas: false);
        Canvas canvas = container._canvas!;
        canvas.Enabled = false;

        // With the shared canvas flag off, both calls return the container for chaining but leave
        // the canvas as it was and start no routine, which the running count of 0 confirms at the
        // end.
        Assert.Same(container, container.ShowCanvas(float.PositiveInfinity));
        _engine.RunFrame();
        Assert.False(canvas.Enabled);

        canvas.Enabled = true;
        Assert.Same(container, container.HideCanvas(0f));
        _engine.RunSeconds(1);
        Assert.True(canvas.Enabled);
        Assert.Equal(0, _engine.Routines.RunningCount);
    }

    [Fact]
    public void AFollowingElementSitsAtTheScreenPointPlusTheOffsetCrossedWithTheCanvasScale()
    {
        UIElementsContainer container = AddContainer(1, out _, sharedCanvas: true);
        Camera camera = AddCamera();
        SceneObject target = _engine.MainScene.CreateObject("Tower");
        // The target is placed by working back from a chosen screen point, so the expected
        // position can be written in plain numbers.
        target.Position = WorldPointAt(camera, new Vector3(100f, 200f, 10f));
        _engine.RunFrame();

        UIElement element = container.GetElement<UIElement>()!;
        element.Offset = new Vector3(0f, 50f, 0f);
        element.Follow(camera, target);
        _engine.RunFrame();

        Vector3 placed = element.Rect.WorldPosition;
        // The offset is crossed with the scale, not added: (0, 50, 0) x (1, 1, 1) = (50, 0, -50).
        // Added to the screen point (100, 200, 10) this gives (150, 200, -40), so a Y offset moves
        // the element along X and Z.
        Assert.Equal(150f, placed.X, 2);
        Assert.Equal(200f, placed.Y, 2);
        Assert.Equal(-40f, placed.Z, 2);
    }

    [Fact]
    public void AnElementGivenBackStopsFollowingAndReturnsWithItsAdditionalImagesOff()
    {
        UIElementsContainer container = AddContainer(1, out _, sharedCanvas: true);
        Camera camera = AddCamera();
        SceneObject target = _engine.MainScene.CreateObject("Tower");
        target.Position = new Vector3(0f, 0f, 10f);
        _engine.RunFrame();

        UIElement element = container.GetElement<UIElement>()!;
        element.EnableAdditional(true).Follow(camera, target);
        _engine.RunFrame();
        container.ReleaseElement(element);
        // Kept to prove that following has ended: the target moves next, and after the element is
        // lent again and a frame has run, its position must be unchanged.
        Vector3 left = element.Rect.WorldPosition;

        target.Position = new Vector3(3f, 2f, 10f);
        Assert.Same(element, container.GetElement<UIElement>());
        Assert.False(element.IsFollowing);
        Assert.False(element._additionals[0].Enabled);
        _engine.RunFrame();
        Assert.Equal(left, element.Rect.WorldPosition);
    }

    [Fact]
    public void TextsAndImageGroupsAreSetTogether()
    {
        AddContainer(1, out List<UIElement> elements);
        UIElement element = elements[0];
        var mainImage = element.SceneObject.AddComponent<Image>();
        // The two images sit in different buckets, so colouring the Icon group must leave the Main
        // image white.
        var icon = element.SceneObject.Children[0].AddComponent<Image>();
        element._images.Add(new UIElementImageBucket { Type = UIElementImage.Main, Images = { mainImage } });
        element._images.Add(new UIElementImageBucket { Type = UIElementImage.Icon, Images = { icon } });
        element._texts.Add(element.SceneObject.Children[0].AddComponent<Label>());

        Assert.Same(element, element.SetTexts("7"));
        element.SetColor(UIElementImage.Icon, new Color(1f, 0f, 0f, 1f));

        Assert.Equal("7", element._texts[0].Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), icon.Color);
        Assert.Equal(Color.White, mainImage.Color);
    }

    /// <summary>
    /// Builds the container with count inactive elements, each with one additional image, and
    /// returns them in lending order. A count of 0 is enough for the tests that only need the
    /// canvas.
    /// </summary>
    private UIElementsContainer AddContainer(int count, out List<UIElement> elements, bool sharedCanvas = false)
    {
        var obj = new SceneObject("Pointers");
        Canvas canvas = obj.AddComponent<Canvas>();
        UIElementsContainer container = obj.AddComponent<UIElementsContainer>();
        container._useSharedCanvas = sharedCanvas;
        container._canvas = canvas;
        elements = new List<UIElement>();
        for (int i = 0; i < count; i++)
        {
            var elementObject = new SceneObject($"Element {i}");
            elementObject.AddComponent<UiRect>();
            UIElement element = elementObject.AddComponent<UIElement>();
            element.Canvas = canvas;
            var extra = new SceneObject("Extra");
            extra.AddComponent<UiRect>();
            element._additionals.Add(extra.AddComponent<Image>());
            elementObject.AddChild(extra);
            // Elements wait inactive; lending one activates it and releasing it deactivates it
            // again.
            elementObject.SetActive(false);
            obj.AddChild(elementObject);
            container._elements.Add(element);
            elements.Add(element);
        }

        // The object joins the scene last, so its canvas, flag and element list are already set
        // when the engine first handles it.
        _engine.MainScene.AddRoot(obj);
        return container;
    }

    private Camera AddCamera() => _engine.MainScene.CreateObject("Main Camera").AddComponent<Camera>();

    /// <summary>The world point that <paramref name="camera"/> maps to <paramref name="screen"/> (z the distance in front).</summary>
    private Vector3 WorldPointAt(Camera camera, Vector3 screen)
    {
        // The ray runs at a slant to the view, so its length is the wanted depth divided by the
        // cosine to the forward axis: for depth 10 and a cosine of 0.5, the point lies 20 along
        // the ray.
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), _engine.Screen);
        Vector3 forward = camera.SceneObject.Forward;
        return ray.Origin + ray.Direction * (screen.Z / Vector3.Dot(ray.Direction, forward));
    }
}
