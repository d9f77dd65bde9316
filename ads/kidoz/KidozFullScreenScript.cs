using Engine;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    /// <summary>
    /// Shared life cycle of the Kidoz interstitial and rewarded scripts. The SDK's events are process-wide;
    /// a script subscribes once, in Init, and every handler hands its work to the main thread.
    /// </summary>
    public abstract class KidozFullScreenScript : BaseAdScript
    {
        protected MobileStoreConfig _mobileStoreConfig = new();
        protected Routine? _waitForStartLoadRoutine;
        protected bool _isShowing;
        protected bool _isLoaded;

        protected KidozFullScreenScript(AdsType adsType) : base(adsType) { }

        protected abstract string Name { get; }
        protected abstract void Subscribe();
        protected abstract void AskSdkToLoad();

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            _mobileStoreConfig = KidozImplementation.TargetEntry(appConfig);
            ScriptName = Name;
            ScriptLog("Init");
            this.routinePlayer = routinePlayer;
            this.mainThreadExecutor = mainThreadExecutor;
            Subscribe();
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
            AskSdkToLoad();
        }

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

        // ---- SDK events (any thread) ----
        public void OnLoaded(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoaded");
            _isLoaded = true;
        });

        public void OnLoadFail(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoadFail: '" + (value ?? "") + "'");
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterErrorSeconds);
        });

        // No reload is scheduled: the format stays unloaded until the SDK reports ready by itself.
        public void OnNoOffers(string value) => CallInMainThread(() => ScriptLog("OnNoOffers: '" + (value ?? "") + "'"));

        public void OnOpened(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnOpened");
            _isShowing = true;
        });
    }
}
