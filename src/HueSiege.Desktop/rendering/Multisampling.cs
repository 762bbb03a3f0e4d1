namespace HueSiege.Desktop.Rendering;

/// <summary>Whether the window's frames are multisampled.</summary>
public enum Multisampling
{
    /// <summary>On, unless the GL renderer is a software one, where four samples cost more than the whole rest of a frame.</summary>
    Auto,

    On,

    Off,
}
