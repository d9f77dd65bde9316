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
            using (var sink = new FileLogSink(file, maxBytes: 4096))
                for (int i = 0; i < 1000; i++) sink.Write(Line($"line {i} " + new string('x', 40)));
            Assert.True(new FileInfo(file).Length <= 4096, $"log.txt is {new FileInfo(file).Length} bytes");
            var old = FileLogSink.OldCopyPath(file);
            Assert.Equal(Path.Combine(dir, "log.1.txt"), old);
            Assert.True(new FileInfo(old).Length <= 4096);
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
            Assert.Equal(10_000, new FileInfo(FileLogSink.OldCopyPath(file)).Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}
