/*
 * Starts this executable again and again as a child process, reads the figures each child prints
 * and writes their medians as text. Run drives it: start-up headless and in a window, growth with
 * more content, then, given a display, frames, idle cost and memory. Probe is the way to a child:
 * it picks the measurement through an environment variable and returns the name=value pairs of the
 * lines that begin with "probe ". Temporary cache, data and content folders carry state from one
 * start to the next, so the order of starts that share a folder decides what is cold and what is
 * cached. A median without values is NaN.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Content;

namespace DressUp.Desktop.Bench;

/// <summary>
/// The figures that need a fresh process: start-up from process start, memory, the window's frame
/// against plain library drawing. Each is the median of several child runs of this executable.
/// </summary>
public static partial class BenchProcesses
{
    /// <summary>
    /// Used for formatting and for parsing the children's numbers, so a decimal point stays a point
    /// under any system locale.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Being odd, it makes the median a value that was really measured, as long as no run fails to
    /// report.
    /// </summary>
    public const int Runs = 5;
    // the growth is a few milliseconds in a start that moves by tens between runs: more pairs
    const int GrowthPairs = 9;

    /// <summary>
    /// Writes lines as the figures come in, so a long run shows its progress. The headless pass
    /// needs no display; all that follows the early return opens windows.
    /// </summary>
    public static void Run(TextWriter output)
    {
        // An unset or empty DISPLAY leaves only the headless pass of the loop below.
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        output.WriteLine($"process figures (median of {Runs} runs each; every cold start uses an empty picture cache)");
        foreach (var headless in window ? new[] { true, false } : new[] { true })
        {
            var mode = headless ? "headless" : "window";
            // One list per figure, filled by the runs of this mode. A run that lacks a figure adds
            // nothing, so the lists can differ in length.
            var cold = new List<double>(); var warm = new List<double>(); var rss = new List<double>(); var loading = new List<double>();
            var allocated = new List<double>();
            var trivial = new List<double>(); var rawSdl = new List<double>(); var rawRaylib = new List<double>();
            var phases = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            // Holds the largest count seen in any start of this mode, not a median; -1 is printed
            // if no child reported one.
            double collections = -1;
            for (int i = 0; i < Runs; i++)
            {
                // the second start is a player's second start: the same picture cache and data folder
                var cache = TempDir("cache"); var data = TempDir("data");
                // The order matters: the first start finds both folders empty and fills them, the
                // second finds what it left. Deleting either folder between the two would make the
                // second start cold as well.
                var a = Probe("start", headless, cache, null, dataDir: data);
                var b = Probe("start", headless, cache, null, dataDir: data);
                TryDelete(data);
                if (a.TryGetValue("first-frame", out var f1)) cold.Add(f1);
                if (b.TryGetValue("first-frame", out var f2)) warm.Add(f2);
                // Memory is taken from the cold start, allocated bytes from the cached one; the
                // printed line says which is which.
                if (a.TryGetValue("rss", out var r)) rss.Add(r);
                if (b.TryGetValue("allocated-mb", out var al)) allocated.Add(al);
                // A zero means no loading frame to count; adding it would pull the median down.
                if (a.TryGetValue("loading-frame", out var lf) && lf > 0) loading.Add(lf);
                foreach (var p in new[] { a, b }) if (p.TryGetValue("start-collections", out var sc)) collections = Math.Max(collections, sc);
                // Gathers the time marks of the cached start, whose names begin with "at-". A name
                // seen for the first time gets its list here, and the three-character prefix is
                // cut off again when the line is printed.
                foreach (var (k, v) in b)
                    if (k.StartsWith("at-", StringComparison.Ordinal)) (phases.TryGetValue(k, out var l) ? l : phases[k] = new List<double>()).Add(v);
                // the yardsticks run between the game's starts, so both see the same machine
                if (headless && Probe("trivial", true, cache, null).TryGetValue("first-frame", out var t)) trivial.Add(t);
                // The plain window programs run in the window pass only, since their time is
                // compared with a game start that opens a window too.
                if (!headless && Probe("raw-sdl", false, cache, null).TryGetValue("first-frame", out var rs)) rawSdl.Add(rs);
                if (!headless && Probe("raw-raylib", false, cache, null).TryGetValue("first-frame", out var rr)) rawRaylib.Add(rr);
                // The cache goes only now, because the yardstick starts above were handed the same
                // folder; the next run begins with a new, empty one.
                TryDelete(cache);
            }
            // The two medians are taken separately, so they need not come from the same run.
            output.WriteLine(string.Format(Inv, "  process start -> first drawn frame, {0}: {1:0.000} s cold, {2:0.000} s second start (cached)", mode, Median(cold), Median(warm)));
            if (headless)
                output.WriteLine(string.Format(Inv, "  yardstick, same runs: the runtime starting this program to its first line (no game code) {0:0.000} s; the game's start is {1:0.0}x cold, {2:0.0}x cached",
                    Median(trivial), Median(cold) / Median(trivial), Median(warm) / Median(trivial)));
            else
                output.WriteLine(string.Format(Inv, "  yardstick, same runs: a plain program opening a window and showing 72 quads: SDL (the game's default) {0:0.000} s, Raylib {1:0.000} s; the game's start is {2:0.0}x / {3:0.0}x the SDL one, cold / cached",
                    Median(rawSdl), Median(rawRaylib), Median(cold) / Median(rawSdl), Median(warm) / Median(rawSdl)));
            // The marks are times since process start, not lengths of phases: what one phase took
            // is the difference between two neighbouring marks.
            if (phases.Count > 0)
                output.WriteLine("  where a cached start goes, " + mode + " (seconds from process start, medians): " + string.Join(", ",
                    phases.Select(p => string.Format(Inv, "{0} {1:0.000}", p.Key[3..], Median(p.Value)))));
            if (loading.Count > 0) output.WriteLine(string.Format(Inv, "  process start -> loading frame, {0}: {1:0.000} s", mode, Median(loading)));
            output.WriteLine(string.Format(Inv, "  RSS after start, {0}: {1:0} MB; managed bytes allocated by the first drawn frame (cached start): {2:0.0} MB; garbage collections on the way (most in any start): {3}", mode, Median(rss), Median(allocated), collections));

            // growth with the wardrobe: every item template of every group written twice more (same pictures)
            var bigContent = GrownTemplates(2, out int baseTemplates, out int addedTemplates);
            // second starts (the pictures cached, as most starts are), the two wardrobes in pairs started
            // one after the other, in turn first: what grows is the reading, not the pictures, and a
            // pair's difference is taken before the median, so the machine's drift between pairs cancels
            var big = new List<double>(); var small = new List<double>(); var grown = new List<double>();
            // Uses its own count instead of Runs, because a difference of a few milliseconds needs
            // more samples than the start-up time itself.
            for (int i = 0; i < GrowthPairs; i++)
            {
                // Each wardrobe has a cache and a data folder of its own, so a start of one can't
                // warm up the other.
                var c1 = TempDir("cache"); var c2 = TempDir("cache"); var d1 = TempDir("data"); var d2 = TempDir("data");
                // The results of these two starts are dropped on purpose. They fill the folders,
                // so that the timed starts below are second starts for both wardrobes.
                Probe("start", headless, c1, null, dataDir: d1);
                Probe("start", headless, c2, bigContent, dataDir: d2);
                // Null marks a start that gave no figure, which a zero could not do without
                // passing for a measured time.
                double? s = null, l = null;
                for (int k = 0; k < 2; k++)
                {
                    // The sum's parity swaps the order from pair to pair: with i = 0 the plain
                    // wardrobe starts first and the grown one second, with i = 1 it is the other
                    // way round. Neither one gains from going second each time.
                    if ((i + k) % 2 == 0) { if (Probe("start", headless, c1, null, dataDir: d1).TryGetValue("first-frame", out var v)) s = v; }
                    else if (Probe("start", headless, c2, bigContent, dataDir: d2).TryGetValue("first-frame", out var v)) l = v;
                }
                // A pair counts only if both starts reported; half a pair has no difference. The
                // printed number of pairs is therefore grown.Count and may be below GrowthPairs.
                if (s is double sv && l is double lv) { small.Add(sv); big.Add(lv); grown.Add(lv - sv); }
                TryDelete(c1); TryDelete(c2); TryDelete(d1); TryDelete(d2);
            }
            // GrownTemplates hands over its folder, and the starts above read from it, so it can
            // be removed only after the last pair.
            TryDelete(bigContent);
            // Seconds times 1000 gives milliseconds, times 1000 again gives them per thousand
            // templates: a median difference of 0.004 s with 800 added templates is 0.004 * 1000 *
            // 1000 / 800 = 5.0 ms. Max keeps the division defined when nothing was added. The sign
            // is always printed, as a noisy run can come out negative.
            output.WriteLine(string.Format(Inv, "  start-up growth per 1,000 item templates, {0}: {1:+0.0;-0.0} ms ({2} -> {3} templates, second starts, median of {6} pairs' differences: {4:0.000} s vs {5:0.000} s)",
                mode, Median(grown) * 1000 * 1000 / Math.Max(1, addedTemplates), baseTemplates, baseTemplates + addedTemplates, Median(big), Median(small), grown.Count));
        }
        // The probes below need a real window, so without a display the report ends here with a
        // note instead of rows of NaN.
        if (!window) { output.WriteLine("  window figures: no display (run under xvfb-run for them)"); return; }

        // each window library, in the same run: its frame against its own plain drawing of the same
        // list, the managed bytes of a steady frame, and the second start's first drawn frame
        foreach (var backend in new[] { "sdl", "raylib" })
        {
            // Starts empty for each backend, so figures of one library can't mix into the medians
            // of the other.
            var got = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            // Adds a child's figures to the lists under prefix + name. The prefix keeps variants
            // with equal names apart: "frame-ms" of the run without shared textures becomes
            // "own-frame-ms".
            void Keep(Dictionary<string, double> p, string prefix = "")
            {
                foreach (var (k, v) in p) (got.TryGetValue(prefix + k, out var l) ? l : got[prefix + k] = new List<double>()).Add(v);
            }
            for (int i = 0; i < Runs; i++)
            {
                var cache = TempDir("cache");
                // Runs first on the empty cache; the probes after it in this round reuse the
                // folder. They get no data folder, so Probe gives each a fresh one.
                Keep(Probe("frames", false, cache, null, backend));
                // the same frames with every picture on a texture of its own (no shared pages)
                if (backend == "sdl") Keep(Probe("frames", false, cache, null, backend, env: ("DRESSUP_SDL_ATLAS", "0")), "own-");
                // the same frames with the whole window shown each frame (the kept frame copied, then shown)
                if (backend == "sdl") Keep(Probe("frames", false, cache, null, backend, env: ("DRESSUP_SDL_PART_SHOW", "0")), "whole-show-");
                // Comes after the frame runs because they have filled the picture cache by then,
                // which is what makes this start a cached one.
                Keep(Probe("start", false, cache, null, backend), "warm-");
                TryDelete(cache);
            }
            // A name no child reported gives NaN, which prints as such and carries through the
            // ratios, so a missing figure doesn't stop the report.
            double G(string k) => got.TryGetValue(k, out var l) ? Median(l) : double.NaN;
            var renderer = backend == "sdl" ? " (SDL renderer)" : " (OpenGL batch)";
            output.WriteLine(string.Format(Inv, "  window frame, {0}{1}, uncapped: {2:0.000} ms vs {3:0.000} ms plain library drawing of the same list ({4:0.00}x); {5} draws for {6} quads",
                backend, renderer, G("frame-ms"), G("raw-ms"), G("frame-ms") / G("raw-ms"), G("draws"), G("quads")));
            if (backend == "sdl")
                output.WriteLine(string.Format(Inv, "  window frame, sdl, small pictures on shared textures: {0:0.000} ms, {1} draws; every picture on its own texture: {2:0.000} ms, {3} draws ({4:0.00}x)",
                    G("frame-ms"), G("draws"), G("own-frame-ms"), G("own-draws"), G("frame-ms") / G("own-frame-ms")));
            // Comparing NaN with 0 is false, so a backend that reports no redrawn share gets the
            // text about the whole screen. The share is a fraction: 0.125 prints as 12.5 %.
            output.WriteLine(string.Format(Inv, "  dress-up screen, {0}: fill {1:0.00} screens of pixels as drawn, {2:0.00} sent to the GPU (cut to the screen and clips, hidden quads left out); {3}",
                backend, G("fill-drawn"), G("fill"), G("redrawn") >= 0 ? string.Format(Inv, "{0:0.0} % of the screen drawn again per frame (median)", G("redrawn") * 100) : "the whole screen drawn every frame"));
            // Both times come from the same child runs, so their ratio isn't disturbed by
            // differences between processes. Below 1.00x means the present way is faster.
            output.WriteLine(string.Format(Inv, "  dress-up frame, {0}, uncapped: {1:0.000} ms now vs {2:0.000} ms drawn as before (every layer whole, each picture its own texture, all blended, the whole screen each frame; same run, in turns of 10 frames): {3:0.00}x{4}",
                backend, G("frame-ms"), G("before-ms"), G("frame-ms") / G("before-ms"), backend == "raylib" ? " (this backend draws every frame whole, one way)"
                    : string.Format(Inv, "; frames that drew something again (a marker pulsing, the banner turning; {0:0} of 300): {1:0.000} ms, {2:0.00}x", G("changed-frames"), G("changed-ms"), G("changed-ms") / G("before-ms"))));
            // The partial show is assumed only when the child reported 1 or more; a missing figure
            // is NaN, fails the comparison and picks the whole-window wording. The variant's ratio
            // uses its own runs' baseline, not that of the normal runs.
            if (backend == "sdl")
                output.WriteLine(string.Format(Inv, "  dress-up frame, sdl, how it reaches the screen: {0}; with the whole window shown each frame instead (the kept frame copied to it), other runs: {1:0.000} ms vs {2:0.000} ms drawn as before ({3:0.00}x)",
                    G("part-show") >= 1 ? string.Format(Inv, "only the changed places shown (GLX copy of part of the back buffer), {0:0.000} ms", G("frame-ms")) : "the whole window shown (no partial show on this display)",
                    G("whole-show-frame-ms"), G("whole-show-before-ms"), G("whole-show-frame-ms") / G("whole-show-before-ms")));
            output.WriteLine(string.Format(Inv, "  steady window frame, {0} (300 frames after 90): {1:0} B allocated on the main thread (median frame; mean {2:0} B, {3:0} frames allocated at all), {4:0} B in the whole process (median; mean {5:0} B)",
                backend, G("frame-bytes"), G("frame-bytes-mean"), G("frames-allocating"), G("process-bytes"), G("process-bytes-mean")));
            output.WriteLine(string.Format(Inv, "  process start -> first drawn frame in the window, {0}, second start (cached): {1:0.000} s", backend, G("warm-first-frame")));
            // Skipped for a backend that doesn't break its start down. In "warm-warm-ms" the first
            // "warm-" is the prefix given to Keep and the rest is the child's own name, "warm-ms";
            // that part is added only if the child reported it.
            if (got.ContainsKey("warm-backend-ms"))
                output.WriteLine(string.Format(Inv, "    of which the window backend, {0}: {1:0} ms (video init {2:0} ms, window {3:0} ms, renderer {4:0} ms, audio {5:0} ms); first frame's picture uploads {6:0} ms{7}",
                    backend, G("warm-backend-ms"), G("warm-video-ms"), G("warm-window-ms"), G("warm-renderer-ms"), G("warm-audio-ms"), G("warm-upload-ms"),
                    got.ContainsKey("warm-warm-ms") ? string.Format(Inv, "; the loading picture and the driver's first draws made on a thread of their own while the scene started, {0:0} ms (the first frame waited {1:0} ms for them); the second and third frames {2:0.0} / {3:0.0} ms (60 a second)", G("warm-warm-ms"), G("warm-warm-wait-ms"), G("warm-second-frame-ms"), G("warm-third-frame-ms")) : ""));
        }

        FrameParts(output);

        // Three runs with a new cache each; the figures of both screens and both ways of drawing
        // come from the same child.
        var idle = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        for (int i = 0; i < 3; i++)
        {
            var cache = TempDir("cache");
            // Keeps the processor and frame-rate figures and drops whatever else the child prints.
            foreach (var (k, v) in Probe("idle", false, cache, null))
                if (k.Contains("-cpu") || k.Contains("-fps")) (idle.TryGetValue(k, out var l) ? l : idle[k] = new List<double>()).Add(v);
            TryDelete(cache);
        }
        double M(string k) => idle.TryGetValue(k, out var l) ? Median(l) : double.NaN;
        // The first item of each pair is the beginning of the names to look up: "dress" +
        // "-idle-cpu" reads "dress-idle-cpu". The second is the wording for the report.
        foreach (var (screen, what) in new[] { ("first", "first screen (character choice under the consent form)"), ("dress", "dress-up screen (consent answered; its lock markers rest 5 s after the last input)") })
            output.WriteLine(string.Format(Inv, "  idle {0}, no input (median of 3 runs, 4 s each): unchanged frames skipped {1:0.0} % of a core, {2:0.0} frames drawn/s, {3:0.0} steps/s; every frame drawn (as before, same run) {4:0.0} % of a core, {5:0.0} drawn/s",
                what, M(screen + "-idle-cpu"), M(screen + "-idle-drawn-fps"), M(screen + "-idle-steps-fps"), M(screen + "-always-cpu"), M(screen + "-always-drawn-fps")));

        Memory(output, scale: 1);
        // a window twice as large in pixels needs a screen of its own
        if (OnPath("xvfb-run")) Memory(output, scale: 2);
        else output.WriteLine("  display scale 2: no xvfb-run here (by hand: GDK_SCALE=2 " + BenchProbe.EnvVar + "=tour DressUp --frames 1 under xvfb-run -s \"-screen 0 1700x2900x24\")");
    }

    /// <summary>
    /// Looks for a file of that name in each directory of a colon-separated PATH. Empty entries are
    /// skipped, and an unset PATH finds nothing.
    /// </summary>
    static bool OnPath(string name) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    /// <summary>Resident memory of the window game at start, after a tour of every group and at its peak, beside the plain SDL window program in the same runs.</summary>
    static void Memory(TextWriter output, int scale)
    {
        // Collects the figures of the game and of the plain program in one table; this works
        // because the printed lines read them by different names, such as "settled-anon" and
        // "shown-anon".
        var got = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        void Keep(Dictionary<string, double> p) { foreach (var (k, v) in p) (got.TryGetValue(k, out var l) ? l : got[k] = new List<double>()).Add(v); }
        for (int i = 0; i < 3; i++)
        {
            var cache = TempDir("cache");
            // scale 2: GDK_SCALE as a hi-DPI desktop sets it, on a screen the doubled window fits
            var env = scale == 1 ? ((string, string)?)null : ("GDK_SCALE", "2");
            // At scale 2 the child runs inside a virtual screen large enough for the doubled
            // window; -a lets xvfb-run pick a free display number.
            var screen = scale == 1 ? null : new[] { "xvfb-run", "-a", "-s", "-screen 0 1700x2900x24" };
            // Both programs get the same scale and the same kind of screen, or their memory could
            // not be compared.
            Keep(Probe("tour", false, cache, null, env: env, wrapper: screen));
            Keep(Probe("raw-sdl", false, cache, null, env: env, wrapper: screen));
            TryDelete(cache);
        }
        double G(string k) => got.TryGetValue(k, out var l) ? Median(l) : double.NaN;
        output.WriteLine(string.Format(Inv, "  RSS in the window, display scale {0} (median of 3 runs): {1:0} MB at the first drawn frame, {2:0} MB after start (the first screen standing 3 s on: consent form up, ad networks started), {3:0} MB after every group of every character, peak (VmHWM) {4:0} MB; a plain SDL window program showing 72 quads, same runs: {5:0} MB",
            scale, G("rss"), G("settled-rss"), G("tour-rss"), G("peak-rss"), G("shown-rss")));
        output.WriteLine(string.Format(Inv, "    after start, game / plain SDL program: anonymous {0:0} / {1:0} MB (managed heap committed {2:0} MB), mapped files {3:0} / {4:0} MB, shared {5:0} / {6:0} MB",
            G("settled-anon"), G("shown-anon"), G("settled-managed"), G("settled-file"), G("shown-file"), G("settled-shared"), G("shown-shared")));
    }

    /// <summary>Where the SDL window's dress-up frame goes: its list drawn in pieces and variants (medians of 3 runs).</summary>
    static void FrameParts(TextWriter output)
    {
        // Works like Memory: three children, each name's values in a list, medians at the end. The
        // per-draw costs are the exception, since they are text and not a single number.
        var got = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        string alone = "";
        for (int i = 0; i < 3; i++)
        {
            var cache = TempDir("cache");
            var lines = new List<string>();
            // The list passed as lines receives the raw probe lines as well, because the number
            // pattern would lose the wording needed just below.
            foreach (var (k, v) in Probe("frame-parts", false, cache, null, "sdl", lines: lines)) (got.TryGetValue(k, out var l) ? l : got[k] = new List<double>()).Add(v);
            // Takes what follows "alone: ", which is seven characters long, and trims the closing
            // separators. Each run overwrites the last, so the report shows the final run's list
            // and not a median.
            foreach (var l in lines) if (l.IndexOf("alone: ", StringComparison.Ordinal) is int at and >= 0) alone = l[(at + 7)..].TrimEnd(' ', ';');
            TryDelete(cache);
        }
        double G(string k) => got.TryGetValue(k, out var l) ? Median(l) : double.NaN;
        output.WriteLine("  where the dress-up frame goes, sdl (its list drawn again in pieces, 60 rounds interleaved, medians of 3 runs; ms, each shown unless said):");
        output.WriteLine(string.Format(Inv, "    empty frame (clear, show) {0:0.000}; clear alone, not shown {1:0.000}; whole frame {2:0.000}, not shown {3:0.000}",
            G("part-empty"), G("part-empty-not-shown"), G("part-frame"), G("part-frame-not-shown")));
        output.WriteLine(string.Format(Inv, "    blending as drawn {0:0.000}, never {1:0.000}, always {2:0.000}; the background alone {3:0.000} ({4:0}x{5:0} picture over {6:0.00} screens), from a copy at its drawn size {7:0.000}, from that copy left a drawn-into texture {8:0.000}; all but the background {9:0.000}",
            G("part-frame"), G("part-blend-never"), G("part-blend-always"), G("part-biggest-only"), G("biggest-w"), G("biggest-h"), G("biggest-screens"),
            G("part-biggest-only-copy-at-drawn-size"), G("part-biggest-only-drawn-into-texture"), G("part-all-but-biggest")));
        output.WriteLine(string.Format(Inv, "    a kept frame shown from its copy, nothing drawn {0:0.000}; the whole list drawn into the copy, then shown {1:0.000}",
            G("part-target-copy-only"), G("part-into-target-then-copy")));
        // Stays empty after the colon if no child printed such a line.
        output.WriteLine("    each draw alone over the clear screen, the dearest (last run): " + alone);
    }

    /// <summary>
    /// Runs one child to its end and returns the numbers it printed, by name. A child that fails or
    /// prints no probe line gives an empty or partial result and no exception, which is why callers
    /// look names up with TryGetValue. The caller owns cacheDir and must delete it; content
    /// replaces the content folder, and lines receives the raw probe lines.
    /// </summary>
    static Dictionary<string, double> Probe(string kind, bool headless, string cacheDir, string? content, string? backend = null, string? dataDir = null, (string name, string value)? env = null, List<string>? lines = null,
        string[]? wrapper = null)
    {
        // Without a folder from the caller the child gets an empty one, removed in the finally
        // block below. A folder passed in is left alone, so that a later start can find it.
        var data = dataDir ?? TempDir("data");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var exe = Environment.ProcessPath!;
        psi.FileName = exe;
        if (wrapper != null)
        {
            // the child runs under another program (its own virtual screen)
            psi.FileName = wrapper[0];
            // The argument order is fixed: the wrapper's own options, then the game's executable,
            // then everything meant for the game. ArgumentList passes each entry as one argument,
            // so the screen option with spaces in it needs no quoting.
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add(exe);
        }
        // When the bench was started through the dotnet host, the process path is that host, which
        // needs the program's dll before any program arguments.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BenchProcesses).Assembly.GetName().Name + ".dll")); // Location is empty in a single-file build
        foreach (var a in new[] { "--data-dir", data, "--frames", "1" }) psi.ArgumentList.Add(a);
        if (headless) psi.ArgumentList.Add("--headless");
        if (backend != null) { psi.ArgumentList.Add("--backend"); psi.ArgumentList.Add(backend); }
        // This variable tells the child which measurement to make; the rest of the environment is
        // inherited from this process.
        psi.Environment[BenchProbe.EnvVar] = kind;
        psi.Environment["XDG_CACHE_HOME"] = cacheDir;
        if (content != null) psi.Environment["DRESSUP_CONTENT"] = content;
        // The pattern doesn't match null, so nothing is set without an extra variable. Coming
        // last, it wins over the settings above.
        if (env is var (name, value)) psi.Environment[name] = value;
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            using var p = Process.Start(psi)!;
            // Error output is redirected, so it must be drained while standard output is read;
            // otherwise a child that fills the pipe would block and this loop would wait for it.
            var err = p.StandardError.ReadToEndAsync();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith("probe ", StringComparison.Ordinal)) continue;
                lines?.Add(line);
                // A later pair with the same name replaces the earlier one. Text that matches the
                // pattern but isn't a number, such as "1.2.3", is passed over.
                foreach (Match m in Pair().Matches(line))
                    if (double.TryParse(m.Groups[2].Value, NumberStyles.Float, Inv, out var v)) result[m.Groups[1].Value] = v;
            }
            // Reached once the child has closed its output. The whole process tree is killed,
            // because under a wrapper the game is a child of the process started here.
            if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        }
        finally { if (dataDir == null) TryDelete(data); }
        // Figures read before a kill are kept and returned.
        return result;
    }

    /// <summary>
    /// Names are lower-case letters and hyphens, values plain digits and points:
    /// "first-frame=0.412" gives first-frame and 0.412. A negative value doesn't match, so it
    /// counts as not reported.
    /// </summary>
    [GeneratedRegex(@"([a-z-]+)=([0-9.]+)")]
    private static partial Regex Pair();

    /// <summary>A copy of the content with <paramref name="n"/> more items (each its own picture) in the first character's first group.</summary>
    /// <summary>A copy of the content where every item a group lists is listed <paramref name="copies"/> more times, each copy its own template.</summary>
    static string GrownTemplates(int copies, out int baseTemplates, out int added)
    {
        // The changes are made in a temporary copy, so the real content stays as it is. The caller
        // must delete the returned folder.
        var src = ContentLocator.Find();
        var dst = TempDir("content");
        CopyDir(src, dst);
        // Counted before any copy is written, or the base figure would include the added
        // templates.
        baseTemplates = Directory.GetFiles(Path.Combine(dst, "game", "items"), "*.yaml", SearchOption.AllDirectories).Length;
        added = 0;
        foreach (var group in Directory.GetFiles(Path.Combine(dst, "game", "groups"), "*.yaml", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(group).ToList();
            // Goes from the last line to the first, because the inserts below push later lines
            // down; the lines still to be visited keep their index, and new lines aren't visited.
            for (int i = lines.Count - 1; i >= 0; i--)
            {
                var m = ItemRef().Match(lines[i]);
                if (!m.Success) continue;
                var file = Path.Combine(dst, "game", "items", m.Groups[2].Value + ".yaml");
                // A listed item without a file of its own under items has nothing to copy and
                // stays listed once.
                if (!File.Exists(file)) continue;
                var text = File.ReadAllText(file);
                var name = Path.GetFileName(m.Groups[2].Value);
                // Each copy is inserted directly under the original, so counting down leaves them
                // in rising order: with two copies, _Bench2 goes in first and _Bench1 then pushes
                // it down.
                for (int c = copies; c >= 1; c--)
                {
                    var copy = $"{name}_Bench{c}";
                    // The line break is part of the search, so a name that merely begins with this
                    // one isn't changed: for "Red", "name: Red" matches but "name: Redwood" does
                    // not.
                    File.WriteAllText(Path.Combine(Path.GetDirectoryName(file)!, copy + ".yaml"), text.Replace("name: " + name + "\n", "name: " + copy + "\n"));
                    // Only the last part of the path changes, since the copy lies beside its
                    // original: "Shoes/Red:" becomes "Shoes/Red_Bench1:". The colon ties the match
                    // to the end of the path.
                    lines.Insert(i + 1, lines[i].Replace(m.Groups[2].Value + ":", m.Groups[2].Value[..^name.Length] + copy + ":"));
                    added++;
                }
            }
            File.WriteAllLines(group, lines);
        }
        return dst;
    }

    [GeneratedRegex(@"^(\s*- ""@game/items/)([^:""]+):EquippableItem""")]
    private static partial Regex ItemRef();

    /// <summary>
    /// Copies a folder with all its subfolders. File.Copy throws if a file exists, so the target
    /// should be new or empty, as one from TempDir is.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// The GUID gives each call a new, empty folder, which the cold starts depend on. The caller
    /// has to remove it.
    /// </summary>
    static string TempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"dressup-bench-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Cleaning up is best effort: a folder that is missing, in use or not permitted to go must not
    /// end a long measurement.
    /// </summary>
    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count gives the mean of the two
    /// middle values: 3, 1, 2, 10 is sorted to 1, 2, 3, 10 and gives 2.5. An empty list gives NaN.
    /// </summary>
    public static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
