namespace HueSiege.Platform.Services;

/// <summary>The feel of a haptic pulse; the desktop turns each into its own short sound.</summary>
public enum HapticKind
{
    Selection,
    Light,
    Soft,
    Medium,
    Rigid,
    Heavy,
    Success,
    Warning,
    Failure,
}
