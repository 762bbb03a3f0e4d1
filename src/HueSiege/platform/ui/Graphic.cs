using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// Something a canvas draws inside the object's <see cref="UiRect"/>. Graphics are also what the
/// pointer hits: one with <see cref="RaycastTarget"/> set catches the pointer for the widget it
/// belongs to and hides everything drawn beneath it.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>The multiplier a selectable widget applies for its state; white when none drives it.</summary>
    internal Color Tint = Color.White;

    /// <summary>The color the graphic is drawn with: its own color times its widget's tint.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    // Which graphics are live is part of what the pointer test keeps.
    protected internal sealed override void OnEnable() => Engine.Ui.NoteShapeChanged();

    protected internal sealed override void OnDisable() => Engine.Ui.NoteShapeChanged();

    /// <summary>Appends this graphic's quads, given its resolved rectangle.</summary>
    internal abstract void Emit(DrawList drawList, in UiSpace space);
}
