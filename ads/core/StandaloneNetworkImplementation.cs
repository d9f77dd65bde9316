using Tovi_common.AdsService;
using System.Collections;
using Engine;
using Engine.DI;
using Engine.Services;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations
{
    /// <summary>
    /// What the standalone networks (no app-open, no rewarded interstitial) share: wait for a network,
    /// start the network's SDK, then start the format scripts the ads service asked for.
    /// </summary>
    internal abstract class StandaloneNetworkImplementation
    {
        /// <summary>How far the network's SDK has been started on this host (<see cref="NetworkStart"/>).</summary>
        public enum InitState { NotStarted = 0, Started = 1, Finished = 2 }

        protected List<BaseAdScript> _ads = new();
        protected readonly DiContainer _diContainer;
        protected GlobalRoutinePlayer? _globalRoutinePlayer;
        protected IMainThreadExecutor? _mainThreadExecutor;
        protected readonly AppConfig _appConfig;
        Routine? _cor_waitForInternet;

        protected StandaloneNetworkImplementation(DiContainer container)
        {
            _diContainer = container;
            _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
        }

        /// <summary>The network's name in log lines ("Kidoz", "VideoAds").</summary>
        protected abstract string NetworkName { get; }

        /// <summary>The network's format scripts, in start order.</summary>
        protected abstract BaseAdScript[] AllScripts { get; }

        /// <summary>Starts the SDK; <paramref name="onFinish"/> runs once it is up.</summary>
        protected abstract void StartSdk(Action? onFinish);

        int _mainThreadId = -1;

        /// <summary>
        /// Runs a start report of the SDK on the main thread: at once when it came there (as the SDK
        /// documents), else handed over — some SDK builds report their start from a thread of their own.
        /// </summary>
        protected void OnMainThread(Action action)
        {
            if (Environment.CurrentManagedThreadId == _mainThreadId || _mainThreadExecutor == null) action();
            else _mainThreadExecutor.ExecuteInMainThread(action);
        }

        public void Init(List<AdsType> adsTypes)
        {
            _mainThreadId = Environment.CurrentManagedThreadId;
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
                Log.Error(NetworkName + "Implementation - no routine player; Init was not called");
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
            Log.Info(NetworkName + "Implementation Init");
            _ads = AllScripts.Where(s => adsTypes.Contains(s.adsType)).ToList();
            StartSdk(() =>
            {
                foreach (var ad in _ads) ad.Init(_globalRoutinePlayer!, _mainThreadExecutor!, _appConfig);
            });
        }

        public void ShowRewardedInterstitial(Action<bool>? closeCallback) =>
            throw new NotImplementedException(NetworkName + " has no rewarded interstitial.");

        public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();

        public bool AppOpen_IsPaused { set { } }

        /// <summary>The scripts started for the formats the ads service asked for (empty until the SDK is up).</summary>
        public IReadOnlyList<BaseAdScript> Ads => _ads;

        public void CloseNeverCame(AdsType adsType)
        {
            foreach (var ad in _ads) if (ad.adsType == adsType) ad.CloseNeverCame();
        }

        public bool IsReadyForShow(AdsType adsType) => AdScriptLookup.IsReadyForShow(_ads, adsType, NetworkName);

        public bool IsExecutionNow(AdsType adsType) => AdScriptLookup.IsExecutionNow(_ads, adsType, NetworkName);
    }
}
