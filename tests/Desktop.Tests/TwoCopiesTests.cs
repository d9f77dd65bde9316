/*
 * Checks that a data folder is held by one running game at a time, first inside the test process
 * and then with real processes. The in-process test takes the folder's lock itself and calls the
 * game's entry point, comparing a listing of the folder from before and after. The process test
 * launches two games on one folder, sorts them by exit code, then compares the winner's saved
 * outfit with that of a third game run alone on a fresh folder. Both games and the lone one play
 * the same tap script, so the outfits can be compared directly.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using DressUp.Desktop;
using Engine.Services;

namespace Desktop.Tests;

/// <summary>A double click on the icon while the game runs: one game per data folder.</summary>
public class TwoCopiesTests
{
    static readonly string NoConsent = Path.Combine(Engine.Content.ContentLocator.Find(), "..", "sdks", "examples", "no-consent-needed.yaml");

    /// <summary>
    /// The lock is taken in this same process, so the refusal must also work between two holders
    /// inside one process. It is released when the try block ends, before the folder is deleted.
    /// </summary>
    [Fact]
    public void A_second_copy_says_in_one_line_that_the_game_runs_and_touches_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-two-").FullName;
        try
        {
            using var first = InstanceLock.TryTake(dir);
            Assert.NotNull(first);
            // Taken after the lock, so whatever taking it leaves in the folder is part of the
            // baseline.
            var before = Snapshot(dir);
            var err = new StringWriter();
            var code = DesktopApp.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir }, new StringWriter(), err);
            Assert.NotEqual(0, code);
            var line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
            Assert.Contains("already running", line);
            Assert.Equal(before, Snapshot(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// One line per entry with path, length and last write time; a directory gets length -1.
    /// Sorting makes two listings comparable as plain strings, and the ticks reveal a file
    /// rewritten with the same length.
    /// </summary>
    static string Snapshot(string dir) => string.Join("\n", Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order()
        .Select(f => $"{f} {(File.Exists(f) ? new FileInfo(f).Length : -1)} {File.GetLastWriteTimeUtc(f).Ticks}"));

    [Fact]
    public async Task Two_processes_started_together_one_plays_one_leaves_and_the_outfit_and_log_stay_whole()
    {
        var dll = WindowTests.DesktopDll;
        Assert.True(File.Exists(dll), $"the executable was not built at {dll}");
        var dir = Directory.CreateTempSubdirectory("dressup-two-").FullName;
        try
        {
            // The script lies beside the data folder, named after it, so the folder holds only
            // what the games put there.
            var script = Path.Combine(dir, "..", Path.GetFileName(dir) + "-steps.txt");
            // a character, then items of two groups: the outfit the winner saves
            File.WriteAllText(script, "wait 20 frames\ntap BtnDoll_Girl_2\nwait 10 frames\ntap BtnItemGroup1\nwait 10 frames\ntap BtnItem1\nwait 10 frames\ntap BtnItemGroup0\nwait 10 frames\ntap BtnItem0\nwait 30 frames\nquit\n");
            string[] Args() => new[] { dll, "--headless", "--data-dir", dir, "--sim", NoConsent, "--script", script };
            // Start runs up to its first await before returning, so both processes are launched
            // before either is waited for. Which one wins is left open.
            var runs = await Task.WhenAll(Start(Args()), Start(Args()));
            var played = runs.Where(r => r.code == 0).ToArray();
            var left = runs.Where(r => r.code != 0).ToArray();
            Assert.True(played.Length == 1 && left.Length == 1, string.Join(" | ", runs.Select(r => $"{r.code}: {r.err}")));
            // The expected text is 58 characters long, so only the start of the message is
            // compared and what follows it may vary.
            Assert.Equal("DressUp: the game is already running with this data folder", left[0].err.Trim()[..58]);
            Assert.Single(left[0].err.Trim().Split('\n'));

            // the log: every line whole, and only the winner's start in it
            var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
            // The level is five characters wide, so INFO is followed by two spaces and ERROR by
            // one. A line torn or mixed by two writers would lose its timestamp at the front.
            Assert.All(log, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |ERROR) ", l));
            Assert.Single(log, l => l.Contains(" Started scenes/Play ", StringComparison.Ordinal));

            // the outfit is the one a run alone saves
            var alone = Directory.CreateTempSubdirectory("dressup-one-").FullName;
            try
            {
                var solo = await Start(new[] { dll, "--headless", "--data-dir", alone, "--sim", NoConsent, "--script", script });
                Assert.Equal(0, solo.code);
                var expected = WindowTests.SavedOutfit(Path.Combine(alone, "prefs.db"));
                // Without this, two empty outfits would compare as equal and prove nothing.
                Assert.True(expected.Count > 0);
                Assert.Equal(expected, WindowTests.SavedOutfit(Path.Combine(dir, "prefs.db")));
            }
            finally { Directory.Delete(alone, true); }
            File.Delete(script);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs the game to its end and returns its exit code and error text. Both output streams are
    /// read from the start, because a child blocks once a pipe nobody reads is full.
    /// </summary>
    static async Task<(int code, string err)> Start(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not end within four minutes"); }
        await stdout;
        return (p.ExitCode, await stderr);
    }
}
