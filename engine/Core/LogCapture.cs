namespace Engine;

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
