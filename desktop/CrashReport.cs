using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace DressUp.Desktop;

/// <summary>
/// What happens when the game meets an exception nothing handles: a report in the data folder
/// (time, version, the exception, the last lines of the log), one line to the player saying where
/// it is, and a non-zero exit. The host is closed on the way out (its preferences too), so what
/// was saved stays saved.
/// </summary>
public static class CrashReport
{
    public const int ExitCrashed = 3;
    public const int LogLines = 40;
    // a log is at most a megabyte; its end is all the report needs
    const int TailBytes = 64 * 1024;

    static string? s_dataDir;
    static TextWriter? s_stderr;
    static int s_reported;

    /// <summary>Runs <paramref name="run"/>; an exception escaping it (or any other thread) is reported and ends the process with <see cref="ExitCrashed"/>.</summary>
    public static int Guard(string dataDir, TextWriter stderr, Func<int> run)
    {
        s_dataDir = dataDir;
        s_stderr = stderr;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try { return run(); }
        catch (Exception ex) { return Report(ex, dataDir, stderr); }
        finally { AppDomain.CurrentDomain.UnhandledException -= OnUnhandled; }
    }

    // another thread's exception ends the process whatever is done here: report it, then leave with the crash code
    static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex && s_dataDir is { } dir && s_stderr is { } err)
        {
            Report(ex, dir, err);
            Environment.Exit(ExitCrashed);
        }
    }

    /// <summary>Writes the report and tells the player; returns the exit code.</summary>
    public static int Report(Exception ex, string dataDir, TextWriter stderr)
    {
        // two threads failing together write one report
        if (Interlocked.Exchange(ref s_reported, 1) == 1) return ExitCrashed;
        try
        {
            string? file = null;
            try { file = Write(ex, dataDir, DateTime.UtcNow); }
            catch (Exception writeEx) when (writeEx is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine(Text(ex, DateTime.UtcNow, ""));
            }
            stderr.WriteLine(file != null
                ? $"DressUp stopped after an unexpected error; a report is in {file}"
                : "DressUp stopped after an unexpected error (no report could be written; it is above)");
            stderr.Flush();
        }
        finally { Interlocked.Exchange(ref s_reported, 0); }
        return ExitCrashed;
    }

    /// <summary>Writes "crash-YYYYMMDD-HHMMSS.txt" in the data folder (a new name when one exists); returns its full path.</summary>
    public static string Write(Exception ex, string dataDir, DateTime utcNow)
    {
        Directory.CreateDirectory(dataDir);
        var text = Text(ex, utcNow, LastLogLines(Path.Combine(dataDir, "log.txt"), LogLines));
        var stem = Path.Combine(Path.GetFullPath(dataDir), "crash-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        for (int n = 1; ; n++)
        {
            var file = n == 1 ? stem + ".txt" : $"{stem}-{n}.txt";
            try
            {
                using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
                using var writer = new StreamWriter(stream, new UTF8Encoding(false));
                writer.Write(text);
                return file;
            }
            catch (IOException) when (File.Exists(file) && n < 100) { }
        }
    }

    static string Text(Exception ex, DateTime utcNow, string logTail)
    {
        var sb = new StringBuilder();
        sb.Append("Dress Up Studio crash report\n");
        sb.Append("time: ").Append(utcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append(" UTC\n");
        sb.Append("version: ").Append(Version).Append('\n');
        sb.Append("system: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
          .Append(", .NET ").Append(Environment.Version).Append('\n');
        sb.Append("\nexception:\n").Append(ex.ToString().Replace("\r\n", "\n")).Append('\n');
        sb.Append("\nlast log lines:\n").Append(logTail.Length == 0 ? "(none)\n" : logTail);
        return sb.ToString();
    }

    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The last <paramref name="count"/> lines of the file, reading only its end; "" when there is none.</summary>
    public static string LastLogLines(string file, int count)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long start = Math.Max(0, stream.Length - TailBytes);
            stream.Seek(start, SeekOrigin.Begin);
            var bytes = new byte[stream.Length - start];
            stream.ReadExactly(bytes);
            var lines = Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n").Split('\n');
            // the first line of a cut read is a part line
            int first = start > 0 ? 1 : 0, last = lines.Length;
            if (last > first && lines[last - 1].Length == 0) last--;
            first = Math.Max(first, last - count);
            var sb = new StringBuilder();
            for (int i = first; i < last; i++) sb.Append(lines[i]).Append('\n');
            return sb.ToString();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
    }
}
