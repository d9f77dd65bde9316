namespace Engine;

/// <summary>Writes information lines to standard output and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>When true, information lines are dropped and only errors are printed.</summary>
    public bool Quiet { get; set; }
    /// <inheritdoc/>
    public void Write(in LogEntry e)
    {
        if (Quiet && e.Level == LogLevel.Info) return;
        if (e.Level == LogLevel.Error) Console.Error.WriteLine("[error] " + e.Text);
        else Console.Out.WriteLine("[info] " + e.Text);
    }
}
