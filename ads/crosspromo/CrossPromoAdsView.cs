/*
 * Runs cross-promotion ads on a set of prepared windows. A full-screen request pauses banners,
 * stores the caller's callback, draws a random window of that type and shows it; the matching
 * close callback then resumes banners and informs the caller. Requests that cannot be shown take
 * the same closing path, so the pause is released there too. Banners skip that cycle: they are
 * chosen by window name and closed directly.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;
using ToviSubmodules.ToviCommon.Tweens;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>Link-button colour of one store.</summary>
    [Serializable]
    internal class CrossPromoBtnColor
    {
        [SerializeField] StoreId _storeId;
        [SerializeField] Color _clr = Color.white;

        public CrossPromoBtnColor() { }
        public CrossPromoBtnColor(StoreId storeId, Color clr) { _storeId = storeId; _clr = clr; }

        public StoreId StoreId => _storeId;
        public Color Clr => _clr;
    }

    /// <summary>
    /// Owns the prepared promotion windows: picks one per request, holds banners back while a
    /// full-screen window is up and reports how it ended to the caller.
    /// </summary>
    internal partial class CrossPromoAdsView : Component
    {
        IAdsService? _adsService;
        [SerializeField] List<CrossPromoBtnColor> _colors = new();
        [SerializeField] List<CrossPromoAdsWindow> _adsWindows = new();
        [SerializeField] Image? _dummyBg = default;
        [SerializeField] SceneObject? _dummyCanvas = default;
        /// <summary>
        /// One callback is held per format, so a new request of the same format replaces the
        /// previous one.
        /// </summary>
        Action<bool>? _rewardCloseCallback;
        Action<bool>? _rewardInterCloseCallback;
        Action? _interstitialCloseCallback;

        public IReadOnlyList<CrossPromoAdsWindow> AdsWindows => _adsWindows;

        /// <summary>
        /// The view sits on the ads service's own template, so the service cannot be handed in while
        /// it is being made; it is taken from the hierarchy on first use unless given here.
        /// </summary>
        public void Construct(IAdsService adsService) => _adsService = adsService;

        /// <summary>
        /// A found service is cached, while a failed search is repeated on the next use. Callers
        /// use a null-conditional call, so ads still run without a service, just without pausing
        /// banners.
        /// </summary>
        IAdsService? AdsService => _adsService ??= GetComponentInParent<IAdsService>(includeInactive: true);

        /// <summary>The Google Play entry's colour, whatever store the build targets; white when none is configured.</summary>
        public Color BtnColor
        {
            get
            {
                // The first matching entry wins if the store is listed twice.
                foreach (var c in _colors)
                    if (c != null && c.StoreId == StoreId.STORE_GOOGLEPLAY) return c.Clr;
                return Color.white;
            }
        }

        public void Init()
        {
            var color = BtnColor;
            foreach (var w in _adsWindows)
            {
                w?.SetBtnColor(color);
                w?.DecodeBannersAhead();
            }
        }

        public void ShowReward(Action<bool>? closeCallback)
        {
            // This view is the suspender, and the close callback must resume with the same object
            // for the hold to be lifted. Pausing comes first because the request may fail and
            // close within this very call.
            AdsService?.Pause(AdsType.Banner, this);
            _rewardCloseCallback = closeCallback;
            ShowFullScreen(AdsType.Reward, RewardCloseCallback);
        }

        public void ShowRewardedInterstitial(Action<bool>? closeCallback)
        {
            AdsService?.Pause(AdsType.Banner, this);
            _rewardInterCloseCallback = closeCallback;
            ShowFullScreen(AdsType.RewardedInterstitial, RewardedInterstitialCloseCallback);
        }

        public void ShowInterstitial(Action? closeCallback)
        {
            AdsService?.Pause(AdsType.Banner, this);
            _interstitialCloseCallback = closeCallback;
            ShowFullScreen(AdsType.Interstitial, InterstitialCloseCallback);
        }

        // A type without a window, or a window without a promoted app, is reported as not shown.
        void ShowFullScreen(AdsType type, Action<bool> onClose)
        {
            // An empty list yields null here, which leads to the not-shown branch; several windows
            // of one type are equally likely.
            var window = WindowsOf(type).GetRandomItem();
            if (window == null)
            {
                Log.Error("CrossPromo - no window for " + type + "; reported as not shown");
                onClose(false);
                return;
            }
            // The window gets its close callback here, before the promoted-app check. If that
            // check fails, the window is never shown, so the callback is invoked directly instead.
            window.Init(null, onClose);
            if (!window.HasPromotedApp)
            {
                onClose(false);
                return;
            }
            window.Show();
        }

        List<CrossPromoAdsWindow> WindowsOf(AdsType type)
        {
            var list = new List<CrossPromoAdsWindow>();
            foreach (var w in _adsWindows)
                if (w != null && w.AdsType == type) list.Add(w);
            return list;
        }

        public void RewardCloseCallback(bool isSuccess)
        {
            // Banners are released before the caller is told, so a callback that immediately
            // requests another ad starts a fresh pause instead of having it undone here.
            AdsService?.Resume(AdsType.Banner, this);
            _rewardCloseCallback?.Invoke(isSuccess);
        }

        public void RewardedInterstitialCloseCallback(bool isSuccess)
        {
            AdsService?.Resume(AdsType.Banner, this);
            _rewardInterCloseCallback?.Invoke(isSuccess);
        }

        /// <summary>
        /// The result is dropped because interstitial callers take none; the parameter only fits
        /// the shared close signature.
        /// </summary>
        public void InterstitialCloseCallback(bool isSuccess)
        {
            AdsService?.Resume(AdsType.Banner, this);
            _interstitialCloseCallback?.Invoke();
        }

        public void ShowAppOpen(Action? closeCallback) { }

        public void ShowBanner()
        {
            var suffix = BannerSuffix(AdServiceConfig.BANNER_ORIENTATION);
            foreach (var w in _adsWindows)
            {
                // The match is case-sensitive and on the end of the name, so renaming a banner
                // window can stop it from showing. For BOTTOM_LEFT, a window called "Promo_Bottom"
                // qualifies and "Promo_Top" does not.
                if (w == null || w.AdsType != AdsType.Banner || !w.name.EndsWith(suffix, StringComparison.Ordinal)) continue;
                // Banners pass no close callback, as no caller waits for them and nothing was
                // paused.
                w.Init(null, null);
                // Nothing to advertise: leave the slot empty rather than show an empty frame.
                if (w.HasPromotedApp) w.Show();
            }
        }

        public void HideBanner()
        {
            // Closes banner windows of either orientation, whether or not they were shown.
            foreach (var w in _adsWindows)
                if (w != null && w.AdsType == AdsType.Banner) w.Close();
        }

        /// <summary>
        /// Left, center and right share one suffix, so only the vertical edge selects a window.
        /// Other positions match just windows named with "_Undefined".
        /// </summary>
        public static string BannerSuffix(BannerPos pos) => pos switch
        {
            BannerPos.BOTTOM_CENTER or BannerPos.BOTTOM_LEFT or BannerPos.BOTTOM_RIGHT => "_Bottom",
            BannerPos.TOP_CENTER or BannerPos.TOP_LEFT or BannerPos.TOP_RIGHT => "_Top",
            _ => "_Undefined",
        };

        public Vector2 GetBannerSize()
        {
            // The first active banner window decides the result. Width is the full screen, since
            // the size component reports 0 for it; a height of 150 canvas units at 2 pixels per
            // unit gives 300. Without an active banner or a size component the result is zero.
            foreach (var w in _adsWindows)
            {
                if (w == null || w.AdsType != AdsType.Banner || !w.sceneObject.activeInHierarchy) continue;
                var size = w.GetComponentInChildren<CrossPromoAdsBannerSize>(includeInactive: true);
                if (size == null) return Vector2.Zero;
                return new Vector2(Engine.Services.Screen.width, size.GetBannerSize().Y);
            }
            return Vector2.Zero;
        }

        public bool IsWindowActive(AdsType adsType)
        {
            // Checks the whole hierarchy, so a window under an inactive parent counts as not
            // active.
            foreach (var w in _adsWindows)
                if (w != null && w.AdsType == adsType && w.sceneObject.activeInHierarchy) return true;
            return false;
        }

        public void EnableDummy()
        {
            if (_dummyCanvas == null) return;
            // The canvas is switched on before the fade starts, and stays on even if there is no
            // background image to fade.
            _dummyCanvas.SetActive(true);
            StartRoutine(FadeDummy());
        }

        IEnumerator FadeDummy()
        {
            if (_dummyBg == null) yield break;
            var bg = _dummyBg;
            bg.color = bg.color.WithAlpha(0f);
            // Alpha follows half the progress, so 0.5 progress gives 0.25 and full progress leaves
            // a half-transparent backdrop.
            yield return Animate.DoRealTime(0.2f, (_, p) => bg.color = bg.color.WithAlpha(0.5f * p));
        }

        public void DisableDummy()
        {
            if (_dummyBg != null) _dummyBg.color = _dummyBg.color.WithAlpha(0f);
            _dummyCanvas?.SetActive(false);
        }
    }
}
