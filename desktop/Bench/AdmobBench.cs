using System.Diagnostics;
using Engine;
using Engine.Content;
using Engine.Platform;
using Sdks.Sim;

namespace DressUp.Desktop.Bench;

/// <summary>
/// The play scene in steady state with the ads up: consent given, the network started, its banner
/// on screen and every format loaded — against the same scene with the fallback alone (the network
/// never starts) as the baseline of the same run.
/// </summary>
public static class AdmobBench
{
    public const string NetworkUp = "consent: { storedAnswer: accepted }";
    public const string FallbackOnly = "consent: { region: other, storedAnswer: none }\nadmob: { start: { never: true } }\nkidoz: { start: { never: true } }\nvideoads: { start: { never: true } }";

    public static FrameFigures Measure(string name, LaunchOptions options, string settings)
    {
        var data = Directory.CreateTempSubdirectory("dressup-bench-").FullName;
        try
        {
            ComponentAssemblies.EnsureLoaded();
            var device = options.CreateDevice();
            using var host = new EngineHost(new HostOptions
            {
                Backends = HeadlessBackend.Create(device, null),
                Device = device,
                DataDir = data,
                FixedStep = 1.0 / 60,
            });
            using var entered = EngineHost.Enter(host);
            SimSettings.Active = SimSettings.Parse(settings, "bench", json: false);
            SceneStarter.LoadAndStart(host, DesktopApp.GameScene);
            host.RunFrames(30);
            var pick = host.Scene.Find("BtnDoll_Girl_1")?.GetComponent<Engine.UI.Button>();
            pick?.Click();
            // start, loads and the banner check (every 5 s): well past all of them
            host.RunFrames(60 * 8);
            // say so when the state to measure was not reached
            bool networkUp = Array.Exists(host.Scene.FindComponents<SimBannerView>(includeInactive: true), b => b.sceneObject.activeInHierarchy);
            if (networkUp != (settings == NetworkUp)) name += " (NOT REACHED)";
            var times = new double[BenchMode.MeasuredFrames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < times.Length; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            double mean = times.Average();
            var p95 = times[(int)Math.Ceiling(times.Length * 0.95) - 1];
            return new FrameFigures(name, (double)allocated / times.Length, mean, p95, times.Length);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// What one stand-in report costs the main thread: scheduling it, and at its frame the hand-off
    /// to the stand-ins' thread, which runs the game's callback (here: queue one action) while the
    /// main thread waits. Returns microseconds and bytes per report.
    /// </summary>
    public static (double microseconds, double bytes) MeasureReportHandOff(int reports = 2000)
    {
        var device = new Engine.Services.DeviceInfo();
        using var host = new EngineHost(new HostOptions { Backends = HeadlessBackend.Create(device, null), Device = device, FixedStep = 1.0 / 60 });
        using var entered = EngineHost.Enter(host);
        var hub = SimHub.For(host);
        int delivered = 0;
        Action onSdkThread = () => Interlocked.Increment(ref delivered); // stands for "queue the action for the main thread"
        for (int round = 0; round < 2; round++) // the first round warms the thread up
        {
            delivered = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < reports; i++) hub.Post(0, null, onSdkThread);
            hub.Pump();
            var us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / reports;
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / reports;
            if (round == 1) return (us, bytes);
        }
        return (double.NaN, double.NaN);
    }
}
