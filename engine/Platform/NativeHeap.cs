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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    const int M_ARENA_MAX = -8;
    const int M_MMAP_THRESHOLD = -3;

    /// <summary>Blocks at least this large are mapped on their own and go back to the system as soon as they are freed.</summary>
    public const int OwnMappingBytes = 1 << 20;

    /// <summary>
    /// Keeps the C library to a few heaps: pictures are drawn on several threads at once, and every
    /// thread's own heap would otherwise keep its share of freed memory. Large blocks (pictures being
    /// drawn, the driver's textures) are mapped on their own: left to itself the C library raises that
    /// limit to the largest block freed so far, and a freed picture then stays in a heap for good.
    /// </summary>
    public static void LimitArenas(int arenas = 2)
    {
        if (s_unavailable) return;
        try { MallOpt(M_ARENA_MAX, arenas); MallOpt(M_MMAP_THRESHOLD, OwnMappingBytes); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }

    /// <summary>Gives freed native heap memory back to the system; does nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (s_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }
}
