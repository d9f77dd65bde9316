using System.Text;

namespace Engine;

/// <summary>Appends lines to a file (flushed per line, so a crash keeps what was logged).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>A log file past this size is moved to the one old copy kept ("log.1.txt" next to "log.txt").</summary>
    public const long DefaultMaxBytes = 1 << 20;
    readonly string _path;
    readonly long _maxBytes;
    readonly object _gate = new();
    StreamWriter _writer;
    long _length;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        if (File.Exists(_path) && new FileInfo(_path).Length >= _maxBytes) MoveToOld();
        _writer = Open();
    }

    /// <summary>The one old copy: "log.txt" → "log.1.txt".</summary>
    public static string OldCopyPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    StreamWriter Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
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

    public void Write(in LogEntry e)
    {
        var line = $"{e.Time:yyyy-MM-dd HH:mm:ss.fff} {(e.Level == LogLevel.Error ? "ERROR" : "INFO ")} {e.Text}";
        lock (_gate)
        {
            if (_length > 0 && _length + line.Length + 1 > _maxBytes)
            {
                _writer.Dispose();
                MoveToOld();
                _writer = Open();
            }
            _writer.WriteLine(line);
            _length += Encoding.UTF8.GetByteCount(line) + 1;
        }
    }

    public void Dispose() { lock (_gate) _writer.Dispose(); }
}
