/*
 * Holds the load, show and close cycle of the Kidoz full-screen ads, written against the static
 * events and calls of KidozSdk. The base class loads at Init, keeps the loaded and showing flags
 * and schedules reloads; the subclasses supply the event wiring, the load call and the close
 * handling. A cycle runs from the ready report through Show, the opened and closed reports and the
 * caller's callback to a delayed reload. The rewarded class adds a short wait between close and
 * callback. Show changes the flags directly, so it belongs on the main thread like the handlers'
 * work.
 */
using System.Collections;
using Engine;
using Sdks.Kidoz;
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
        /// <summary>
        /// Null when no reload is waiting; RequestNewAdAfter relies on this to keep to one wait at
        /// a time.
        /// </summary>
        protected Routine? _waitForStartLoadRoutine;
        /// <summary>
        /// Set by the SDK's opened report, not by Show, and cleared by the subclass when it handles
        /// the close.
        /// </summary>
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
            // The executor is stored before this because the handlers go through it, and the load
            // comes last so that its reports find the handlers attached.
            Subscribe();
            LoadAd();
        }

        public override bool IsReadyToShow() => _isLoaded;
        public override bool IsExecutingNow() => _isShowing;

        /// <summary>True while a reload wait is pending.</summary>
        public bool IsReloadPending => _waitForStartLoadRoutine != null;

        public void LoadAd()
        {
            // A loaded ad not yet shown is kept: a reload wait that ends after a ready report asks
            // the SDK for nothing.
            if (_isLoaded) return;
            ScriptLog("LoadAd");
            AskSdkToLoad();
        }

        public void DestroyAd() { }

        public void RequestNewAdAfter(float timeInSeconds)
        {
            // The first wait wins: with 30 seconds pending, a request for 5 is dropped and the
            // load still comes when the 30 are over.
            if (_waitForStartLoadRoutine != null) return;
            _waitForStartLoadRoutine = Wait(timeInSeconds, () =>
            {
                LoadAd();
                // Clearing the field lets a later failure or close start the next wait.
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

    public class KidozInterstitial : KidozFullScreenScript
    {
        Action? _callOnClose;

        public KidozInterstitial(AdsType adsType) : base(adsType) { }

        protected override string Name => "Kidoz - Interstitial";

        protected override void Subscribe()
        {
            KidozSdk.interstitialOpened += OnOpened;
            KidozSdk.interstitialClosed += OnClosed;
            KidozSdk.interstitialReady += OnLoaded;
            KidozSdk.interstitialLoadFailed += OnLoadFail;
            KidozSdk.interstitialNoOffers += OnNoOffers;
        }

        protected override void AskSdkToLoad() => KidozSdk.LoadInterstitial(false);

        public void Show(Action? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            // Cleared before the SDK call, so another Show before the next ready report returns
            // early and leaves the first caller's callback in place.
            _isLoaded = false;
            _callOnClose = callOnClose;
            KidozSdk.ShowInterstitial();
        }

        public void OnClosed(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnClosed");
            // Dropped before the callback, so a caller that checks IsExecutingNow from inside it
            // gets false.
            _isShowing = false;
            _callOnClose?.Invoke();
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterNormalSeconds);
        });
    }

    public class KidozReward : KidozFullScreenScript
    {
        /// <summary>
        /// Longest time to wait after the close for a reward report.
        /// </summary>
        public const float LATE_REWARD_SECONDS = 0.25f;

        /// <summary>
        /// Belongs to the latest show: Show resets it, the done report sets it and HandleOnClose
        /// passes it to the caller.
        /// </summary>
        bool _isPlayerEarnReward;
        Action<bool>? _callOnClose;
        Routine? _waitEarnReward;

        public KidozReward(AdsType adsType) : base(adsType) { }

        protected override string Name => "Kidoz - Reward";

        protected override void Subscribe()
        {
            KidozSdk.rewardedOpened += OnOpened;
            KidozSdk.rewardedClosed += OnClosed;
            KidozSdk.rewardedReady += OnLoaded;
            KidozSdk.rewardedLoadFailed += OnLoadFail;
            KidozSdk.rewardedNoOffers += OnNoOffers;
            KidozSdk.rewardedVideoStarted += OnRewardedStarted;
            KidozSdk.rewardedDone += OnRewardedDone;
        }

        protected override void AskSdkToLoad() => KidozSdk.LoadRewarded(false);

        public void Show(Action<bool>? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _callOnClose = callOnClose;
            _isLoaded = false;
            // Without this reset, a reward earned in the previous show would be reported for this
            // one too.
            _isPlayerEarnReward = false;
            KidozSdk.ShowRewarded();
        }

        public void OnRewardedStarted(string value) => CallInMainThread(() => ScriptLog("OnRewardedStarted"));

        public void OnRewardedDone(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnRewardedDone");
            _isPlayerEarnReward = true;
        });

        public void OnClosed(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnClosed: " + (_isPlayerEarnReward ? "gained" : "No reward! WAIT!"));
            if (_isPlayerEarnReward)
            {
                HandleOnClose();
                return;
            }
            // The reward report may come just after the close.
            if (_waitEarnReward != null) StopRoutine(_waitEarnReward);
            _waitEarnReward = null;
            // A repeated close restarts the wait from zero; the earlier routine was stopped above,
            // so the two do not both answer the caller.
            var r = StartRoutine(CorWaitEarnReward(LATE_REWARD_SECONDS, HandleOnClose));
            // A wait that ended inside StartRoutine has already cleared the field, so the routine
            // is stored only while unfinished.
            _waitEarnReward = r is { IsDone: false } ? r : null;
        });

        public IEnumerator CorWaitEarnReward(float maxTime, Action? onEnd)
        {
            double start = Time.realtimeSinceStartupAsDouble;
            while (true)
            {
                double spent = Time.realtimeSinceStartupAsDouble - start;
                // A reward reported 0.1 seconds after the close ends the wait on the next pass
                // with true; with no report, the first pass at 0.25 seconds or later ends it with
                // false.
                if (_isPlayerEarnReward || spent >= maxTime)
                {
                    ScriptLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Spend time: {0}", spent));
                    _waitEarnReward = null;
                    onEnd?.Invoke();
                    yield break;
                }
                yield return null;
            }
        }

        /// <summary>
        /// Common end of both close paths; it reads the flag only now, so a reward that came during
        /// the wait counts.
        /// </summary>
        public void HandleOnClose()
        {
            ScriptLog("HandleOnClose: gain=" + (_isPlayerEarnReward ? "True" : "False"));
            _isShowing = false;
            _callOnClose?.Invoke(_isPlayerEarnReward);
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterNormalSeconds);
        }
    }
}
