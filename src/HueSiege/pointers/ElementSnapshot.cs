using System.Numerics;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>Where one flying element started, its two random curve blends and its start delay.</summary>
public sealed class ElementSnapshot
{
    public ElementSnapshot(UiRect elementRect, Vector3 position, Vector2 rand, float interval)
    {
        ElementRect = elementRect;
        Position = position;
        Rand = rand;
        Interval = interval;
    }

    public UiRect ElementRect { get; }

    /// <summary>The element's world position when the flight was built.</summary>
    public Vector3 Position { get; }

    /// <summary>Blends of the X curve (x) and the Y curve (y), each in [0, 1].</summary>
    public Vector2 Rand { get; }

    /// <summary>Seconds after the flight begins that the element starts to move.</summary>
    public float Interval { get; }
}
