/*
 * Replaces two ad SDKs with recorders that the test drives. The adapter's calls land in Calls as
 * text, and the listeners or handlers it passes are kept; the test then reports through them.
 * FakeVideoAds keeps listeners by placement, so a Load or Show must come before the matching
 * report. FakeKidoz keeps one combined delegate per event in an array indexed by its enum. Reports
 * from both go through OnSdkThread, which runs them on a separate thread and waits, except
 * RaiseOnMain, which runs on the caller's thread.
 */
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;

namespace TestKit;

/// <summary>A scripted VideoAds SDK behind the adapter's interface: records calls; the test sends each report, from another thread as the SDK would.</summary>
internal sealed class FakeVideoAds : IVideoAdsSdk
{
    /// <summary>
    /// Volatile because the test may set it on one thread while the adapter reads it on another.
    /// </summary>
    volatile bool _initialized;

    /// <summary>The callbacks of the last banner load.</summary>
    public sealed class BannerLoadCallbacks
    {
        public Action? loadCallback;
        public Action<string>? errorCallback;
    }

    /// <summary>The callbacks of the last banner show.</summary>
    public sealed class BannerShowCallbacks
    {
        public Action? clickCallback;
        public Action? showCallback;
        public Action? hideCallback;
    }

    public List<string> Calls { get; } = new();
    public IVideoAdsInitializationListener? InitListener { get; private set; }
    /// <summary>
    /// Keyed by placement id: loading a placement again replaces its listener, while other
    /// placements keep theirs.
    /// </summary>
    public Dictionary<string, IVideoAdsLoadListener?> LoadListeners { get; } = new();
    public Dictionary<string, IVideoAdsShowListener?> ShowListeners { get; } = new();
    /// <summary>
    /// Null until the first LoadBanner; each later load puts a new object here, so a test holding
    /// the earlier one can still call its callbacks.
    /// </summary>
    public BannerLoadCallbacks? BannerLoad { get; private set; }
    public BannerShowCallbacks? BannerShow { get; private set; }
    public VideoAdsBannerPosition? BannerPosition { get; private set; }

    public string Version => "4.12.0";
    public bool IsInitialized => _initialized;
    /// <summary>
    /// Changes the flag without telling InitListener; a test that wants the listener informed calls
    /// it separately.
    /// </summary>
    public void SetInitialized() => _initialized = true;

    /// <summary>
    /// Matches the whole logged text, arguments included: after HideBanner(true), Count("HideBanner
    /// True") is 1 and Count("HideBanner") is 0.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener listener)
    {
        Calls.Add("Initialize " + gameId + " " + testMode);
        // Kept but not answered, so initialization stays open until the test calls the listener.
        InitListener = listener;
    }

    public void Load(string placementId, IVideoAdsLoadListener listener) { Calls.Add("Load " + placementId); LoadListeners[placementId] = listener; }
    public void Show(string placementId, IVideoAdsShowListener listener) { Calls.Add("Show " + placementId); ShowListeners[placementId] = listener; }
    public void SetBannerPosition(VideoAdsBannerPosition position) { Calls.Add("SetBannerPosition " + position); BannerPosition = position; }

    public void LoadBanner(string placementId, Action onLoaded, Action<string> onError)
    {
        Calls.Add("LoadBanner " + placementId);
        BannerLoad = new BannerLoadCallbacks { loadCallback = onLoaded, errorCallback = onError };
    }

    public void ShowBanner(string placementId, Action onClicked, Action onShown, Action onHidden)
    {
        Calls.Add("ShowBanner " + placementId);
        BannerShow = new BannerShowCallbacks { clickCallback = onClicked, showCallback = onShown, hideCallback = onHidden };
    }

    public void HideBanner(bool destroy) => Calls.Add("HideBanner " + destroy);

    /// <summary>
    /// Runs a report on a thread of its own and waits for it, as the SDK's threads would deliver it;
    /// like the stand-ins' thread, it runs with the test's host current (the SDK's state is per host).
    /// </summary>
    public static void OnSdkThread(Action report)
    {
        // Read on the calling thread, then entered on the new one, so the report sees the same
        // host as the test.
        var host = Engine.EngineHost.CurrentOrNull;
        var t = new Thread(() => { using (Engine.EngineHost.Enter(host)) report(); }) { IsBackground = true };
        t.Start();
        // Waiting means the report has finished before the test's next statement. It also means a
        // report must not wait for the calling thread, which is blocked here.
        t.Join();
    }

    /// <summary>
    /// The placement must have been loaded before: a missing key throws KeyNotFoundException, on
    /// the report's thread. The entry stays after the report, so the same listener can be told
    /// again.
    /// </summary>
    public void Loaded(string placement) => OnSdkThread(() => LoadListeners[placement]!.OnAdLoaded(placement));
    public void LoadFailed(string placement, VideoAdsLoadError error = VideoAdsLoadError.NoFill, string message = "no fill") =>
        OnSdkThread(() => LoadListeners[placement]!.OnAdFailedToLoad(placement, error, message));
    /// <summary>
    /// Show reports look in ShowListeners, so a placement that was loaded but not shown has no
    /// entry here.
    /// </summary>
    public void Started(string placement) => OnSdkThread(() => ShowListeners[placement]!.OnShowStart(placement));
    public void Completed(string placement, VideoAdsCompletionState state) => OnSdkThread(() => ShowListeners[placement]!.OnShowComplete(placement, state));
    public void ShowFailed(string placement, VideoAdsShowError error = VideoAdsShowError.VideoPlayerError, string message = "player broke") =>
        OnSdkThread(() => ShowListeners[placement]!.OnShowFailure(placement, error, message));
}

/// <summary>A scripted Kidoz SDK behind the adapter's interface: records calls; the test raises the events.</summary>
internal sealed class FakeKidoz : IKidozSdk
{
    /// <summary>The SDK's events, one per notification.</summary>
    public enum Event
    {
        /// <summary>
        /// The values number themselves from 0 without gaps and serve as indexes into _handlers:
        /// InterstitialReady is 2 and BannerReady is 14. An explicit value that left a gap would
        /// break the array, which is sized by the count of names.
        /// </summary>
        InitSuccess, InitError,
        InterstitialReady, InterstitialLoadFailed, InterstitialNoOffers, InterstitialOpened, InterstitialClosed,
        RewardedReady, RewardedLoadFailed, RewardedNoOffers, RewardedOpened, RewardedClosed, RewardedVideoStarted, RewardedDone,
        BannerReady, BannerLoadError, BannerClosed, BannerShowError, BannerNoOffers,
    }

    /// <summary>
    /// One slot per enum value; null means that nobody is subscribed. The array is also the lock
    /// object for its own slots.
    /// </summary>
    readonly Action<string>?[] _handlers = new Action<string>?[Enum.GetValues<Event>().Length];

    public List<string> Calls { get; } = new();
    public string? LastToken { get; private set; }

    public int Count(string call) => Calls.Count(c => c == call);

    public void Init(string publisherId, string securityToken)
    {
        Calls.Add("Init " + publisherId);
        // Kept apart from the log, which holds just the publisher id.
        LastToken = securityToken;
    }

    public void LoadInterstitial(bool autoShow) => Calls.Add("LoadInterstitial " + autoShow);
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public void LoadRewarded(bool autoShow) => Calls.Add("LoadRewarded " + autoShow);
    public void ShowRewarded() => Calls.Add("ShowRewarded");
    public void LoadBanner(bool autoShow, KidozBannerPosition position) => Calls.Add("LoadBanner " + autoShow + " " + position);
    public void ShowBanner() => Calls.Add("ShowBanner");
    public void HideBanner() => Calls.Add("HideBanner");

    /// <summary>An event of the format scripts: raised on another thread, as the SDK does.</summary>
    public void Raise(Event e, string? text = "") => FakeVideoAds.OnSdkThread(() => RaiseOnMain(e, text));

    /// <summary>A start event: on the main (test) thread.</summary>
    public void RaiseOnMain(Event e, string? text = "")
    {
        Action<string>? h;
        // The lock covers the read alone. Delegates are immutable, so the call below works on a
        // fixed list of handlers, and a handler may subscribe or unsubscribe from any thread
        // without meeting a held lock.
        lock (_handlers) h = _handlers[(int)e];
        // With no subscriber nothing happens. A null text is passed on as null, so a test can
        // check how the adapter takes it.
        h?.Invoke(text!);
    }

    /// <summary>
    /// Shared body of the event accessors below. Adding to a null slot stores the handler itself,
    /// and removing the last handler makes the slot null again.
    /// </summary>
    void On(Event e, Action<string>? handler, bool add)
    {
        // Reading, combining and writing back happen under one lock; otherwise two simultaneous
        // subscriptions could both start from the same old delegate and one would be lost.
        lock (_handlers) _handlers[(int)e] = add ? _handlers[(int)e] + handler : _handlers[(int)e] - handler;
    }

    /// <summary>
    /// Each accessor pair must name the enum value of its own event, since that value picks the
    /// slot that RaiseOnMain reads. A new event needs an enum value as well as a pair here.
    /// </summary>
    public event Action<string>? InitSuccess { add => On(Event.InitSuccess, value, true); remove => On(Event.InitSuccess, value, false); }
    public event Action<string>? InitError { add => On(Event.InitError, value, true); remove => On(Event.InitError, value, false); }
    public event Action<string>? InterstitialReady { add => On(Event.InterstitialReady, value, true); remove => On(Event.InterstitialReady, value, false); }
    public event Action<string>? InterstitialLoadFailed { add => On(Event.InterstitialLoadFailed, value, true); remove => On(Event.InterstitialLoadFailed, value, false); }
    public event Action<string>? InterstitialNoOffers { add => On(Event.InterstitialNoOffers, value, true); remove => On(Event.InterstitialNoOffers, value, false); }
    public event Action<string>? InterstitialOpened { add => On(Event.InterstitialOpened, value, true); remove => On(Event.InterstitialOpened, value, false); }
    public event Action<string>? InterstitialClosed { add => On(Event.InterstitialClosed, value, true); remove => On(Event.InterstitialClosed, value, false); }
    public event Action<string>? RewardedReady { add => On(Event.RewardedReady, value, true); remove => On(Event.RewardedReady, value, false); }
    public event Action<string>? RewardedLoadFailed { add => On(Event.RewardedLoadFailed, value, true); remove => On(Event.RewardedLoadFailed, value, false); }
    public event Action<string>? RewardedNoOffers { add => On(Event.RewardedNoOffers, value, true); remove => On(Event.RewardedNoOffers, value, false); }
    public event Action<string>? RewardedOpened { add => On(Event.RewardedOpened, value, true); remove => On(Event.RewardedOpened, value, false); }
    public event Action<string>? RewardedClosed { add => On(Event.RewardedClosed, value, true); remove => On(Event.RewardedClosed, value, false); }
    public event Action<string>? RewardedVideoStarted { add => On(Event.RewardedVideoStarted, value, true); remove => On(Event.RewardedVideoStarted, value, false); }
    public event Action<string>? RewardedDone { add => On(Event.RewardedDone, value, true); remove => On(Event.RewardedDone, value, false); }
    public event Action<string>? BannerReady { add => On(Event.BannerReady, value, true); remove => On(Event.BannerReady, value, false); }
    public event Action<string>? BannerLoadError { add => On(Event.BannerLoadError, value, true); remove => On(Event.BannerLoadError, value, false); }
    public event Action<string>? BannerClosed { add => On(Event.BannerClosed, value, true); remove => On(Event.BannerClosed, value, false); }
    public event Action<string>? BannerShowError { add => On(Event.BannerShowError, value, true); remove => On(Event.BannerShowError, value, false); }
    public event Action<string>? BannerNoOffers { add => On(Event.BannerNoOffers, value, true); remove => On(Event.BannerNoOffers, value, false); }
}
