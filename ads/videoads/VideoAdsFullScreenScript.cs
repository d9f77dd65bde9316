using Engine;
using Sdks.VideoAds;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    /// <summary>
    /// Shared life cycle of the VideoAds interstitial and rewarded scripts: load at Init, hand every SDK
    /// report to the main thread, reload after the configured delay, never more than one reload pending.
    /// The SDK loads and shows by placement, so readiness is our own flag, cleared when a show starts.
    /// </summary>
    public abstract class VideoAdsFullScreenScript : BaseAdScript, IVideoAdsLoadListener, IVideoAdsShowListener
    {
        protected MobileStoreConfig _mobileStoreConfig = new();
        protected Routine? _waitForStartLoadRoutine;
        protected bool _isShowing;
        protected bool _isLoaded;

        protected VideoAdsFullScreenScript(AdsType adsType) : base(adsType) { }

        protected abstract string Name { get; }
        protected abstract string? PlacementId { get; }

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            _mobileStoreConfig = VideoAdsImplementation.GooglePlayEntry(appConfig);
            ScriptName = Name;
            ScriptLog("Init");
            this.routinePlayer = routinePlayer;
            this.mainThreadExecutor = mainThreadExecutor;
            LoadAd();
        }

        public override bool IsReadyToShow() => _isLoaded;
        public override bool IsExecutingNow() => _isShowing;

        /// <summary>True while a reload wait is pending.</summary>
        public bool IsReloadPending => _waitForStartLoadRoutine != null;

        public void LoadAd()
        {
            if (_isLoaded) return;
            ScriptLog("LoadAd");
            VideoAdsSdk.Load(PlacementId ?? "", this);
        }

        /// <summary>No ad object to destroy: the SDK works by placement.</summary>
        public void DestroyAd() { }

        public void RequestNewAdAfter(float timeInSeconds)
        {
            if (_waitForStartLoadRoutine != null) return;
            _waitForStartLoadRoutine = Wait(timeInSeconds, () =>
            {
                LoadAd();
                _waitForStartLoadRoutine = null;
            });
        }

        /// <summary>Asks the SDK to show; false (and nothing asked) without a loaded ad.</summary>
        protected bool StartShow()
        {
            if (!IsReadyToShow()) return false;
            ScriptLog("Show");
            _isLoaded = false;
            return true;
        }

        protected void AskSdkToShow() => VideoAdsSdk.Show(PlacementId ?? "", this);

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

        public void OnShowStart(string placementId) => CallInMainThread(() =>
        {
            ScriptLog("OnOpened");
            _isShowing = true;
        });

        public void OnShowClick(string placementId) { }

        public void OnShowFailure(string placementId, VideoAdsShowError error, string message) => CallInMainThread(() =>
        {
            ScriptLog("OnFailedToOpen: '" + placementId + " - " + error + " - " + message + "'");
            _isShowing = false;
            CallCloseAfterFailure();
            RequestNewAdAfter(_mobileStoreConfig.VideoAds_waitLoadAfterErrorSeconds);
        });

        public void OnShowComplete(string placementId, VideoAdsCompletionState state) => CallInMainThread(() =>
        {
            HandleComplete(state);
            RequestNewAdAfter(_mobileStoreConfig.VideoAds_waitLoadAfterNormalSeconds);
        });

        protected abstract void CallCloseAfterFailure();
        protected abstract void HandleComplete(VideoAdsCompletionState state);
    }
}
