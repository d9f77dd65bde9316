namespace Engine;

/// <summary>Keeps every line in memory, for tests and for script checks.</summary>
public sealed class LogCapture : ILogSink
{
    readonly List<LogEntry> _entries = new();
    /// <inheritdoc/>
    public void Write(in LogEntry e) { lock (_entries) _entries.Add(e); }
    /// <summary>A copy of every line so far, oldest first; safe while others write.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    /// <summary>The text of every line so far, oldest first.</summary>
    public IEnumerable<string> Lines => Entries.Select(e => e.Text);
    /// <summary>The text of every error line so far.</summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    /// <summary>The text of every information line so far.</summary>
    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);
    /// <summary>True if any line so far contains <paramref name="text"/> (ordinal, case-sensitive).</summary>
    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));
    /// <summary>How many lines so far contain <paramref name="text"/>.</summary>
    public int Count(string text) => Entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));
    /// <summary>Forgets every line so far.</summary>
    public void Clear() { lock (_entries) _entries.Clear(); }
}
