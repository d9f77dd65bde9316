namespace Sdks.VideoAds;

/// <summary>Why the network could not start.</summary>
internal enum VideoAdsInitError { InternalError, InvalidArgument, AdBlockerDetected }

/// <summary>Why a placement did not load.</summary>
internal enum VideoAdsLoadError { Initialization, InternalError, InvalidArgument, NoFill, Timeout }

/// <summary>Why a placement did not show.</summary>
internal enum VideoAdsShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError }

/// <summary>How a shown ad ended: skipped, watched to the end, or the network cannot tell.</summary>
internal enum VideoAdsCompletionState { Skipped, Completed, Unknown }

/// <summary>The seven places the network can put its banner.</summary>
internal enum VideoAdsBannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

internal interface IVideoAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VideoAdsInitError error, string message);
}

internal interface IVideoAdsLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, VideoAdsLoadError error, string message);
}

internal interface IVideoAdsShowListener
{
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, VideoAdsCompletionState state);
    void OnShowFailure(string placementId, VideoAdsShowError error, string message);
}

/// <summary>Callbacks of a banner load.</summary>
internal sealed class VideoAdsBannerLoadOptions
{
    public Action? loadCallback;
    public Action<string>? errorCallback;
}

/// <summary>Callbacks of a shown banner.</summary>
internal sealed class VideoAdsBannerShowOptions
{
    public Action? clickCallback;
    public Action? showCallback;
    public Action? hideCallback;
}

/// <summary>
/// The VideoAds network as the game sees it. Reports of loads and shows come on the SDK's own threads;
/// the initialization listener is called on the main thread.
/// </summary>
internal static class VideoAdsSdk
{
    static readonly Engine.HostSlot<VideoAdsStandIn?> s_backendSlot = new();

    /// <summary>The host's simulation, made on first use.</summary>
    public static VideoAdsStandIn Backend => s_backendSlot.Value ??= new VideoAdsStandIn();

    public static string version => Backend.Version;
    public static bool isInitialized => Backend.IsInitialized;

    public static void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener? listener) =>
        Backend.Initialize(gameId ?? "", testMode, listener);

    public static void Load(string placementId, IVideoAdsLoadListener? listener) => Backend.Load(placementId ?? "", listener);
    public static void Show(string placementId, IVideoAdsShowListener? listener) => Backend.Show(placementId ?? "", listener);

    /// <summary>The banner calls.</summary>
    public static class Banner
    {
        public static void SetPosition(VideoAdsBannerPosition position) => Backend.SetBannerPosition(position);
        public static void Load(string placementId, VideoAdsBannerLoadOptions? options) => Backend.LoadBanner(placementId ?? "", options ?? new VideoAdsBannerLoadOptions());
        public static void Show(string placementId, VideoAdsBannerShowOptions? options) => Backend.ShowBanner(placementId ?? "", options ?? new VideoAdsBannerShowOptions());
        /// <summary>Takes the banner away; without <paramref name="destroy"/> it can be shown again without a load.</summary>
        public static void Hide(bool destroy = false) => Backend.HideBanner(destroy);
    }
}
