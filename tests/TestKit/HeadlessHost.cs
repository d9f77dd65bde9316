using Engine;
using Engine.Platform;
using Engine.Services;

namespace TestKit;

/// <summary>
/// A headless host on the stepped clock for one test, disposed with it. Made from <see cref="Options"/>,
/// whose knobs are all optional: one left alone keeps the host's own default, and a test project
/// with other defaults passes its own. The host is current on the making thread until it is disposed
/// (a test reads the game's class-level state between frames).
/// </summary>
public class HeadlessHost : IDisposable
{
    public HeadlessHost(HostOptions? options = null)
    {
        Host = new EngineHost(options ?? Options()).EnterUntilDisposed();
        // a picture rasterised once in this test run is read back by every later host, as the game reads its own cache
        Host.Resources.Cache ??= new Engine.Content.SpriteCache(TestPictureCache.Folder);
    }

    /// <summary>The host's options. <paramref name="device"/> is used as given, with the size, language and safe area set on it
    /// when given; a <paramref name="renderer"/> draws into headless backends made for that device. <paramref name="dataDir"/>
    /// null: a folder of the host's own, removed with it.</summary>
    public static HostOptions Options(DeviceInfo? device = null, int? width = null, int? height = null, string? language = null, Rect? safeArea = null,
        double? step = 1.0 / 60, IPreferenceStore? prefs = null, string? contentRoot = null, IRenderBackend? renderer = null,
        Backends? backends = null, string? dataDir = null, HttpMessageHandler? http = null, IUrlOpener? urlOpener = null,
        DateTime? wallClockStart = null)
    {
        device ??= new DeviceInfo();
        if (width is int w) device.screenWidth = w;
        if (height is int h) device.screenHeight = h;
        if (language != null) device.language = language;
        if (safeArea != null) device.safeAreaOverride = safeArea;
        if (renderer != null) backends ??= HeadlessBackend.Create(device, renderer);
        return new HostOptions
        {
            Device = device,
            FixedStep = step,
            Prefs = prefs,
            ContentRoot = contentRoot ?? Engine.Content.ContentLocator.Find(),
            Backends = backends,
            DataDir = dataDir,
            HttpHandler = http,
            UrlOpener = urlOpener,
            WallClockStart = wallClockStart,
        };
    }

    public EngineHost Host { get; }
    public Scene Scene => Host.Scene;
    public IPreferenceStore Prefs => Host.Prefs;
    public LogCapture Log => Host.LogCapture;
    public IEnumerable<string> Errors => Host.LogCapture.Errors;

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(); }
    public void StepSeconds(double seconds) => Host.RunSeconds(seconds);

    public virtual void Dispose() => Host.Dispose();
}

public static class HostEntering
{
    /// <summary>Makes the host current on this thread until it is disposed (the thread's previous host comes back then):
    /// a test reads the game's class-level state between frames.</summary>
    public static EngineHost EnterUntilDisposed(this EngineHost host)
    {
        var scope = EngineHost.Enter(host);
        host.Disposed += () => { if (EngineHost.CurrentOrNull == host) scope.Dispose(); };
        return host;
    }
}
