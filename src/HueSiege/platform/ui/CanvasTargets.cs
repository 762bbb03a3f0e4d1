using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// What the pointer test needs of one canvas's tree, kept from one frame to the next: the
/// rectangles the walk resolves (each with the nearest rectangle above it), the layouts in the
/// order the walk applies them and the live graphics in draw order. Which objects, rectangles,
/// layouts and graphics there are is walked again only after the UI's shape changed
/// (<see cref="UiSystem.ShapeVersion"/>); the plain values (the rectangles' fields, the objects'
/// scales and turns, <see cref="Graphic.RaycastTarget"/>, the screen) are read again every pass.
/// <para>
/// A pass applies the layouts in walk order, each after resolving the rectangles above it, and
/// then resolves only what the test reaches, from the top down. That gives what resolving every
/// rectangle in walk order gives: a layout only moves the children of its own object, and
/// everything below them comes later in the walk than the layout itself.
/// </para>
/// </summary>
internal sealed class CanvasTargets
{
    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private (HorizontalLayout Layout, int Node)[] _layouts = new (HorizontalLayout, int)[4];
    private int _layoutCount;
    private (Graphic Graphic, int Node)[] _graphics = new (Graphic, int)[16];
    private int _graphicCount;
    private SceneObject? _root;
    private int _shape = -1;
    private int _pass;
    private UiSpace _rootSpace;

    /// <summary>Starts a pass over the canvas: walks its tree again if the shape changed, then applies its layouts.</summary>
    public void BeginPass(Canvas canvas, int shape)
    {
        if (_shape != shape)
        {
            _root = canvas.SceneObject;
            Build(_root);
            _shape = shape;
        }

        _pass++;
        _rootSpace = canvas.RootSpace();
        for (int i = 0; i < _layoutCount; i++)
        {
            (HorizontalLayout layout, int node) = _layouts[i];
            layout.Apply(SpaceOf(node).Size);
        }
    }

    /// <summary>The topmost raycast target of this pass under <paramref name="screenPoint"/>, or null.</summary>
    public Graphic? Topmost(Vector2 screenPoint)
    {
        for (int i = _graphicCount - 1; i >= 0; i--)
        {
            (Graphic graphic, int node) = _graphics[i];
            if (graphic.RaycastTarget && SpaceOf(node).Contains(screenPoint) && StillOnTheWay(graphic.SceneObject))
            {
                return graphic;
            }
        }

        return null;
    }

    // An object switched off says so only as its graphics go out one by one, after the callbacks
    // of the components before them: a pass run from one of those sees the switch as a walk would.
    private bool StillOnTheWay(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null && o != _root; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private UiSpace SpaceOf(int index)
    {
        ref Node node = ref _nodes[index];
        if (node.ResolvedIn != _pass)
        {
            UiSpace parent = node.Parent < 0 ? _rootSpace : SpaceOf(node.Parent);
            node.Space = node.IsRoot ? parent : node.Rect.Resolve(parent);
            node.ResolvedIn = _pass;
        }

        return node.Space;
    }

    private void Build(SceneObject root)
    {
        int nodes = _nodeCount, layouts = _layoutCount, graphics = _graphicCount;
        _nodeCount = _layoutCount = _graphicCount = 0;
        Visit(root, -1, true);

        // Let go of whatever left the tree.
        Array.Clear(_nodes, _nodeCount, Math.Max(0, nodes - _nodeCount));
        Array.Clear(_layouts, _layoutCount, Math.Max(0, layouts - _layoutCount));
        Array.Clear(_graphics, _graphicCount, Math.Max(0, graphics - _graphicCount));
    }

    private void Visit(SceneObject obj, int parent, bool isRoot)
    {
        if (!UiSystem.ReadObject(obj, isRoot, out UiRect? rect, out HorizontalLayout? layout))
        {
            return;
        }

        int node = parent;
        if (rect != null)
        {
            node = Add(ref _nodes, ref _nodeCount, new Node { Rect = rect, Parent = parent, IsRoot = isRoot, ResolvedIn = _pass });

            // A graphic is hit inside its object's first rectangle, which is the walk's own unless
            // the object has two of them (and then the walk never resolves it).
            bool ownRect = obj.GetComponent<UiRect>() == rect;
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count && ownRect; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                {
                    Add(ref _graphics, ref _graphicCount, (g, node));
                }
            }

            if (layout != null)
            {
                Add(ref _layouts, ref _layoutCount, (layout, node));
            }
        }

        List<SceneObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveSelf)
            {
                Visit(child, node, false);
            }
        }
    }

    private static int Add<T>(ref T[] items, ref int count, T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count] = item;
        return count++;
    }

    private struct Node
    {
        public UiRect Rect;
        public int Parent;
        public bool IsRoot;
        public int ResolvedIn;
        public UiSpace Space;
    }
}
