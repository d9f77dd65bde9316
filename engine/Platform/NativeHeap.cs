using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Gives freed native memory back to the system. The C library keeps what the graphics driver and the
/// picture library freed (large textures above all) for reuse; after many pictures were let go, the
/// process would otherwise keep their size for good.
/// </summary>
public static partial class NativeHeap
{
    static bool s_unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void Trim()
    {
        if (s_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }
}
