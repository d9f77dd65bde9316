/*
 * Puts mouse buttons, moves and scrolls into a PointerEventQueue as the window library reports
 * them, while the library's own handlers keep running. GlfwEventHook.Install gets function
 * addresses from FindSymbols, then swaps in OnButton, OnCursor and OnScroll and keeps the handlers
 * they replace. FindSymbols combines the loaded library's address with the offsets ElfSymbols
 * reads from its file on disk. The state is static because native callbacks carry no object, so
 * one queue is served at a time. Install needs a current window, so the window must be open first.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Sees every pointer event the window library receives. The library reads button state once per
/// frame, so a press and release between two frames would cancel out; its window-system callbacks
/// see each one. They are not exported from the native library, so their addresses come from its
/// symbol table; each hook passes the event on to the library's own handler afterwards.
/// </summary>
internal static unsafe class GlfwEventHook
{
    /// <summary>
    /// Null turns recording off; the callbacks check it on each event and still forward to the
    /// previous handlers.
    /// </summary>
    static PointerEventQueue? s_queue;
    static delegate* unmanaged<IntPtr, int, int, int, void> s_prevButton;
    static delegate* unmanaged<IntPtr, double, double, void> s_prevCursor;
    static delegate* unmanaged<IntPtr, double, double, void> s_prevScroll;
    static delegate* unmanaged<IntPtr, double*, double*, void> s_getCursorPos;
    static IntPtr s_window;
    /// <summary>
    /// NaN marks that no position is known yet. OnCursor replaces it on each move, and OnButton
    /// asks the library if a press comes first.
    /// </summary>
    static Vector2 s_cursor = new(float.NaN, float.NaN);

    static readonly string[] s_needed =
    {
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwGetCursorPos",
    };

    /// <summary>Hooks the current window's pointer callbacks into <paramref name="queue"/>; returns why it could not, or null.</summary>
    public static string? Install(PointerEventQueue queue)
    {
        // The lookup relies on /proc/self/maps and the ELF format, so other systems get a reason
        // back instead of a hook.
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        try
        {
            var symbols = FindSymbols(out var why);
            if (symbols == null) return why;
            var getContext = (delegate* unmanaged<IntPtr>)symbols["glfwGetCurrentContext"];
            var window = getContext();
            if (window == IntPtr.Zero) return "no current window";
            s_window = window;
            s_queue = queue;
            // Set before the callbacks are registered, as OnButton may need it on its first event.
            s_getCursorPos = (delegate* unmanaged<IntPtr, double*, double*, void>)symbols["glfwGetCursorPos"];
            var setButton = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)symbols["glfwSetMouseButtonCallback"];
            var setCursor = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)symbols["glfwSetCursorPosCallback"];
            var setScroll = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)symbols["glfwSetScrollCallback"];
            // The setter returns the handler it replaces, which OnButton must call or the library
            // would stop seeing buttons. The callbacks are static unmanaged entry points, so there
            // is no delegate to keep alive.
            s_prevButton = (delegate* unmanaged<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            s_prevCursor = (delegate* unmanaged<IntPtr, double, double, void>)setCursor(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnCursor);
            s_prevScroll = (delegate* unmanaged<IntPtr, double, double, void>)setScroll(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnScroll);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            // Expected lookup failures, such as an unreadable file or a malformed ELF table,
            // become the returned reason; other exception types still reach the caller.
            return ex.Message;
        }
    }

    /// <summary>
    /// Only stops recording: the callbacks stay registered and keep passing events on.
    /// </summary>
    public static void Uninstall()
    {
        s_queue = null;
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            // 0 release, 1 press, 2 repeat (keys only)
            if (s_queue != null && action is 0 or 1)
            {
                if (float.IsNaN(s_cursor.X)) s_cursor = CursorNow(window);
                s_queue.Add(new PointerEvent(PointerEventKind.Button, s_cursor, button, action == 1));
            }
        }
        catch { /* an exception must not cross into native code */ }
        // Outside the try and not tied to the queue, so the library's own button state stays right
        // even when recording is off or failed.
        if (s_prevButton != null) s_prevButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnCursor(IntPtr window, double x, double y)
    {
        try
        {
            s_cursor = new Vector2((float)x, (float)y);
            s_queue?.Add(new PointerEvent(PointerEventKind.Move, s_cursor));
        }
        catch { }
        if (s_prevCursor != null) s_prevCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    static void OnScroll(IntPtr window, double x, double y)
    {
        // Purely horizontal scrolling is not queued. The position may still be NaN here, but
        // PointerEventQueue.ApplyFrame reads only the amount of a scroll event.
        try { if (y != 0) s_queue?.Add(new PointerEvent(PointerEventKind.Scroll, s_cursor, Scroll: (float)y)); }
        catch { }
        if (s_prevScroll != null) s_prevScroll(window, x, y);
    }

    static Vector2 CursorNow(IntPtr window)
    {
        double x = 0, y = 0;
        if (s_getCursorPos != null) s_getCursorPos(window, &x, &y);
        return new Vector2((float)x, (float)y);
    }

    /// <summary>Addresses of the needed functions in the loaded window library, checked against one it exports.</summary>
    static Dictionary<string, IntPtr>? FindSymbols(out string? why)
    {
        why = null;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(lib, "InitWindow");
        var path = LoadedPath(anchor);
        if (path == null) { why = "the window library's file is not in the process map"; return null; }
        // The two exported names are added because Read returns only names it was asked for, and
        // both are needed to check the load address.
        var wanted = new HashSet<string>(s_needed) { "InitWindow", "CloseWindow" };
        var offsets = ElfSymbols.Read(path, wanted);
        if (!offsets.TryGetValue("InitWindow", out var initOffset)) { why = "the window library has no symbol table"; return null; }
        // Load base is the run-time address minus the file's offset: InitWindow at 0x7F0000051000
        // with offset 0x51000 gives 0x7F0000000000. Adding another symbol's offset to it gives
        // that symbol's address.
        var baseAddress = anchor - (nint)initOffset;
        // a second export must sit where the file says, or the file is not the loaded copy
        if (!offsets.TryGetValue("CloseWindow", out var closeOffset) || baseAddress + (nint)closeOffset != NativeLibrary.GetExport(lib, "CloseWindow"))
        { why = "the window library's symbol table does not match the loaded copy"; return null; }
        var result = new Dictionary<string, IntPtr>();
        foreach (var name in s_needed)
        {
            // One missing name fails the whole lookup, so Install can index the result without
            // checks and never hooks only some of the events.
            if (!offsets.TryGetValue(name, out var off)) { why = $"the window library lacks {name}"; return null; }
            result[name] = baseAddress + (nint)off;
        }
        return result;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's memory map.</summary>
    static string? LoadedPath(IntPtr address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var hi)) continue;
            // Ranges include their start but not their end. A line looks like "7f00-7f80 r-xp ...
            // /lib/x.so", and the path runs from its first slash; a mapping without one gives
            // null.
            if (a < lo || a >= hi) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Reads function offsets from an ELF64 file's full symbol table (local symbols included).</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Returns the wanted functions it finds, and an empty result when there is no symbol table;
    /// throws FormatException on a wrong header or an out-of-range section.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlySet<string> wanted)
    {
        var found = new Dictionary<string, ulong>();
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The 64-byte minimum covers the header fields read below; byte 4 is the word size (2 is
        // 64-bit) and byte 5 the byte order (1 is little-endian).
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new FormatException($"{path} is not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(span, shoff + (ulong)(i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            // The symbol table's link field is the index of the section that holds its names.
            var strSh = Slice(span, shoff + (ulong)(link * shentsize), 64);
            var strtab = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]));
            var syms = Slice(span, off, size);
            // Entries are 24 bytes: name offset at 0, type in the low four bits of byte 4, value
            // at 8. A trailing partial entry is ignored, so 50 bytes give two.
            for (int s = 0; s + 24 <= syms.Length; s += 24)
            {
                var sym = syms.Slice(s, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                int nameOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameOff <= 0 || nameOff >= strtab.Length) continue;
                var rest = strtab[nameOff..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                // The first entry wins when a name appears twice.
                if (wanted.Contains(name)) found.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]));
            }
        }
        return found;
    }

    static Span<byte> Slice(Span<byte> span, ulong offset, ulong length)
    {
        // The offset is checked first so the subtraction cannot wrap. With 100 bytes, offset 90
        // and length 20 fail because only 10 remain.
        if (offset > (ulong)span.Length || length > (ulong)span.Length - offset) throw new FormatException("ELF section out of range");
        return span.Slice((int)offset, (int)length);
    }
}
