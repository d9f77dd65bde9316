using System.Text;

namespace Engine;

/// <summary>
/// Appends lines to a file, each in one write at the end of the file, so a crash keeps what was
/// logged and two writers on one file (two copies of the game, a tool) never cut or overwrite a line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>A log file past this size is moved to the one old copy kept ("log.1.txt" next to "log.txt").</summary>
    public const long DefaultMaxBytes = 1 << 20;
    readonly string _path;
    readonly long _maxBytes;
    readonly object _gate = new();
    // Linux and macOS: a descriptor opened for appending; elsewhere a stream moved to the end before each line
    int _fd = -1;
    FileStream? _stream;
    long _length;

    /// <summary>Appends to the file at <paramref name="path"/> (made with its folder if needed); past <paramref name="maxBytes"/> (at least 1024) it is moved to one old copy and started again.</summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        if (File.Exists(_path) && new FileInfo(_path).Length >= _maxBytes) MoveToOld();
        Open();
    }

    /// <summary>The one old copy: "log.txt" → "log.1.txt".</summary>
    public static string OldCopyPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    void Open()
    {
        if (Platform.UnixFile.Available)
        {
            _fd = Platform.UnixFile.OpenAppend(_path);
            _length = new FileInfo(_path).Length;
            return;
        }
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }

    void CloseFile()
    {
        Platform.UnixFile.CloseFd(_fd);
        _fd = -1;
        _stream?.Dispose();
        _stream = null;
    }

    void MoveToOld()
    {
        try { File.Move(_path, OldCopyPath(_path), overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // cannot move it (another process has it open elsewhere): start it over instead of growing
            try { File.WriteAllText(_path, ""); } catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <inheritdoc/>
    public void Write(in LogEntry e)
    {
        var line = $"{e.Time:yyyy-MM-dd HH:mm:ss.fff} {(e.Level == LogLevel.Error ? "ERROR" : "INFO ")} {e.Text}\n";
        var bytes = s_utf8.GetBytes(line);
        lock (_gate)
        {
            if (_length > 0 && _length + bytes.Length > _maxBytes)
            {
                CloseFile();
                MoveToOld();
                Open();
            }
            if (_fd >= 0) Platform.UnixFile.WriteAll(_fd, bytes, _path);
            else if (_stream != null)
            {
                _stream.Seek(0, SeekOrigin.End);
                _stream.Write(bytes);
                _stream.Flush();
            }
            _length += bytes.Length;
        }
    }

    static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>Closes the file.</summary>
    public void Dispose() { lock (_gate) CloseFile(); }
}
