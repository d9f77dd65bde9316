using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Engine;
using Engine.Content;
using Engine.Platform;
using Engine.Services;
using Sdks.Sim;
using ToviSubmodules.ToviCommon.AdsService;
using Tovi_common.AdsService;

namespace DressUp.Desktop.Soak;

/// <summary>A point of the timeline: a show, a fault switched, a reward, an invariant that failed.</summary>
public readonly record struct TimelineMark(double Time, string Kind, string? Network, string? Format, string? Text);

/// <summary>
/// One soak: the game played headless on the stepped clock by a random player against stand-in ad
/// networks whose faults switch on and off, restarted now and then on the same data folder, with
/// the ad invariants checked after every frame.
/// </summary>
public sealed class SoakRun : IDisposable
{
    public const int HistoryLength = 50;

    readonly LaunchOptions _options;
    readonly double _seconds;
    readonly long _seed;
    readonly FaultSchedule _schedule;
    readonly SoakPlayer _player;
    readonly Queue<string> _actions = new();
    EngineHost? _host;
    double _offset;
    // the calendar of the run: restarts continue it, so pacing remembered across them counts in soak time
    readonly DateTime _wallClockStart = DateTime.UtcNow;
    double _nextRestart;
    double _nextHeapSample;
    int _calm;

    public SoakRun(LaunchOptions options, double seconds, long seed, SimSettings live, FaultSchedule schedule, SoakTruth truth)
    {
        _options = options;
        _seconds = seconds;
        _seed = seed;
        Live = live;
        _schedule = schedule;
        _player = new SoakPlayer(seed, this);
        Checker = new SoakChecker(this, truth);
        // what the device has saved from earlier runs, and whether this is the installation's first start
        var saved = Path.Combine(options.DataDir, "RemotePriority.json");
        if (File.Exists(saved)) Checker.SavedOrder = SoakTruth.ReadOrder(File.ReadAllText(saved));
        // the installation's first start is long past (ReturningInstallation): no first-start grace falls in the soak
        Layout = new SoakLayout();
    }

    public SimSettings Live { get; }
    public SoakChecker Checker { get; }
    public SoakLayout Layout { get; }
    public FaultSchedule Schedule => _schedule;
    public List<TimelineMark> Timeline { get; } = new();
    public double FrameSeconds => 1.0 / 60;
    public bool Draws => _options.SoakDraw;
    /// <summary>When this installation first started, if within the soak (never: it plays a returning installation).</summary>
    public double? FirstStartAt { get; private set; }
    /// <summary>The unlock offer the player accepted last, until the game's rewarded request takes it.</summary>
    public SoakOffer? PendingOffer { get; set; }
    /// <summary>Adapter swap for a planted fault (tests): the adapters the ads service starts with.</summary>
    internal Func<IReadOnlyList<IAdsImplementation>, IEnumerable<IAdsImplementation>>? SwapAdapters { get; set; }
    /// <summary>Runs after each start of the game scene (a test planting a fault in the product).</summary>
    public Action<SoakRun>? AfterStart { get; set; }
    /// <summary>The player's presses (mouse downs the game's input sees), in time order, this process only.</summary>
    readonly List<double> _presses = new();
    public void NotePress(double at) => _presses.Add(at);

    /// <summary>The first press at or after <paramref name="t"/>.</summary>
    public double? FirstPressSince(double t)
    {
        for (int i = _presses.Count - 1; i >= 0 && _presses[i] >= t; i--)
            if (i == 0 || _presses[i - 1] < t) return _presses[i];
        return null;
    }
    public long Frames { get; private set; }
    public int Restarts { get; private set; }
    public int PlayerActions => _player.Actions;
    /// <summary>Runs before every frame (a test planting a fault).</summary>
    public Action<SoakRun>? BeforeFrame { get; set; }
    public double WallSeconds { get; private set; }

    /// <summary>Where the wall time went (stopwatch ticks): starts and restarts, the player (with the fault switches), the game's frames (the stand-ins run inside them), the checker, the heap samples.</summary>
    public sealed class WallSplit
    {
        public long Starts, Player, Game, Checker, Heap;
        public static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;
    }
    public WallSplit Split { get; } = new();
    public List<(double time, long bytes)> HeapSamples { get; } = new();
    /// <summary>Frames measured for their allocation, and how many of them allocated nothing.</summary>
    public long MeasuredFrames { get; private set; }
    public long ZeroByteFrames { get; private set; }
    public long SteadyBytesMedian { get; private set; }
    readonly long[] _allocHistogram = new long[65];

    /// <summary>Simulated seconds since the soak began (over every restart).</summary>
    public double Now => _offset + (_host?.Clock.realtimeSinceStartup ?? 0);
    public EngineHost? Host => _host;
    internal AdsService? Ads { get; private set; }
    /// <summary>The ads service as the player reaches it (through the watcher).</summary>
    public IAdsService? PlayerAds { get; private set; }
    public SimFullScreenAdView? VisibleAdView => Layout.VisibleAdView;


    /// <summary>The player leaves the app and comes back at <paramref name="at"/> (sooner than planned), after a minute in it at least.</summary>
    public void RestartAt(double at) => _nextRestart = Math.Min(_nextRestart, Math.Max(at, _offset + MinProcessSeconds));

    const double MinProcessSeconds = 60;

    public void NoteAction(string what)
    {
        if (_actions.Count == HistoryLength) _actions.Dequeue();
        _actions.Enqueue(F(Now) + " " + what);
    }


    /// <summary>Plays the whole soak, or up to the first frame with a failed invariant. Returns whether every check passed.</summary>
    public bool Play(Func<bool>? stop = null)
    {
        var wall = Stopwatch.StartNew();
        long t0 = Stopwatch.GetTimestamp();
        StartHost();
        Split.Starts += Stopwatch.GetTimestamp() - t0;
        _nextRestart = _player.NextRestart(0, _seconds);
        _nextHeapSample = 0;
        while (Now < _seconds - 1e-9)
        {
            t0 = Stopwatch.GetTimestamp();
            // a calm begins with a start: no start-time fault of before lingers in it, and its list is read
            if (_calm < _schedule.Calms.Count && Now >= _schedule.Calms[_calm].from)
            {
                _nextRestart = Math.Min(_nextRestart, Now + 0.5);
                _calm++;
            }
            if (Now >= _nextRestart)
            {
                Restart();
                _nextRestart = _player.NextRestart(Now, _seconds);
            }
            long t1 = Stopwatch.GetTimestamp();
            Split.Starts += t1 - t0;
            if (_schedule.Advance(Now, FaultChanged)) ApplyDevice();
            // the player and the checker read the game between frames
            using (EngineHost.Enter(_host))
            {
                _player.Act(_host!);
                BeforeFrame?.Invoke(this);
                long t2 = Stopwatch.GetTimestamp();
                Split.Player += t2 - t1;
                long before = GC.GetAllocatedBytesForCurrentThread();
                _host!.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                long t3 = Stopwatch.GetTimestamp();
                Split.Game += t3 - t2;
                Frames++;
                CountAllocation(bytes);
                Checker.Check(_host);
                Split.Checker += Stopwatch.GetTimestamp() - t3;
            }
            if (Checker.Failures.Count > 0 || stop?.Invoke() == true) break;
            if (Now >= _nextHeapSample)
            {
                t0 = Stopwatch.GetTimestamp();
                SampleHeap();
                _nextHeapSample = Now + Math.Clamp(_seconds / 48, 10, 1800);
                Split.Heap += Stopwatch.GetTimestamp() - t0;
            }
        }
        SampleHeap();
        WallSeconds = wall.Elapsed.TotalSeconds;
        return Checker.Failures.Count == 0;
    }

    void CountAllocation(long bytes)
    {
        MeasuredFrames++;
        if (bytes == 0) ZeroByteFrames++;
        int bucket = bytes <= 0 ? 0 : Math.Min(64, 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)bytes));
        _allocHistogram[bucket]++;
    }

    /// <summary>Upper bound of the median frame's bytes (a power of two, 0 when most frames allocate nothing).</summary>
    public long MedianFrameBytes()
    {
        long half = MeasuredFrames / 2, seen = 0;
        for (int i = 0; i < _allocHistogram.Length; i++)
        {
            seen += _allocHistogram[i];
            if (seen > half) return i == 0 ? 0 : 1L << i;
        }
        return 0;
    }

    void SampleHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        HeapSamples.Add((Now, GC.GetTotalMemory(false)));
    }

    /// <summary>Least-squares slope of the heap after full collections, bytes per simulated hour (first sample left out: start-up).</summary>
    public double HeapSlopePerHour()
    {
        var s = HeapSamples.Skip(1).ToList();
        if (s.Count < 3) return 0;
        double mx = s.Average(p => p.time), my = s.Average(p => (double)p.bytes);
        double num = 0, den = 0;
        foreach (var (t, b) in s) { num += (t - mx) * (b - my); den += (t - mx) * (t - mx); }
        return den == 0 ? 0 : num / den * 3600;
    }

    /// <summary>
    /// Median of the slopes between every two samples (bytes per simulated hour): one scene that
    /// happens to hold more pictures at one sample does not tilt it as it tilts a least-squares line.
    /// </summary>
    public double HeapMedianSlopePerHour()
    {
        var s = HeapSamples.Skip(1).ToList();
        var slopes = new List<double>();
        for (int i = 0; i < s.Count; i++)
            for (int j = i + 1; j < s.Count; j++)
                if (s[j].time > s[i].time) slopes.Add((s[j].bytes - s[i].bytes) / (s[j].time - s[i].time) * 3600);
        if (slopes.Count == 0) return 0;
        slopes.Sort();
        return slopes[slopes.Count / 2];
    }

    void FaultChanged(FaultWindow w, bool on)
    {
        Timeline.Add(new TimelineMark(Now, on ? "fault on" : "fault off", w.Network, null, w.Describe()));
        NoteAction((on ? "fault on: " : "fault off: ") + w.Describe());
        // the game reads the list once per start: the player comes back to it soon, so the new order is played
        // (later on, the calms bring the other orders with a start of their own)
        if (on && w.Kind == FaultKind.PriorityReordered && Now < 3600) RestartAt(Now + 1 + 2 * w.Variant);
    }

    void ApplyDevice()
    {
        if (_host == null) return;
        _host.Device.reachability = _schedule.Offline ? NetworkReachability.NotReachable
            : _options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    void StartHost()
    {
        _host = NewHost();
        using var entered = EngineHost.Enter(_host);
        ApplyDevice();
        _presses.Clear();
        PendingOffer = null;
        Checker.Attach(_host);
        ComponentAssemblies.EnsureLoaded();
        var roots = SceneLoader.LoadSceneResource(DesktopApp.GameScene, _host.Resources);
        _host.NewScene(DesktopApp.GameScene);
        if (SwapAdapters != null)
            foreach (var r in roots)
                foreach (var installer in r.GetComponentsInChildren<TestAds.Core.BootStrapInstaller>(includeInactive: true)) installer.SwapAdapters = SwapAdapters;
        SceneStarter.Start(_host, roots);
        Ads = _host.Scene.FindComponent<AdsService>();
        // the game's own requests and the player's go through the soak's watcher
        WatchedAdsService.WatchGame(_host.Scene, Checker);
        PlayerAds = Ads == null ? null : new WatchedAdsService(Ads, Checker, "player");
        Layout.Attach(_host);
        AfterStart?.Invoke(this);
        NoteAction("started");
    }

    void Restart()
    {
        NoteAction("restart");
        Timeline.Add(new TimelineMark(Now, "restart", null, null, null));
        Checker.Detach();
        var t = Now;
        _host!.Dispose();
        _host = null;
        _offset = t;
        Restarts++;
        StartHost();
    }

    /// <summary>
    /// The soak plays an installation whose first start is long past: the ads' first-start grace would
    /// otherwise keep interstitials out of a short run's first minutes. The hourly caps still hold.
    /// </summary>
    static IPreferenceStore ReturningInstallation(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(AdPacing.FIRST_START_KEY)) prefs.SetString(AdPacing.FIRST_START_KEY, "0");
        return prefs;
    }

    EngineHost NewHost()
    {
        var dir = _options.DataDir;
        Directory.CreateDirectory(dir);
        var device = _options.CreateDevice();
        if (_options.DeviceId == null) device.deviceUniqueIdentifier = DeviceIdentity.LoadOrCreate(dir);
        var backends = HeadlessBackend.Create(device, _options.SoakDraw ? new SkiaRenderBackend() : null);
        var host = new EngineHost(new HostOptions
        {
            DataDir = dir,
            Backends = backends,
            Prefs = ReturningInstallation(new RecordingPreferences(new SqlitePreferenceStore(Path.Combine(dir, "prefs.db")), Checker.UnlockWritten)),
            WallClockStart = _wallClockStart.AddSeconds(_offset),
            Device = device,
            FixedStep = FrameSeconds,
            NoDrawing = !_options.SoakDraw,
            HttpHandler = new PriorityServer(_schedule, Checker),
            UrlOpener = new Sdks.Desktop.SafeUrlOpener(new LoggedUrlLauncher()),
        });
        // every line of a day-long run would be kept otherwise
        host.Log.RemoveSink(host.LogCapture);
        // as in the game, a picture let go after a character change comes back from the disk cache
        // (remade from its vector art, a background cost ~0.1 s of the tap that next needed its shape)
        host.Resources.Cache = new SpriteCache(Path.Combine(dir, "picture-cache"));
        SimHub.For(host).Settings = Live;
        return host;
    }

    /// <summary>What the failure report shows: the last decisions, SDK lines and player actions.</summary>
    public string History()
    {
        using var entered = EngineHost.Enter(_host);
        var sb = new StringBuilder();
        // the report only: the checks never read the service's record
        sb.AppendLine("last ads service decisions:");
        if (Ads != null)
        {
            var rec = Ads.Decisions;
            for (int i = Math.Max(0, rec.Count - HistoryLength); i < rec.Count; i++) sb.AppendLine("  " + F(_offset + rec[i].time) + " " + AdsDecisionRecord.Describe(rec[i]));
        }
        sb.AppendLine("last SDK events (format scripts):");
        var events = new List<(double t, string text)>();
        // a run that failed before its game started has none
        if (_host != null)
            foreach (var name in AdScriptEvents.ScriptNames())
                foreach (var e in AdScriptEvents.Of(name)) events.Add((e.Time, name + " - " + e.Text));
        events.Sort((a, b) => a.t.CompareTo(b.t));
        foreach (var (t, text) in events.Skip(Math.Max(0, events.Count - HistoryLength))) sb.AppendLine("  " + F(_offset + t) + " " + text);
        sb.AppendLine("last player actions and faults:");
        foreach (var a in _actions) sb.AppendLine("  " + a);
        return sb.ToString();
    }

    static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>The priority-list server: the shipped order, another order, or no answer, as the schedule says.</summary>
    sealed class PriorityServer : HttpMessageHandler
    {
        static readonly string[][] s_orders =
        {
            new[] { "admob", "kidoz_standalone", "videoads_standalone" },
            new[] { "videoads_standalone", "admob", "kidoz_standalone" },
            new[] { "kidoz_standalone", "videoads_standalone", "admob" },
            new[] { "videoads_standalone", "kidoz_standalone" },
            new[] { "kidoz_standalone", "admob" },
        };

        readonly FaultSchedule _schedule;
        readonly SoakChecker _checker;
        public PriorityServer(FaultSchedule schedule, SoakChecker checker) { _schedule = schedule; _checker = checker; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (_schedule.PriorityUnreachable)
            {
                _checker.PriorityAnswered(null);
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));
            }
            var order = s_orders[_schedule.PriorityOrder % s_orders.Length];
            _checker.PriorityAnswered(order);
            var json = "{ \"ads_priority\": [" + string.Join(", ", order.Select(o => "\"" + o + "\"")) + "] }";
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json) });
        }
    }
}
