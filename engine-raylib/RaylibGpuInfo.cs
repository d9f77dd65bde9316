using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>What the window's graphics driver says about itself (asked once the window is open).</summary>
public static class RaylibGpuInfo
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GlGetString(uint name);

    /// <summary>The renderer name of the current OpenGL context (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        var get = Find();
        if (get == null) return null;
        try
        {
            var renderer = Marshal.PtrToStringAnsi(get(GL_RENDERER));
            if (string.IsNullOrWhiteSpace(renderer)) return null;
            var vendor = Marshal.PtrToStringAnsi(get(GL_VENDOR));
            return string.IsNullOrWhiteSpace(vendor) || renderer.Contains(vendor, StringComparison.OrdinalIgnoreCase) ? renderer : vendor + " " + renderer;
        }
        catch (Exception ex) when (ex is SEHException or AccessViolationException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static GlGetString? Find()
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return Marshal.GetDelegateForFunctionPointer<GlGetString>(fn);
        }
        return null;
    }
}
