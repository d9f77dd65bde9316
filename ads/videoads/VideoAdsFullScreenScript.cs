using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    /// <summary>
    /// Shared life cycle of the VideoAds interstitial and rewarded scripts: load at Init, hand every SDK
    /// report to the main thread, reload after the configured delay, never more than one reload pending.
    /// The SDK loads and shows by placement, so readiness is our own flag, cleared when a show starts.
    /// </summary>
    internal abstract class VideoAdsFullScreenScript : FlagLoadedFullScreenScript, IVideoAdsLoadListener, IVideoAdsShowListener
    {
        protected readonly IVideoAdsSdk _sdk;

        protected VideoAdsFullScreenScript(AdsType adsType, IVideoAdsSdk sdk) : base(adsType)
        {
            _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        }

        protected abstract string? PlacementId { get; }

        protected override MobileStoreConfig StoreEntry(AppConfig appConfig) => VideoAdsImplementation.GooglePlayEntry(appConfig, quiet: true);

        protected override void AskSdkToLoad() => _sdk.Load(PlacementId ?? "", this);

        protected override float NormalReloadDelay => _mobileStoreConfig.VideoAds_waitLoadAfterNormalSeconds;

        /// <summary>Asks the SDK to show; false (and nothing asked) without a loaded ad.</summary>
        protected bool StartShow()
        {
            if (!IsReadyToShow()) return false;
            ScriptLog("Show");
            BeginShow();
            return true;
        }

        protected void AskSdkToShow() => _sdk.Show(PlacementId ?? "", this);

        // ---- SDK reports (any thread) ----
        public void OnAdLoaded(string placementId) => CallInMainThread(() =>
        {
            ScriptLog("OnLoaded");
            _isLoaded = true;
        });

        public void OnAdFailedToLoad(string placementId, VideoAdsLoadError error, string message) => CallInMainThread(() =>
        {
            ScriptLog("OnLoadFail: '" + placementId + " - " + error + " - " + message + "'");
            RequestNewAdAfter(_mobileStoreConfig.VideoAds_waitLoadAfterErrorSeconds);
        });

        public void OnShowStart(string placementId) => CallInMainThread(MarkOpened);

        public void OnShowClick(string placementId) { }

        public void OnShowFailure(string placementId, VideoAdsShowError error, string message) => CallInMainThread(() =>
        {
            if (!TakeShowEnd("OnFailedToOpen", CallCloseAfterFailure)) return;
            ScriptLog("OnFailedToOpen: '" + placementId + " - " + error + " - " + message + "'");
            _isShowing = false;
            CallCloseAfterFailure();
            RequestNewAdAfter(_mobileStoreConfig.VideoAds_waitLoadAfterErrorSeconds);
        });

        public void OnShowComplete(string placementId, VideoAdsCompletionState state) => CallInMainThread(() =>
        {
            if (!TakeShowEnd("OnClosed", () => HandleComplete(state))) return;
            HandleComplete(state);
            RequestNewAdAfter(_mobileStoreConfig.VideoAds_waitLoadAfterNormalSeconds);
        });

        protected abstract void CallCloseAfterFailure();
        protected abstract void HandleComplete(VideoAdsCompletionState state);
    }
}
