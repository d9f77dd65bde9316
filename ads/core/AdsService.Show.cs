using System.Collections;
using Engine;
using Engine.Input;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService
{
    public partial class AdsService
    {
        public const float EMERGENCY_WAIT_SECONDS = 10f;

        public void ShowReward(Action<bool>? closeCallback)
        {
            var impl = IsPaused(AdsType.Reward) ? null : Choose(AdsType.Reward);
            if (impl == null)
            {
                NoteRefused(AdsType.Reward);
                closeCallback?.Invoke(false);
                return;
            }
            NoteShown(AdsType.Reward, impl);
            StartFullScreen();
            impl.ShowReward(result =>
            {
                EndFullScreen();
                closeCallback?.Invoke(result);
            });
        }

        public void ShowRewardedInterstitial(Action<bool>? closeCallback)
        {
            var impl = IsPaused(AdsType.RewardedInterstitial) ? null : Choose(AdsType.RewardedInterstitial);
            if (impl == null)
            {
                NoteRefused(AdsType.RewardedInterstitial);
                closeCallback?.Invoke(false);
                return;
            }
            NoteShown(AdsType.RewardedInterstitial, impl);
            StartFullScreen();
            impl.ShowRewardedInterstitial(result =>
            {
                EndFullScreen();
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
            _interstitialTimer = _mobileStoreConfig.InterstitialColdownSeconds;
            NoteShown(AdsType.Interstitial, impl);
            StartFullScreen();
            emergencyCallBack = closeCallback;
            impl.ShowInterstitial(() =>
            {
                // The cooldown counts from the closing.
                _interstitialTimer = _mobileStoreConfig.InterstitialColdownSeconds;
                // Cleared when the fallback routine already answered the caller.
                if (emergencyCallBack != null) closeCallback?.Invoke();
                EndFullScreen();
            });
        }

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

            Log.Info("AdsService: showing " + impl.ImplId + " appOpen");
            NoteShown(AdsType.AppOpen, impl);
            _appOpenEventDispatcher?.Pause(true);
            Pause(AdsType.Banner, _appOpenShowingNow);
            StartFullScreen();
            impl.ShowAppOpen(() =>
            {
                _appOpenEventDispatcher?.Pause(false);
                Resume(AdsType.Banner, _appOpenShowingNow);
                EndFullScreen();
            });
        }

        void StartFullScreen()
        {
            _isAnyFullscreenAdsShowing = true;
            Engine.Audio.AudioListener.pause = true;
            Log.Info("AdsService: game audio paused for a full-screen ad");
            Pause(AdsType.Interstitial, _otherFullscreenAdIsShowingNow);
            Pause(AdsType.Reward, _otherFullscreenAdIsShowingNow);
            Pause(AdsType.RewardedInterstitial, _otherFullscreenAdIsShowingNow);
            Pause(AdsType.AppOpen, _otherFullscreenAdIsShowingNow);
            StopEmergencyRoutine();
            clickWaitForCloseAds = StartRoutine(JustInCaseUnPause());
        }

        void EndFullScreen()
        {
            if (StopEmergencyRoutine()) emergencyCallBack = null;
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

        /// <summary>Ends a full-screen state whose ad never reported its closing: the first tap after 10 s.</summary>
        IEnumerator JustInCaseUnPause()
        {
            yield return new WaitSeconds(EMERGENCY_WAIT_SECONDS);
            while (!PointerWentDown()) yield return null;

            Log.Info("Clicked in emergency cor");
            var callback = emergencyCallBack;
            emergencyCallBack = null;
            callback?.Invoke();
            EndFullScreen();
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
