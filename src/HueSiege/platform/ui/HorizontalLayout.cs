using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// Lays the active children with a <see cref="UiRect"/> out left to right inside this object's
/// rectangle, with padding and spacing, in reference pixels. A child with a
/// <see cref="LayoutElement"/> gets its width from it: minimum widths first, then preferred ones
/// as far as the room allows, then the rest shared by flexible weight. A child without one keeps
/// its own width and is only moved. With <see cref="ControlChildHeight"/> the children also fill
/// the height between the top and bottom padding.
/// <para>
/// The layout is applied by every UI pass (pointer test and draw), before its children resolve,
/// so weights changed in Update show in the same frame; it walks the children twice and allocates
/// nothing.
/// </para>
/// </summary>
public sealed class HorizontalLayout : Component
{
    public float Spacing;
    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float PaddingBottom;

    /// <summary>Where the row sits when its children leave room over.</summary>
    public HorizontalAlignment ChildAlignment = HorizontalAlignment.Left;

    public bool ControlChildHeight = true;

    // Which layouts are live is part of what the pointer test keeps.
    protected internal override void OnEnable() => Engine.Ui.NoteShapeChanged();

    protected internal override void OnDisable() => Engine.Ui.NoteShapeChanged();

    /// <summary>Places the children inside this object's rectangle of <paramref name="size"/> local units.</summary>
    internal void Apply(Vector2 size)
    {
        List<SceneObject> children = SceneObject.ChildList;
        int count = 0;
        float sumMin = 0f, sumPreferred = 0f, sumFlexible = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Measure(children[i], size, out _, out float minWidth, out float preferred, out float flexible))
            {
                continue;
            }

            count++;
            sumMin += minWidth;
            sumPreferred += preferred;
            sumFlexible += flexible;
        }

        if (count == 0)
        {
            return;
        }

        float available = size.X - PaddingLeft - PaddingRight - Spacing * (count - 1);
        float lerp = 1f, extra = 0f;
        if (available < sumPreferred)
        {
            lerp = sumPreferred > sumMin ? Math.Clamp((available - sumMin) / (sumPreferred - sumMin), 0f, 1f) : 1f;
        }
        else
        {
            extra = available - sumPreferred;
        }

        float used = sumMin + (sumPreferred - sumMin) * lerp + (sumFlexible > 0f ? extra : 0f);
        float x = PaddingLeft + ChildAlignment switch
        {
            HorizontalAlignment.Center => MathF.Max(0f, available - used) * 0.5f,
            HorizontalAlignment.Right => MathF.Max(0f, available - used),
            _ => 0f,
        };

        for (int i = 0; i < children.Count; i++)
        {
            if (!Measure(children[i], size, out UiRect? rect, out float minWidth, out float preferred, out float flexible))
            {
                continue;
            }

            float width = minWidth + (preferred - minWidth) * lerp;
            if (sumFlexible > 0f)
            {
                width += extra * flexible / sumFlexible;
            }

            Place(rect!, x, width);
            x += width + Spacing;
        }
    }

    /// <summary>Anchors the child to the left edge (and over the height) so its place no longer depends on its old anchors.</summary>
    private void Place(UiRect rect, float x, float width)
    {
        rect.AnchorMin.X = 0f;
        rect.AnchorMax.X = 0f;
        rect.SizeDelta.X = width;
        rect.AnchoredPosition.X = x + rect.Pivot.X * width;
        if (ControlChildHeight)
        {
            rect.AnchorMin.Y = 0f;
            rect.AnchorMax.Y = 1f;
            rect.SizeDelta.Y = -(PaddingTop + PaddingBottom);
            rect.AnchoredPosition.Y = PaddingTop - rect.Pivot.Y * (PaddingTop + PaddingBottom);
        }
    }

    private static bool Measure(SceneObject child, Vector2 parentSize, out UiRect? rect, out float minWidth, out float preferred, out float flexible)
    {
        rect = null;
        minWidth = preferred = flexible = 0f;
        if (!child.ActiveSelf)
        {
            return false;
        }

        rect = child.GetComponent<UiRect>();
        if (rect == null)
        {
            return false;
        }

        LayoutElement? element = child.GetComponent<LayoutElement>();
        if (element is { IgnoreLayout: true })
        {
            return false;
        }

        if (element == null || !element.Enabled)
        {
            // Keeps its own width: whatever its anchors and size make of the parent's width.
            minWidth = preferred = MathF.Max(0f, (rect.AnchorMax.X - rect.AnchorMin.X) * parentSize.X + rect.SizeDelta.X);
            return true;
        }

        minWidth = MathF.Max(0f, element.MinWidth);
        preferred = MathF.Max(minWidth, element.PreferredWidth);
        flexible = MathF.Max(0f, element.FlexibleWidth);
        return true;
    }
}
