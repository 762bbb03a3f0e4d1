namespace HueSiege.Platform.Injection;

/// <summary>How a registration obtains its instance.</summary>
public enum InstanceSource
{
    /// <summary>Constructed; constructor parameters take the registration's arguments by type, then services.</summary>
    Constructed,

    /// <summary>An object that already exists (a scene instance).</summary>
    Existing,

    /// <summary>A new component added to a given scene object.</summary>
    Component,
}
