using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle (the nearest ancestor with a
/// <see cref="UiRect"/>, or the canvas). Units are reference pixels of the 1080 x 1920 layout and
/// y runs down, like the window: anchor and pivot (0, 0) are the top-left corner, (1, 1) the
/// bottom-right, and a positive <see cref="AnchoredPosition"/>.Y moves down.
/// <para>
/// The anchors pick a region of the parent; <see cref="SizeDelta"/> is how much larger than that
/// region this rectangle is (its plain size when both anchors coincide); the pivot is the point of
/// the rectangle that sits <see cref="AnchoredPosition"/> away from the anchor point, and that the
/// object's <see cref="SceneObject.LocalScale"/> (x, y) and turn about Z scale and rotate around.
/// A positive turn about +Z is clockwise on screen. The object's LocalPosition is not used.
/// </para>
/// World values (<see cref="WorldPosition"/>, <see cref="WorldScale"/>) are window pixels from
/// the top-left, the same space as <c>Camera.WorldToScreenPoint</c>.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);
    public Vector2 AnchoredPosition;

    private float _depth;

    /// <summary>Width in local units (reference pixels before this object's own scale).</summary>
    public float Width
    {
        get => ComputeSpace().Size.X;
        set => SizeDelta.X = value - AnchorSpan(ParentSpace(SceneObject)).X;
    }

    /// <summary>Height in local units.</summary>
    public float Height
    {
        get => ComputeSpace().Size.Y;
        set => SizeDelta.Y = value - AnchorSpan(ParentSpace(SceneObject)).Y;
    }

    public Vector2 Size => ComputeSpace().Size;

    /// <summary>Local turn about Z in degrees, clockwise on screen (reads and writes the object's LocalRotation).</summary>
    public float Rotation
    {
        get => ZAngle(SceneObject.LocalRotation) * MathUtil.RAD_TO_DEG;
        set => SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.DEG_TO_RAD);
    }

    /// <summary>
    /// The pivot in window pixels from the top-left. Setting it moves <see cref="AnchoredPosition"/>
    /// so the pivot lands there. Z is kept for callers that carry a depth along; drawing ignores it.
    /// </summary>
    public Vector3 WorldPosition
    {
        get
        {
            Vector2 p = ComputeSpace().World.Translation;
            return new Vector3(p, _depth);
        }
        set
        {
            _depth = value.Z;
            if (SceneObject.GetComponent<Canvas>() != null)
            {
                return; // a canvas always covers the screen
            }

            UiSpace parent = ParentSpace(SceneObject);
            if (!Matrix3x2.Invert(parent.World, out Matrix3x2 inverse))
            {
                return;
            }

            Vector2 local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            AnchoredPosition = local - AnchorPoint(parent);
        }
    }

    /// <summary>Window pixels per local unit on each axis: canvas scale times every LocalScale up to it.</summary>
    public Vector3 WorldScale
    {
        get
        {
            Vector2 axes = ComputeSpace().AxisScale;
            float z = 1f;
            for (SceneObject? o = SceneObject; o != null; o = o.Parent)
            {
                Canvas? canvas = o.GetComponent<Canvas>();
                if (canvas != null)
                {
                    z *= canvas.ScaleFactor;
                    break;
                }

                if (o.GetComponent<UiRect>() != null)
                {
                    z *= o.LocalScale.Z;
                }
            }

            return new Vector3(axes, z);
        }
    }

    /// <summary>The center of the rectangle in window pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            UiSpace s = ComputeSpace();
            return Vector2.Transform(s.Min + s.Size * 0.5f, s.World);
        }
    }

    /// <summary>The canvas this rectangle is drawn on, or null.</summary>
    public Canvas? Canvas => FindCanvas(SceneObject);

    public bool ContainsScreenPoint(Vector2 screenPoint) => ComputeSpace().Contains(screenPoint);

    /// <summary>Writes the four corners in window pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are written", nameof(corners));
        }

        UiSpace s = ComputeSpace();
        Vector2 max = s.Min + s.Size;
        corners[0] = Vector2.Transform(s.Min, s.World);
        corners[1] = Vector2.Transform(new Vector2(max.X, s.Min.Y), s.World);
        corners[2] = Vector2.Transform(max, s.World);
        corners[3] = Vector2.Transform(new Vector2(s.Min.X, max.Y), s.World);
    }

    /// <summary>Sets both anchors, e.g. (0, 0)-(1, 1) to stretch over the whole parent.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>This rectangle inside <paramref name="parent"/>.</summary>
    internal UiSpace Resolve(in UiSpace parent)
    {
        Vector2 span = AnchorSpan(parent);
        Vector2 size = span + SizeDelta;
        Vector2 pivotAt = AnchorPoint(parent) + AnchoredPosition;
        Vector3 scale = SceneObject.LocalScale;
        float angle = ZAngle(SceneObject.LocalRotation);

        // Nearly every rectangle is upright, and turning by zero is the identity: the product is
        // the same without it.
        Matrix3x2 local = angle == 0f
            ? Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateTranslation(pivotAt)
            : Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotAt);
        return new UiSpace(local * parent.World, -Pivot * size, size);
    }

    /// <summary>Resolves this rectangle now, walking up to its canvas; for reads outside the UI pass.</summary>
    internal UiSpace ComputeSpace()
    {
        Canvas? own = SceneObject.GetComponent<Canvas>();
        return own != null ? own.RootSpace() : Resolve(ParentSpace(SceneObject));
    }

    internal static UiSpace ParentSpace(SceneObject obj)
    {
        for (SceneObject? p = obj.Parent; p != null; p = p.Parent)
        {
            Canvas? canvas = p.GetComponent<Canvas>();
            if (canvas != null)
            {
                return canvas.RootSpace();
            }

            UiRect? rect = p.GetComponent<UiRect>();
            if (rect != null)
            {
                return rect.ComputeSpace();
            }
        }

        // Not under any canvas: plain window pixels.
        Screen? screen = obj.Engine?.Screen;
        Vector2 size = screen == null ? new Vector2(Screen.REFERENCE_WIDTH, Screen.REFERENCE_HEIGHT) : new Vector2(screen.Width, screen.Height);
        return new UiSpace(Matrix3x2.Identity, Vector2.Zero, size);
    }

    internal static Canvas? FindCanvas(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            Canvas? canvas = o.GetComponent<Canvas>();
            if (canvas != null)
            {
                return canvas;
            }
        }

        return null;
    }

    private Vector2 AnchorSpan(in UiSpace parent) => (AnchorMax - AnchorMin) * parent.Size;

    private Vector2 AnchorPoint(in UiSpace parent) => parent.Min + AnchorMin * parent.Size + AnchorSpan(parent) * Pivot;

    /// <summary>The turn of a rotation about Z, in radians, read off where it takes the x axis.</summary>
    private static float ZAngle(Quaternion q)
    {
        float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float y = 2f * (q.X * q.Y + q.W * q.Z);

        // Unturned, the arctangent is zero of y's sign: spared, it is the UI walk's dearest call.
        return y == 0f && x > 0f ? y : MathF.Atan2(y, x);
    }
}
