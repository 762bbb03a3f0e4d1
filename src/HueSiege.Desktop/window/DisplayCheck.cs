using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. raylib crashes the process when its display cannot be
/// reached, so on Linux we knock on the X server ourselves first and fail with a message instead.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a display is there, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display to open the window on (DISPLAY is unset): run under xvfb-run, or use --headless";
        }

        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"cannot connect to the X display '{display}': is the X server (or xvfb-run) running?";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed, so no window can be opened (install libx11-6, or use --headless)";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
