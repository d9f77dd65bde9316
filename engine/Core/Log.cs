namespace Engine;

/// <summary>How much a log line matters.</summary>
public enum LogLevel
{
    /// <summary>Something that happened, for the record.</summary>
    Info,
    /// <summary>Something that went wrong; consoles print it to standard error.</summary>
    Error,
}

/// <summary>One log line as the sinks receive it.</summary>
/// <param name="Level">How much it matters.</param>
/// <param name="Text">The line, without level or time.</param>
/// <param name="Time">Local time it was written.</param>
public readonly record struct LogEntry(LogLevel Level, string Text, DateTime Time);

/// <summary>Where log lines go (console, file, memory); added to a <see cref="LogHub"/>.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; called under the hub's lock, from any thread, so it must be quick and must not log itself.</summary>
    void Write(in LogEntry entry);
}

/// <summary>The log of the host current on this thread; the console where none is.</summary>
public static class Log
{
    static LogHub? Hub => EngineHost.CurrentOrNull?.Log;

    /// <summary>Writes an information line to the current host's log, or to standard output when no host is current.</summary>
    public static void Info(string text)
    {
        var hub = Hub;
        if (hub != null) hub.Write(LogLevel.Info, text); else Console.Out.WriteLine("[info] " + text);
    }

    /// <summary>Writes an error line to the current host's log, or to standard error when no host is current.</summary>
    public static void Error(string text)
    {
        var hub = Hub;
        if (hub != null) hub.Write(LogLevel.Error, text); else Console.Error.WriteLine("[error] " + text);
    }

    /// <summary>Writes an error line "Exception in <paramref name="context"/>: " followed by the exception with its stack.</summary>
    public static void Exception(Exception ex, string context) => Error($"Exception in {context}: {ex}");
}
