using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Platform;

namespace DressUp.Desktop.Bench;

/// <summary>
/// The measuring side of a child process the benchmark starts (DRESSUP_BENCH_PROBE names what to
/// measure): it plays the game scene as usual and prints "probe key=value ..." lines for the parent.
/// </summary>
public static class BenchProbe
{
    public const string EnvVar = "DRESSUP_BENCH_PROBE";

    public static string? Kind => Environment.GetEnvironmentVariable(EnvVar) is { Length: > 0 } k ? k : null;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static double SecondsSinceProcessStart() => SecondsSinceProcessStart(Stopwatch.GetTimestamp());

    /// <summary>Seconds from process start to <paramref name="stamp"/> (a <see cref="Stopwatch"/> timestamp); what finding the start time costs is not counted.</summary>
    public static double SecondsSinceProcessStart(long stamp)
    {
        using var self = Process.GetCurrentProcess();
        var age = DateTime.UtcNow - self.StartTime.ToUniversalTime();
        return (age - Stopwatch.GetElapsedTime(stamp)).TotalSeconds;
    }

    /// <summary>Resident memory of this process in MB (what the system holds for it, native and managed).</summary>
    public static double RssMb() => StatusMb("VmRSS:") ?? WorkingSetMb(peak: false);

    /// <summary>The most this process has held resident since it started, in MB: its true peak, whenever it came.</summary>
    public static double PeakRssMb() => StatusMb("VmHWM:") ?? WorkingSetMb(peak: true);

    /// <summary>
    /// Where the resident memory is, as "prefix-rss=… prefix-anon=… prefix-file=… prefix-shared=…": anonymous
    /// (managed heap, native heaps, a software driver's textures), mapped files (code and data of the
    /// runtime, the libraries and the driver), shared (the runtime's double-mapped code, the window's image).
    /// </summary>
    public static string RssParts(string prefix) => string.Format(Inv, "{0}-rss={1:0.0} {0}-anon={2:0.0} {0}-file={3:0.0} {0}-shared={4:0.0}",
        prefix, RssMb(), StatusMb("RssAnon:") ?? 0, StatusMb("RssFile:") ?? 0, StatusMb("RssShmem:") ?? 0);

    static double? StatusMb(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line[field.Length..].Trim().Split(' ')[0], Inv) / 1024.0;
        }
        catch (IOException) { }
        return null;
    }

    static double WorkingSetMb(bool peak)
    {
        using var p = Process.GetCurrentProcess();
        return (peak ? p.PeakWorkingSet64 : p.WorkingSet64) / 1048576.0;
    }

    /// <summary>
    /// The yardsticks a start is measured against, run instead of the game when the environment names
    /// one: "trivial" (the runtime starting this program up to its first line) and "raw-raylib" /
    /// "raw-sdl" (a plain program on that library opening a window and showing 72 quads). Null otherwise.
    /// </summary>
    public static int? RunYardstick()
    {
        var kind = Kind;
        if (kind is not ("trivial" or "raw-raylib" or "raw-sdl")) return null;
        void Shown() => Console.WriteLine(string.Format(Inv, "probe first-frame={0:0.000} ", SecondsSinceProcessStart()) + RssParts("shown"));
        if (kind == "trivial") Shown();
        else if (kind == "raw-raylib") Engine.Raylib.RaylibRawStart.Run(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, Shown);
        else Engine.Sdl.SdlRawStart.Run(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, Shown);
        Console.Out.Flush();
        return 0;
    }

    /// <summary>Runs the probe named by the environment on a started scene; returns the exit code.</summary>
    public static int Run(EngineHost host, string kind, TextWriter stdout)
    {
        // the first frame in two: the scene's first update (every Start), then its drawing
        Action? updated = null;
        updated = () => { StartupTimeline.Mark("first-update"); host.BeforeRender -= updated; };
        host.BeforeRender += updated;
        host.Step();
        var first = SecondsSinceProcessStart();
        // collections on the way to the first frame stop every thread; none are expected, and none held off after it
        stdout.WriteLine(string.Format(Inv, "probe first-frame={0:0.000} rss={1:0.0} loading-frame={2:0.000} allocated-mb={3:0.0} start-collections={4} holding-after={5} ", first, RssMb(), LoadingFrame.ShownAfterSeconds ?? 0,
            GC.GetTotalAllocatedBytes(precise: false) / 1048576.0, StartWithoutCollections.CollectionsSinceBegin, StartWithoutCollections.Holding ? 1 : 0) + StartupTimeline.Line());
        if (host.Backends.Times is { } t)
            stdout.WriteLine(string.Format(Inv, "probe backend-ms={0:0.0} video-ms={1:0.0} window-ms={2:0.0} renderer-ms={3:0.0} audio-ms={4:0.0} upload-ms={5:0.0}",
                t.TotalMs, t.VideoMs, t.WindowMs, t.RendererMs, t.AudioMs, (host.Backends.Renderer as IWindowRenderer)?.UploadMs ?? -1)
                + (host.Backends.Renderer is Engine.Sdl.SdlRenderer sdl ? string.Format(Inv, " warm-ms={0:0.0} warm-wait-ms={1:0.0}", sdl.WarmUpMs, sdl.WarmUpWaitMs) : ""));
        switch (kind)
        {
            case "start" when host.Backends.Renderer is IWindowRenderer:
                {
                    // the next two frames: the second makes the kept copy of the screen whole, and shows whether the driver still learns new draws then
                    var t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    var second = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    stdout.WriteLine(string.Format(Inv, "probe second-frame-ms={0:0.0} third-frame-ms={1:0.0}", second, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
                    break;
                }
            case "tour":
                // the first screen as a player sees it standing: the consent form up, the ad networks started
                RunWall(host, 3);
                stdout.WriteLine("probe " + RssParts("settled") + string.Format(Inv, " settled-managed={0:0.0}", GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
                Tour(host);
                // measured as the game leaves it: no collection forced here
                host.RunFrames(3);
                stdout.WriteLine(string.Format(Inv, "probe tour-rss={0:0.0} peak-rss={1:0.0} managed-committed={2:0.0}", RssMb(), PeakRssMb(), GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
                break;
            case "frames":
                Frames(host, stdout);
                break;
            case "idle":
                Idle(host, stdout);
                break;
            case "frame-parts":
                FrameParts(host, stdout);
                break;
        }
        stdout.Flush();
        return 0;
    }

    /// <summary>Every character, every list, every group, a few frames each.</summary>
    static void Tour(EngineHost host)
    {
        var game = FindGame(host);
        if (game == null) return;
        foreach (var d in game.dolls)
        {
            if (d == null) continue;
            game.StartGameWithDoll(d);
            host.RunFrames(3);
            for (int l = 0; l < game.itemGroupsLists.Length; l++)
            {
                game.ViewItemGroupList(l);
                for (int g = 0; g < game.viewedItemGroups.Length; g++)
                {
                    game.SelectItemGroup(g);
                    host.RunFrames(3);
                }
            }
        }
    }

    /// <summary>CPU of a screen left alone, every frame drawn (as before) and unchanged frames skipped in turn: the first screen, then the dress-up screen.</summary>
    static void Idle(EngineHost host, TextWriter stdout)
    {
        if (host.Backends.Renderer is not IWindowRenderer rl) { stdout.WriteLine("probe idle=unavailable"); return; }
        var figures = new List<string>();
        RunWall(host, 2);
        Measure("first");
        AnswerConsent(host);
        var game = FindGame(host);
        if (game != null && game.dolls.Length > 0 && game.dolls[0] != null) game.StartGameWithDoll(game.dolls[0]);
        RunWall(host, 2);
        Measure("dress");
        stdout.WriteLine("probe " + string.Join(" ", figures));

        void Measure(string screen)
        {
            foreach (var skip in new[] { false, true })
            {
                rl.SkipsUnchangedFrames = skip;
                // every frame drawn is also drawn whole, as frames were before
                rl.DrawsAsBefore = !skip;
                RunWall(host, 0.5);
                var proc = Process.GetCurrentProcess();
                var cpu0 = proc.TotalProcessorTime;
                long shown0 = rl.PresentedFrames, steps0 = host.Clock.frameCount;
                var t0 = Stopwatch.GetTimestamp();
                RunWall(host, 4);
                var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                proc.Refresh();
                var cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds / wall * 100;
                var name = screen + "-" + (skip ? "idle" : "always");
                figures.Add(string.Format(Inv, "{0}-cpu={1:0.00} {0}-drawn-fps={2:0.0} {0}-steps-fps={3:0.0}", name,
                    cpu, (rl.PresentedFrames - shown0) / wall, (host.Clock.frameCount - steps0) / wall));
            }
            rl.SkipsUnchangedFrames = true;
            rl.DrawsAsBefore = false;
        }
    }

    static void RunWall(EngineHost host, double seconds)
    {
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end && !host.QuitRequested) host.Step();
    }

    /// <summary>A first start asks about ads over the game; answered, the screen is the one a player dresses up on.</summary>
    static void AnswerConsent(EngineHost host)
    {
        Engine.UI.Button? accept = null;
        if (host.RunUntil(() => (accept = host.Scene.Find(Sdks.Admob.ConsentDialogView.AcceptButtonName) is { activeInHierarchy: true } o
                ? o.GetComponentInChildren<Engine.UI.Button>() : null) is { } b && b.IsInteractable(), 600))
            accept!.Click();
        host.RunFrames(30);
    }

    internal static GameDressUp? FindGame(EngineHost host)
    {
        foreach (var r in host.Scene.roots)
        {
            var g = r.GetComponentInChildren<GameDressUp>(includeInactive: true);
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>The dress-up screen of the first character, consent answered, drawn as fast as it can go for a while.</summary>
    static void DressUpUncapped(EngineHost host, IWindowRenderer rl)
    {
        AnswerConsent(host);
        var game = FindGame(host);
        if (game != null && game.dolls.Length > 0 && game.dolls[0] != null) game.StartGameWithDoll(game.dolls[0]);
        rl.SetFrameCap(0);
        host.RunFrames(90);
    }

    /// <summary>Where the dress-up frame's time goes: its list drawn in pieces and variants by the renderer.</summary>
    static void FrameParts(EngineHost host, TextWriter stdout)
    {
        if (host.Backends.Renderer is not IWindowRenderer rl) { stdout.WriteLine("probe frame-parts=unavailable"); return; }
        DressUpUncapped(host, rl);
        stdout.WriteLine("probe " + (rl.MeasureFrameParts(60) ?? "frame-parts=unavailable"));
    }

    /// <summary>
    /// Uncapped window frames of the game scene, alternated with the same draw list drawn by plain
    /// library calls, so both see the same window, driver and moment.
    /// </summary>
    static void Frames(EngineHost host, TextWriter stdout)
    {
        if (host.Backends.Renderer is not IWindowRenderer rl) { stdout.WriteLine("probe frames=unavailable"); return; }
        DressUpUncapped(host, rl);
        const int Pairs = 300;
        var engine = new double[Pairs];
        var before = new double[Pairs];
        var raw = new double[Pairs];
        var redrawn = new double[Pairs];
        // bytes of each frame: on the main thread, and in the whole process (other threads too)
        var bytes = new long[Pairs];
        var all = new long[Pairs];
        var batches = new int[Pairs];
        // Frames in short runs of each kind, in turn: drawn as before drawing was cut down (every layer
        // whole, each picture its own texture, all blended, the whole screen), as now, then by plain
        // calls. Runs, not single frames, because a frame drawn now builds on the one shown before it,
        // as it does in play; the first frame of each run (after the others' whole frames) is counted too.
        const int Run = 10;
        for (int i = 0; i < Pairs; i += Run)
        {
            host.Render.cullHidden = false;
            rl.DrawsAsBefore = true;
            for (int k = i; k < i + Run; k++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                before[k] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            host.Render.cullHidden = true;
            rl.DrawsAsBefore = false;
            for (int k = i; k < i + Run; k++) NowFrame(k);
            for (int k = i; k < i + Run; k++)
            {
                var t0 = Stopwatch.GetTimestamp();
                rl.DrawLastFrameRaw();
                raw[k] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }

        void NowFrame(int i)
        {
            var a0 = GC.GetTotalAllocatedBytes(precise: true);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            engine[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            all[i] = GC.GetTotalAllocatedBytes(precise: true) - a0;
            redrawn[i] = rl.LastFrameRedrawn;
            batches[i] = rl.LastFrameBatches;
        }
        int allocating = 0;
        foreach (var b in bytes) if (b > 0) allocating++;
        double mean = bytes.Sum() / (double)Pairs, meanAll = all.Sum() / (double)Pairs;
        // the frames that drew something again (a marker pulsing, the banner turning), apart
        var changed = engine.Where((_, i) => redrawn[i] > 0).OrderBy(x => x).ToArray();
        Array.Sort(engine); Array.Sort(raw); Array.Sort(bytes); Array.Sort(all); Array.Sort(before); Array.Sort(redrawn);
        stdout.WriteLine(string.Format(Inv, "probe frame-ms={0:0.000} raw-ms={1:0.000} draws={2} quads={3} fill={4:0.00} frame-bytes={5:0} frame-bytes-mean={6:0} frames-allocating={7} process-bytes={8:0} process-bytes-mean={9:0} before-ms={10:0.000} fill-drawn={11:0.00} redrawn={12:0.0000}",
            engine[Pairs / 2], raw[Pairs / 2], batches.Order().ElementAt(Pairs / 2), rl.LastFrameQuads, host.Render.lastFillSent, bytes[Pairs / 2], mean, allocating, all[Pairs / 2], meanAll,
            before[Pairs / 2], host.Render.lastFillDrawn, redrawn[Pairs / 2])
            + string.Format(Inv, " changed-frames={0} changed-ms={1:0.000} part-show={2}", changed.Length, changed.Length > 0 ? changed[changed.Length / 2] : double.NaN,
                host.Backends.Renderer is Engine.Sdl.SdlRenderer { ShowsChangedPlacesOnly: true } ? 1 : 0));
    }
}
