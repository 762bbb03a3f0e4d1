/*
 * Binds GL functions to unmanaged function pointers once, at construction, and hands them to the
 * renderer. The constructor loads the system library, then the platform's loader function, and
 * only then looks up each name, because every lookup depends on those two. Drawing strips and
 * querying the driver are mandatory and throw when missing; the framebuffer functions are optional
 * and stay null, so HasFramebuffers has to be checked before any of them is called.
 */
using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// The few GL entry points raylib does not wrap, taken from the system's GL library in the context
/// raylib made current: strips, the renderer's name, and a multisampled frame to draw into. Core
/// 1.1 functions are exported by the library itself; later ones come through the platform's loader.
/// </summary>
internal sealed unsafe class GlFunctions
{
    /// <summary>
    /// These values are fixed by the GL standard. They are int because the signatures below pass GL
    /// enums as int.
    /// </summary>
    public const int TRIANGLE_STRIP = 0x0005;
    public const int RENDERER = 0x1F01;
    public const int FRAMEBUFFER = 0x8D40;
    public const int READ_FRAMEBUFFER = 0x8CA8;
    public const int DRAW_FRAMEBUFFER = 0x8CA9;
    public const int RENDERBUFFER = 0x8D41;
    public const int COLOR_ATTACHMENT0 = 0x8CE0;
    public const int DEPTH_ATTACHMENT = 0x8D00;
    public const int FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const int RGBA8 = 0x8058;
    public const int DEPTH_COMPONENT24 = 0x81A6;
    public const int COLOR_BUFFER_BIT = 0x4000;
    public const int NEAREST = 0x2600;
    public const int MAX_SAMPLES = 0x8D57;

    private readonly IntPtr _library;
    /// <summary>
    /// Null on macOS, or when the library does not export the loader; Find then relies on exports
    /// alone.
    /// </summary>
    private readonly delegate* unmanaged<IntPtr, IntPtr> _getProcAddress;

    /// <summary>
    /// These three are filled through Require, so they are non-null once the constructor returns
    /// and are called without a check.
    /// </summary>
    private readonly delegate* unmanaged<int, int, int, void> _drawArrays;
    private readonly delegate* unmanaged<int, byte*> _getString;
    private readonly delegate* unmanaged<int, int*, void> _getIntegerv;

    /// <summary>
    /// Needs a current GL context: on Windows the loader only answers for the context that is
    /// current on the calling thread.
    /// </summary>
    public GlFunctions()
    {
        _library = LoadLibrary();
        string? loader = OperatingSystem.IsLinux() ? "glXGetProcAddressARB" : OperatingSystem.IsWindows() ? "wglGetProcAddress" : null;
        if (loader != null && NativeLibrary.TryGetExport(_library, loader, out IntPtr address))
        {
            _getProcAddress = (delegate* unmanaged<IntPtr, IntPtr>)address;
        }

        // Require throws on a missing name, while Find leaves a null pointer and lets construction
        // go on.
        _drawArrays = (delegate* unmanaged<int, int, int, void>)Require("glDrawArrays");
        _getString = (delegate* unmanaged<int, byte*>)Require("glGetString");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Require("glGetIntegerv");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<int, int>)Find("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
    }

    /// <summary>True when the functions for drawing into a multisampled frame were all found.</summary>
    public bool HasFramebuffers =>
        GenFramebuffers != null && DeleteFramebuffers != null && BindFramebuffer != null && GenRenderbuffers != null
        && DeleteRenderbuffers != null && BindRenderbuffer != null && RenderbufferStorageMultisample != null
        && FramebufferRenderbuffer != null && CheckFramebufferStatus != null && BlitFramebuffer != null;

    /// <summary>
    /// Null when the lookup failed, like the other framebuffer pointers below; calling through a
    /// null pointer crashes instead of throwing a useful error.
    /// </summary>
    public delegate* unmanaged<int, uint*, void> GenFramebuffers { get; }

    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers { get; }

    public delegate* unmanaged<int, uint, void> BindFramebuffer { get; }

    public delegate* unmanaged<int, uint*, void> GenRenderbuffers { get; }

    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers { get; }

    public delegate* unmanaged<int, uint, void> BindRenderbuffer { get; }

    public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample { get; }

    public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer { get; }

    public delegate* unmanaged<int, int> CheckFramebufferStatus { get; }

    public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer { get; }

    /// <summary>Draws <paramref name="count"/> vertices of the bound vertex array from <paramref name="first"/> as one triangle strip.</summary>
    public void DrawStrip(int first, int count) => _drawArrays(TRIANGLE_STRIP, first, count);

    /// <summary>The driver's name for the renderer ("llvmpipe (LLVM 15.0.7, 256 bits)", say).</summary>
    public string Renderer()
    {
        // The string belongs to the driver, so it is copied into a managed string and not freed.
        // GL returns null on an error, which becomes an empty name.
        byte* text = _getString(RENDERER);
        return text == null ? string.Empty : Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty;
    }

    public int GetInteger(int name)
    {
        // There is room for one integer only, so pass names that yield a single value, such as
        // MAX_SAMPLES. If GL rejects the name, the result stays 0.
        int value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    private static IntPtr LoadLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        // Tried in order, and the first that loads wins; on Linux the versioned name comes first
        // because the plain one often exists only with development packages.
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr handle))
            {
                return handle;
            }
        }

        throw new InvalidOperationException($"the system's GL library ({string.Join(" or ", names)}) cannot be loaded");
    }

    private IntPtr Require(string name)
    {
        // Turns Find's zero into an exception, so a missing core function stops construction here
        // instead of failing at the first draw.
        IntPtr address = Find(name);
        return address != IntPtr.Zero ? address : throw new InvalidOperationException($"the GL library has no '{name}'");
    }

    private IntPtr Find(string name)
    {
        // Exports go first because wglGetProcAddress returns null for GL 1.1 functions: on Windows
        // glDrawArrays is found here, glGenFramebuffers through the loader below.
        if (NativeLibrary.TryGetExport(_library, name, out IntPtr address))
        {
            return address;
        }

        if (_getProcAddress == null)
        {
            return IntPtr.Zero;
        }

        // The loader expects a null-terminated C string in unmanaged memory; the finally block
        // frees it on every path.
        IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            IntPtr found = _getProcAddress(utf8);
            // Some Windows drivers answer small integers instead of null for names they lack.
            return (long)found is > 3 or < -1 ? found : IntPtr.Zero;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
