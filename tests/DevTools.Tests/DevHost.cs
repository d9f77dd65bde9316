/*
 * Gives developer-layer tests a complete headless game to drive, plus scripted ad doubles to put
 * in it. DevHost starts the engine, binds the optional ad information, then resolves CheatService
 * from its template; after that a test queues gestures and steps frames by hand, so nothing
 * advances between calls. FakeAdapter records the calls made to it and keeps a full-screen ad open
 * until the test calls Close, while FakeDebugInfo carries such adapters into the container. The
 * host stays entered until Dispose, so each DevHost must be disposed before the next test makes
 * one.
 */
using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Services;
using Tovi_common.AdsService;
using Tovi_common.Cheats;
using Tovi_common.Cheats.Core;
using ToviSubmodules.ToviCommon.AdsService;

namespace DevTools.Tests;

/// <summary>
/// A headless host on the stepped clock with the real developer-layer template, made through a
/// container as the composition root makes it, over a given preference store and device.
/// </summary>
sealed class DevHost : IDisposable
{
    /// <summary>
    /// A host gets UntrustedId unless told otherwise, so a test that needs this id must pass it.
    /// </summary>
    public const string TrustedId = "457f4ab452407d76c6dc85cfe382ceee";
    public const string UntrustedId = "0123456789abcdef0123456789abcdef";

    public readonly EngineHost Host;
    public readonly DiContainer Container;

    public DevHost(IPreferenceStore? prefs = null, bool dev = false, string deviceId = UntrustedId, IAdsDebugInfo? ads = null,
                   string? contentRoot = null, double step = 1.0 / 60, Action<DeviceInfo>? device = null)
    {
        var d = new DeviceInfo { screenWidth = 720, screenHeight = 1280, isDevelopmentBuild = dev, deviceUniqueIdentifier = deviceId };
        // Runs after the named arguments are applied and before the host is made, so it can
        // override any of them and the host starts with the result.
        device?.Invoke(d);
        // The host comes first because the container takes its scene and the template comes from
        // its resources.
        Host = new EngineHost(HeadlessHost.Options(device: d, prefs: prefs ?? new MemoryPreferenceStore(), contentRoot: contentRoot, step: step)).EnterUntilDisposed();
        Container = new DiContainer { Scene = Host.Scene };
        if (ads != null)
        {
            Container.Bind<IAdsDebugInfo>().FromInstance(ads);
            // The same object serves both interfaces when it implements both; FakeDebugInfo does
            // not, so with it no decision source is bound.
            if (ads is IAdsDecisionSource src) Container.Bind<IAdsDecisionSource>().FromInstance(src);
        }
        var template = Host.Resources.LoadTemplate("devtools/CheatService") ?? throw new InvalidOperationException("no devtools/CheatService template");
        Container.Bind<CheatService>().FromComponentInNewCopy(template).AsSingle();
        // Resolved last, once the ad bindings are in place.
        Service = Container.Resolve<CheatService>();
    }

    public CheatService Service { get; }

    public T AddSceneComponent<T>() where T : Component
    {
        var obj = new SceneObject(typeof(T).Name);
        // Kept inactive until its dependencies are injected and it is in the scene, so the
        // component does not become active half set up.
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        Container.Inject(c);
        Host.Scene.Add(obj);
        obj.SetActive(true);
        return c;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(); }

    /// <summary>Presses at a screen point (pixels, y up) in one frame, moves, releases in the next.</summary>
    public void Gesture(Vector2 from, Vector2 to)
    {
        // The position is set before the button goes down, so the press lands on the starting
        // point. Three entries are queued and four frames stepped, which leaves a frame beyond the
        // release.
        Host.Input.Enqueue(s => { s.SetMousePosition(from); s.PressMouse(0); });
        Host.Input.Enqueue(s => s.SetMousePosition(to));
        Host.Input.Enqueue(s => { s.SetMousePosition(to); s.ReleaseMouse(0); });
        Step(4);
    }

    public static readonly Vector2 Centre = new(360, 640);

    /// <summary>One gesture of the given kind, 400 px long for swipes (the threshold is 256 px on 720x1280).</summary>
    public void Do(SwypeType g)
    {
        // The offset is split evenly about the centre: Right runs from (160, 640) to (560, 640),
        // Up from (360, 440) to (360, 840). Any other kind gives a zero offset, so press and
        // release share one point, a tap.
        var d = g switch
        {
            SwypeType.Right => new Vector2(400, 0),
            SwypeType.Left => new Vector2(-400, 0),
            SwypeType.Up => new Vector2(0, 400),
            SwypeType.Down => new Vector2(0, -400),
            _ => Vector2.Zero,
        };
        Gesture(Centre - d / 2, Centre + d / 2);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A scripted adapter: readiness per format set by the test, shows held until the test closes them.</summary>
class FakeAdapter : IAdsImplementation
{
    readonly HashSet<AdsType> _ready = new();
    readonly HashSet<AdsType> _executing = new();
    /// <summary>
    /// One slot, shared by interstitial and app-open shows: a second show before Close replaces the
    /// first one's callback.
    /// </summary>
    Action? _close;

    public FakeAdapter(string implId, string description = "test double") { ImplId = implId; Description = description; }

    public string ImplId { get; }
    public string Description { get; }
    public string PriorityId => ImplId.ToLowerInvariant();
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Returns the adapter, so readiness can be set in the expression that creates it.
    /// </summary>
    public FakeAdapter Ready(params AdsType[] types) { foreach (var t in types) _ready.Add(t); return this; }
    public void NotReady(AdsType t) => _ready.Remove(t);

    public void Init(List<AdsType> adsTypes) => Calls.Add("Init");
    /// <summary>
    /// The callback is not kept, so Close neither reports a reward nor ends this show; the format
    /// stays executing.
    /// </summary>
    public void ShowReward(Action<bool>? closeCallback) { Calls.Add("ShowReward"); _executing.Add(AdsType.Reward); }
    public void ShowRewardedInterstitial(Action<bool>? closeCallback) { Calls.Add("ShowRewardedInterstitial"); _executing.Add(AdsType.RewardedInterstitial); }
    /// <summary>
    /// Showing uses up the readiness, so a second interstitial needs Ready again; an app-open ad
    /// stays ready after its show.
    /// </summary>
    public void ShowInterstitial(Action? closeCallback) { Calls.Add("ShowInterstitial"); _executing.Add(AdsType.Interstitial); _ready.Remove(AdsType.Interstitial); _close = closeCallback; }
    public void ShowAppOpen(Action? closeCallback) { Calls.Add("ShowAppOpen"); _executing.Add(AdsType.AppOpen); _close = closeCallback; }
    public void ShowBanner() { Calls.Add("ShowBanner"); _executing.Add(AdsType.Banner); }
    public void HideBanner() { Calls.Add("HideBanner"); _executing.Remove(AdsType.Banner); }
    public Vector2 GetBannerSize() => Vector2.Zero;
    public bool AppOpen_IsPaused { set { } }
    public bool IsReadyForShow(AdsType adsType) => _ready.Contains(adsType);
    public bool IsExecutionNow(AdsType adsType) => _executing.Contains(adsType);

    public void Close()
    {
        // State is cleared before the callback runs, so the callback sees no full-screen ad
        // executing and may show another, whose own callback then survives. With nothing open,
        // Close does nothing.
        _executing.Remove(AdsType.Interstitial);
        _executing.Remove(AdsType.AppOpen);
        var c = _close;
        _close = null;
        c?.Invoke();
    }

    public override string ToString() => ImplId;
}

/// <summary>The two lists the ads panel reads.</summary>
sealed class FakeDebugInfo : IAdsDebugInfo
{
    /// <summary>
    /// Starts empty, and the getter returns the same list each time, so a test can still add
    /// adapters after handing this object to a host.
    /// </summary>
    public List<IAdsImplementation> Implementations { get; } = new();
    public List<IAdsImplementation> ImplementationsToTrack { get; } = new();
}
