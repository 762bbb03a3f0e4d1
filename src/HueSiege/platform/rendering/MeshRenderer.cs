using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Rendering;

/// <summary>Draws <see cref="Mesh"/> at its object's world matrix, lit, in its material's color and emission.</summary>
public sealed class MeshRenderer : Component, IDrawable
{
    public Mesh? Mesh;

    public Material Material = new();

    public void Draw(DrawList drawList)
    {
        // A mesh faded out all the way shows nothing, so it is not drawn.
        if (Mesh == null || Material.Color.A <= 0f)
        {
            return;
        }

        ref MeshDraw d = ref drawList.Meshes.AddRef();
        d.Mesh = Mesh;
        d.World = SceneObject.WorldMatrix;
        d.Color = Material.Color;
        d.Emission = Material.EmissionColor;
    }
}
