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

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>
    /// The AdMob network for the ads service: waits for a network connection and for a consent
    /// status that lets ads be requested ("obtained" or "not required"), starts the SDK once per host, then lets its format scripts load.
    /// </summary>
    internal class AdmobImplementation : IAdsImplementation, IAdsCloseWatch
    {
        public enum InitState
        {
            NotStarted = 0,
            Started = 1,
            Finished = 2,
        }

        /// <summary>Calls an action once a condition no longer holds, testing it every few seconds of real time.</summary>
        public abstract class AWaitFor
        {
            IEnumerator? _cor_wait;
            readonly Func<bool>? _isNeedWait;
            readonly float _timeDelay;

            protected AWaitFor(Func<bool>? isNeedWait, float timeDelay)
            {
                _isNeedWait = isNeedWait;
                _timeDelay = timeDelay;
            }

            public bool IsWaiting => _cor_wait != null;

            public void Wait(Component component, Action? onFinish)
            {
                if (_cor_wait != null) return;
                var routine = Cor_WaitFor(_isNeedWait, _timeDelay, () =>
                {
                    _cor_wait = null;
                    onFinish?.Invoke();
                });
                _cor_wait = routine;
                component.StartRoutine(routine);
            }

            public IEnumerator Cor_WaitFor(Func<bool>? isNeedWaitFunc, float timeDelay, Action? onFinish)
            {
                // one pause object for the whole wait: a wait that lasts the run allocates nothing per test
                var pause = new WaitRealSeconds(timeDelay);
                while (isNeedWaitFunc != null && isNeedWaitFunc())
                    yield return pause;
                onFinish?.Invoke();
            }
        }

        public class WaitForInternetReachability : AWaitFor
        {
            public WaitForInternetReachability() : base(() => Application.internetReachability == NetworkReachability.NotReachable, 0.5f) { }
        }

        public class WaitForCanRequestAds : AWaitFor
        {
            // "obtained" and "not required" both mean ads may be requested; nothing goes out before the
            // consent flow has an answer ("undetermined") or while a form still has to be answered
            public WaitForCanRequestAds(IAdmobSdk sdk) : base(() => IsConsentPending(sdk.Consent.ConsentStatus), 0.5f) { }

            public static bool IsConsentPending(AdmobConsentStatus status) =>
                status is AdmobConsentStatus.Unknown or AdmobConsentStatus.Required;
        }

        static readonly HostSlot<InitState> s_stateSlot = new(static () => InitState.NotStarted);
        static InitState _state { get => s_stateSlot.Value; set => s_stateSlot.Value = value; }

        readonly IAdmobSdk _sdk;
        readonly AdmobInterstitial _interstitial;
        readonly AdmobReward _reward;
        readonly AdmobRewardedInterstitial _rewardedInterstitial;
        readonly AdmobBanner _banner;
        readonly AdmobAppOpen _appOpen;
        List<BaseAdScript> _ads = new();
        readonly DiContainer _diContainer;
        GlobalRoutinePlayer? _globalRoutinePlayer;
        IMainThreadExecutor? _mainThreadExecutor;
        IAppOpenEventDispatcher? _appOpenEventDispatcher;
        readonly AppConfig _appConfig;
        public readonly WaitForCanRequestAds canRequestAds;
        public readonly WaitForInternetReachability internetReachability = new();

        public AdmobImplementation(DiContainer container)
        {
            _diContainer = container;
            _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
            _sdk = container.Resolve<IAdmobSdk>();
            _interstitial = new AdmobInterstitial(_sdk);
            _reward = new AdmobReward(_sdk);
            _rewardedInterstitial = new AdmobRewardedInterstitial(_sdk);
            _banner = new AdmobBanner(_sdk);
            _appOpen = new AdmobAppOpen(_sdk);
            canRequestAds = new WaitForCanRequestAds(_sdk);
        }

        /// <summary>The consent SDK's status, as the consent wait reads it.</summary>
        public AdmobConsentStatus ConsentStatus => _sdk.Consent.ConsentStatus;

        /// <summary>How far the SDK has been started for this host.</summary>
        public static InitState State => _state;

        public string ImplId => "Admob";
        public string Description => "AdMob 7.4.1 (VA 3.3.0 + Kidoz 8.9.7)";
        public string PriorityId => "admob";

        /// <summary>The scripts started for the formats the ads service asked for (empty until the SDK start begins).</summary>
        public IReadOnlyList<BaseAdScript> Ads => _ads;

        public void Init(List<AdsType> adsTypes)
        {
            _globalRoutinePlayer = _diContainer.Resolve<GlobalRoutinePlayer>();
            _mainThreadExecutor = _diContainer.Resolve<IMainThreadExecutor>();
            _appOpenEventDispatcher = _diContainer.Resolve<IAppOpenEventDispatcher>();
            _appOpen.OnAppOpenRequest += HandleAppOpenRequest;
            var types = new HashSet<AdsType>(adsTypes);
            var player = _globalRoutinePlayer;
            internetReachability.Wait(player, () => canRequestAds.Wait(player, () => InitAds(types)));
        }

        void InitAds(HashSet<AdsType> adsTypes)
        {
            Log.Info("AdmobImplementation Init");
            var all = new BaseAdScript[] { _interstitial, _reward, _banner, _rewardedInterstitial, _appOpen };
            _ads = all.Where(s => adsTypes.Contains(s.adsType)).ToList();
            InitAdmob(() =>
            {
                foreach (var script in _ads) script.Init(_globalRoutinePlayer!, _mainThreadExecutor!, _appConfig);
            });
        }

        void InitAdmob(Action? onFinish)
        {
            if (_state != InitState.NotStarted) throw new InvalidOperationException("AdMob init error!");
            _state = InitState.Started;
            var configuration = AdmobRequestCreator.Inst.CreateRequestConfiguration(_appConfig.TargetStoreConfig);
            if (configuration == null) Log.Error("InitAdmob RequestConfiguration == NULL");
            _sdk.SetRequestConfiguration(configuration);
            var executor = _mainThreadExecutor!;
            // the status is not examined: a failed start shows as failing loads
            _sdk.Start(() => executor.ExecuteInMainThread(() =>
            {
                // an SDK that reports its start twice must not start the formats (and their loads) twice
                if (_state == InitState.Finished) return;
                _state = InitState.Finished;
                onFinish?.Invoke();
            }));
        }

        public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);
        public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);
        public void ShowRewardedInterstitial(Action<bool>? closeCallback) => _rewardedInterstitial.Show(closeCallback);
        public void ShowAppOpen(Action? closeCallback) => _appOpen.Show(closeCallback);
        public void ShowBanner() => _banner.Show();
        public void HideBanner() => _banner.Hide();
        public Vector2 GetBannerSize() => _banner.GetBannerSize();
        public bool AppOpen_IsPaused { set => _appOpen.IsPaused = value; }

        public bool IsReadyForShow(AdsType adsType) => AdScriptLookup.IsReadyForShow(_ads, adsType, "Admob");
        public bool IsExecutionNow(AdsType adsType) => AdScriptLookup.IsExecutionNow(_ads, adsType, "Admob");

        public void CloseNeverCame(AdsType adsType)
        {
            foreach (var s in _ads) if (s.adsType == adsType) s.CloseNeverCame();
        }

        public void HandleAppOpenRequest() => _appOpenEventDispatcher?.DispatchShowEvent(this);
    }
}
