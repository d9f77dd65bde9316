using Engine.Platform;

namespace Engine.Services;

/// <summary>
/// One game per data folder: the first copy holds a lock on "instance.lock" for as long as it runs;
/// the system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "instance.lock";
    int _fd = -1;
    FileStream? _stream;

    InstanceLock() { }

    /// <summary>
    /// The lock, or null when another copy holds it. A folder where no lock can be made (read-only)
    /// gets an empty lock: the game then starts memory-only as it would anyway.
    /// </summary>
    public static InstanceLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var taken = new InstanceLock();
        try
        {
            Directory.CreateDirectory(dataDir);
            if (UnixFile.Available)
            {
                taken._fd = UnixFile.TryLock(path);
                return taken._fd < 0 ? null : taken;
            }
            taken._stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return taken;
        }
        catch (IOException ex) when (!UnixFile.Available && (ex.HResult & 0xFFFF) is 32 or 33)
        {
            return null; // sharing or lock violation: the other copy has it open
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return taken;
        }
    }

    /// <summary>Lets go of the lock so another copy of the game may start.</summary>
    public void Dispose()
    {
        UnixFile.CloseFd(_fd);
        _fd = -1;
        _stream?.Dispose();
        _stream = null;
    }
}
