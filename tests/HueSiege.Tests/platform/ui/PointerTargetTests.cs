/*
 * Holds Ui.Raycast to a simple reference answer while a random UI changes under it. RandomUi
 * builds the canvases and makes one change at a time; after each, the test compares Raycast with
 * FullWalk, which visits the trees afresh and keeps nothing. It also checks that a pass leaves no
 * layout for drawing to apply. Two smaller tests pin down a pass made while an object is being
 * switched off, and a layout switched on or off between passes.
 */
using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

/// <summary>
/// The pointer test keeps what it found of the canvases' trees between passes: held here to a plain
/// walk of every tree, through random changes of every kind the UI goes through.
/// </summary>
public class PointerTargetTests
{
    private const int STEPS = 160;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void KeptTargetsGiveTheFullWalksAnswerThroughUiChanges(int seed)
    {
        using var rig = new UiRig();
        // The test and RandomUi draw from this one generator, so a seed repeats the same run.
        // Adding or removing a single draw anywhere changes everything after it.
        var random = new Random(seed);
        var world = new RandomUi(rig, random);
        rig.Frame();

        for (int step = 0; step < STEPS; step++)
        {
            string change = world.Change();
            // Only about one step in four runs a frame. The other passes meet changes directly,
            // sometimes several in a row, with nothing in between to refresh what was kept.
            if (random.Next(4) == 0)
            {
                rig.Frame(world.Point(), held: false); // destroys land, the frame's own pass runs
            }

            for (int i = 0; i < 12; i++)
            {
                Vector2 point = world.Point();
                Graphic? hit = rig.Engine.Ui.Raycast(point);
                // Raycast has to run before FullWalk: it applies the layouts, and the walk then
                // judges the same placements.
                Assert.True(hit == FullWalk(rig, point), $"step {step} after {change} at {point}: {hit} against {FullWalk(rig, point)}");
            }

            // The pass applied every layout as drawing does: drawing now moves nothing.
            List<(Vector2, Vector2, Vector2, Vector2)> placed = world.Placements();
            // The draw list is thrown away; only what drawing does to the rectangles matters. They
            // are compared exactly, without tolerance.
            rig.Engine.Ui.DrawCanvases(new DrawList());
            Assert.True(placed.SequenceEqual(world.Placements()), $"step {step} after {change}: a layout was left unapplied");
        }
    }

    [Fact]
    public void APassWhileAnObjectSwitchesOffNoLongerFindsIt()
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        var panel = new SceneObject("Panel");
        // Component order matters: the probe goes on before the Image, so its OnDisable runs while
        // the Image has not yet been switched off.
        var probe = panel.AddComponent<PassOnDisable>();
        panel.AddComponent<UiRect>().SizeDelta = new Vector2(400, 400);
        panel.AddComponent<Image>();
        canvas.SceneObject.AddChild(panel);
        probe.Point = panel.GetComponent<UiRect>()!.ScreenCenter;
        // Shows that the point does hit the panel, and gives the pass something to keep that it
        // must later drop.
        Assert.NotNull(rig.Engine.Ui.Raycast(probe.Point));

        panel.SetActive(false);

        // Hit is null from the start, so without this check the next one would pass even if
        // OnDisable had never run.
        Assert.True(probe.Passed);
        Assert.Null(probe.Hit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APassAppliesALayoutOnlyWhileItIsOn(bool on)
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        UiRect bar = UiRig.AddRect(canvas.SceneObject, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 100));
        HorizontalLayout layout = bar.SceneObject.AddComponent<HorizontalLayout>();
        UiRect segment = UiRig.AddRect(bar.SceneObject, "Segment", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        // Starts in the opposite state, so that the second pass meets a real switch after the
        // first has already looked at the tree.
        layout.Enabled = !on;
        rig.Engine.Ui.Raycast(Vector2.Zero);
        float before = segment.AnchoredPosition.X;

        layout.Enabled = on;
        layout.PaddingLeft = 40;
        rig.Engine.Ui.Raycast(Vector2.Zero);

        // Switched on, the layout moves the segment to the new padding of 40. Switched off, it
        // must leave the segment where the first pass did, although the padding changed too.
        Assert.Equal(on ? 40 : before, segment.AnchoredPosition.X);
    }

    // Every enabled canvas from the bottom, each tree in draw order: the last target that holds the point.
    private static Graphic? FullWalk(UiRig rig, Vector2 point)
    {
        Graphic? top = null;
        // OrderBy is stable, so canvases with equal SortOrder keep their order in Ui.Canvases.
        // Ties are common, as RandomUi draws from 0 to 2 only.
        foreach (Canvas canvas in rig.Engine.Ui.Canvases.OrderBy(c => c.SortOrder))
        {
            Collect(canvas.SceneObject, true, point, ref top);
        }

        return top;
    }

    /// <summary>
    /// Visits an object's own graphics first and then its children in order, overwriting top at
    /// each hit, so what remains is the one drawn last.
    /// </summary>
    private static void Collect(SceneObject obj, bool isRoot, Vector2 point, ref Graphic? top)
    {
        // A nested canvas is walked as a root of its own, at its own sort order. Going into it
        // here would count its graphics at the wrong depth; the root is exempt, or every walk
        // would stop at once.
        if (!isRoot && obj.GetComponent<Canvas>() != null)
        {
            return;
        }

        // Without a rectangle an object's own graphics cannot be hit, but its children are still
        // walked.
        UiRect? rect = obj.GetComponent<UiRect>();
        foreach (Component c in obj.Components)
        {
            if (rect != null && c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && rect.ContainsScreenPoint(point))
            {
                top = g;
            }
        }

        foreach (SceneObject child in obj.Children)
        {
            // ActiveSelf is enough below the root, since each parent on the way down has passed
            // the same test.
            if (child.ActiveSelf)
            {
                Collect(child, false, point, ref top);
            }
        }
    }

    /// <summary>Runs a pointer pass from its OnDisable, before the graphics beside it are switched off.</summary>
    private sealed class PassOnDisable : Component
    {
        public Vector2 Point;
        public bool Passed;
        public Graphic? Hit;

        protected internal override void OnDisable()
        {
            Passed = true;
            Hit = Engine.Ui.Raycast(Point);
        }
    }

    /// <summary>A few canvases of nested rectangles, images, layouts and a nested canvas, changed at random.</summary>
    private sealed class RandomUi
    {
        private readonly UiRig _rig;
        private readonly Random _random;
        private readonly List<Canvas> _canvases = new();
        /// <summary>
        /// Includes the canvases' objects. The three made first are never destroyed or given a new
        /// parent, so this list cannot run empty.
        /// </summary>
        private readonly List<SceneObject> _objects = new();
        /// <summary>
        /// Unlike _objects, this list is not cleared of destroyed entries, so whoever picks from it
        /// may get an image whose object is gone.
        /// </summary>
        private readonly List<Image> _images = new();
        private readonly List<LayoutElement> _elements = new();
        private readonly List<HorizontalLayout> _layouts = new();

        public RandomUi(UiRig rig, Random random)
        {
            _rig = rig;
            _random = random;
            for (int i = 0; i < 3; i++)
            {
                Canvas canvas = rig.AddCanvas($"Canvas{i}", _random.Next(3));
                _canvases.Add(canvas);
                _objects.Add(canvas.SceneObject);
            }

            // Each new object can become the parent of later ones, so the trees grow to varying
            // depth.
            for (int i = 0; i < 30; i++)
            {
                AddObject();
            }

            // A canvas of its own inside another one's tree.
            SceneObject nested = Pick(_objects);
            _canvases.Add(nested.AddComponent<Canvas>());
        }

        public Vector2 Point()
        {
            // Mostly the middle of some image, so that hits are common.
            if (_random.Next(3) > 0)
            {
                Image image = Pick(_images);
                // An image that is destroyed or has no rectangle has no usable centre, so the
                // choice falls through to a random point on the 540 x 960 screen.
                if (image.Rect is { } rect && !image.SceneObject.IsDestroyed)
                {
                    return rect.ScreenCenter;
                }
            }

            return new Vector2(_random.Next(540), _random.Next(960));
        }

        /// <summary>
        /// Makes one random change and returns its name for the failure message. The name comes
        /// back even where the change was skipped, such as a move refused because it would form a
        /// loop.
        /// </summary>
        public string Change()
        {
            // Objects can also go with a destroyed parent, so the list is cleared before anything
            // is picked from it.
            _objects.RemoveAll(o => o.IsDestroyed);
            switch (_random.Next(12))
            {
                case 0:
                    SceneObject obj = Pick(_objects);
                    obj.SetActive(!obj.ActiveSelf);
                    return "activity";
                case 1:
                    Image image = Pick(_images);
                    image.Enabled = !image.Enabled;
                    return "graphic enabling";
                case 2:
                    // The compound assignment evaluates Pick once, so the same image is read and
                    // flipped.
                    Pick(_images).RaycastTarget ^= true;
                    return "raycast target";
                case 3:
                    if (Pick(_objects).GetComponent<UiRect>() is { } rect)
                    {
                        rect.AnchoredPosition = new Vector2(_random.Next(-200, 600), _random.Next(-200, 1200));
                        rect.SizeDelta = new Vector2(_random.Next(10, 500), _random.Next(10, 500));
                    }

                    return "placement";
                case 4:
                    SceneObject turned = Pick(_objects);
                    turned.LocalScale = new Vector3(0.5f + (float)_random.NextDouble(), 0.5f + (float)_random.NextDouble(), 1f);
                    // Half the time the object is set upright; otherwise it turns by up to one
                    // radian, so hits are also tested on rectangles that are not aligned with the
                    // screen.
                    turned.LocalRotation = _random.Next(2) == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)_random.NextDouble());
                    return "scale and turn";
                case 5:
                    SceneObject moved = Pick(_objects);
                    SceneObject parent = Pick(_objects);
                    // IsAncestor also answers true when both picks are the same object, which
                    // rules out self-parenting as well as loops. Objects with a canvas stay where
                    // they are.
                    if (!IsAncestor(moved, parent) && moved.GetComponent<Canvas>() == null)
                    {
                        moved.SetParent(parent, worldPositionStays: false);
                    }

                    return "new parent";
                case 6:
                    AddObject();
                    return "new object";
                case 7:
                    Pick(_canvases).SortOrder = _random.Next(3);
                    return "sort order";
                case 8:
                    Canvas canvas = Pick(_canvases);
                    canvas.Enabled = !canvas.Enabled;
                    return "canvas enabling";
                case 9:
                    // Elements and layouts appear by chance, so either list may still be empty,
                    // and Pick needs at least one item.
                    if (_elements.Count > 0)
                    {
                        Pick(_elements).FlexibleWidth = _random.Next(4);
                    }

                    if (_layouts.Count > 0)
                    {
                        HorizontalLayout layout = Pick(_layouts);
                        layout.PaddingLeft = _random.Next(50);
                        layout.Enabled = _random.Next(4) > 0;
                    }

                    return "layout";
                case 10:
                    SceneObject doomed = Pick(_objects);
                    if (doomed.GetComponent<Canvas>() == null)
                    {
                        doomed.Destroy();
                        // Taken out at once so that it is not picked again; its descendants leave
                        // through the clearing at the top once they count as destroyed.
                        _objects.Remove(doomed);
                    }

                    return "destroy";
                default:
                    // About one object in eight is made without a rectangle. Giving it one later
                    // must make graphics that could not be hit before count.
                    List<SceneObject> bare = _objects.FindAll(o => o.GetComponent<UiRect>() == null);
                    if (bare.Count > 0 && _random.Next(2) == 0)
                    {
                        // A rectangle places its object's graphics whether it is enabled or not.
                        Pick(bare).AddComponent(new UiRect { SizeDelta = new Vector2(300, 300), Enabled = _random.Next(2) == 0 });
                        return "new rectangle";
                    }

                    // The object may already carry an image. The later one then lies on top, which
                    // is why Collect goes through all components rather than the first graphic.
                    _images.Add(Pick(_objects).AddComponent<Image>());
                    return "new image";
            }
        }

        /// <summary>The placement fields of every rectangle in the canvases' trees, in tree order.</summary>
        public List<(Vector2, Vector2, Vector2, Vector2)> Placements()
        {
            var placed = new List<(Vector2, Vector2, Vector2, Vector2)>();
            foreach (Canvas canvas in _canvases)
            {
                var rects = new List<UiRect>();
                // Inactive objects and disabled canvases are included, so a layout wrongly applied
                // there shows too. A rectangle under the nested canvas may be listed twice, which
                // is harmless as both lists are built alike.
                canvas.SceneObject.GetComponentsInChildren(rects, includeInactive: true);
                placed.AddRange(rects.Select(r => (r.AnchorMin, r.AnchorMax, r.SizeDelta, r.AnchoredPosition)));
            }

            return placed;
        }

        private void AddObject()
        {
            SceneObject parent = Pick(_objects);
            var obj = new SceneObject($"Object{_objects.Count}");
            if (_random.Next(8) > 0)
            {
                UiRect rect = obj.AddComponent<UiRect>();
                rect.AnchorMin = new Vector2(_random.Next(2) * 0.5f, _random.Next(2) * 0.5f);
                // Adding 0 or 0.5 to the minimum keeps the maximum within 1 and never below the
                // minimum. Equal anchors give a fixed size, different ones stretch with the
                // parent.
                rect.AnchorMax = rect.AnchorMin + new Vector2(_random.Next(2) * 0.5f, _random.Next(2) * 0.5f);
                rect.Pivot = new Vector2((float)_random.NextDouble(), (float)_random.NextDouble());
                rect.SizeDelta = new Vector2(_random.Next(20, 400), _random.Next(20, 400));
                rect.AnchoredPosition = new Vector2(_random.Next(-100, 500), _random.Next(-100, 900));
            }

            if (_random.Next(3) > 0)
            {
                Image image = obj.AddComponent<Image>();
                image.RaycastTarget = _random.Next(3) > 0;
                _images.Add(image);
            }

            if (_random.Next(6) == 0)
            {
                _layouts.Add(obj.AddComponent<HorizontalLayout>());
            }

            // Only children of a layout get an element, and just half of those, so layouts also
            // meet children measured by their own width.
            if (parent.GetComponent<HorizontalLayout>() != null && _random.Next(2) == 0)
            {
                LayoutElement element = obj.AddComponent<LayoutElement>();
                element.MinWidth = _random.Next(50);
                element.FlexibleWidth = _random.Next(3);
                _elements.Add(element);
            }

            // Attached last, so the object enters the tree with its components already in place.
            parent.AddChild(obj);
            _objects.Add(obj);
        }

        private static bool IsAncestor(SceneObject candidate, SceneObject of)
        {
            // Starts at the object itself and climbs to the root, so an object counts as its own
            // ancestor.
            for (SceneObject? o = of; o != null; o = o.Parent)
            {
                if (o == candidate)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// The list must not be empty: Next(0) gives 0, and indexing with it throws.
        /// </summary>
        private T Pick<T>(List<T> items) => items[_random.Next(items.Count)];
    }
}
