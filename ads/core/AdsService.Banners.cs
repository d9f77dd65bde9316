/*
 * Pauses and resumes ad formats by holder and keeps the banner in step with those holds. A format
 * is paused as long as _paused has an entry for it; the first hold and the last release take
 * effect, setting the app-open flag on the adapters or hiding and showing the banner. Update
 * counts down the interstitial cooldown and, at a configured interval, looks for a banner adapter
 * of higher priority or retries one that came up empty.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService
{
    internal partial class AdsService
    {
        /// <summary>
        /// Example: A then B pause Banner. A hides it and B only joins the set; Resume by A leaves
        /// one holder, and Resume by B empties the set and shows the banner.
        /// </summary>
        public void Pause(AdsType adsType, object suspender)
        {
            if (suspender == null)
            {
                Log.Error("AdsService can't pause '" + adsType + "' without a suspender.");
                return;
            }
            if (!_paused.TryGetValue(adsType, out var holders))
            {
                // Holders are compared by reference, so equal strings in separate objects are
                // separate holders. The entry is stored before acting, so OnBannerStateUpdated
                // handlers already see the format paused.
                _paused[adsType] = new HashSet<object>(ReferenceEqualityComparer.Instance) { suspender };
                if (adsType == AdsType.AppOpen) SetAppOpenPaused(true);
                else if (adsType == AdsType.Banner) HideBanners_Factualy();
                return;
            }
            // A repeated pause by one holder adds nothing, so a single Resume releases it.
            if (!holders.Add(suspender))
                Log.Info("AdsService can't pause '" + adsType + "'. Because it's alredy paused by this suspender!");
        }

        public void Resume(AdsType adsType, object suspender)
        {
            if (!_paused.TryGetValue(adsType, out var holders))
            {
                Log.Error("AdsService can't resume '" + adsType + "'. Because it's not paused earlier.");
                return;
            }
            if (suspender == null || !holders.Remove(suspender))
                Log.Info("AdsService can't resume '" + adsType + "'. Because it's not paused earlier by this suspender.");
            // A stored set is never empty, so a release by an unknown holder ends here with the
            // pause intact.
            if (holders.Count > 0) return;
            // The entry must go before the banner is shown, so handlers of the state event no
            // longer see a pause.
            _paused.Remove(adsType);
            if (adsType == AdsType.AppOpen) SetAppOpenPaused(false);
            else if (adsType == AdsType.Banner) ShowBanners_Factualy();
        }

        /// <summary>
        /// Reaches only adapters already in use; Init gives the others the current state when it
        /// starts them and again when it adds them.
        /// </summary>
        void SetAppOpenPaused(bool paused)
        {
            for (int i = 0; i < _usedImplementations.Count; i++) _usedImplementations[i].AppOpen_IsPaused = paused;
        }

        /// <summary>The game's general banner permission.</summary>
        public void ShowBanners() => Resume(AdsType.Banner, _bannerGeneralPermission);

        /// <summary>
        /// Init takes this same hold, so banners stay off until ShowBanners releases it.
        /// </summary>
        public void HideBanners() => Pause(AdsType.Banner, _bannerGeneralPermission);

        void ShowBanners_Factualy()
        {
            if (_isBannerShowedFactualy) return;
            var impl = Choose(AdsType.Banner);
            if (impl == null) return;
            if (!PutBannerOn(impl))
            {
                // Nothing came on screen: not a shown banner. The re-selection tries again while allowed.
                _bannerCameUpEmpty = true;
                return;
            }
            _bannerCameUpEmpty = false;
            // Set before the event so that handlers read the new state.
            _isBannerShowedFactualy = true;
            OnBannerStateUpdated?.Invoke();
        }

        /// <summary>Asks the adapter for its banner; false when a fallback had nothing to put on screen.</summary>
        static bool PutBannerOn(IAdsImplementation impl)
        {
            impl.ShowBanner();
            // A real network counts as shown once asked, even if it isn't executing yet; a
            // fallback has to report that it is.
            return AdsImplementationKinds.IsRealAd(impl) || impl.IsExecutionNow(AdsType.Banner);
        }

        void HideBanners_Factualy()
        {
            // Cleared before the early return, so hiding also cancels a pending retry when no
            // banner was up.
            _bannerCameUpEmpty = false;
            if (!_isBannerShowedFactualy) return;
            HideExecutingBanners();
            _isBannerShowedFactualy = false;
            OnBannerStateUpdated?.Invoke();
        }

        void HideExecutingBanners()
        {
            for (int i = 0; i < _usedImplementations.Count; i++)
                if (_usedImplementations[i].IsExecutionNow(AdsType.Banner)) _usedImplementations[i].HideBanner();
        }

        /// <summary>Moves the banner to a higher-priority adapter that has one ready; equal priorities never switch.</summary>
        void CheckAndSelectBannerByPriority()
        {
            if (!_isBannerShowedFactualy)
            {
                if (_bannerCameUpEmpty && !IsPaused(AdsType.Banner)) ShowBanners_Factualy();
                return;
            }
            // Positions become ranks, with 0 for none: of three adapters, index 0 ranks 3 and
            // index 2 ranks 1. A banner at index 2 gives way to a ready one at index 0 (3 > 1),
            // while 2 against 2 stays put.
            int count = _usedImplementations.Count;
            int executing = 0, ready = 0;
            IAdsImplementation? readyImpl = null;
            for (int i = 0; i < count; i++)
                if (_usedImplementations[i].IsExecutionNow(AdsType.Banner)) { executing = count - i; break; }
            for (int i = 0; i < count; i++)
                if (_usedImplementations[i].IsReadyForShow(AdsType.Banner)) { ready = count - i; readyImpl = _usedImplementations[i]; break; }
            if (ready <= executing || readyImpl == null) return;
            HideExecutingBanners();
            bool on = PutBannerOn(readyImpl);
            if (!on)
            {
                // The old banner is already down and the fallback put up nothing, so the state
                // returns to not shown and the next check retries.
                _isBannerShowedFactualy = false;
                _bannerCameUpEmpty = true;
            }
            if (on || executing > 0) OnBannerStateUpdated?.Invoke();
        }

        /// <summary>
        /// Gives the size of the first executing banner in priority order, or zero when none is
        /// executing.
        /// </summary>
        public Vector2 GetBannerSize()
        {
            IAdsImplementation? first = null;
            int shown = 0;
            for (int i = 0; i < _usedImplementations.Count; i++)
            {
                if (!_usedImplementations[i].IsExecutionNow(AdsType.Banner)) continue;
                first ??= _usedImplementations[i];
                shown++;
            }
            if (shown > 1) Log.Error("You have many banners in on time? This is not good!");
            return first?.GetBannerSize() ?? Vector2.Zero;
        }

        protected override void Update()
        {
            // Stops just below zero, which is why the cooldown tests elsewhere ask for a value
            // above 0.
            if (_interstitialTimer >= 0) _interstitialTimer -= Time.unscaledDeltaTime;

            if (_checkBannerTimer >= 0) _checkBannerTimer -= Time.deltaTime;
            else
            {
                _checkBannerTimer = _mobileStoreConfig.BannerCheckDelaySeconds;
                CheckAndSelectBannerByPriority();
            }

            if (Application.isDevelopmentBuild && Input.GetKeyDown(Key.B))
            {
                // The key releases only its own hold; a banner paused by others stays hidden.
                if (IsBannerPaused) Resume(AdsType.Banner, _debugBannerKey);
                else Pause(AdsType.Banner, _debugBannerKey);
            }
        }
    }
}
