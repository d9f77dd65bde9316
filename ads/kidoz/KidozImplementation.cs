using System.Collections;
using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Services;
using Sdks.Kidoz;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    /// <summary>
    /// The Kidoz network: waits for a network, starts the SDK once per process, then starts its format
    /// scripts. A failed start ends the network's part in the run.
    /// </summary>
    public class KidozImplementation : IAdsImplementation
    {
        public enum InitState { NotStarted = 0, Started = 1, Finished = 2 }

        public const string SDK_VERSION = KidozSdk.SDK_VERSION;

        readonly KidozBanner _banner;
        readonly KidozInterstitial _interstitial;
        readonly KidozReward _reward;
        List<BaseAdScript> _ads;
        readonly DiContainer _diContainer;
        GlobalRoutinePlayer? _globalRoutinePlayer;
        IMainThreadExecutor? _mainThreadExecutor;
        readonly AppConfig _appConfig;
        readonly MobileStoreConfig _mobileStoreConfig;
        Action? _onFinish;
        Routine? _cor_waitForInternet;

        // The SDK starts once per process.
        static InitState _state = InitState.NotStarted;

        static KidozImplementation() => StaticState.Register(() => _state = InitState.NotStarted);

        public KidozImplementation(DiContainer container)
        {
            _banner = new KidozBanner(AdsType.Banner);
            _interstitial = new KidozInterstitial(AdsType.Interstitial);
            _reward = new KidozReward(AdsType.Reward);
            _ads = new List<BaseAdScript>();
            _diContainer = container;
            _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
            _mobileStoreConfig = TargetEntry(_appConfig);
        }

        /// <summary>The target store's entry; defaults (no ids) when the configuration lacks it.</summary>
        internal static MobileStoreConfig TargetEntry(AppConfig appConfig)
        {
            var entry = appConfig.TargetStoreConfig;
            if (entry != null) return entry;
            Log.Error("Kidoz: the configuration has no " + TargetStore.StoreId + " entry; using the defaults.");
            return new MobileStoreConfig();
        }

        public static InitState State => _state;

        public string ImplId => "Kidoz";
        public string Description => "Standalone " + SDK_VERSION;
        public string PriorityId => "kidoz_standalone";

        internal KidozInterstitial Interstitial => _interstitial;
        internal KidozReward Reward => _reward;
        internal KidozBanner Banner => _banner;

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
                Log.Error("KidozImplementation - no routine player; Init was not called");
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
            Log.Info("KidozImplementation Init");
            _ads = new BaseAdScript[] { _interstitial, _reward, _banner }.Where(s => adsTypes.Contains(s.adsType)).ToList();
            InitKidoz(() =>
            {
                foreach (var ad in _ads) ad.Init(_globalRoutinePlayer!, _mainThreadExecutor!, _appConfig);
            });
        }

        public void InitKidoz(Action? onFinish)
        {
            if (_state != InitState.NotStarted)
            {
                Log.Error("Kidoz init error!");
                return;
            }
            _state = InitState.Started;
            _onFinish = onFinish;
            KidozSdk.initSuccess += OnInitSucces;
            KidozSdk.initError += OnInitError;
            // The token is a credential: it goes to the SDK and nowhere else.
            KidozSdk.Init(_mobileStoreConfig.Kidoz_publisherId ?? "", _mobileStoreConfig.Kidoz_securityToken ?? "");
        }

        // Both start events come on the main thread.
        public void OnInitSucces(string value)
        {
            if (_state == InitState.Finished)
            {
                // A repeated report would subscribe every script's handlers again and deliver each close
                // (and each reward) twice; the scripts are started once.
                Log.Info("Kidoz initialization complete again ('" + (value ?? "") + "'); already started, ignored.");
                return;
            }
            Log.Info("Kidoz initialization complete. ('" + (value ?? "") + "')");
            _state = InitState.Finished;
            _onFinish?.Invoke();
        }

        public void OnInitError(string message)
        {
            Log.Info("Kidoz Initialization Failed: " + (message ?? ""));
        }

        public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);
        public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

        public void ShowRewardedInterstitial(Action<bool>? closeCallback) =>
            throw new NotImplementedException("Kidoz has no rewarded interstitial.");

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
                string.Format("Error in IsReadyForShow(AdsType): few Kidoz scripts have ads type {0}", adsType).LogEditor("red");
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
                string.Format("Error in IsExecutionNow(AdsType): few Kidoz scripts have ads type {0}", adsType).LogEditor("red");
            return any;
        }
    }
}
