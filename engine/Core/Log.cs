namespace Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The log of the host current on this thread; the console where none is.</summary>
public static class Log
{
    static LogHub? Hub => EngineHost.CurrentOrNull?.Log;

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
