using Engine;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations
{
    /// <summary>
    /// Full-screen scripts of the networks whose SDK loads and shows without handing out an ad object:
    /// readiness is our own flag, set by the SDK's load report; one reload waits at a time.
    /// </summary>
    internal abstract class FlagLoadedFullScreenScript : BaseAdScript
    {
        protected MobileStoreConfig _mobileStoreConfig = new();
        protected bool _isShowing;
        protected bool _isLoaded;

        protected FlagLoadedFullScreenScript(AdsType adsType) : base(adsType) { }

        protected abstract string Name { get; }
        /// <summary>The store entry this network reads its ids and delays from.</summary>
        protected abstract MobileStoreConfig StoreEntry(AppConfig appConfig);
        protected abstract void AskSdkToLoad();
        /// <summary>Subscribes to the SDK's class-level events, once, at Init.</summary>
        protected virtual void Subscribe() { }

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            _mobileStoreConfig = StoreEntry(appConfig);
            BeginInit(Name, routinePlayer, mainThreadExecutor);
            Subscribe();
            LoadAd();
        }

        public override bool IsReadyToShow() => _isLoaded && !_awaitingClose;

        /// <summary>The network's reload delay after a normal close.</summary>
        protected abstract float NormalReloadDelay { get; }

        // The SDK cleared its ad at the show; a new one is asked for as after a normal close.
        protected override void ReleaseAfterLostClose()
        {
            _isShowing = false;
            RequestNewAdAfter(NormalReloadDelay);
        }

        /// <summary>Marks the start of a show: from now until its close, one close report is taken.</summary>
        protected void BeginShow()
        {
            _isLoaded = false;
            BeginAwaitingClose();
        }

        /// <summary>An opened report counts only for the show waiting for its close.</summary>
        protected void MarkOpened()
        {
            if (!_awaitingClose)
            {
                ScriptLog("OnOpened - ignored: no show is waiting for it");
                return;
            }
            ScriptLog("OnOpened");
            _isShowing = true;
        }
        public override bool IsExecutingNow() => _isShowing;

        /// <summary>True while a reload wait is pending.</summary>
        public bool IsReloadPending => _waitForStartLoadRoutine != null;

        public void LoadAd()
        {
            if (_isLoaded) return;
            ScriptLog("LoadAd");
            AskSdkToLoad();
        }

        /// <summary>No ad object to destroy.</summary>
        public void DestroyAd() { }

        public void RequestNewAdAfter(float timeInSeconds)
        {
            ReloadAfter(timeInSeconds, LoadAd);
        }
    }
}
