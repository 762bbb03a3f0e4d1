/*
 * Tells pointer containers apart: each UIElementsContainer carries one as its key, which is
 * Default until set.
 */
namespace HueSiege.Pointers;

/// <summary>The kind of a pointer container.</summary>
public enum PointerEnum
{
    Default = 0,
    Toaster = 1,
    Currency = 2,
    Alert = 3,
    Finger = 4,
    Arrow = 5,
    Joystick = 6,
    CurrencyToaster = 7,
    HealthBar = 8,
    Timer = 9,
    Mask = 10,
    Loading = 11,
    Pending = 12,
    NameLabel = 13,
}
