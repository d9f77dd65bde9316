/*
 * Measures the game scene in one headless host and writes text figures to the given writer. Run
 * sets up the host and a temporary picture cache, and Measure plays the scene on it and takes
 * every figure in turn. The order matters, because each stage starts from the state the one before
 * left: warm-up rounds come before counted ones, and the allocation figures before the unload and
 * the enlarged groups. Frames advance by a fixed sixtieth of a second, so frame counts stand for
 * game time whatever the machine's speed.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Platform;

namespace DressUp.Desktop.Bench;

/// <summary>In-process figures of the game scene: frame cost with a long group open, bytes per player action.</summary>
public static class BenchGame
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run(LaunchOptions options, TextWriter output)
    {
        ComponentAssemblies.EnsureLoaded();
        var device = options.CreateDevice();
        using var host = new EngineHost(new HostOptions { Backends = HeadlessBackend.Create(device), Device = device, FixedStep = 1.0 / 60 });
        using var entered = EngineHost.Enter(host);
        // as the game runs: pictures come back from a disk cache (an empty one here)
        var cacheDir = Path.Combine(Path.GetTempPath(), "dressup-bench-cache-" + Guid.NewGuid().ToString("N"));
        host.Resources.Cache = new SpriteCache(cacheDir);
        try { Measure(host, output); }
        finally
        {
            // Pending cache writes finish before the directory goes, so none lands in it during
            // the delete. Being in the finally block, this also happens when a measurement throws;
            // a delete that fails with an IOException only leaves the directory behind.
            host.Resources.Cache.WaitForWrites();
            try { Directory.Delete(cacheDir, recursive: true); } catch (IOException) { }
        }
    }

    static void Measure(EngineHost host, TextWriter output)
    {
        SceneStarter.LoadAndStart(host, DesktopApp.GameScene);
        host.Step();
        var game = BenchProbe.FindGame(host);
        // Everything below needs a controller and a first doll, so a scene without them gets one
        // line of output and no figures.
        if (game == null || game.dolls.Length == 0 || game.dolls[0] == null) { output.WriteLine("game figures: the play scene has no controller"); return; }
        game.StartGameWithDoll(game.dolls[0]);
        host.RunFrames(5);

        // bytes per group switch and per equip, each action with its frame, after one warm-up round
        var groups = game.viewedItemGroups.Length;
        for (int g = 0; g < groups; g++) { game.SelectItemGroup(g); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int g = 0; g < groups; g++) { game.SelectItemGroup(g); host.Step(); }
        double perSwitch = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / groups;
        game.SelectItemGroup(0);
        var items = game.itemsInSelectedGroup;
        // This uncounted pass toggles each item once, so one-time costs of a first equip stay out
        // of the figures; the counted pass below toggles the same items again.
        foreach (var it in items) { game.ToggleItemEquippedState(it, needSave: true); host.Step(); }
        // Holds the running count of sprites made until the equips are over, then the difference,
        // which is the number made during them.
        int reads = Engine.Rendering.Sprite.MadeCount;
        var perItem = new List<double>();
        foreach (var it in items)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            game.ToggleItemEquippedState(it, needSave: true);
            host.Step();
            // The difference is worked out before Add runs, so growth of the list itself is not
            // charged to any item.
            perItem.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        reads = Engine.Rendering.Sprite.MadeCount - reads;
        double perEquip = BenchProcesses.Median(perItem), worstEquip = perItem.Max();
        // steady state: the equips' own animations and after-effects have settled (two seconds)
        host.RunFrames(120);
        const int SteadyFrames = 3000;
        before = GC.GetAllocatedBytesForCurrentThread();
        long beforeAll = GC.GetTotalAllocatedBytes(precise: true);
        host.RunFrames(SteadyFrames);
        double steady = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)SteadyFrames;
        // every thread of the process, as an outside count sees it (the stand-ins' and the cache's threads included)
        double steadyAll = (GC.GetTotalAllocatedBytes(precise: true) - beforeAll) / (double)SteadyFrames;
        output.WriteLine(string.Format(Inv, "game figures (headless, {0} groups, {1} items in the first)", groups, items.Length));
        // The arguments are not in the order they are printed: {5} and {6}, the frame count and
        // the process-wide bytes, appear before {4}, the pictures made.
        output.WriteLine(string.Format(Inv, "  bytes per equip (median, most) / per group switch: {0:0} B, {1:0} B / {2:0} B; steady frame over {5} frames: {3:0} B on the main thread, {6:0} B in the whole process ({4} pictures made during the equips)",
            perEquip, worstEquip, perSwitch, steady, reads, SteadyFrames, steadyAll));

        var tu = Stopwatch.GetTimestamp();
        host.Resources.UnloadUnused();
        output.WriteLine(string.Format(Inv, "  one unload of unreferenced resources (at a character change): {0:0.0} ms", Stopwatch.GetElapsedTime(tu).TotalMilliseconds));
        host.RunFrames(2);

        // the drawing walk alone: from the end of the scene's work to the end of the frame
        long drawStart = 0, drawTicks = 0;
        // Both handlers stay attached for the rest of the host's life, so drawTicks keeps growing
        // through the settling frames too and has to be zeroed before each timed run.
        host.BeforeRender += () => drawStart = Stopwatch.GetTimestamp();
        host.FrameEnded += () => drawTicks += Stopwatch.GetTimestamp() - drawStart;
        var group = game.viewedItemGroups[0];
        var original = group.items;
        var medians = new List<string>();
        foreach (var count in new[] { original.Length, 300 })
        {
            var grown = new EquippableItem[count];
            // Repeats the group's own items to fill the count: with 40 items, slot 41 holds item 1
            // again. The longer list therefore brings in no new items, only more entries.
            for (int i = 0; i < count; i++) grown[i] = original[i % original.Length];
            group.items = grown;
            game.SelectItemGroup(0);
            // Opening the group is paid for in these frames, outside the timed runs.
            host.RunFrames(60);
            var runs = new List<double>();
            var walks = new List<double>();
            for (int run = 0; run < 5; run++)
            {
                drawTicks = 0;
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrames(200);
                runs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 200);
                // Ticks to milliseconds per frame: at 10,000,000 ticks a second, 400,000 ticks are
                // 40 ms, or 0.2 ms for each of the 200 frames.
                walks.Add(drawTicks * 1000.0 / Stopwatch.Frequency / 200);
            }
            medians.Add(string.Format(Inv, "{0:0.000} ms with {1} items (drawing walk {2:0.000} ms)", BenchProcesses.Median(runs), count, BenchProcesses.Median(walks)));
        }
        group.items = original;
        output.WriteLine("  frame cost, group open (no drawing): " + string.Join(", ", medians));
    }
}
