using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.Scenes;

/// <summary>A live component that describes what it draws into the frame's draw list.</summary>
public interface IDrawable
{
    void Draw(DrawList drawList);
}
