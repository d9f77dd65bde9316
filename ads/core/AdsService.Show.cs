using System.Collections;
using Engine;
using Engine.Input;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService
{
    internal partial class AdsService
    {
        public const float EMERGENCY_WAIT_SECONDS = 10f;
        /// <summary>How long after the tap the fallback routine leaves an ad to report its own close.</summary>
        public const float CLOSE_REPORT_GRACE_SECONDS = 0.5f;

        /// <summary>
        /// One full-screen show. Each wrapper holds its own, so a close that arrives after the
        /// fallback routine ended its show cannot end or answer the show that came after it.
        /// </summary>
        sealed class FullScreenShow
        {
            public Action? emergencyCallback;
            public bool ended;
            public bool answered;
            public bool closed;
            public bool adapterReturned;
            public bool closedBeforeReturn;
            public IAdsImplementation? impl;
            public AdsType type;
        }

        FullScreenShow? _currentShow;

        public void ShowReward(Action<bool>? closeCallback) =>
            ShowRewarded(AdsType.Reward, closeCallback, (impl, wrapper) => impl.ShowReward(wrapper));

        public void ShowRewardedInterstitial(Action<bool>? closeCallback) =>
            ShowRewarded(AdsType.RewardedInterstitial, closeCallback, (impl, wrapper) => impl.ShowRewardedInterstitial(wrapper));

        void ShowRewarded(AdsType type, Action<bool>? closeCallback, Action<IAdsImplementation, Action<bool>> show)
        {
            var impl = IsPaused(type) ? null : Choose(type);
            if (impl == null)
            {
                NoteRefused(type);
                closeCallback?.Invoke(false);
                return;
            }
            NoteShown(type, impl);
            var current = StartFullScreen(null, impl, type);
            show(impl, result =>
            {
                if (current.closed) return;
                current.closed = true;
                if (current.ended) LogLateClose(impl, type);
                else EndFullScreen(current);
                if (current.answered) return;
                current.answered = true;
                closeCallback?.Invoke(result);
            });
        }

        public void ShowInterstitial(Action? closeCallback)
        {
            if (IsPaused(AdsType.Interstitial))
            {
                NoteRefused(AdsType.Interstitial);
                closeCallback?.Invoke();
                return;
            }
            if (_interstitialTimer > 0)
            {
                Log.Info("Trying to show Interstitial Ads, but he in a rest. Cooldown (" + (int)_interstitialTimer + ").");
                NoteCooldown();
                closeCallback?.Invoke();
                return;
            }
            var impl = Choose(AdsType.Interstitial);
            if (impl == null)
            {
                NoteRefused(AdsType.Interstitial);
                closeCallback?.Invoke();
                return;
            }
            if (HeldBackByPacing(AdsType.Interstitial, impl))
            {
                closeCallback?.Invoke();
                return;
            }
            float timerBefore = _interstitialTimer;
            var markBefore = _pacing?.CooldownMark;
            _interstitialTimer = _mobileStoreConfig.InterstitialColdownSeconds;
            _pacing?.NoteCooldownStarted();
            _pacing?.NoteShown(AdsType.Interstitial);
            NoteShown(AdsType.Interstitial, impl);
            var current = StartFullScreen(closeCallback, impl, AdsType.Interstitial);
            impl.ShowInterstitial(() =>
            {
                if (current.closed) return;
                current.closed = true;
                if (current.ended)
                {
                    // still the ad's closing: the cooldown counts from it, even after the fallback routine ended the show
                    _interstitialTimer = _mobileStoreConfig.InterstitialColdownSeconds;
                    _pacing?.NoteCooldownStarted();
                    LogLateClose(impl, AdsType.Interstitial);
                    return;
                }
                if (!current.adapterReturned) current.closedBeforeReturn = true;
                // The cooldown counts from the closing.
                else
                {
                    _interstitialTimer = _mobileStoreConfig.InterstitialColdownSeconds;
                    _pacing?.NoteCooldownStarted();
                }
                if (!current.answered)
                {
                    current.answered = true;
                    closeCallback?.Invoke();
                }
                EndFullScreen(current);
            });
            current.adapterReturned = true;
            // Answered before the call even returned: nothing came on screen (the fallback with no
            // window or no promoted app), so no interstitial was shown and no cooldown starts.
            if (current.closedBeforeReturn)
            {
                _interstitialTimer = timerBefore;
                _pacing?.RestoreCooldownMark(markBefore);
                _pacing?.UndoShown(AdsType.Interstitial);
                Log.Info("AdsService: " + impl.ImplId + " showed no Interstitial; no cooldown");
                NoteShowedNothing(AdsType.Interstitial, impl);
            }
        }

        /// <summary>
        /// The first-start grace (interstitials) and the hourly caps, asked only once an adapter would
        /// show: a request the cooldown, a pause or an empty adapter list refuses keeps its own reason.
        /// </summary>
        bool HeldBackByPacing(AdsType type, IAdsImplementation impl)
        {
            if (_pacing == null) return false;
            double grace = type == AdsType.Interstitial ? _pacing.GraceLeft() : 0;
            if (grace > 0)
            {
                Log.Info("AdsService: " + type + " held back: first-start grace, " + WholeSeconds(grace) + " s left");
                NoteHeldBack(type, impl, AdsDecisionReason.FirstStartGrace, grace, 0);
                return true;
            }
            if (!_pacing.CapReached(type, out int cap, out double next)) return false;
            Log.Info("AdsService: " + type + " of " + impl.ImplId + " held back: hourly cap of " + cap + " reached, next in " + WholeSeconds(next) + " s");
            NoteHeldBack(type, impl, AdsDecisionReason.HourlyCap, next, cap);
            return true;
        }

        static int WholeSeconds(double seconds) => (int)Math.Ceiling(seconds);

        static void LogLateClose(IAdsImplementation impl, AdsType type) =>
            Log.Info("AdsService: " + impl.ImplId + " reported the close of a " + type + " that had already been ended by the fallback routine; ignored");

        /// <summary>An adapter's own request (through the app-open dispatcher) to show its app-open ad.</summary>
        void ShowAppOpen(IAdsImplementation impl)
        {
            if (IsPaused(AdsType.AppOpen))
            {
                Log.Info("AdsService: can't show " + impl.ImplId + " appopen [Paused]");
                NoteRefused(AdsType.AppOpen, impl);
                return;
            }
            var chosen = Choose(AdsType.AppOpen);
            if (chosen == null || !ReferenceEquals(chosen, impl))
            {
                if (chosen == null) NoteRefused(AdsType.AppOpen, impl);
                else NoteNotFirst(impl);
                return;
            }

            if (HeldBackByPacing(AdsType.AppOpen, impl)) return;

            Log.Info("AdsService: showing " + impl.ImplId + " appOpen");
            _pacing?.NoteShown(AdsType.AppOpen);
            NoteShown(AdsType.AppOpen, impl);
            _appOpenEventDispatcher?.Pause(true);
            Pause(AdsType.Banner, _appOpenShowingNow);
            var current = StartFullScreen(null, impl, AdsType.AppOpen);
            impl.ShowAppOpen(() =>
            {
                if (current.closed) return;
                current.closed = true;
                // The app-open's own holds go whenever it closes; the full-screen state only if still its own.
                _appOpenEventDispatcher?.Pause(false);
                Resume(AdsType.Banner, _appOpenShowingNow);
                if (current.ended) LogLateClose(impl, AdsType.AppOpen);
                else EndFullScreen(current);
            });
        }

        FullScreenShow StartFullScreen(Action? emergencyCallback, IAdsImplementation? impl = null, AdsType type = AdsType.Unknown)
        {
            var current = new FullScreenShow { emergencyCallback = emergencyCallback, impl = impl, type = type };
            _currentShow = current;
            emergencyCallBack = emergencyCallback;
            _isAnyFullscreenAdsShowing = true;
            Engine.Audio.AudioListener.pause = true;
            Log.Info("AdsService: game audio paused for a full-screen ad");
            Pause(AdsType.Interstitial, _otherFullscreenAdIsShowingNow);
            Pause(AdsType.Reward, _otherFullscreenAdIsShowingNow);
            Pause(AdsType.RewardedInterstitial, _otherFullscreenAdIsShowingNow);
            Pause(AdsType.AppOpen, _otherFullscreenAdIsShowingNow);
            StopEmergencyRoutine();
            clickWaitForCloseAds = StartRoutine(JustInCaseUnPause(current));
            return current;
        }

        /// <summary>Ends the full-screen state of this show, once; a show already ended is left alone.</summary>
        void EndFullScreen(FullScreenShow current)
        {
            if (current.ended) return;
            current.ended = true;
            if (!ReferenceEquals(_currentShow, current)) return;
            _currentShow = null;
            StopEmergencyRoutine();
            emergencyCallBack = null;
            _isAnyFullscreenAdsShowing = false;
            Engine.Audio.AudioListener.pause = false;
            Log.Info("AdsService: game audio resumed after a full-screen ad");
            Resume(AdsType.Interstitial, _otherFullscreenAdIsShowingNow);
            Resume(AdsType.Reward, _otherFullscreenAdIsShowingNow);
            Resume(AdsType.RewardedInterstitial, _otherFullscreenAdIsShowingNow);
            Resume(AdsType.AppOpen, _otherFullscreenAdIsShowingNow);
        }

        bool StopEmergencyRoutine()
        {
            var r = clickWaitForCloseAds;
            if (r == null) return false;
            clickWaitForCloseAds = null;
            if (!r.IsRunning) return false;
            StopRoutine(r);
            return true;
        }

        /// <summary>
        /// Ends a full-screen state whose ad never reported its closing: the first tap after 10 s.
        /// The end waits until that tap is over and a short grace more, so an ad whose own close
        /// button took the tap closes normally first (its close stops this routine): networks report
        /// the close from their own thread, some frames after the tap.
        /// </summary>
        IEnumerator JustInCaseUnPause(FullScreenShow current)
        {
            yield return new WaitSeconds(EMERGENCY_WAIT_SECONDS);
            while (!PointerWentDown()) yield return null;
            while (PointerHeld()) yield return null;
            yield return new WaitSeconds(CLOSE_REPORT_GRACE_SECONDS);
            if (current.ended) yield break;

            Log.Info("Clicked in emergency cor");
            var callback = current.emergencyCallback;
            emergencyCallBack = null;
            if (!current.answered)
            {
                current.answered = callback != null;
                callback?.Invoke();
            }
            // This routine is the one being ended: forget it rather than stop it from inside.
            if (ReferenceEquals(_currentShow, current)) clickWaitForCloseAds = null;
            EndFullScreen(current);
            // the ad's close is given up on: its format may load again
            if (!current.closed && current.impl is IAdsCloseWatch watch) watch.CloseNeverCame(current.type);
        }

        static bool PointerHeld()
        {
            if (Input.GetMouseButton(0)) return true;
            for (int i = 0; i < Input.touchCount; i++)
            {
                var phase = Input.GetTouch(i).phase;
                if (phase != TouchPhase.Ended && phase != TouchPhase.Canceled) return true;
            }
            return false;
        }

        static bool PointerWentDown()
        {
            if (Input.GetMouseButtonDown(0)) return true;
            for (int i = 0; i < Input.touchCount; i++)
                if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
            return false;
        }
    }
}
