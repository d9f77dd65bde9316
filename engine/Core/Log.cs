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
    readonly StreamWriter _writer;
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }
    public void Write(in LogEntry e) =>
        _writer.WriteLine($"{e.Time:yyyy-MM-dd HH:mm:ss.fff} {(e.Level == LogLevel.Error ? "ERROR" : "INFO ")} {e.Text}");
    public void Dispose() => _writer.Dispose();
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
