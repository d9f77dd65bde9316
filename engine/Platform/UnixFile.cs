using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// The few C library calls the file layer needs and .NET does not offer: a file opened for appending
/// (every write lands at the end, whoever else writes) and a lock another process can see.
/// Linux and macOS only.
/// </summary>
internal static partial class UnixFile
{
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    static int O_WRONLY => 1;
    static int O_RDWR => 2;
    static int O_CREAT => OperatingSystem.IsMacOS() ? 0x200 : 0x40;
    static int O_APPEND => OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    static int O_CLOEXEC => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    const int LOCK_EX = 2, LOCK_NB = 4;
    static int EWOULDBLOCK => OperatingSystem.IsMacOS() ? 35 : 11;
    const int EINTR = 4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FLock(int fd, int operation);

    /// <summary>A file descriptor opened for appending, created with owner-only rights if missing.</summary>
    public static int OpenAppend(string path)
    {
        int fd = Open(path, O_WRONLY | O_APPEND | O_CREAT | O_CLOEXEC, Convert.ToInt32("600", 8));
        if (fd < 0) throw Error("open", path);
        return fd;
    }

    /// <summary>Writes all of <paramref name="bytes"/>; with O_APPEND a single write is one piece at the end.</summary>
    public static unsafe void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
    {
        fixed (byte* p = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                var n = Write(fd, p + done, (nuint)(bytes.Length - done));
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == EINTR) continue;
                    throw Error("write", path);
                }
                done += (int)n;
            }
        }
    }

    /// <summary>Takes an exclusive lock on the file (created if missing); -1 when another process holds it.</summary>
    public static int TryLock(string path)
    {
        int fd = Open(path, O_RDWR | O_CREAT | O_CLOEXEC, Convert.ToInt32("600", 8));
        if (fd < 0) throw Error("open", path);
        if (FLock(fd, LOCK_EX | LOCK_NB) == 0) return fd;
        int errno = Marshal.GetLastPInvokeError();
        Close(fd);
        if (errno == EWOULDBLOCK) return -1;
        throw new IOException($"Could not lock {path} (error {errno}).");
    }

    public static void CloseFd(int fd)
    {
        if (fd >= 0) Close(fd);
    }

    static IOException Error(string call, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        // permission problems are told apart, as .NET does, so callers treat them like a read-only disk
        if (errno is 1 or 13 or 30) throw new UnauthorizedAccessException($"{call} {path}: permission denied or read-only (error {errno}).");
        return new IOException($"{call} {path} failed (error {errno}).");
    }
}
