namespace Engine;

/// <summary>Fans log lines out to its sinks. Safe to call from any thread.</summary>
public sealed class LogHub
{
    readonly List<ILogSink> _sinks = new();
    readonly object _lock = new();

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
