/*
 * Runs the whole set of headless benchmarks in order and prints their results as text. Run times a
 * start-up first, then collects one FrameFigures row per scene, prints the table, and goes on to
 * the game's own figures when the game scene is the one chosen. MeasureStartup and MeasureFrames
 * each create, enter and dispose a host of their own, so no scene carries over between them.
 * MeasureFrames fills its host through BuildScene, which makes a synthetic scene of swaying
 * sprites.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Platform;
using Engine.Rendering;
using Engine.Services;

namespace DressUp.Desktop.Bench;

/// <summary>Figures of one measured run.</summary>
public readonly record struct FrameFigures(string Name, double BytesPerFrame, double MeanMs, double P95Ms, int Frames);

/// <summary>
/// Headless measurements: managed allocation and CPU time per frame in steady state, and the
/// time from host start to the first drawn frame.
/// </summary>
public static class BenchMode
{
    /// <summary>
    /// The warm-up count applies to the synthetic scenes here; the measured count also sets the
    /// sample size of the play-scene rows in AdmobBench.
    /// </summary>
    public const int WarmupFrames = 120, MeasuredFrames = 600;

    public static int Run(LaunchOptions options, TextWriter output)
    {
        string startupLine;
        try
        {
            // Runs before the other benchmarks because the time since process start, read right
            // after it, would otherwise include them. It also sets LastSceneLoadSeconds, which the
            // line below prints.
            var startup = MeasureStartup(options, out var scene);
            var sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            startupLine = string.Format(CultureInfo.InvariantCulture,
                "start-up to first drawn frame ({0}): {1:0.000} s from host creation ({3:0.000} s reading and starting the scene), {2:0.000} s from process start", scene, startup, sinceProcess, LastSceneLoadSeconds);
        }
        catch (SceneLoadException ex) { startupLine = "start-up: the scene did not load: " + ex.Message; }
        // The entries are measured as the list is built, top to bottom, so their order here is
        // both the order of running and the order of the table.
        var rows = new List<FrameFigures>
        {
            MeasureFrames("empty scene", options, 0, null),
            MeasureFrames("500 sprites", options, 500, null),
            MeasureFrames("500 sprites, software drawing", options, 500, new SkiaRenderBackend()),
            AdmobBench.Measure("play scene, fallback ads only", options, AdmobBench.FallbackOnly),
            AdmobBench.Measure("play scene, AdMob banner + ads", options, AdmobBench.NetworkUp),
        };
        InterfaceBench.Run(output);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"frame cost ({WarmupFrames} warm-up frames, then {MeasuredFrames} measured; no drawing unless said)");
        output.WriteLine($"{"scene",-32} {"bytes/frame",12} {"mean ms",9} {"p95 ms",9}");
        foreach (var r in rows)
            output.WriteLine(string.Format(inv, "{0,-32} {1,12:0.#} {2,9:0.000} {3,9:0.000}", r.Name, r.BytesPerFrame, r.MeanMs, r.P95Ms));
        var (reportUs, reportBytes) = AdmobBench.MeasureReportHandOff();
        output.WriteLine(string.Format(inv, "SDK stand-in report, main-thread cost: {0:0.0} µs and {1:0.#} bytes each (schedule + hand-off to the stand-ins' thread)", reportUs, reportBytes));
        // Kept until now so that it follows the table. A scene that failed to load is reported
        // here as text, and the exit code is still 0.
        output.WriteLine(startupLine);
        // the game's own figures need the game scene; a run on another scene (the demo) stops here
        if ((options.Scene ?? DesktopApp.GameScene) == DesktopApp.GameScene)
        {
            BenchGame.Run(options, output);
            BenchSaves.Run(options, output);
            BenchProcesses.Run(output);
        }
        return 0;
    }

    /// <summary>
    /// A null renderer gives a host that steps without drawing. Each call makes a new device and
    /// host, and the caller disposes the host.
    /// </summary>
    static EngineHost NewHost(LaunchOptions options, IRenderBackend? renderer)
    {
        var device = options.CreateDevice();
        return new EngineHost(new HostOptions
        {
            Backends = HeadlessBackend.Create(device, renderer),
            Device = device,
            FixedStep = 1.0 / 60,
        });
    }

    /// <summary>Host creation to the end of the first frame of the default scene, drawn in software.</summary>
    /// <summary>Of the last measured start-up: reading and starting the scene (the rest is the first frame).</summary>
    public static double LastSceneLoadSeconds { get; private set; }

    public static double MeasureStartup(LaunchOptions options, out string scene)
    {
        ComponentAssemblies.EnsureLoaded();
        using var host = NewHost(options, new SkiaRenderBackend());
        using var entered = EngineHost.Enter(host);
        scene = options.Scene ?? DesktopApp.DefaultScene(host.Resources);
        // This clock covers only reading and starting the scene, while the returned figure comes
        // from the host's own first-frame time. If loading throws, LastSceneLoadSeconds keeps its
        // earlier value.
        var t0 = Stopwatch.GetTimestamp();
        SceneStarter.LoadAndStart(host, scene);
        LastSceneLoadSeconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        host.Step();
        // NaN stands for a host that recorded no first frame, so the report shows no false zero.
        return host.FirstFrameSeconds ?? double.NaN;
    }

    public static FrameFigures MeasureFrames(string name, LaunchOptions options, int sprites, IRenderBackend? renderer)
    {
        using var host = NewHost(options, renderer);
        using var entered = EngineHost.Enter(host);
        BuildScene(host, sprites);
        // Allocated before the byte count starts, so the array is not charged to the frames.
        var times = new double[MeasuredFrames];
        host.RunFrames(WarmupFrames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read before the sorting and averaging, so only the loop is counted. It covers this
        // thread alone; allocations on other threads do not show.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= times.Length;
        // The 95th percentile by rank, which needs the sorted array: for 600 frames the rank is
        // 570, so index 569, with 30 frames at or above it.
        var p95 = times[(int)Math.Ceiling(times.Length * 0.95) - 1];
        return new FrameFigures(name, (double)allocated / MeasuredFrames, mean, p95, MeasuredFrames);
    }

    /// <summary>A camera and <paramref name="sprites"/> swaying sprites sharing one picture.</summary>
    public static void BuildScene(EngineHost host, int sprites)
    {
        // With zero sprites the scene holds just the camera, which is the empty-scene baseline.
        host.NewScene("Bench");
        var roots = new List<SceneObject>();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = 8;
        roots.Add(cam);
        var sprite = Sprite.FromTexture(Texture.Solid("bench", 32, 32, new Engine.Color(0.9f, 0.5f, 0.7f, 1)), 64);
        // The fixed seed gives the same sequence of positions on each call, so rows with and
        // without drawing compare the same layout. Positions fall within -4 to 4 across and -7 to
        // 7 up.
        var rng = new Random(7);
        for (int i = 0; i < sprites; i++)
        {
            var o = new SceneObject("Sprite " + i);
            o.transform.localPosition = new Vector3((float)(rng.NextDouble() * 8 - 4), (float)(rng.NextDouble() * 14 - 7), 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            // Spreads the sprites over sorting orders 0 to 6, so sprites made one after another
            // never share an order: sprite 6 gets 6 and sprite 7 gets 0 again.
            r.sortingOrder = i % 7;
            // Shifts each sprite's sway by a tenth of a radian from the one before, so they do not
            // move in step.
            o.AddComponent<BenchMover>().phase = i * 0.1f;
            roots.Add(o);
        }
        // Starting comes last because BenchMover takes its object's position at Start as the
        // centre of its sway; a position set afterwards would be overwritten by its next update.
        SceneStarter.Start(host, roots);
    }
}
