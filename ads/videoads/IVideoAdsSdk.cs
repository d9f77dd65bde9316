namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    /// <summary>
    /// The VideoAds SDK as the adapter and its format scripts use it. The start is reported on the main
    /// thread; load, show and banner reports may come on the SDK's own threads. The local stand-ins are
    /// one implementation; a vendor binding another.
    /// </summary>
    public interface IVideoAdsSdk
    {
        string Version { get; }
        bool IsInitialized { get; }
        void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener listener);
        void Load(string placementId, IVideoAdsLoadListener listener);
        void Show(string placementId, IVideoAdsShowListener listener);

        void SetBannerPosition(VideoAdsBannerPosition position);
        void LoadBanner(string placementId, Action onLoaded, Action<string> onError);
        void ShowBanner(string placementId, Action onClicked, Action onShown, Action onHidden);
        /// <summary>Takes the banner away; without <paramref name="destroy"/> it can be shown again without a load.</summary>
        void HideBanner(bool destroy);
    }

    public interface IVideoAdsInitializationListener
    {
        void OnInitializationComplete();
        void OnInitializationFailed(VideoAdsInitError error, string message);
    }

    public interface IVideoAdsLoadListener
    {
        void OnAdLoaded(string placementId);
        void OnAdFailedToLoad(string placementId, VideoAdsLoadError error, string message);
    }

    public interface IVideoAdsShowListener
    {
        void OnShowStart(string placementId);
        void OnShowClick(string placementId);
        void OnShowComplete(string placementId, VideoAdsCompletionState state);
        void OnShowFailure(string placementId, VideoAdsShowError error, string message);
    }

    /// <summary>Why the network could not start.</summary>
    public enum VideoAdsInitError { InternalError, InvalidArgument, AdBlockerDetected }

    /// <summary>Why a placement did not load.</summary>
    public enum VideoAdsLoadError { Initialization, InternalError, InvalidArgument, NoFill, Timeout }

    /// <summary>Why a placement did not show.</summary>
    public enum VideoAdsShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError }

    /// <summary>How a shown ad ended: skipped, watched to the end, or the network cannot tell.</summary>
    public enum VideoAdsCompletionState { Skipped, Completed, Unknown }

    /// <summary>The seven places the network can put its banner.</summary>
    public enum VideoAdsBannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }
}
