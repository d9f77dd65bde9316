namespace Engine;

/// <summary>Fans log lines out to its sinks. Safe to call from any thread.</summary>
public sealed class LogHub
{
    readonly List<ILogSink> _sinks = new();
    readonly object _lock = new();

    /// <summary>Sends every later line to <paramref name="sink"/> too.</summary>
    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }
    /// <summary>Stops sending lines to <paramref name="sink"/>.</summary>
    public void RemoveSink(ILogSink sink) { lock (_lock) _sinks.Remove(sink); }

    /// <summary>Stamps the line with the local time and hands it to every sink in the order they were added; a sink that throws is skipped.</summary>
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
