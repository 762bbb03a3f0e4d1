using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Window;

/// <summary>
/// The desktop's work area on X11: the window manager publishes the part of the screen its panels
/// leave free as the root window's _NET_WORKAREA. Without a window manager there is none.
/// </summary>
internal static unsafe partial class X11WorkArea
{
    private const long XA_CARDINAL = 6;

    /// <summary>The first desktop's work area, or null where X11 or the property is missing.</summary>
    public static WorkArea? Read()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                return ReadFrom(display);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private static WorkArea? ReadFrom(IntPtr display)
    {
        nint atom = XInternAtom(display, "_NET_WORKAREA", 1);
        if (atom == 0)
        {
            return null;
        }

        int status = XGetWindowProperty(
            display, XDefaultRootWindow(display), atom, 0, 4, 0, (nint)XA_CARDINAL,
            out _, out int format, out nuint items, out _, out IntPtr data);
        try
        {
            // Format-32 items arrive as C longs: x, y, width, height of the first desktop.
            if (status != 0 || data == IntPtr.Zero || format != 32 || items < 4)
            {
                return null;
            }

            var values = (nint*)data;
            var area = new WorkArea((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            return area.Width > 0 && area.Height > 0 ? area : null;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                _ = XFree(data);
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        IntPtr display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
