using System.Collections;
using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Services;
using Sdks.VideoAds;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    /// <summary>
    /// The VideoAds network: waits for a network, starts the SDK once per process, then lets its format
    /// scripts load. Always reads the Google Play settings, whatever store the build targets.
    /// </summary>
    public class VideoAdsImplementation : IAdsImplementation, IVideoAdsInitializationListener
    {
        public enum InitState { NotStarted = 0, Started = 1, Finished = 2 }

        readonly VideoAdsInterstitial _interstitial;
        readonly VideoAdsBanner _banner;
        readonly VideoAdsReward _reward;
        List<BaseAdScript> _ads;
        readonly DiContainer _diContainer;
        GlobalRoutinePlayer? _globalRoutinePlayer;
        IMainThreadExecutor? _mainThreadExecutor;
        readonly AppConfig _appConfig;
        readonly MobileStoreConfig _mobileStoreConfig;
        string? _version_val;
        bool _isInitedAready;
        Action? _onFinish;
        Routine? _cor_waitInit;
        Routine? _cor_waitForInternet;

        // The SDK starts once per process.
        static InitState _state = InitState.NotStarted;

        static VideoAdsImplementation() => StaticState.Register(() => _state = InitState.NotStarted);

        public VideoAdsImplementation(DiContainer container)
        {
            _interstitial = new VideoAdsInterstitial(AdsType.Interstitial);
            _banner = new VideoAdsBanner(AdsType.Banner);
            _reward = new VideoAdsReward(AdsType.Reward);
            _ads = new List<BaseAdScript>();
            _diContainer = container;
            _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
            _mobileStoreConfig = GooglePlayEntry(_appConfig);
        }

        /// <summary>The Google Play entry; defaults (no ids) when the configuration lacks it, so nothing loads.</summary>
        internal static MobileStoreConfig GooglePlayEntry(AppConfig appConfig)
        {
            if (appConfig.MobileStoreConfigs != null
                && appConfig.MobileStoreConfigs.TryGetValue(StoreId.STORE_GOOGLEPLAY, out var entry) && entry != null)
                return entry;
            Log.Error("VideoAds: the configuration has no " + StoreId.STORE_GOOGLEPLAY + " entry; using the defaults.");
            return new MobileStoreConfig();
        }

        public static InitState State => _state;

        string _version => _version_val ??= VideoAdsSdk.version;

        public string ImplId => "VideoAds";
        public string Description => "Standalone " + _version;
        public string PriorityId => "videoads_standalone";

        internal VideoAdsInterstitial Interstitial => _interstitial;
        internal VideoAdsReward Reward => _reward;
        internal VideoAdsBanner Banner => _banner;

        public void Init(List<AdsType> adsTypes)
        {
            _globalRoutinePlayer = _diContainer.Resolve<GlobalRoutinePlayer>();
            _mainThreadExecutor = _diContainer.Resolve<IMainThreadExecutor>();
            var set = new HashSet<AdsType>(adsTypes ?? new List<AdsType>());
            WaitForInternetReachability(() => InitAds(set));
        }

        public void WaitForInternetReachability(Action? onFinish)
        {
            if (_cor_waitForInternet != null) return;
            if (_globalRoutinePlayer == null)
            {
                Log.Error("VideoAdsImplementation - no routine player; Init was not called");
                return;
            }
            var r = _globalRoutinePlayer.StartRoutine(Cor_WaitForInternet(onFinish));
            // Online at once: the routine has already ended inside the call.
            _cor_waitForInternet = r.IsDone ? null : r;
        }

        public IEnumerator Cor_WaitForInternet(Action? onFinish)
        {
            while (Application.internetReachability == NetworkReachability.NotReachable)
                yield return new WaitRealSeconds(0.5f);
            onFinish?.Invoke();
            _cor_waitForInternet = null;
        }

        public void InitAds(HashSet<AdsType> adsTypes)
        {
            Log.Info("VideoAdsImplementation Init");
            _ads = new BaseAdScript[] { _interstitial, _reward, _banner }.Where(s => adsTypes.Contains(s.adsType)).ToList();
            InitVideoAds(() =>
            {
                foreach (var ad in _ads) ad.Init(_globalRoutinePlayer!, _mainThreadExecutor!, _appConfig);
            });
        }

        public void InitVideoAds(Action? onFinish)
        {
            if (_state != InitState.NotStarted)
            {
                Log.Error("VideoAds init error!");
                return;
            }
            _state = InitState.Started;
            _onFinish = onFinish;
            VideoAdsSdk.Initialize(_mobileStoreConfig.VideoAds_gameId ?? "", _mobileStoreConfig.VideoAds_useTestMode, this);
            if (_cor_waitInit == null && !_isInitedAready)
            {
                var r = _globalRoutinePlayer!.StartRoutine(WaitInit());
                _cor_waitInit = r.IsDone ? null : r;
            }
        }

        public IEnumerator WaitInit()
        {
            while (!VideoAdsSdk.isInitialized) yield return null;
            _cor_waitInit = null;
            OnInitializationComplete();
        }

        public void OnInitializationComplete()
        {
            if (_isInitedAready) return;
            Log.Info("Video Ads initialization complete.");
            _state = InitState.Finished;
            _isInitedAready = true;
            if (_cor_waitInit != null)
            {
                _globalRoutinePlayer?.StopRoutine(_cor_waitInit);
                _cor_waitInit = null;
            }
            _onFinish?.Invoke();
        }

        public void OnInitializationFailed(VideoAdsInitError error, string message)
        {
            // Not retried: the poll goes on and completes the start if the SDK comes up later.
            Log.Info("Video Ads Initialization Failed: " + error + " - " + message);
        }

        public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);
        public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

        public void ShowRewardedInterstitial(Action<bool>? closeCallback) =>
            throw new NotImplementedException("VideoAds has no rewarded interstitial.");

        public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();

        public void ShowBanner() => _banner.Show();
        public void HideBanner() => _banner.Hide();
        public Vector2 GetBannerSize() => _banner.GetBannerSize();

        public bool AppOpen_IsPaused { set { } }

        // Asked many times a second: answers from held state without allocating.
        public bool IsReadyForShow(AdsType adsType)
        {
            BaseAdScript? first = null;
            int count = 0;
            for (int i = 0; i < _ads.Count; i++)
                if (_ads[i].adsType == adsType) { first ??= _ads[i]; count++; }
            if (count > 1)
                string.Format("Error in IsReadyForShow(AdsType): few VideoAds scripts have ads type {0}", adsType).LogEditor("red");
            return first != null && first.IsReadyToShow();
        }

        public bool IsExecutionNow(AdsType adsType)
        {
            int count = 0;
            bool any = false;
            for (int i = 0; i < _ads.Count; i++)
            {
                if (_ads[i].adsType != adsType) continue;
                count++;
                if (_ads[i].IsExecutingNow()) any = true;
            }
            if (count > 1)
                string.Format("Error in IsExecutionNow(AdsType): few VideoAds scripts have ads type {0}", adsType).LogEditor("red");
            return any;
        }
    }
}
