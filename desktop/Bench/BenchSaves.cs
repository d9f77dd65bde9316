/*
 * Times how long putting on an item holds up the calling thread, with three kinds of preference
 * store: in memory, SQLite written in place and SQLite written behind. Run builds each store and
 * passes it to Measure, which starts the game scene headless, toggles the items of one group and
 * returns the median, the 99th percentile and the time the store then needs to finish writing. The
 * in-memory result is the floor against which the cost of the file can be read.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Platform;
using Engine.Services;

namespace DressUp.Desktop.Bench;

/// <summary>What one put-on costs the main thread with the saved outfit in a real SQLite file: written in place (the baseline) and written behind (as the game runs).</summary>
public static class BenchSaves
{
    const int Samples = 300;

    public static void Run(LaunchOptions options, TextWriter output)
    {
        // Gathers one text per store; they are joined into a single line at the end.
        var figures = new List<string>();
        // the floor: the same put-ons with a store that keeps everything in memory
        var (m50, m99, _) = Measure(options, new MemoryPreferenceStore(), null);
        figures.Add(string.Format(CultureInfo.InvariantCulture, "no file (the floor): p50 {0:0.000} ms, p99 {1:0.000} ms", m50, m99));
        foreach (var behind in new[] { false, true })
        {
            // Each mode begins with a new database in its own folder, so the second doesn't
            // inherit the first one's contents.
            var dir = Path.Combine(Path.GetTempPath(), "dressup-bench-saves-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var store = new SqlitePreferenceStore(Path.Combine(dir, "prefs.db"), writeBehind: behind);
                // The store goes in twice: as the interface the game uses, and as its own type for
                // the file path and the wait for writes.
                var (p50, p99, drain) = Measure(options, store, store);
                figures.Add(string.Format(CultureInfo.InvariantCulture, "{0}: p50 {1:0.000} ms, p99 {2:0.000} ms{3}",
                    behind ? "written behind (the game)" : "written in place (one sync per put-on)", p50, p99,
                    behind ? string.Format(CultureInfo.InvariantCulture, ", the writer caught up {0:0.0} ms after the last", drain) : ""));
            }
            finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
        }
        output.WriteLine($"save of a put-on, main-thread cost over {Samples} put-ons (SQLite file, synced): " + string.Join("; ", figures));
    }

    /// <summary>
    /// Gives NaN for all three figures if the scene has no game object or no doll to dress.
    /// </summary>
    static (double p50, double p99, double drainMs) Measure(LaunchOptions options, IPreferenceStore store, SqlitePreferenceStore? file)
    {
        ComponentAssemblies.EnsureLoaded();
        var device = options.CreateDevice();
        // With a fixed step, the frames between the samples advance by the same time on a slow and
        // a fast machine.
        using var host = new EngineHost(new HostOptions { Backends = HeadlessBackend.Create(device), Device = device, FixedStep = 1.0 / 60, Prefs = store, DataDir = file == null ? null : Path.GetDirectoryName(file.FilePath) });
        using var entered = EngineHost.Enter(host);
        SceneStarter.LoadAndStart(host, DesktopApp.GameScene);
        host.Step();
        var game = BenchProbe.FindGame(host);
        if (game == null || game.dolls.Length == 0 || game.dolls[0] == null) return (double.NaN, double.NaN, double.NaN);
        game.StartGameWithDoll(game.dolls[0]);
        host.RunFrames(5);
        game.SelectItemGroup(0);
        var items = game.itemsInSelectedGroup;
        var times = new List<double>();
        // the first round is a warm-up; in each round every item but the one worn is put on
        for (int round = 0; times.Count < Samples && round < 1000; round++)
        {
            foreach (var it in items)
            {
                // Must be read before the toggle, which changes it. Toggling a worn item takes it
                // off, and that isn't a put-on, so it is left out of the samples.
                bool worn = game.doll!.displayedItems.TryGetValue(it, out var shown) && shown.IsAlive();
                var t0 = Stopwatch.GetTimestamp();
                game.ToggleItemEquippedState(it, needSave: true);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (round > 0 && !worn && times.Count < Samples) times.Add(ms);
                // Runs outside the timed part, so the frame's own work doesn't count as the cost
                // of saving.
                host.Step();
            }
        }
        // Measures what is still waiting after the last put-on. Without a file there is nothing to
        // wait for and the figure is close to zero.
        var td = Stopwatch.GetTimestamp();
        file?.WaitForWrites();
        var drain = Stopwatch.GetElapsedTime(td).TotalMilliseconds;
        times.Sort();
        // With 300 sorted samples the median is index 150, and the 99th percentile is ceil(300 *
        // 0.99) - 1 = index 296, the 297th smallest. Min keeps that index inside the list.
        return (times[times.Count / 2], times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)], drain);
    }
}
