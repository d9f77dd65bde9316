using System.Diagnostics;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Services;

namespace Engine;

/// <summary>
/// The running engine: clock, input, scene, services and backends. Static access points
/// (<see cref="Time"/>, <see cref="Input.Input"/>, <see cref="Prefs"/>, ...) resolve through the host
/// current on this thread, so a test can build one, run it and throw it away. A host is current
/// only inside its own <see cref="Step"/> and <see cref="Run"/> and inside an <see cref="Enter"/>
/// scope; making one never changes which host the thread works for.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] static EngineHost? t_current;

    /// <summary>The host current on this thread. Throws <see cref="InvalidOperationException"/> when none is (outside its Step, Run or an <see cref="Enter"/> scope).</summary>
    public static EngineHost Current => t_current ?? throw new InvalidOperationException(
        "No engine host is current on this thread. Reach the engine inside host.Step()/Run(), or wrap the code in " +
        "`using (EngineHost.Enter(host)) { ... }` (work on another thread or after an await enters its host the same way).");
    /// <summary>The host current on this thread, or null when none is.</summary>
    public static EngineHost? CurrentOrNull => t_current;

    readonly Stopwatch _startup = Stopwatch.StartNew();
    readonly FileLogSink? _fileSink;
    readonly string? _ownedDataDir; // made by the host for this run only
    double _lastNow;
    bool _hadFocus = true;
    bool _inForeground = true;
    double _focusLostAt = -1;
    readonly double _wallClockStart;
    readonly bool _systemWallClock;
    bool _quit;

    /// <summary>Makes a host from <paramref name="options"/> (defaults when null: headless, in-memory preferences, a temporary data folder) with an empty scene. It does not become the thread's current host.</summary>
    public EngineHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Options = options;
        // current while it sets itself up (resources and the first scene reach it), then the thread's own host again
        using var setUp = Enter(this);
        Log.AddSink(LogCapture);
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        Device = options.Device;
        if (options.DataDir == null) _ownedDataDir = Path.Combine(Path.GetTempPath(), "dressup-" + Guid.NewGuid().ToString("N"));
        Data = new DataFolder(options.DataDir ?? _ownedDataDir!);
        if (options.LogToFile)
        {
            // a read-only or full data folder must not stop the game; the console still gets every line
            try { _fileSink = new FileLogSink(Path.Combine(Data.Path, "log.txt")); Log.AddSink(_fileSink); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Write(LogLevel.Error, "Log: the log file cannot be written (" + ex.Message + "); lines go to the console only."); }
        }
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        // a store still opening on its own thread says what it finds there when it finds it
        if (Prefs is SqlitePreferenceStore sqlite) sqlite.LogStartLinesTo(Log);
        Resources = new ResourceStore(options.ContentRoot, this);
        Http = new HttpService(options.HttpHandler);
        UrlOpener = options.UrlOpener ?? new RecordingUrlOpener();
        if (!options.BackendsLater) AttachBackends(options.Backends ?? HeadlessBackend.Create(Device));
        Scene = new Scene("Empty", Clock);
        _systemWallClock = options.WallClockStart == null && options.FixedStep == null;
        _wallClockStart = UnixSeconds(options.WallClockStart ?? DateTime.UtcNow);
    }

    static double UnixSeconds(DateTime t) =>
        (t.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Calendar time now, seconds since 1970 (UTC): the system's in a window, the start plus the stepped clock otherwise.</summary>
    public double WallClockSeconds => _systemWallClock ? UnixSeconds(DateTime.UtcNow) : _wallClockStart + Clock.realtimeSinceStartup;

    /// <summary>The options the host was made with.</summary>
    public HostOptions Options { get; }
    /// <summary>Game and real time of this host.</summary>
    public FrameClock Clock { get; } = new();
    /// <summary>This frame's pointer, touch and keyboard state, filled from the window at the start of each frame.</summary>
    public InputState Input { get; } = new();
    /// <summary>Global audio switches (pause, master volume).</summary>
    public AudioSystem Audio { get; } = new();
    /// <summary>Draws the scene's sprites and layers each frame.</summary>
    public RenderSystem Render { get; } = new();
    /// <summary>The scene's active colliders, for point queries.</summary>
    public Physics2DWorld Physics { get; } = new();
    /// <summary>Where this host's log lines go (console, file, <see cref="LogCapture"/>).</summary>
    public LogHub Log { get; } = new();
    /// <summary>Every line logged since the host started.</summary>
    public LogCapture LogCapture { get; } = new();
    /// <summary>What the game is told about the device and the app (from <see cref="HostOptions.Device"/>).</summary>
    public DeviceInfo Device { get; }
    /// <summary>The preference store (from <see cref="HostOptions.Prefs"/>, else in memory); disposed with the host.</summary>
    public IPreferenceStore Prefs { get; }
    /// <summary>Scenes, templates, pictures and sounds from the content folder.</summary>
    public ResourceStore Resources { get; }
    /// <summary>The persistent data folder (from <see cref="HostOptions.DataDir"/>, else a temporary one removed with the host).</summary>
    public DataFolder Data { get; }
    /// <summary>The HTTP client; disposed with the host.</summary>
    public HttpService Http { get; }
    /// <summary>Opens addresses outside the game (from <see cref="HostOptions.UrlOpener"/>, else one that only records them); replaceable while running.</summary>
    public IUrlOpener UrlOpener { get; set; }
    /// <summary>Window, renderer and audio backends; disposed with the host. Throws <see cref="InvalidOperationException"/> on a host made with <see cref="HostOptions.BackendsLater"/> until they are attached.</summary>
    public Backends Backends => _backends ?? throw new InvalidOperationException("The host's window is still opening: its backends are not attached yet.");
    Backends? _backends;

    /// <summary>Gives a host made with <see cref="HostOptions.BackendsLater"/> its backends (once, before its first frame); the host owns them from now on.</summary>
    public void AttachBackends(Backends backends)
    {
        ArgumentNullException.ThrowIfNull(backends);
        if (_backends != null) throw new InvalidOperationException("The host's backends are attached already.");
        _backends = backends;
        Audio.backend = backends.Audio;
    }
    /// <summary>The running scene; replaced by <see cref="NewScene"/>.</summary>
    public Scene Scene { get; private set; }
    /// <summary>True once <see cref="Quit"/> was called or the window was asked to close; the run loops stop after the frame.</summary>
    public bool QuitRequested => _quit || Backends.Window.CloseRequested;

    /// <summary>Names the app: the product name the device reports (consent forms, screenshot folders show it) and the window's title.</summary>
    public void SetProductName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A product name must not be empty.", nameof(name));
        Device.productName = name;
        Backends.Window.SetTitle(name);
    }
    /// <summary>Seconds from the host's creation to the end of its first drawn frame.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Raised after every frame's scene work, before drawing.</summary>
    public event Action? BeforeRender;
    /// <summary>Raised at the end of every frame.</summary>
    public event Action? FrameEnded;
    /// <summary>Raised after the scene was told the window gained (true) or lost (false) focus.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>When set, the window's focus is taken to be this (a script sending the game to the background and back).</summary>
    public bool? FocusOverride { get; set; }
    /// <summary>When set, the window is taken to be minimised (true) or restored (false), as a script says.</summary>
    public bool? MinimizedOverride { get; set; }
    /// <summary>
    /// Raised when the app goes to the background (false) or comes back to the foreground (true), as a
    /// desktop means it: minimised or hidden and restored, or focus away for at least
    /// <see cref="HostOptions.ForegroundAfterFocusAwaySeconds"/> and back. A quick click on another
    /// window is neither; focus itself is still reported by <see cref="FocusChanged"/>.
    /// </summary>
    public event Action<bool>? ForegroundChanged;
    /// <summary>False between a <see cref="ForegroundChanged"/>(false) and the next (true).</summary>
    public bool InForeground => _inForeground;

    /// <summary>
    /// Makes <paramref name="host"/> current on this thread until the scope ends (work another
    /// thread runs on a host's behalf); the thread's previous host comes back after.
    /// </summary>
    public static CurrentScope Enter(EngineHost? host)
    {
        var previous = t_current;
        t_current = host;
        return new CurrentScope(previous);
    }

    /// <summary>Returned by <see cref="Enter"/>: disposing it makes the previous host current again.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        readonly EngineHost? _previous;
        internal CurrentScope(EngineHost? previous) => _previous = previous;
        /// <summary>Makes the host that was current before <see cref="Enter"/> current again.</summary>
        public void Dispose() => t_current = _previous;
    }

    /// <summary>Values of class-level state kept per host (<see cref="HostSlot{T}"/>).</summary>
    internal HostSlotStore Slots { get; } = new();

    /// <summary>Replaces the running scene (the old one is destroyed).</summary>
    public Scene NewScene(string name)
    {
        using var clearing = Enter(this);
        Scene.Clear();
        Scene = new Scene(name, Clock);
        return Scene;
    }

    /// <summary>Asks the host to stop: <see cref="Run"/> and the other loops end after the current frame.</summary>
    public void Quit() => _quit = true;

    /// <summary>One frame. On a stepped clock the time moves by the fixed step (or <paramref name="seconds"/>).</summary>
    public void Step(double? seconds = null)
    {
        using var frame = Enter(this);
        double dt;
        var win = Backends.Window;
        if (Options.PauseWhenUnfocused)
        {
            // from the frame after the focus went (the scene heard of it then)
            Clock.suspended = !_hadFocus;
            Audio.suspended = !_hadFocus;
        }
        if (seconds is double s) dt = s;
        else if (Options.FixedStep is double f) dt = f;
        else { var now = win.Now; dt = Clock.frameCount == 0 ? 0 : now - _lastNow; _lastNow = now; }
        Clock.Advance(dt);

        Input.BeginFrame();
        win.PollEvents(Input);
        if (!win.IsHeadless)
        {
            Device.screenWidth = win.Width;
            Device.screenHeight = win.Height;
        }
        bool focus = FocusOverride ?? win.HasFocus;
        if (focus != _hadFocus)
        {
            _hadFocus = focus;
            Scene.SendApplicationFocus(_hadFocus);
            FocusChanged?.Invoke(_hadFocus);
        }
        TrackForeground(focus, MinimizedOverride ?? win.IsMinimized);

        Scene.Tick();
        Backends.Audio.Update();
        BeforeRender?.Invoke();
        if (!Options.NoDrawing) Render.Draw(Backends.Renderer, Device.screenWidth, Device.screenHeight);
        else Render.ReleaseQueued(Backends.Renderer);
        // undrawn frames keep the picture budget too
        Resources.AfterFrameDrawn(Render.frameStamp);
        FirstFrameSeconds ??= _startup.Elapsed.TotalSeconds;
        FrameEnded?.Invoke();
    }

    /// <summary>Sends a focus change as the window would.</summary>
    public void SimulateFocus(bool hasFocus)
    {
        using var telling = Enter(this);
        _hadFocus = hasFocus;
        Scene.SendApplicationFocus(hasFocus);
        FocusChanged?.Invoke(hasFocus);
        TrackForeground(hasFocus, MinimizedOverride ?? Backends.Window.IsMinimized);
    }

    void TrackForeground(bool focus, bool minimized)
    {
        double now = Clock.realtimeSinceStartup;
        if (focus) _focusLostAt = -1;
        else if (_focusLostAt < 0) _focusLostAt = now;
        if (_inForeground)
        {
            bool longAway = _focusLostAt >= 0 && now - _focusLostAt >= Options.ForegroundAfterFocusAwaySeconds;
            if (!minimized && !longAway) return;
            _inForeground = false;
            Log.Write(LogLevel.Info, minimized ? "App: in the background (window minimised)" : "App: in the background (focus away a minute)");
            ForegroundChanged?.Invoke(false);
        }
        else if (!minimized && focus)
        {
            _inForeground = true;
            Log.Write(LogLevel.Info, "App: back in the foreground");
            ForegroundChanged?.Invoke(true);
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames, stopping early when quit is requested.</summary>
    public void RunFrames(int frames)
    {
        using var running = Enter(this);
        for (int i = 0; i < frames && !QuitRequested; i++) Step();
    }

    /// <summary>Steps until the game clock moved by <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds)
    {
        using var running = Enter(this);
        var end = Clock.realtimeSinceStartup + seconds - 1e-9;
        while (Clock.realtimeSinceStartup < end && !QuitRequested) Step();
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        using var running = Enter(this);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs until the window closes or <see cref="Quit"/> is called.</summary>
    public void Run()
    {
        using var running = Enter(this);
        while (!QuitRequested) Step();
    }

    /// <summary>Raised once the host has closed, on the thread that disposed it.</summary>
    public event Action? Disposed;

    /// <summary>Closes the host: destroys the scene, closes preferences, HTTP and backends, removes a temporary data folder, then raises <see cref="Disposed"/>.</summary>
    public void Dispose()
    {
        using (Enter(this)) Close();
        Disposed?.Invoke();
    }

    void Close()
    {
        try { Scene.Clear(); } catch (Exception ex) { Log.Write(LogLevel.Error, "While closing the scene: " + ex); }
        // its listening is process-wide: left on, a closed host's store would live on and collect for every later host's pictures
        Resources.SettleAfterBigUpload = false;
        Prefs.Dispose();
        Http.Dispose();
        if (_backends is { } b)
        {
            b.Renderer.Dispose();
            b.Audio.Dispose();
            b.Window.Dispose();
        }
        _fileSink?.Dispose();
        if (_ownedDataDir != null)
        {
            // thousands of test hosts would otherwise leave thousands of folders behind
            try { Directory.Delete(_ownedDataDir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
