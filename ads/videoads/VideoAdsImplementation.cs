/*
 * Joins the VideoAds SDK to the ad service, with one interstitial, one reward and one banner
 * script over the same SDK object; show, hide and size calls are forwarded to them. StartSdk leads
 * to InitVideoAds, which starts the SDK and also polls IsInitialized. The SDK's own report and the
 * poll both end in CompleteOnMain, where the first to arrive calls onFinish and the later one is
 * turned away. The start state is static, so instances share it, while _isInitedAready belongs to
 * one instance.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Services;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    /// <summary>
    /// The VideoAds network: waits for a network, starts the SDK once per host, then lets its format
    /// scripts load. Always reads the Google Play settings, whatever store the build targets.
    /// </summary>
    internal class VideoAdsImplementation : StandaloneNetworkImplementation, IAdsImplementation, IAdsCloseWatch, IVideoAdsInitializationListener
    {
        readonly IVideoAdsSdk _sdk;
        readonly VideoAdsInterstitial _interstitial;
        readonly VideoAdsBanner _banner;
        readonly VideoAdsReward _reward;
        readonly MobileStoreConfig _mobileStoreConfig;
        string? _version_val;
        bool _isInitedAready;
        Action? _onFinish;
        /// <summary>
        /// The running poll, or null when there is none to stop.
        /// </summary>
        Routine? _cor_waitInit;

        // The SDK starts once per host (the game has one).
        static readonly NetworkStart s_start = new("VideoAds");

        public VideoAdsImplementation(DiContainer container) : base(container)
        {
            _sdk = container.Resolve<IVideoAdsSdk>();
            _interstitial = new VideoAdsInterstitial(AdsType.Interstitial, _sdk);
            _banner = new VideoAdsBanner(AdsType.Banner, _sdk);
            _reward = new VideoAdsReward(AdsType.Reward, _sdk);
            _mobileStoreConfig = GooglePlayEntry(_appConfig);
        }

        /// <summary>The Google Play entry; defaults (no ids) when the configuration lacks it, so nothing loads.</summary>
        internal static MobileStoreConfig GooglePlayEntry(AppConfig appConfig, bool quiet = false)
        {
            // An entry that is present but null counts as missing, so callers always get an
            // object.
            if (appConfig.MobileStoreConfigs != null
                && appConfig.MobileStoreConfigs.TryGetValue(StoreId.STORE_GOOGLEPLAY, out var entry) && entry != null)
                return entry;
            if (!quiet) Log.Error("VideoAds: the configuration has no " + StoreId.STORE_GOOGLEPLAY + " entry; using the defaults.");
            return new MobileStoreConfig();
        }

        public static InitState State => s_start.State;

        /// <summary>
        /// Asks the SDK on the first read and keeps the answer.
        /// </summary>
        string _version => _version_val ??= _sdk.Version;

        public string ImplId => "VideoAds";
        public string Description => "Standalone " + _version;
        public string PriorityId => "videoads_standalone";

        internal VideoAdsInterstitial Interstitial => _interstitial;
        internal VideoAdsReward Reward => _reward;
        internal VideoAdsBanner Banner => _banner;

        protected override string NetworkName => "VideoAds";
        protected override BaseAdScript[] AllScripts => new BaseAdScript[] { _interstitial, _reward, _banner };
        protected override void StartSdk(Action? onFinish) => InitVideoAds(onFinish);

        public void InitVideoAds(Action? onFinish)
        {
            // A call that TryBegin turns down ends here; its onFinish is neither kept nor called.
            if (!s_start.TryBegin()) return;
            // Stored before Initialize, because the completion that calls it may arrive while
            // Initialize is still running.
            _onFinish = onFinish;
            _sdk.Initialize(_mobileStoreConfig.VideoAds_gameId ?? "", _mobileStoreConfig.VideoAds_useTestMode, this);
            // No poll is needed if the start already completed during Initialize.
            if (_cor_waitInit == null && !_isInitedAready)
            {
                var r = _globalRoutinePlayer!.StartRoutine(WaitInit());
                // If the SDK is ready at once, the routine may end inside StartRoutine; keeping it
                // would leave a finished routine looking like a running poll.
                _cor_waitInit = r.IsDone ? null : r;
            }
        }

        public IEnumerator WaitInit()
        {
            while (!_sdk.IsInitialized) yield return null;
            // Cleared first, so that CompleteOnMain does not try to stop the routine it is being
            // called from.
            _cor_waitInit = null;
            CompleteOnMain();
        }

        public void OnInitializationComplete() => OnMainThread(CompleteOnMain);

        void CompleteOnMain()
        {
            // The instance flag is tested first, so a second arrival never reaches TryFinish.
            if (_isInitedAready || !s_start.TryFinish()) return;
            Log.Info("Video Ads initialization complete.");
            _isInitedAready = true;
            if (_cor_waitInit != null)
            {
                _globalRoutinePlayer?.StopRoutine(_cor_waitInit);
                _cor_waitInit = null;
            }
            // Comes last, so the callback finds the start marked complete and the poll stopped.
            _onFinish?.Invoke();
        }

        // Not retried: the poll goes on and completes the start if the SDK comes up later.
        public void OnInitializationFailed(VideoAdsInitError error, string message) => OnMainThread(() =>
            Log.Info("Video Ads Initialization Failed: " + error + " - " + message));

        public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);
        /// <summary>
        /// The callback gets true only for an ad watched to its end.
        /// </summary>
        public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

        public void ShowBanner() => _banner.Show();
        public void HideBanner() => _banner.Hide();
        public Vector2 GetBannerSize() => _banner.GetBannerSize();
    }
}
