using Engine;

namespace Sdks.Sim;

/// <summary>
/// The machinery every SDK stand-in of one running game shares: its settings, seeded random streams,
/// and the report queue. A report is scheduled on the engine's clock (real time; the stepped clock
/// when headless) and delivered at the end of the frame in which it falls due, in (due time, order
/// of scheduling) order: first its main-thread part (the stand-in's own bookkeeping), then its
/// SDK-thread part, run on the stand-ins' own thread while the main thread waits. A headless run with
/// the same seed and settings therefore replays frame for frame, and the game still sees every
/// answer arrive on a thread that is not its main thread, as on a phone.
/// </summary>
public sealed class SimHub
{
    static readonly HostSlot<SimHub> s_hub = new(static (EngineHost h) => new SimHub(h));

    readonly EngineHost _host;
    readonly List<Pending> _pending = new(64);
    readonly object _lock = new();
    readonly Dictionary<string, SimRandom> _streams = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    long _sequence;
    SceneObject? _root;

    struct Pending
    {
        public double due;
        public long sequence;
        public Action? onMain;
        public Action? onSdkThread;
    }

    SimHub(EngineHost host)
    {
        _host = host;
        Settings = SimSettings.Active;
        host.FrameEnded += Pump;
        host.FocusChanged += OnFocusChanged;
        host.ForegroundChanged += OnForegroundChanged;
    }

    /// <summary>The hub of <paramref name="host"/>, made on first use.</summary>
    public static SimHub For(EngineHost host) => s_hub.For(host);

    /// <summary>The hub of the host running on this thread (the main thread).</summary>
    public static SimHub Current => For(EngineHost.Current);

    /// <summary>The host the stand-ins run in.</summary>
    public EngineHost Host => _host;

    /// <summary>The settings of this run; a test may replace them before the stand-ins first use them.</summary>
    public SimSettings Settings { get; set; }

    /// <summary>Real seconds on the engine's clock.</summary>
    public double Now => _host.Clock.realtimeSinceStartup;

    /// <summary>Told of every full-screen ad's reports; none in play.</summary>
    public ISimAdObserver? Observer { get; set; }

    /// <summary>Reports scheduled and not yet delivered.</summary>
    public int PendingReports { get { lock (_lock) return _pending.Count; } }

    /// <summary>Raised on the main thread when the window loses (false) or regains (true) focus.</summary>
    public event Action<bool>? AppFocusChanged;

    /// <summary>
    /// Raised on the main thread when the app goes to the background (false) or comes back to the
    /// foreground (true): minimised and restored, or focus away a long while (not a quick click elsewhere).
    /// </summary>
    public event Action<bool>? AppForegroundChanged;

    /// <summary>The random stream <paramref name="name"/> (e.g. "admob.interstitial") of this run's seed.</summary>
    public SimRandom Random(string name)
    {
        if (!_streams.TryGetValue(name, out var r)) _streams[name] = r = SimRandom.ForStream(Settings.seed, name);
        return r;
    }

    readonly Dictionary<string, int> _pendingLoads = new(StringComparer.Ordinal);

    /// <summary>Marks a load of <paramref name="key"/> under way; false when one already was.</summary>
    public bool BeginPending(string key)
    {
        lock (_lock)
        {
            _pendingLoads.TryGetValue(key, out var n);
            _pendingLoads[key] = n + 1;
            return n == 0;
        }
    }

    /// <summary>Marks one load of <paramref name="key"/> (begun with <see cref="BeginPending"/>) as answered.</summary>
    public void EndPending(string key)
    {
        lock (_lock)
            if (_pendingLoads.TryGetValue(key, out var n)) _pendingLoads[key] = Math.Max(0, n - 1);
    }

    /// <summary>Counts calls per name over the run: 1 for the first call, 2 for the second, ...</summary>
    public int Count(string name)
    {
        _counts.TryGetValue(name, out var n);
        _counts[name] = ++n;
        return n;
    }

    /// <summary>
    /// Schedules a report <paramref name="delaySeconds"/> from now: <paramref name="onMain"/> runs on the
    /// main thread, then <paramref name="onSdkThread"/> on the stand-ins' thread. Safe from any thread.
    /// </summary>
    public void Post(double delaySeconds, Action? onMain, Action? onSdkThread)
    {
        if (double.IsNaN(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        lock (_lock)
        {
            var p = new Pending { due = Now + delaySeconds, sequence = _sequence++, onMain = onMain, onSdkThread = onSdkThread };
            int i = _pending.Count;
            while (i > 0 && _pending[i - 1].due > p.due) i--;
            _pending.Insert(i, p);
        }
    }

    /// <summary>Schedules an SDK-thread report only.</summary>
    public void Post(double delaySeconds, Action onSdkThread) => Post(delaySeconds, null, onSdkThread);

    /// <summary>Delivers every report due by now. Runs at the end of each frame; a test may call it too.</summary>
    public void Pump()
    {
        var now = Now;
        while (true)
        {
            Pending p;
            lock (_lock)
            {
                if (_pending.Count == 0 || _pending[0].due > now + 1e-9) return; // tolerate summed-step rounding
                p = _pending[0];
                _pending.RemoveAt(0);
            }
            try { p.onMain?.Invoke(); }
            catch (Exception ex) { _host.Log.Write(LogLevel.Error, "SDK stand-in: " + ex); }
            if (p.onSdkThread == null) continue;
            if (Settings.Section<SimDeliverySettings>().concurrent) SimSdkThread.Send(p.onSdkThread, _host, Settings.Section<SimDeliverySettings>().maxJitterSeconds);
            else SimSdkThread.Run(p.onSdkThread, _host.Log);
        }
    }

    /// <summary>Drops every scheduled report (a stand-in torn down, or a test starting over).</summary>
    public void Clear()
    {
        lock (_lock) _pending.Clear();
    }

    void OnFocusChanged(bool focus) => AppFocusChanged?.Invoke(focus);

    void OnForegroundChanged(bool foreground) => AppForegroundChanged?.Invoke(foreground);

    /// <summary>The scene object under which stand-ins put their views; made again when a new scene replaced it.</summary>
    public SceneObject Root
    {
        get
        {
            if (_root == null || !_root.IsAlive || _root.scene != _host.Scene)
                _root = _host.Scene.CreateObject("SdkStandIns");
            return _root;
        }
    }
}
