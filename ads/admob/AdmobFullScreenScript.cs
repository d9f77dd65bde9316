using Engine;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>
    /// The life cycle the four AdMob full-screen formats share: keep one ad loaded, show it, and after
    /// every use or failure throw it away and load a new one after a delay. Every SDK report is handed
    /// to the main thread before it touches a field.
    /// </summary>
    internal abstract class AdmobFullScreenScript : BaseAdScript
    {
        protected readonly IAdmobSdk _sdk;
        protected MobileStoreConfig? _mobileStoreConfig;
        protected bool _isShowing;

        // made once, so subscribing and unsubscribing use the same delegates
        readonly Action _openedFromSdk, _closedFromSdk;
        readonly Action<AdmobError> _failedFromSdk;
        readonly Action<IAdmobAd?, AdmobError?> _loadAnswer;

        protected AdmobFullScreenScript(AdsType adsType, IAdmobSdk sdk) : base(adsType)
        {
            _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
            _openedFromSdk = () => CallInMainThread(() =>
            {
                // an opened report after the show's close (or with no show) would leave the format "showing" for good
                if (_awaitingClose) OnOpened();
                else ScriptLog("OnOpened - ignored: no show is waiting for it");
            });
            _closedFromSdk = () => CallInMainThread(() => { if (TakeShowEnd("OnClosed")) OnClosed(); });
            _failedFromSdk = error =>
            {
                var text = error?.Message ?? "null";
                CallInMainThread(() => { if (TakeShowEnd("OnFailedToOpen")) OnFailedToOpen(text); });
            };
            _loadAnswer = AdLoadCallback;
        }

        protected abstract string Name { get; }
        /// <summary>The ad held from a successful load until destroyed.</summary>
        protected abstract IAdmobAd? HeldAd { get; set; }
        protected abstract string? AdUnitId { get; }
        protected abstract void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);
        /// <summary>Calls the current show's close callback (with false for the rewarded formats).</summary>
        protected abstract void CallOnCloseNotGained();

        /// <summary>Answers the caller of a released show at its late close (the rewarded formats with the reward as reported).</summary>
        protected virtual void AnswerReleasedShow() => CallOnCloseNotGained();

        protected float NormalDelay => _mobileStoreConfig?.Admob_waitLoadAfterNormalSeconds ?? 1;
        protected float ErrorDelay => _mobileStoreConfig?.Admob_waitLoadAfterErrorSeconds ?? 15;

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            _mobileStoreConfig = StoreConfigOf(appConfig);
            BeginInit(Name, routinePlayer, mainThreadExecutor);
            StartRoutine(CorWatchExpiry());
            LoadAd();
        }

        protected static MobileStoreConfig? StoreConfigOf(AppConfig? appConfig) =>
            appConfig?.MobileStoreConfigs != null && appConfig.MobileStoreConfigs.TryGetValue(TargetStore.StoreId, out var c) ? c : null;

        public override bool IsReadyToShow() => HeldAd != null && !_awaitingClose && HeldAd.CanShowAd();

        /// <summary>An ad held too long expires (the SDK's CanShowAd turns false): it is thrown away and a new one loaded.</summary>
        public void DropIfExpired()
        {
            var ad = HeldAd;
            if (ad == null || _awaitingClose || _waitForStartLoadRoutine != null || ad.CanShowAd()) return;
            ScriptLog("Loaded ad expired: loading a new one");
            RequestNewAdAfter(NormalDelay);
        }

        System.Collections.IEnumerator CorWatchExpiry()
        {
            var pause = new WaitRealSeconds(1);
            while (true)
            {
                yield return pause;
                DropIfExpired();
            }
        }

        // The ad of a show given up on is kept, listening only for its end, so a close that still comes
        // answers the show's caller; the format loads its next ad meanwhile.
        IAdmobAd? _releasedAd;
        Action? _releasedClosed;
        Action<AdmobError>? _releasedFailed;

        protected override void ReleaseAfterLostClose()
        {
            var ad = HeldAd;
            if (ad != null)
            {
                UnSubscribeOpeningCallbacks();
                HeldAd = null;
                ForgetReleasedAd();
                _releasedAd = ad;
                _releasedClosed = () => CallInMainThread(() => EndReleasedShow(ad, "OnClosed", AnswerReleasedShow));
                _releasedFailed = _ => CallInMainThread(() => EndReleasedShow(ad, "OnFailedToOpen", CallOnCloseNotGained));
                ad.OnAdFullScreenContentClosed += _releasedClosed;
                ad.OnAdFullScreenContentFailed += _releasedFailed;
            }
            EndShow(() => { }, NormalDelay);
        }

        void EndReleasedShow(IAdmobAd ad, string report, Action answer)
        {
            if (!ReferenceEquals(ad, _releasedAd)) return;
            ForgetReleasedAd();
            if (TakeReleasedShowEnd(report)) answer();
        }

        void ForgetReleasedAd()
        {
            var ad = _releasedAd;
            if (ad == null) return;
            if (_releasedClosed != null) ad.OnAdFullScreenContentClosed -= _releasedClosed;
            if (_releasedFailed != null) ad.OnAdFullScreenContentFailed -= _releasedFailed;
            _releasedAd = null;
            ad.Destroy();
        }

        public override bool IsExecutingNow() => _isShowing;

        public virtual void LoadAd()
        {
            ScriptLog("LoadAd");
            var request = AdmobRequestCreator.Inst.CreateAdRequest(_mobileStoreConfig);
            LoadFromSdk(AdUnitId, request, _loadAnswer);
        }

        /// <summary>The SDK's load answer, on any thread.</summary>
        public void AdLoadCallback(IAdmobAd? ad, AdmobError? loadAdError)
        {
            var text = loadAdError?.Message ?? "null";
            CallInMainThread(() =>
            {
                if (ad != null)
                {
                    if (ReferenceEquals(ad, HeldAd))
                    {
                        ScriptLog("OnLoaded - the same ad again, ignored");
                        return;
                    }
                    if (HeldAd != null && !_awaitingClose) DestroyAd(); // a second loaded report brings a new ad: keep one
                    if (_awaitingClose)
                    {
                        // an answer for a load that was not ours to take now; the shown ad is still in use
                        ScriptLog("OnLoaded - while a show is up, dropped");
                        ad.Destroy();
                        return;
                    }
                    ScriptLog("OnLoaded");
                    HeldAd = ad;
                    SubscribeOpeningCallbacks();
                }
                else
                {
                    ScriptLog("OnLoadFail: '" + text + "'");
                    // a failure answering a load we did not need (one was pending) must not throw away the ad in hand
                    if (HeldAd != null) return;
                    RequestNewAdAfter(ErrorDelay);
                }
            });
        }

        public void SubscribeOpeningCallbacks()
        {
            var ad = HeldAd;
            if (ad == null) return;
            ad.OnAdFullScreenContentOpened += _openedFromSdk;
            ad.OnAdFullScreenContentFailed += _failedFromSdk;
            ad.OnAdFullScreenContentClosed += _closedFromSdk;
        }

        public void UnSubscribeOpeningCallbacks()
        {
            var ad = HeldAd;
            if (ad == null) return;
            ad.OnAdFullScreenContentOpened -= _openedFromSdk;
            ad.OnAdFullScreenContentFailed -= _failedFromSdk;
            ad.OnAdFullScreenContentClosed -= _closedFromSdk;
        }

        public virtual void OnOpened()
        {
            ScriptLog("OnOpened");
            _isShowing = true;
        }

        public abstract void OnClosed();

        public virtual void OnFailedToOpen(string errorText)
        {
            ScriptLog("OnFailedToOpen: '" + errorText + "'");
            EndShow(CallOnCloseNotGained, ErrorDelay);
        }

        /// <summary>The show is over: tell the caller, drop the spent ad and load the next after <paramref name="delay"/>.</summary>
        protected void EndShow(Action report, float delay)
        {
            _awaitingClose = false;
            _isShowing = false;
            report();
            DestroyAd();
            RequestNewAdAfter(delay);
        }

        public void DestroyAd()
        {
            var ad = HeldAd;
            if (ad == null) return;
            UnSubscribeOpeningCallbacks();
            ad.Destroy();
            HeldAd = null;
        }

        public void RequestNewAdAfter(float timeInSeconds)
        {
            DestroyAd();
            ReloadAfter(timeInSeconds, LoadAd);
        }
    }
}
