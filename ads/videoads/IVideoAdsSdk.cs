namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    /// <summary>
    /// The VideoAds SDK as the adapter and its format scripts use it. The start is reported on the main
    /// thread; load, show and banner reports may come on the SDK's own threads. The local stand-ins are
    /// one implementation; a vendor binding another.
    /// </summary>
    public interface IVideoAdsSdk
    {
        /// <summary>The SDK's version, for the log.</summary>
        string Version { get; }
        /// <summary>The SDK has started.</summary>
        bool IsInitialized { get; }
        /// <summary>Starts the SDK for the game id (test ads with testMode); the listener hears how it went.</summary>
        void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener listener);
        /// <summary>Loads an ad into a placement; the listener hears whether it loaded.</summary>
        void Load(string placementId, IVideoAdsLoadListener listener);
        /// <summary>Shows the placement's loaded ad; the listener hears its start, clicks and end.</summary>
        void Show(string placementId, IVideoAdsShowListener listener);

        /// <summary>Where the next banner goes.</summary>
        void SetBannerPosition(VideoAdsBannerPosition position);
        /// <summary>Loads a banner into a placement: onLoaded, or onError with the reason.</summary>
        void LoadBanner(string placementId, Action onLoaded, Action<string> onError);
        /// <summary>Shows the placement's loaded banner: onShown when it is on screen, onHidden when it leaves, onClicked on a tap.</summary>
        void ShowBanner(string placementId, Action onClicked, Action onShown, Action onHidden);
        /// <summary>Takes the banner away; without <paramref name="destroy"/> it can be shown again without a load.</summary>
        void HideBanner(bool destroy);
    }

    /// <summary>Hears how the SDK's start went.</summary>
    public interface IVideoAdsInitializationListener
    {
        /// <summary>The SDK started.</summary>
        void OnInitializationComplete();
        /// <summary>The SDK could not start.</summary>
        void OnInitializationFailed(VideoAdsInitError error, string message);
    }

    /// <summary>Hears whether a placement loaded.</summary>
    public interface IVideoAdsLoadListener
    {
        /// <summary>The placement has an ad.</summary>
        void OnAdLoaded(string placementId);
        /// <summary>The placement has no ad, for this reason.</summary>
        void OnAdFailedToLoad(string placementId, VideoAdsLoadError error, string message);
    }

    /// <summary>Hears what became of a shown ad.</summary>
    public interface IVideoAdsShowListener
    {
        /// <summary>The ad covers the screen.</summary>
        void OnShowStart(string placementId);
        /// <summary>The player tapped the ad.</summary>
        void OnShowClick(string placementId);
        /// <summary>The ad was closed; state says whether it was watched to the end.</summary>
        void OnShowComplete(string placementId, VideoAdsCompletionState state);
        /// <summary>The ad could not be shown, for this reason.</summary>
        void OnShowFailure(string placementId, VideoAdsShowError error, string message);
    }

    /// <summary>Why the network could not start.</summary>
    public enum VideoAdsInitError
    {
        /// <summary>A fault inside the SDK.</summary>
        InternalError,
        /// <summary>The game id or settings were refused.</summary>
        InvalidArgument,
        /// <summary>An ad blocker keeps the network out.</summary>
        AdBlockerDetected,
    }

    /// <summary>Why a placement did not load.</summary>
    public enum VideoAdsLoadError
    {
        /// <summary>The SDK has not started.</summary>
        Initialization,
        /// <summary>A fault inside the SDK.</summary>
        InternalError,
        /// <summary>The placement was refused.</summary>
        InvalidArgument,
        /// <summary>The network has no ad to give now.</summary>
        NoFill,
        /// <summary>The network did not answer in time.</summary>
        Timeout,
    }

    /// <summary>Why a placement did not show.</summary>
    public enum VideoAdsShowError
    {
        /// <summary>The SDK has not started.</summary>
        NotInitialized,
        /// <summary>The placement has no loaded ad.</summary>
        NotReady,
        /// <summary>The video could not be played.</summary>
        VideoPlayerError,
        /// <summary>The placement was refused.</summary>
        InvalidArgument,
        /// <summary>The device is offline.</summary>
        NoConnection,
        /// <summary>Another ad is on screen.</summary>
        AlreadyShowing,
        /// <summary>A fault inside the SDK.</summary>
        InternalError,
    }

    /// <summary>How a shown ad ended: skipped, watched to the end, or the network cannot tell.</summary>
    public enum VideoAdsCompletionState
    {
        /// <summary>Closed before its end: no reward.</summary>
        Skipped,
        /// <summary>Watched to its end.</summary>
        Completed,
        /// <summary>The network cannot tell.</summary>
        Unknown,
    }

    /// <summary>The seven places the network can put its banner.</summary>
    public enum VideoAdsBannerPosition
    {
        /// <summary>Top left corner.</summary>
        TopLeft,
        /// <summary>Top edge, centred.</summary>
        TopCenter,
        /// <summary>Top right corner.</summary>
        TopRight,
        /// <summary>Bottom left corner.</summary>
        BottomLeft,
        /// <summary>Bottom edge, centred.</summary>
        BottomCenter,
        /// <summary>Bottom right corner.</summary>
        BottomRight,
        /// <summary>The middle of the screen.</summary>
        Center,
    }
}
