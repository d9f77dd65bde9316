using Engine;
using Engine.DI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>
    /// The game's single entry point to advertising: picks the first ready adapter in priority order,
    /// and keeps the interstitial cooldown, the per-format suspenders, the full-screen state and the banner.
    /// Main thread only.
    /// </summary>
    internal partial class AdsService : Component, IAdsService, IAdsDebugInfo
    {
        // The scene's cross-promotion view, set on the template; typed loosely so the core builds without it.
        [SerializeField] Component? _crossPromoAdsView = null;

        List<IAdsImplementation> _implementations = new();
        readonly List<IAdsImplementation> _unusedImplementations = new();
        readonly List<IAdsImplementation> _usedImplementations = new();
        float _interstitialTimer;
        float _checkBannerTimer;
        [NonSerialized] public Action? emergencyCallBack;
        DiContainer? _diContainer;
        MobileStoreConfig _mobileStoreConfig = new();
        IAppOpenEventDispatcher? _appOpenEventDispatcher;
        bool _isBannerShowedFactualy;
        // Banners allowed, but the chosen adapter (a fallback) had nothing to put on screen.
        bool _bannerCameUpEmpty;
        readonly Dictionary<AdsType, HashSet<object>> _paused = new();
        bool _isAnyFullscreenAdsShowing;
        readonly object _debugBannerKey = new();
        readonly object _otherFullscreenAdIsShowingNow = new();
        readonly object _appOpenShowingNow = new();
        readonly object _bannerGeneralPermission = new();
        readonly List<StoreId> _mobileStores = new()
        {
            StoreId.STORE_GOOGLEPLAY, StoreId.STORE_APPSTORE, StoreId.STORE_HUAWEI,
            StoreId.STORE_YANDEX, StoreId.STORE_DISTRIBUTION, StoreId.STORE_CRAZY,
        };
        [NonSerialized] public Routine? clickWaitForCloseAds;
        AppConfig? _appConfig;
        bool _initDone;
        AdPacing? _pacing;

        /// <summary>The grace and hourly caps with what they remember (made by Construct).</summary>
        public AdPacing? Pacing => _pacing;

        public event Action? OnBannerStateUpdated;

        public List<IAdsImplementation> Implementations => _implementations;
        public List<IAdsImplementation> ImplementationsToTrack => _usedImplementations;

        public bool IsBannerShowed => _isBannerShowedFactualy;
        public bool IsBannerPaused => _paused.ContainsKey(AdsType.Banner);
        public bool IsInterstitialOnCooldown => _interstitialTimer > 0;
        public float InterstitialCooldownLeft => _interstitialTimer;
        public MobileStoreConfig MobileStoreConfig => _mobileStoreConfig;
        /// <summary>True once Init has run.</summary>
        public bool IsInited => _initDone;

        [Inject]
        public void Construct(DiContainer container)
        {
            _diContainer = container;
            _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;

            var store = TargetStore.StoreId;
            if (_mobileStores.Contains(store))
            {
                if (_appConfig.MobileStoreConfigs != null && _appConfig.MobileStoreConfigs.TryGetValue(store, out var cfg) && cfg != null)
                    _mobileStoreConfig = cfg;
                else
                {
                    Log.Error("AdsService: the configuration has no settings for " + store + "; using the defaults.");
                    _mobileStoreConfig = new MobileStoreConfig();
                }
            }
            else
            {
                _mobileStoreConfig = new MobileStoreConfig { BannerCheckDelaySeconds = 60 };
            }

            // the cooldown outlives the process: what is left of it after a restart still holds
            _pacing = new AdPacing(_mobileStoreConfig.Pacing, () => Time.wallClockSeconds);
            _interstitialTimer = _pacing.CooldownLeft(_mobileStoreConfig.InterstitialColdownSeconds);

            _appOpenEventDispatcher = container.Resolve<IAppOpenEventDispatcher>();
            _appOpenEventDispatcher.OnOnAppOpenRequestToShow += ShowAppOpen;

            _implementations = new AdsImplementationsSetBuilder().Build(_crossPromoAdsView, container);
        }

        /// <summary>Starts the fallbacks at once and the network adapters once the priority list is known.</summary>
        public void Init(List<AdsType> adsTypes)
        {
            if (_initDone)
            {
                Log.Error("AdsService: Init called more than once; ignored.");
                return;
            }
            _initDone = true;
            var container = _diContainer ?? throw new InvalidOperationException("AdsService.Init before Construct.");

            var prewarmed = new HashSet<IAdsImplementation>(ReferenceEqualityComparer.Instance);
            var initLater = new List<IAdsImplementation>();
            var allowed = new List<IAdsImplementation>();

            foreach (var impl in _implementations)
            {
                if (AdsImplementationKinds.IsRealAd(impl)) initLater.Add(impl);
                else InitAndUse(impl, adsTypes, true);
            }

            Pause(AdsType.Banner, _bannerGeneralPermission);

            var routinePlayer = container.Resolve<GlobalRoutinePlayer>();
            container.Resolve<IMainThreadExecutor>();

            void Prewarm(List<IAdsImplementation> list)
            {
                foreach (var impl in list)
                    if (!prewarmed.Contains(impl)) InitAndUse(impl, adsTypes, false);
                foreach (var impl in list) prewarmed.Add(impl);
            }

            RemotePriorityUriProvider.Configure(_appConfig?.RemotePriorityServer, _appConfig?.AppId);
            RemotePriorityAndDisabling.Inst.Process(initLater, allowed, _unusedImplementations, routinePlayer,
                onTimeOut: () => Prewarm(allowed),
                onFinish: () =>
                {
                    Log.Info("RemotePriority.Process DONE");
                    Prewarm(allowed);
                    // Adapters prewarmed at the time-out missed every AppOpen pause and resume since.
                    foreach (var impl in allowed) impl.AppOpen_IsPaused = IsPaused(AdsType.AppOpen);
                    _usedImplementations.InsertRange(0, allowed);
                    _priorityApplied = true;
                });
        }

        /// <summary>Replaces the built adapter set before Init (tests drive the service with scripted adapters).</summary>
        internal void ReplaceImplementations(IEnumerable<IAdsImplementation> implementations)
        {
            if (_initDone) throw new InvalidOperationException("Adapters can only be replaced before Init.");
            _implementations = new List<IAdsImplementation>(implementations);
        }

        void InitAndUse(IAdsImplementation impl, List<AdsType> adsTypes, bool useNow)
        {
            impl.Init(adsTypes);
            impl.AppOpen_IsPaused = IsPaused(AdsType.AppOpen);
            if (useNow) _usedImplementations.Add(impl);
        }

        // ---- queries ----
        bool IsPaused(AdsType adsType) => _paused.ContainsKey(adsType);

        /// <summary>The first used adapter with an ad of that format ready: the list order is the priority order.</summary>
        IAdsImplementation? Choose(AdsType adsType)
        {
            for (int i = 0; i < _usedImplementations.Count; i++)
                if (_usedImplementations[i].IsReadyForShow(adsType)) return _usedImplementations[i];
            return null;
        }

        public bool IsReadyForShow(AdsType adsType) => Choose(adsType) != null;

        public bool IsReadyForShow_RealAd(AdsType adsType)
        {
            for (int i = 0; i < _usedImplementations.Count; i++)
            {
                var impl = _usedImplementations[i];
                if (impl.IsReadyForShow(adsType) && AdsImplementationKinds.IsRealAd(impl)) return true;
            }
            return false;
        }

        public bool IsAnyFullscreenAdsShowing()
        {
            for (int i = 0; i < _usedImplementations.Count; i++)
                if (_usedImplementations[i].IsExecutionNow(AdsType.AppOpen)) return true;
            return _isAnyFullscreenAdsShowing;
        }

        public bool SupportedInThisPlatform() => true;
        public bool SupportedInThisPlatform(AdsType adsType) => true;

        /// <summary>Count of used adapters minus the position: the first is highest, the last is 1.</summary>
        public int GetPriority(IAdsImplementation? impl)
        {
            if (impl == null) throw new ArgumentNullException(nameof(impl), "Can't get priority of null implemenation.");
            int index = _usedImplementations.IndexOf(impl);
            if (index < 0) throw new InvalidOperationException("Implementation '" + impl + "' is not in used!");
            return _usedImplementations.Count - index;
        }
    }
}
