namespace Sdks.Kidoz;

/// <summary>Where the Kidoz banner can sit (no centre row).</summary>
public enum KidozBannerPosition { TopCenter, BottomCenter, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>What the SDK does behind its calls; the simulation by default, a scripted one in tests.</summary>
public interface IKidozBackend
{
    /// <summary>The token is a credential: a backend keeps it in memory only and never logs, shows or writes it.</summary>
    void Init(string publisherId, string securityToken);
    void LoadInterstitial(bool autoShow);
    void ShowInterstitial();
    void LoadRewarded(bool autoShow);
    void ShowRewarded();
    void LoadBanner(bool autoShow, KidozBannerPosition position);
    void ShowBanner();
    void HideBanner();
}

/// <summary>
/// The Kidoz SDK as the game sees it: calls, and process-wide events that carry one text each. The two
/// start events are raised on the main thread; every other event on the SDK's own threads.
/// </summary>
public static class KidozSdk
{
    static IKidozBackend? s_backend;

    static KidozSdk() => Engine.StaticState.Register(ResetAll);

    static void ResetAll()
    {
        s_backend = null;
        initSuccess = null; initError = null;
        interstitialReady = null; interstitialLoadFailed = null; interstitialNoOffers = null;
        interstitialOpened = null; interstitialClosed = null;
        rewardedReady = null; rewardedLoadFailed = null; rewardedNoOffers = null;
        rewardedOpened = null; rewardedClosed = null; rewardedVideoStarted = null; rewardedDone = null;
        bannerReady = null; bannerLoadError = null; bannerClosed = null; bannerShowError = null; bannerNoOffers = null;
    }

    /// <summary>The backend in use: set by <see cref="Use"/>, else the simulation made on first use.</summary>
    public static IKidozBackend Backend => s_backend ??= new KidozStandIn();

    /// <summary>Replaces the backend for this process (tests); reset with every new host.</summary>
    public static void Use(IKidozBackend backend) => s_backend = backend ?? throw new ArgumentNullException(nameof(backend));

    public const string SDK_VERSION = "8.9.7";

    public static event Action<string>? initSuccess;
    public static event Action<string>? initError;

    public static event Action<string>? interstitialReady;
    public static event Action<string>? interstitialLoadFailed;
    public static event Action<string>? interstitialNoOffers;
    public static event Action<string>? interstitialOpened;
    public static event Action<string>? interstitialClosed;

    public static event Action<string>? rewardedReady;
    public static event Action<string>? rewardedLoadFailed;
    public static event Action<string>? rewardedNoOffers;
    public static event Action<string>? rewardedOpened;
    public static event Action<string>? rewardedClosed;
    public static event Action<string>? rewardedVideoStarted;
    public static event Action<string>? rewardedDone;

    public static event Action<string>? bannerReady;
    public static event Action<string>? bannerLoadError;
    public static event Action<string>? bannerClosed;
    public static event Action<string>? bannerShowError;
    public static event Action<string>? bannerNoOffers;

    public static void Init(string publisherId, string securityToken) => Backend.Init(publisherId ?? "", securityToken ?? "");
    public static void LoadInterstitial(bool autoShow) => Backend.LoadInterstitial(autoShow);
    public static void ShowInterstitial() => Backend.ShowInterstitial();
    public static void LoadRewarded(bool autoShow) => Backend.LoadRewarded(autoShow);
    public static void ShowRewarded() => Backend.ShowRewarded();
    public static void LoadBanner(bool autoShow, KidozBannerPosition position) => Backend.LoadBanner(autoShow, position);
    public static void ShowBanner() => Backend.ShowBanner();
    public static void HideBanner() => Backend.HideBanner();

    /// <summary>The events a backend raises.</summary>
    public enum Event
    {
        InitSuccess, InitError,
        InterstitialReady, InterstitialLoadFailed, InterstitialNoOffers, InterstitialOpened, InterstitialClosed,
        RewardedReady, RewardedLoadFailed, RewardedNoOffers, RewardedOpened, RewardedClosed, RewardedVideoStarted, RewardedDone,
        BannerReady, BannerLoadError, BannerClosed, BannerShowError, BannerNoOffers,
    }

    /// <summary>Raises one event with its text, on the calling thread.</summary>
    public static void Raise(Event e, string? text)
    {
        var handler = e switch
        {
            Event.InitSuccess => initSuccess,
            Event.InitError => initError,
            Event.InterstitialReady => interstitialReady,
            Event.InterstitialLoadFailed => interstitialLoadFailed,
            Event.InterstitialNoOffers => interstitialNoOffers,
            Event.InterstitialOpened => interstitialOpened,
            Event.InterstitialClosed => interstitialClosed,
            Event.RewardedReady => rewardedReady,
            Event.RewardedLoadFailed => rewardedLoadFailed,
            Event.RewardedNoOffers => rewardedNoOffers,
            Event.RewardedOpened => rewardedOpened,
            Event.RewardedClosed => rewardedClosed,
            Event.RewardedVideoStarted => rewardedVideoStarted,
            Event.RewardedDone => rewardedDone,
            Event.BannerReady => bannerReady,
            Event.BannerLoadError => bannerLoadError,
            Event.BannerClosed => bannerClosed,
            Event.BannerShowError => bannerShowError,
            Event.BannerNoOffers => bannerNoOffers,
            _ => null,
        };
        handler?.Invoke(text!);
    }
}
