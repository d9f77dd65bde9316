using System.Text;

namespace Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Fans log lines out to its sinks. Safe to call from any thread.</summary>
public sealed class LogHub
{
    readonly List<ILogSink> _sinks = new();
    readonly object _lock = new();

    /// <summary>The hub of the most recently started host, used by threads that have no host of their own.</summary>
    public static LogHub? Default { get; internal set; }

    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_lock) _sinks.Remove(sink); }

    public void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text, DateTime.Now);
        lock (_lock)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i].Write(e); } catch { /* a broken sink must not break the caller */ }
            }
        }
    }
}

/// <summary>Writes information lines to standard output and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool Quiet { get; set; }
    public void Write(in LogEntry e)
    {
        if (Quiet && e.Level == LogLevel.Info) return;
        if (e.Level == LogLevel.Error) Console.Error.WriteLine("[error] " + e.Text);
        else Console.Out.WriteLine("[info] " + e.Text);
    }
}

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

/// <summary>Keeps every line in memory, for tests and for script checks.</summary>
public sealed class LogCapture : ILogSink
{
    readonly List<LogEntry> _entries = new();
    public void Write(in LogEntry e) { lock (_entries) _entries.Add(e); }
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Lines => Entries.Select(e => e.Text);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);
    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => Entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));
    public void Clear() { lock (_entries) _entries.Clear(); }
}

/// <summary>The log of the running host (or of the last started one, on other threads).</summary>
public static class Log
{
    static LogHub? Hub => EngineHost.CurrentOrNull?.Log ?? LogHub.Default;

    public static void Info(string text)
    {
        var hub = Hub;
        if (hub != null) hub.Write(LogLevel.Info, text); else Console.Out.WriteLine("[info] " + text);
    }

    public static void Error(string text)
    {
        var hub = Hub;
        if (hub != null) hub.Write(LogLevel.Error, text); else Console.Error.WriteLine("[error] " + text);
    }

    public static void Exception(Exception ex, string context) => Error($"Exception in {context}: {ex}");
}
