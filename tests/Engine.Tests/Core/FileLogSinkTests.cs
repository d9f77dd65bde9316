/*
 * Runs the file log sink against real files in a temporary folder that each test deletes in a
 * finally block. The first class checks the size cap: when the log would outgrow it, the log moves
 * to a second file whose path comes from OldCopyPath, so two files hold the newest lines. The
 * second class opens two sinks on one path and writes from two threads. The files are read after
 * the sinks are disposed, so what is checked is what reached the disk.
 */
using Engine;

namespace Engine.Tests.Core;

public class FileLogSinkTests
{
    static LogEntry Line(string text) => new(LogLevel.Info, text, new DateTime(2026, 1, 2, 3, 4, 5));

    [Fact]
    public void The_log_file_stays_under_its_cap_and_the_newest_lines_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-log-").FullName;
        try
        {
            var file = Path.Combine(dir, "log.txt");
            // A thousand lines of at least 47 characters come to more than 47,000 bytes against a
            // cap of 4,096, so the log has to roll over many times.
            using (var sink = new FileLogSink(file, maxBytes: 4096))
                for (int i = 0; i < 1000; i++) sink.Write(Line($"line {i} " + new string('x', 40)));
            Assert.True(new FileInfo(file).Length <= 4096, $"log.txt is {new FileInfo(file).Length} bytes");
            var old = FileLogSink.OldCopyPath(file);
            Assert.Equal(Path.Combine(dir, "log.1.txt"), old);
            Assert.True(new FileInfo(old).Length <= 4096);
            // Two files after that many rollovers means a newer old copy replaces the one before
            // it.
            Assert.Equal(2, Directory.GetFiles(dir).Length);
            Assert.Contains("line 999 ", File.ReadAllText(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_log_left_over_the_cap_by_an_earlier_run_is_moved_aside_at_start()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-log-").FullName;
        try
        {
            var file = Path.Combine(dir, "log.txt");
            File.WriteAllText(file, new string('o', 10_000));
            using (var sink = new FileLogSink(file, maxBytes: 4096)) sink.Write(Line("fresh"));
            Assert.Contains("fresh", File.ReadAllText(file));
            Assert.DoesNotContain("ooo", File.ReadAllText(file));
            // The oversized log is moved whole, not trimmed: the old copy keeps its 10,000 bytes
            // although that is above the cap.
            Assert.Equal(10_000, new FileInfo(FileLogSink.OldCopyPath(file)).Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class FileLogSinkSharingTests
{
    /// <summary>
    /// Anchored at both ends, so a line that was cut short or run together with another one fails
    /// to match.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex s_whole = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  writer [AB] line \d+ x+$");

    [Fact]
    public void Two_writers_on_one_log_lose_and_cut_no_line()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-log-").FullName;
        try
        {
            var file = Path.Combine(dir, "log.txt");
            File.WriteAllText(file, "");
            const int lines = 2000;
            // two copies of the game open the same log; each writes as fast as it can
            using (var a = new FileLogSink(file, maxBytes: 64 << 20))
            using (var b = new FileLogSink(file, maxBytes: 64 << 20))
            {
                Parallel.Invoke(
                    () => { for (int i = 0; i < lines; i++) a.Write(new LogEntry(LogLevel.Info, $"writer A line {i} " + new string('x', i % 90 + 1), DateTime.Now)); },
                    () => { for (int i = 0; i < lines; i++) b.Write(new LogEntry(LogLevel.Info, $"writer B line {i} " + new string('x', i % 70 + 1), DateTime.Now)); });
            }
            var written = File.ReadAllLines(file);
            Assert.Equal(2 * lines, written.Length);
            Assert.All(written, l => Assert.Matches(s_whole, l));
            // Lines of the two writers may interleave freely, but each writer's own numbers must
            // come back as 0 to 1999, complete and in order.
            foreach (var w in new[] { "A", "B" })
                Assert.Equal(Enumerable.Range(0, lines), written.Where(l => l.Contains($"writer {w} ")).Select(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @" line (\d+) ").Groups[1].Value)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
