namespace Engine.Platform;

/// <summary>
/// The sound system's library prints its configuration complaints (a machine with no sound card
/// has many) straight to the console; give it a handler that drops them. The game logs the one
/// line that matters: no audio device.
/// </summary>
public static unsafe class AlsaMessages
{
    static bool s_done;

    /// <summary>Installs the silent handler, once; does nothing off Linux or when the sound library is not installed.</summary>
    public static void Silence()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // the handler is variadic in C; the fixed arguments are all it needs to ignore
        ((delegate* unmanaged<IntPtr, int>)set)((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
