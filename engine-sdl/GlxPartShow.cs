using System.Runtime.InteropServices;

namespace Engine.Sdl;

/// <summary>
/// Shows parts of the window's back buffer on screen and leaves the rest as it is, through the GLX
/// copy-sub-buffer extension of the window's own GL context. A frame that changed in a few places
/// then costs those places, not a copy and a show of the whole window. Null where the window does
/// not draw through GLX or the driver lacks the extension (EGL, Wayland, other systems).
/// </summary>
internal sealed unsafe class GlxPartShow
{
    const int GlxScreen = 0x800C;

    readonly delegate* unmanaged<IntPtr> _currentDisplay;
    readonly delegate* unmanaged<nuint> _currentDrawable;
    readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;

    GlxPartShow(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        _currentDisplay = (delegate* unmanaged<IntPtr>)display;
        _currentDrawable = (delegate* unmanaged<nuint>)drawable;
        _copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy;
    }

    /// <summary>The copy for the GL context current on this thread, or null where there is none to be had.</summary>
    public static GlxPartShow? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var context)
            || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var proc)) return null;
        var dpy = ((delegate* unmanaged<IntPtr>)display)();
        var ctx = ((delegate* unmanaged<IntPtr>)context)();
        if (dpy == IntPtr.Zero || ctx == IntPtr.Zero || ((delegate* unmanaged<nuint>)drawable)() == 0) return null;
        int screen = 0;
        if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)query)(dpy, ctx, GlxScreen, &screen) != 0) return null;
        var list = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(dpy, screen));
        // a loader hands out an entry for any name: only the driver's list says it works
        if (list == null || !list.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            var copy = ((delegate* unmanaged<IntPtr, IntPtr>)proc)(name);
            return copy == IntPtr.Zero ? null : new GlxPartShow(display, drawable, copy);
        }
        finally { Marshal.FreeHGlobal(name); }
    }

    /// <summary>
    /// Puts these places of the back buffer (top-down pixel rectangles of a buffer <paramref name="height"/>
    /// high) on screen; false when the context is no longer there to copy from.
    /// </summary>
    public bool Show(ReadOnlySpan<Engine.Platform.PixelRect> places, int height)
    {
        var dpy = _currentDisplay();
        var drawable = dpy == IntPtr.Zero ? 0 : _currentDrawable();
        if (drawable == 0) return false;
        foreach (var r in places)
            if (r.Width > 0 && r.Height > 0) _copy(dpy, drawable, r.X, height - r.Y - r.Height, r.Width, r.Height);
        return true;
    }
}
