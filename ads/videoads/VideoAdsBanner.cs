/*
 * Drives the VideoAds banner through the SDK interface. Init picks the settings, sets the position
 * and asks for the load; Show and Hide then work on that loaded banner. The SDK's reports pass
 * through CallInMainThread before they touch a flag, since they may come on the SDK's own threads.
 * Two flags follow the display: _isShowingNominaly changes as soon as Show or Hide has asked, and
 * guards both of them, while _isShowingReal waits for the SDK's report.
 */
using System.Numerics;
using Engine;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    /// <summary>
    /// The VideoAds banner: loaded once per run (a failed load is not retried), shown and hidden
    /// without being destroyed.
    /// </summary>
    internal class VideoAdsBanner : BaseAdScript
    {
        readonly IVideoAdsSdk _sdk;
        MobileStoreConfig _mobileStoreConfig = new();
        VideoAdsBannerPosition _bannerPosition;
        bool _isShowingReal;
        bool _isShowingNominaly;
        /// <summary>
        /// Stays set once a load succeeds: Hide does not destroy the banner, so the next Show needs
        /// no new load.
        /// </summary>
        bool _isLoaded;
        /// <summary>
        /// Measured once, in Init; 0 until then and when the dpi is unknown.
        /// </summary>
        float _deviceDiagonalInInches;

        public VideoAdsBanner(AdsType adsType, IVideoAdsSdk sdk) : base(adsType)
        {
            _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        }

        /// <summary>The SDK reported the banner shown and not yet hidden.</summary>
        public bool IsShowingReal => _isShowingReal;
        public float DeviceDiagonalInInches => _deviceDiagonalInInches;

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            // Quiet, because the network's constructor already logs a missing Google Play entry.
            _mobileStoreConfig = VideoAdsImplementation.GooglePlayEntry(appConfig, quiet: true);
            BeginInit("VideoAds - Banner", routinePlayer, mainThreadExecutor);
            // The position must reach the SDK before LoadAd, as it applies to the next banner. A
            // position without a mapping throws here, so nothing is loaded.
            _bannerPosition = ConvertBannerPos_Tovi2VideoAds(AdServiceConfig.BANNER_ORIENTATION);
            _deviceDiagonalInInches = DeviceDiagonalSizeInInches();
            _sdk.SetBannerPosition(_bannerPosition);
            LoadAd();
        }

        public override bool IsReadyToShow() => _isLoaded;
        public override bool IsExecutingNow() => _isShowingNominaly;

        public void LoadAd()
        {
            ScriptLog("LoadAd");
            _sdk.LoadBanner(_mobileStoreConfig.VideoAds_idBanner ?? "", OnLoaded, OnLoadFailed);
        }

        public void OnLoaded() => CallInMainThread(() =>
        {
            ScriptLog("OnLoaded");
            _isLoaded = true;
        });

        public void OnLoadFailed(string message) => CallInMainThread(() =>
        {
            ScriptLog("OnLoadFailed: '" + message + "'");
            _loadFailed = true;
        });

        bool _loadFailed;

        public override string StateText(double now) => _loadFailed && !_isLoaded ? "load failed; not retried in this run" : base.StateText(now);

        public void Show()
        {
            if (!IsReadyToShow() || _isShowingNominaly)
            {
                // Prints "loaded", then "not yet asked to show": "True, False" means the banner is
                // loaded but Show was already called.
                ScriptLog("Can't Show: " + Flag(IsReadyToShow()) + ", " + Flag(!_isShowingNominaly));
                return;
            }
            ScriptLog("Show");
            _sdk.ShowBanner(_mobileStoreConfig.VideoAds_idBanner ?? "", OnBannerClicked, OnBannerShown, OnBannerHidden);
            // Set after the SDK call, so an exception from it leaves the banner marked as not
            // shown.
            _isShowingNominaly = true;
        }

        public void Hide()
        {
            if (_isShowingNominaly)
            {
                ScriptLog("Hide");
                _sdk.HideBanner(false);
                _isShowingNominaly = false;
            }
            else ScriptLog("Can't Hide: " + Flag(_isShowingNominaly));
        }

        public void OnBannerClicked() { }

        public void OnBannerShown() => CallInMainThread(() =>
        {
            _isShowingReal = true;
            ScriptLog("real SHOWNED");
        });

        public void OnBannerHidden() => CallInMainThread(() =>
        {
            _isShowingReal = false;
            ScriptLog("real HIDDEN");
        });

        /// <summary>Screen width by 50 density-independent units (90 above 6.5 inches) while shown; (0, 0) otherwise.</summary>
        public Vector2 GetBannerSize() => BannerSize(_isShowingNominaly, _deviceDiagonalInInches);

        /// <summary>
        /// At 320 dpi and 1080 pixels wide, a 5-inch screen gives 320 / 160 * 50, so (1080, 100); a
        /// 10-inch one gives 320 / 160 * 90, so (1080, 180). Exactly 6.5 inches still takes 50.
        /// </summary>
        internal static Vector2 BannerSize(bool shown, float diagonalInches)
        {
            if (!shown) return Vector2.Zero;
            float height = diagonalInches > 6.5f ? 90f : 50f;
            return new Vector2(Screen.width, Screen.dpi / 160f * height);
        }

        /// <summary>From the device information: screen size in pixels and dpi (which --screen and --dpi set).</summary>
        public static float DeviceDiagonalSizeInInches()
        {
            float dpi = Screen.dpi;
            // Avoids dividing by zero; the 0 returned makes BannerSize take the 50-unit height.
            if (dpi <= 0) return 0;
            float w = Screen.width / dpi, h = Screen.height / dpi;
            // Pythagoras on inches: 960 by 1280 pixels at 320 dpi is 3 by 4 inches, so 5.
            return MathF.Sqrt(w * w + h * h);
        }

        public static VideoAdsBannerPosition ConvertBannerPos_Tovi2VideoAds(BannerPos pos) => pos switch
        {
            BannerPos.TOP_LEFT => VideoAdsBannerPosition.TopLeft,
            BannerPos.TOP_CENTER => VideoAdsBannerPosition.TopCenter,
            BannerPos.TOP_RIGHT => VideoAdsBannerPosition.TopRight,
            BannerPos.BOTTOM_LEFT => VideoAdsBannerPosition.BottomLeft,
            BannerPos.BOTTOM_CENTER => VideoAdsBannerPosition.BottomCenter,
            BannerPos.BOTTOM_RIGHT => VideoAdsBannerPosition.BottomRight,
            BannerPos.CENTER_CENTER => VideoAdsBannerPosition.Center,
            _ => throw new ArgumentException("Strange use of '" + pos + "' (Can't convert 'Tovi' BannerPos into 'VideoAds' BannerPosition)"),
        };

        internal static string Flag(bool value) => value ? "True" : "False";
    }
}
