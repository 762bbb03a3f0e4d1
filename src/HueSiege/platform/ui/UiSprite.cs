using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.UI;

/// <summary>A region of a texture to draw as one picture: the whole texture unless <see cref="Uv"/> says otherwise.</summary>
public readonly record struct UiSprite(Texture Texture, Vector4 Uv)
{
    public static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    public UiSprite(Texture texture)
        : this(texture, FullUv)
    {
    }

    /// <summary>Width over height of the region in texels.</summary>
    public float Aspect
    {
        get
        {
            float w = (Uv.Z - Uv.X) * Texture.Width;
            float h = (Uv.W - Uv.Y) * Texture.Height;
            return h == 0f ? 1f : MathF.Abs(w / h);
        }
    }
}
