using System.Diagnostics;
using System.Globalization;

namespace DressUp.Desktop.Bench;

/// <summary>
/// Seconds from process start to each step of a start (host made, scene read, scene started, first
/// frame), so the start-up probe says where a start goes and not only how long it took.
/// </summary>
public static class StartupTimeline
{
    // the moments only: every start marks its steps, and working out the process's age (its start
    // time, the local time zone) cost the first mark 10-20 ms of the main thread
    static readonly List<(string Name, long At)> s_marks = new();

    public static void Mark(string name)
    {
        var at = Stopwatch.GetTimestamp();
        lock (s_marks) s_marks.Add((name, at));
    }

    /// <summary>"name=seconds" pairs in the order marked.</summary>
    public static string Line()
    {
        lock (s_marks)
            return string.Join(" ", s_marks.Select(m => string.Format(CultureInfo.InvariantCulture, "at-{0}={1:0.000}", m.Name, BenchProbe.SecondsSinceProcessStart(m.At))));
    }
}
