/*
 * Drives the one banner of the Kidoz SDK. Init picks the position from the ads settings,
 * subscribes to the SDK's banner events and asks for the first load. The handlers then move two
 * flags on the main thread: loaded, which Show requires, and nominally showing, which means asked
 * for rather than seen on screen. Load errors, failed shows and no-offers reports each lead to a
 * new load after a delay, while Show and Hide pass a request to the SDK only when the flags allow
 * it.
 */
using System.Numerics;
using Engine;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    /// <summary>The Kidoz banner: loaded at Init without showing, retried after a load error.</summary>
    internal class KidozBanner : BaseAdScript
    {
        readonly IKidozSdk _sdk;
        MobileStoreConfig _mobileStoreConfig = new();
        /// <summary>
        /// True from a Show that reached the SDK until Hide or a reported show failure.
        /// </summary>
        bool _isShowingNominaly;
        /// <summary>
        /// Stays set through Show and Hide, so a hidden banner can be shown again without a new
        /// load; a show failure clears it.
        /// </summary>
        bool _isLoaded;
        KidozBannerPosition _bannerPosition;
        float _deviceDiagonalInInches;

        public KidozBanner(AdsType adsType, IKidozSdk sdk) : base(adsType)
        {
            _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        }

        public float DeviceDiagonalInInches => _deviceDiagonalInInches;
        public bool IsReloadPending => _waitForStartLoadRoutine != null;

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            _mobileStoreConfig = KidozImplementation.TargetEntry(appConfig, quiet: true);
            BeginInit("Kidoz - Banner", routinePlayer, mainThreadExecutor);
            // A position outside the six known ones throws here, before any event is subscribed or
            // any load is asked for.
            _bannerPosition = ConvertBannerPos_Tovi2Kidoz(AdServiceConfig.BANNER_ORIENTATION);
            _deviceDiagonalInInches = DeviceDiagonalSizeInInches();
            // The handlers are attached before the load, so that its report finds them.
            _sdk.BannerReady += OnLoaded;
            _sdk.BannerLoadError += OnLoadFailed;
            _sdk.BannerClosed += OnClose;
            _sdk.BannerShowError += OnShowFail;
            _sdk.BannerNoOffers += OnNoOffers;
            LoadAd();
        }

        public override bool IsReadyToShow() => _isLoaded;
        public override bool IsExecutingNow() => _isShowingNominaly;

        public void LoadAd()
        {
            ScriptLog("LoadAd");
            // False keeps a finished load off screen until Show asks for it.
            _sdk.LoadBanner(false, _bannerPosition);
        }

        public void DestroyAd() { }

        public void RequestNewAdAfter(float timeInSeconds)
        {
            ReloadAfter(timeInSeconds, LoadAd);
        }

        // ---- SDK events (any thread) ----
        public void OnLoaded(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoaded");
            _isLoaded = true;
            // A load ends the run of no-offers reports, so the next such report starts again from
            // the shortest delay.
            _noOffers.Reset();
            _waitReason = null;
        });

        readonly KidozNoOffersBackoff _noOffers = new();

        public void OnLoadFailed(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoadFailed: '" + (value ?? "") + "'");
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterErrorSeconds);
        });

        // The SDK closing its banner changes nothing here: the banner still counts as asked for.
        public void OnClose(string value) => CallInMainThread(() => ScriptLog("OnClose"));
        // A show that failed put nothing on screen: not a shown banner, so the ads service's next check
        // moves to another ready banner; this one is loaded again after the error delay.
        public void OnShowFail(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnShowFail: '" + (value ?? "") + "'");
            // A failure reported after Hide, or before any Show, is only logged: the banner still
            // counts as loaded.
            if (!_isShowingNominaly) return;
            _isShowingNominaly = false;
            _isLoaded = false;
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterErrorSeconds);
        });

        public void OnNoOffers(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnNoOffers: '" + (value ?? "") + "'");
            _waitReason = "no offers";
            // The delay doubles with each report in a row and stops at 300 seconds: a configured
            // 40 gives 40, 80, 160, then 300. A load error in between does not restart the count.
            RequestNewAdAfter(_noOffers.Next(_mobileStoreConfig.Kidoz_waitLoadAfterErrorSeconds));
        });

        public void Show()
        {
            if (!IsReadyToShow() || _isShowingNominaly)
            {
                // Prints the two conditions in the order they are tested, so the log tells a
                // banner not yet loaded from one already asked for.
                ScriptLog("Can't Show: " + VideoAdsBanner.Flag(IsReadyToShow()) + ", " + VideoAdsBanner.Flag(!_isShowingNominaly));
                return;
            }
            ScriptLog("Show");
            _sdk.ShowBanner();
            _isShowingNominaly = true;
        }

        public void Hide()
        {
            if (_isShowingNominaly)
            {
                ScriptLog("Hide");
                _sdk.HideBanner();
                _isShowingNominaly = false;
            }
            else ScriptLog("Can't Hide: " + VideoAdsBanner.Flag(_isShowingNominaly));
        }

        /// <summary>
        /// Uses the diagonal measured once in Init; before that it is 0.
        /// </summary>
        public Vector2 GetBannerSize() => VideoAdsBanner.BannerSize(_isShowingNominaly, _deviceDiagonalInInches);

        public static float DeviceDiagonalSizeInInches() => VideoAdsBanner.DeviceDiagonalSizeInInches();

        public static KidozBannerPosition ConvertBannerPos_Tovi2Kidoz(BannerPos pos) => pos switch
        {
            BannerPos.TOP_LEFT => KidozBannerPosition.TopLeft,
            BannerPos.TOP_CENTER => KidozBannerPosition.TopCenter,
            BannerPos.TOP_RIGHT => KidozBannerPosition.TopRight,
            BannerPos.BOTTOM_LEFT => KidozBannerPosition.BottomLeft,
            BannerPos.BOTTOM_CENTER => KidozBannerPosition.BottomCenter,
            BannerPos.BOTTOM_RIGHT => KidozBannerPosition.BottomRight,
            _ => throw new ArgumentException("Strange use of '" + pos + "' (Can't convert 'Tovi' BannerPos into 'Kidoz' BANNER_POSITION)"),
        };
    }
}
