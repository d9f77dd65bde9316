using DressUp.Desktop.Bench;
using DressUp.Desktop.Script;
using Engine;
using Engine.Content;
using Engine.Platform;
using Engine.Raylib;
using Engine.Sdl;
using Engine.Services;

namespace DressUp.Desktop;

/// <summary>The executable: reads the command line, opens the window (or runs headless), starts the game scene and plays.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0, ExitFailed = 1, ExitBadOptions = 2;
    public const string GameScene = "scenes/Play", DemoScene = "scenes/Demo";

    /// <param name="onStarted">called once the scene has started (tests plant faults through it)</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<EngineHost>? onStarted = null)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (LaunchOptionsException ex)
        {
            stderr.WriteLine("DressUp: " + OutsideText.OneLine(ex.Message));
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitBadOptions;
        }
        if (options.Help) { stdout.WriteLine(LaunchOptions.Usage); return ExitOk; }
        // the line-breaking rules, the fonts, the picture reader and the configuration reader load
        // on pool threads while the window opens and the scene is read
        Engine.UI.LineBreaks.WarmUp();
        if (!options.Bench && options.SoakSeconds == null && !options.Wardrobe) WarmUp();
        if (!options.Headless && !options.Bench && options.SoakSeconds == null && !options.Wardrobe) WindowSettings.BeginLoadingIcon();

        // the stand-ins' settings are read before anything starts, so a bad file costs nothing
        Sdks.Sim.SimSettings? sim = null;
        if (options.SimFile != null)
        {
            try { sim = Sdks.Sim.SimSettings.Load(options.SimFile); }
            catch (Sdks.Sim.SimSettingsException ex)
            {
                stderr.WriteLine("DressUp: --sim " + ex.Message);
                return ExitBadOptions;
            }
        }

        GameScript? script = null;
        if (options.ScriptFile != null)
        {
            try { script = GameScript.Load(options.ScriptFile); }
            catch (ScriptParseException ex) { stderr.WriteLine(ex.Message); return ExitFailed; }
            catch (IOException ex) { stderr.WriteLine($"DressUp: --script: {OutsideText.OneLine(ex.Message)}"); return ExitBadOptions; }
        }

        return CrashReport.Guard(options.DataDir, stderr, () => RunMode(options, script, sim, stdout, stderr, onStarted));
    }

    static void WarmUp()
    {
        ComponentAssemblies.BeginLoading();
        Engine.UI.TextEngine.WarmUp();
        ResourceStore.WarmUpPictureReader();
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try
            {
                var path = ToviSubmodules.ToviCommon.App.Provider.AppConfigProvider.ResourcePathFor(ToviSubmodules.ToviCommon.StoreImplementations.Stores.TargetStore.StoreId);
                var file = Path.Combine(ContentLocator.Find(), path + ".json");
                if (File.Exists(file)) ToviSubmodules.ToviCommon.App.Provider.AppConfigProvider.Parse(path, File.ReadAllText(file));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException) { /* a head start only: the scene's own read reports faults */ }
        });
    }

    static int RunMode(LaunchOptions options, GameScript? script, Sdks.Sim.SimSettings? sim, TextWriter stdout, TextWriter stderr, Action<EngineHost>? onStarted)
    {
        // every mode makes pictures on pool threads: the C library is set up for that before any
        NativeHeap.LimitArenas();
        // the modes that make hosts of their own read the process's settings
        if (sim != null && (options.Bench || options.SoakSeconds != null || options.Wardrobe)) Sdks.Sim.SimSettings.Default = sim;
        if (options.Bench) return BenchMode.Run(options, stdout);
        if (options.SoakSeconds != null) return Soak.SoakMode.Run(options, stdout, stderr);
        if (options.Wardrobe) return WardrobeListing.Run(options, stdout, stderr);

        // one game per data folder: a second copy (a double click on the icon) leaves the folder to the first
        using var instance = InstanceLock.TryTake(options.DataDir);
        if (instance == null)
        {
            stderr.WriteLine($"DressUp: the game is already running with this data folder ({OutsideText.OneLine(options.DataDir)})");
            return ExitFailed;
        }

        EngineHost host;
        SceneReadBehind? read;
        StartWithoutCollections.Begin();
        StartupTimeline.Mark("main");
        try { host = Open(options, sim, readScene: true, logToConsole: true, logToFile: true, out read); }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"DressUp: could not start: {OutsideText.OneLine(ex.Message)}" + (options.Headless ? "" : " (try --headless)"));
            return ExitFailed;
        }
        // the collector runs again once the first frame is drawn
        Action? drawn = null;
        drawn = () => { StartWithoutCollections.End(); host.FrameEnded -= drawn; };
        host.FrameEnded += drawn;
        try
        {
            using (host) return Play(host, options, script, stderr, onStarted, read);
        }
        finally { StartWithoutCollections.End(); }
    }

    /// <summary>Makes the host for a run: backends, preferences, device facts and logging from the options.</summary>
    public static EngineHost CreateHost(LaunchOptions options, bool logToConsole = true, bool logToFile = true) =>
        Open(options, null, readScene: false, logToConsole, logToFile, out _);

    /// <summary>
    /// Makes the host, then its backends (the window, or the headless ones); with <paramref name="readScene"/>
    /// the scene is read on its own thread meanwhile (<paramref name="read"/>, for <see cref="Play"/>).
    /// </summary>
    static EngineHost Open(LaunchOptions options, Sdks.Sim.SimSettings? sim, bool readScene, bool logToConsole, bool logToFile, out SceneReadBehind? read)
    {
        // (again for hosts made without RunMode: tests, tools)
        NativeHeap.LimitArenas();
        Directory.CreateDirectory(options.DataDir);
        (IPreferenceStore Prefs, WindowOptions? Placement) OpenStore()
        {
            IPreferenceStore prefs = OpenPreferences(Path.Combine(options.DataDir, "prefs.db"));
            StartupTimeline.Mark("prefs");
            if (options.Headless) return (prefs, null);
            try
            {
                var placement = WindowSettings.Options(options, prefs, WindowSettings.ReadKeptPlacement(options.DataDir));
                StartupTimeline.Mark("placement");
                return (prefs, placement);
            }
            catch { prefs.Dispose(); throw; }
        }
        // the store and a window's place are worked out on a thread of their own (the pool is busy warming
        // up) while the window system starts and the scene file is parsed; they touch only the data
        // folder and the store they open, and a fault comes out where they are taken
        var early = Task.Factory.StartNew(OpenStore, TaskCreationOptions.LongRunning);
        (IPreferenceStore Prefs, WindowOptions? Placement) Early() => early.GetAwaiter().GetResult();

        // the window's own size and density are filled in once it is open; a headless window reads its size here
        var device = options.CreateDevice();

        EngineHost MakeHost()
        {
            var prefs = Early().Prefs;
            EngineHost made;
            try
            {
                // One random identifier per installation, kept in the data folder (unless the command line gives one).
                if (options.DeviceId == null) device.deviceUniqueIdentifier = DeviceIdentity.LoadOrCreate(options.DataDir);
                made = new EngineHost(options.CreateHostOptions(null, device, prefs, logToConsole, logToFile));
            }
            catch { prefs.Dispose(); throw; }
            // pictures rasterised once are read back on later starts
            made.Resources.Cache = new SpriteCache(SpriteCache.DefaultFolder());
            // start-up's garbage and that of making pictures handed back to the system (a blocking
            // collection of about 20 ms, only in frames that made pictures or after a quiet spell)
            made.Resources.SettleAfterFrames = 30;
            made.Resources.SettleAfterAllocatedBytes = 16L << 20;
            made.Resources.SettleAfterBigUpload = true;
            // the window's vector art holds the camera's closest framing (twice the resting size); the interface is never zoomed
            if (!options.Headless) made.Resources.ZoomHeadroom = 2f;
            // a window's pictures are 4 times a headless run's (and a software driver keeps them in main
            // memory): fewer kept unshown, the rest made again from the disk cache when next shown
            if (!options.Headless) made.Resources.PictureBudgetBytes = 40L << 20;
            // this host's own, so a run beside others in one process keeps its file's settings
            if (sim != null) using (EngineHost.Enter(made)) Sdks.Sim.SimSettings.Active = sim;
            StartupTimeline.Mark("host");
            return made;
        }

        // The host is made and the scene read on their own thread while this one opens the window:
        // that thread reaches only the host and what the read makes, this one only the window
        // library, and the host is not touched here until that thread has ended (see SceneReadBehind).
        // the scene file is parsed on the pool meanwhile, used only if it is the file the read resolves
        read = readScene
            ? SceneReadBehind.Begin(MakeHost, h => options.Scene ?? DefaultScene(h.Resources), () => ComponentAssemblies.EnsureLoaded(), () => StartupTimeline.Mark("scene-read"),
                parseAhead: Path.Combine(ContentLocator.Find(), (options.Scene ?? GameScene) + ".yaml"))
            : null;
        var host = read == null ? MakeHost() : null;
        Backends backends;
        try
        {
            if (options.Headless)
            {
                // frames are drawn in software only when something reads them (a screenshot)
                backends = HeadlessBackend.Create(device, new OnDemandRenderBackend());
            }
            else
            {
                backends = OpenWindow(options.Backend, () => Early().Placement!);
                StartupTimeline.Mark("window");
                // the window is never blank: the loading picture goes up before anything else is made
                LoadingFrame.Show(backends.Renderer, backends.Window.Width, backends.Window.Height);
            }
        }
        catch
        {
            // the window did not open: the host closes, and the store with it (a host that could not
            // be made has closed its store already, or there was none)
            (host ?? read?.WaitQuietly())?.Dispose();
            throw;
        }
        try { host ??= read!.WaitForHost(); } // the scene's own outcome (a faulty file too) is taken by Play
        catch
        {
            backends.Renderer.Dispose();
            backends.Audio.Dispose();
            backends.Window.Dispose();
            throw;
        }
        if (!options.Headless)
        {
            var win = backends.Window;
            device.dpi = options.CreateDevice(win.PixelDensity).dpi;
            device.screenWidth = win.Width;
            device.screenHeight = win.Height;
            device.graphicsDeviceName = GpuName(backends) ?? device.graphicsDeviceName;
        }
        host.AttachBackends(backends);
        StartupTimeline.Mark("backends");
        if (!options.Headless)
        {
            var win = backends.Window;
            // Vector art is rasterised when first shown: sized for this window so it stays sharp when the camera zooms in;
            // backgrounds are wider than the screen and need not be drawn finer than twice its size.
            // (Nothing was made during the read; anything that was is made again at this size.)
            host.Resources.Rescale(RasterScaleFor(win), OpaqueMaxSideFor(win));
            // the display scale changed while running (the setting, or another screen): the window's
            // pixels grew or shrank, and vector art is made again at the new size
            float density = win.PixelDensity;
            host.BeforeRender += () =>
            {
                var now = win.PixelDensity;
                if (MathF.Abs(now - density) < 0.01f) return;
                density = now;
                int remade = host.Resources.Rescale(RasterScaleFor(win), OpaqueMaxSideFor(win));
                Log.Info(FormattableString.Invariant($"Resources: display scale {now:0.##}, {remade} pictures made again at raster scale {host.Resources.RasterScale:0.##}"));
            };
        }
        return host;
    }

    static float RasterScaleFor(IWindowBackend win) => MathF.Max(1f, win.Height / 1280f * 2f);
    static int OpaqueMaxSideFor(IWindowBackend win) => 2 * Math.Max(win.Width, win.Height);

    /// <summary>The window, drawing, input and sound of the chosen library.</summary>
    static Backends OpenWindow(WindowBackendKind kind, Func<WindowOptions> window) => kind switch
    {
        WindowBackendKind.Raylib => RaylibBackend.Create(window()),
        // the settings are taken once SDL's window system has started
        _ => SdlBackend.Create(window),
    };

    static string? GpuName(Backends backends) => backends.Renderer switch
    {
        // both draw through OpenGL on Linux; its own name says which driver (a software one on a virtual screen)
        SdlRenderer sdl => RaylibGpuInfo.RendererName() is { } gl && sdl.DriverName.StartsWith("opengl", StringComparison.Ordinal) ? gl : sdl.DriverName,
        _ => RaylibGpuInfo.RendererName(),
    };

    // written behind: a put-on costs the frame no disk sync; opened behind: the scene is read meanwhile
    static IPreferenceStore OpenPreferences(string file) => new SqlitePreferenceStore(file, writeBehind: true, openBehind: true);

    /// <summary>The game scene when it is there, else the demo.</summary>
    public static string DefaultScene(ResourceStore store) =>
        store.ResolveFile(GameScene, new[] { ".yaml", ".yml" }) != null ? GameScene : DemoScene;

    /// <summary>Loads the scene and plays: a script, a number of frames, or until the window closes. Returns the exit code.</summary>
    /// <param name="read">the scene read while the host was made, or null to read it now</param>
    public static int Play(EngineHost host, LaunchOptions options, GameScript? script, TextWriter stderr, Action<EngineHost>? onStarted = null, SceneReadBehind? read = null)
    {
        using var playing = EngineHost.Enter(host);
        ComponentAssemblies.EnsureLoaded();
        var scene = read?.Path ?? options.Scene ?? DefaultScene(host.Resources);
        try
        {
            List<SceneObject> roots;
            if (read != null) roots = read.Wait();
            else
            {
                roots = SceneLoader.LoadSceneResource(scene, host.Resources);
                StartupTimeline.Mark("scene-read");
            }
            // the first frame's pictures are made on other cores while the scene starts
            Engine.Rendering.PicturesAhead.Begin(roots);
            host.NewScene(scene);
            SceneStarter.Start(host, roots);
            StartupTimeline.Mark("scene-started");
        }
        catch (SceneLoadException ex)
        {
            stderr.WriteLine("DressUp: " + OutsideText.OneLine(ex.Message));
            return ExitFailed;
        }
        catch (Exception ex) when (ToviSubmodules.ToviCommon.App.Provider.AppConfigException.FindIn(ex) is { } cfg)
        {
            stderr.WriteLine("DressUp: " + OutsideText.OneLine(cfg.Message));
            return ExitFailed;
        }
        catch (Exception ex) when (ex is Engine.DI.DiException or InvalidOperationException or ArgumentException or ResourcePathException)
        {
            // set-up faults past the file itself (a missing service, a bad binding) end the run the same way
            stderr.WriteLine($"DressUp: {OutsideText.OneLine(scene)} could not start: {OutsideText.OneLine(ex.Message)}");
            return ExitFailed;
        }
        if (host.Backends.Window is RaylibWindow { InputHookProblem: { } why })
            host.Log.Write(LogLevel.Error, "Window: pointer events are polled once a frame, so very quick clicks may be missed: " + why);
        host.Log.Write(LogLevel.Info, $"Started {OutsideText.OneLine(scene)} ({(options.Headless ? "headless" : "window")} {host.Device.screenWidth}x{host.Device.screenHeight}, data in {host.Data.Path})");

        if (Engine.UI.LineBreaks.Problem is { } noRules) host.Log.Write(LogLevel.Error, "Text: lines break at spaces only: " + noRules);
        WindowSettings.AttachFullscreenKeys(host);
        onStarted?.Invoke(host);
        int code = ExitOk;
        if (BenchProbe.Kind is string probe)
        {
            var measured = BenchProbe.Run(host, probe, Console.Out);
            // a second start then opens as a player's would: where the first one left the window
            if (!options.Headless) WindowSettings.Remember(host);
            return measured;
        }
        using var frames = options.FrameFile == null ? null : FrameFile.Open(host, options.FrameFile);
        if (script != null)
        {
            var runner = new ScriptRunner(host, script, options.Frames);
            try
            {
                host.Step(); // the first frame: every component has started before the first step
                runner.Run();
            }
            catch (ScriptFailure ex)
            {
                stderr.WriteLine(ex.Message);
                code = ExitFailed;
            }
        }
        else if (options.Frames is int n) host.RunFrames(n);
        else if (options.Headless) host.RunFrames(LaunchOptions.DefaultHeadlessFrames);
        else host.Run();

        if (!options.Headless) WindowSettings.Remember(host);
        if (options.ScreenshotPath != null)
        {
            try
            {
                Screenshots.Save(host.Backends.Renderer, options.ScreenshotPath);
                host.Log.Write(LogLevel.Info, "Screenshot saved to " + Path.GetFullPath(options.ScreenshotPath));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                stderr.WriteLine($"DressUp: --screenshot: {OutsideText.OneLine(ex.Message)}");
                code = ExitFailed;
            }
        }
        return code;
    }
}
