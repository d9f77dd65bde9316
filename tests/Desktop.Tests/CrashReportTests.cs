/*
 * Checks what is left behind when the app dies of an unexpected exception. The first test runs the
 * whole app with a planted fault and inspects the exit code, the error output, the report file and
 * the saved preferences; the others call CrashReport directly for file naming and for reading the
 * end of a log. Each test works in its own temporary data folder, deleted afterwards.
 */
using DressUp.Desktop;
using Engine;
using Engine.Services;
using Xunit;

namespace Desktop.Tests;

public class CrashReportTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("dressup-crash-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_fault_outside_the_components_leaves_a_report_one_line_and_the_saves()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int frames = 0;
        var code = DesktopApp.Run(new[] { "--headless", "--data-dir", _dir, "--scene", DesktopApp.DemoScene, "--frames", "60" }, stdout, stderr, host =>
        {
            // Set before the fault and read back from disk at the end, to show that a crash
            // doesn't lose saves.
            host.Prefs.SetString("saved_before_the_fault", "kept");
            host.Log.Write(LogLevel.Info, "the line just before the fault");
            // a frame-end handler is outside every component callback: nothing in the engine catches it
            host.FrameEnded += () => { if (++frames == 3) throw new InvalidOperationException("planted fault"); };
        });

        Assert.Equal(CrashReport.ExitCrashed, code);
        var told = stderr.ToString().TrimEnd().Split('\n');
        var report = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        // Both Single calls matter: one report file in the folder, and one line on the error
        // output that names it.
        Assert.Equal($"DressUp stopped after an unexpected error; a report is in {report}", Assert.Single(told));
        var text = File.ReadAllText(report);
        Assert.Matches(@"time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC", text);
        Assert.Contains("version: " + CrashReport.Version, text);
        Assert.Contains("System.InvalidOperationException: planted fault", text);
        Assert.Contains("CrashReportTests", text); // the stack
        // Only the text after the heading is searched, so the line must be in the log section.
        Assert.Contains("the line just before the fault", text.Split("last log lines:")[1]);

        // A second store opened on the file sees what was written to disk, not what the stopped
        // host had in memory.
        using var prefs = new SqlitePreferenceStore(Path.Combine(_dir, "prefs.db"));
        Assert.Equal("kept", prefs.GetString("saved_before_the_fault", ""));
    }

    [Fact]
    public void Reports_in_the_same_second_do_not_overwrite_each_other()
    {
        // Both reports get the same time, so a name made from the time alone would collide.
        var now = new DateTime(2026, 12, 25, 21, 0, 0, DateTimeKind.Utc);
        var a = CrashReport.Write(new Exception("first"), _dir, now);
        var b = CrashReport.Write(new Exception("second"), _dir, now);
        Assert.NotEqual(a, b);
        Assert.Contains("first", File.ReadAllText(a));
        Assert.Contains("second", File.ReadAllText(b));
    }

    [Theory]
    [InlineData(5, 3, "l3\nl4\nl5\n")]        // the end of a short log
    [InlineData(2, 40, "l1\nl2\n")]           // fewer lines than asked
    [InlineData(0, 40, "")]                   // no log at all
    public void The_log_tail_is_its_last_lines(int lines, int asked, string expected)
    {
        var log = Path.Combine(_dir, "log.txt");
        // With zero lines the file is never created, so that row covers a missing log, not an
        // empty one.
        if (lines > 0) File.WriteAllText(log, string.Concat(Enumerable.Range(1, lines).Select(i => $"l{i}\n")));
        Assert.Equal(expected, CrashReport.LastLogLines(log, asked));
    }

    [Fact]
    public void A_long_log_is_read_from_its_end_only_and_no_part_line_is_kept()
    {
        var log = Path.Combine(_dir, "log.txt");
        // About 1.8 MB, with lines of varying length, so a read that starts at some distance from
        // the end will usually land inside a line.
        File.WriteAllText(log, string.Concat(Enumerable.Range(1, 50_000).Select(i => $"line {i} {new string('x', i % 50)}\n")));
        var tail = CrashReport.LastLogLines(log, 40).TrimEnd('\n').Split('\n');
        Assert.Equal(40, tail.Length);
        // The last 40 of 50000 lines start at 50000 - 40 + 1 = 49961.
        Assert.StartsWith("line 49961 ", tail[0]);
        Assert.StartsWith("line 50000 ", tail[^1]);
    }
}
