namespace HueSiege.Platform.Rendering;

/// <summary>Which way a <see cref="SpriteRenderer"/>'s quad faces.</summary>
public enum SpriteOrientation
{
    /// <summary>In the object's own XY plane, seen from its back (-Z), like a sign.</summary>
    Object,

    /// <summary>Lying in the object's XZ plane facing its up, the sprite's top toward its forward: rings and areas on the ground.</summary>
    Ground,

    /// <summary>Turned to face the camera, its top along the camera's up.</summary>
    Camera,
}
