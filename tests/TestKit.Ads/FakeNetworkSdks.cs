using Sdks.Kidoz;
using Sdks.VideoAds;

namespace TestKit;

/// <summary>A scripted VideoAds SDK: records calls; the test sends each report, from another thread as the SDK would.</summary>
internal sealed class FakeVideoAds : IVideoAdsBackend
{
    volatile bool _initialized;

    public List<string> Calls { get; } = new();
    public IVideoAdsInitializationListener? InitListener { get; private set; }
    public Dictionary<string, IVideoAdsLoadListener?> LoadListeners { get; } = new();
    public Dictionary<string, IVideoAdsShowListener?> ShowListeners { get; } = new();
    public VideoAdsBannerLoadOptions? BannerLoad { get; private set; }
    public VideoAdsBannerShowOptions? BannerShow { get; private set; }
    public VideoAdsBannerPosition? BannerPosition { get; private set; }

    public string Version => "4.12.0";
    public bool IsInitialized => _initialized;
    public void SetInitialized() => _initialized = true;

    public int Count(string call) => Calls.Count(c => c == call);

    public void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener? listener)
    {
        Calls.Add("Initialize " + gameId + " " + testMode);
        InitListener = listener;
    }

    public void Load(string placementId, IVideoAdsLoadListener? listener) { Calls.Add("Load " + placementId); LoadListeners[placementId] = listener; }
    public void Show(string placementId, IVideoAdsShowListener? listener) { Calls.Add("Show " + placementId); ShowListeners[placementId] = listener; }
    public void SetBannerPosition(VideoAdsBannerPosition position) { Calls.Add("SetBannerPosition " + position); BannerPosition = position; }
    public void LoadBanner(string placementId, VideoAdsBannerLoadOptions options) { Calls.Add("LoadBanner " + placementId); BannerLoad = options; }
    public void ShowBanner(string placementId, VideoAdsBannerShowOptions options) { Calls.Add("ShowBanner " + placementId); BannerShow = options; }
    public void HideBanner(bool destroy) => Calls.Add("HideBanner " + destroy);

    /// <summary>
    /// Runs a report on a thread of its own and waits for it, as the SDK's threads would deliver it;
    /// like the stand-ins' thread, it runs with the test's host current (the SDK's state is per host).
    /// </summary>
    public static void OnSdkThread(Action report)
    {
        var host = Engine.EngineHost.CurrentOrNull;
        var t = new Thread(() => { using (Engine.EngineHost.Enter(host)) report(); }) { IsBackground = true };
        t.Start();
        t.Join();
    }

    public void Loaded(string placement) => OnSdkThread(() => LoadListeners[placement]!.OnAdLoaded(placement));
    public void LoadFailed(string placement, VideoAdsLoadError error = VideoAdsLoadError.NoFill, string message = "no fill") =>
        OnSdkThread(() => LoadListeners[placement]!.OnAdFailedToLoad(placement, error, message));
    public void Started(string placement) => OnSdkThread(() => ShowListeners[placement]!.OnShowStart(placement));
    public void Completed(string placement, VideoAdsCompletionState state) => OnSdkThread(() => ShowListeners[placement]!.OnShowComplete(placement, state));
    public void ShowFailed(string placement, VideoAdsShowError error = VideoAdsShowError.VideoPlayerError, string message = "player broke") =>
        OnSdkThread(() => ShowListeners[placement]!.OnShowFailure(placement, error, message));
}

/// <summary>A scripted Kidoz SDK: records calls; the test raises the events.</summary>
internal sealed class FakeKidoz : IKidozBackend
{
    public List<string> Calls { get; } = new();
    public string? LastToken { get; private set; }

    public int Count(string call) => Calls.Count(c => c == call);

    public void Init(string publisherId, string securityToken)
    {
        Calls.Add("Init " + publisherId);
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
    public static void Raise(KidozSdk.Event e, string? text = "") => FakeVideoAds.OnSdkThread(() => KidozSdk.Raise(e, text));

    /// <summary>A start event: on the main (test) thread.</summary>
    public static void RaiseOnMain(KidozSdk.Event e, string? text = "") => KidozSdk.Raise(e, text);
}
