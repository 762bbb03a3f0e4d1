using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// A textured quad of <see cref="Size"/> world units on its object. The material's float
/// <see cref="ARC_PROPERTY"/> (degrees, 0 to 360, 360 when unset) shows only that much of a radial
/// sweep, clockwise from the top: the towers' charge rings fill and drain through it. The drawn
/// color is <see cref="Color"/> times the material's color, so a fade may go through either.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public const string ARC_PROPERTY = "_Arc2";

    private static readonly Matrix4x4 LieFlat = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    public Texture? Texture;

    public Color Color = Color.White;

    public Vector2 Size = Vector2.One;

    public SpriteOrientation Orientation = SpriteOrientation.Object;

    public Material Material = new();

    // The quad's size laid on the ground, kept for the size it was made for.
    private Matrix4x4 _flatSize;
    private Vector2 _flatSizeFor;
    private bool _hasFlatSize;

    public void Draw(DrawList drawList)
    {
        // Nothing to see: no picture, or faded out all the way (the conquest map during play).
        if (Texture == null || Color.A * Material.Color.A <= 0f)
        {
            return;
        }

        var size = Matrix4x4.CreateScale(Size.X, Size.Y, 1f);
        Matrix4x4 world;
        if (Orientation == SpriteOrientation.Camera && drawList.Camera != null)
        {
            Vector3 scale = SceneObject.LossyScale;
            world = size * Matrix4x4.CreateScale(scale.X, scale.Y, 1f)
                * Matrix4x4.CreateFromQuaternion(drawList.Camera.SceneObject.Rotation)
                * Matrix4x4.CreateTranslation(SceneObject.Position);
        }
        else if (Orientation == SpriteOrientation.Ground)
        {
            world = FlatSize(size) * SceneObject.WorldMatrix;
        }
        else
        {
            world = size * SceneObject.WorldMatrix;
        }

        Color m = Material.Color;
        ref SpriteDraw d = ref drawList.Sprites.AddRef();
        d.Texture = Texture;
        d.World = world;
        d.Color = new Color(Color.R * m.R, Color.G * m.G, Color.B * m.B, Color.A * m.A);
        d.Arc = Math.Clamp(Material.GetFloat(ARC_PROPERTY, 360f), 0f, 360f);
    }

    private Matrix4x4 FlatSize(in Matrix4x4 size)
    {
        if (!_hasFlatSize || Size != _flatSizeFor)
        {
            _flatSize = size * LieFlat;
            _flatSizeFor = Size;
            _hasFlatSize = true;
        }

        return _flatSize;
    }
}
