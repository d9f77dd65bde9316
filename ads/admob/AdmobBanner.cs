using System.Numerics;
using Engine;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>
    /// One adaptive banner view at the bottom of the screen: loaded once and hidden at once, then
    /// shown and hidden on request; a failed load makes a new view after a delay.
    /// </summary>
    internal class AdmobBanner : BaseAdScript
    {
        readonly IAdmobSdk _sdk;
        MobileStoreConfig? _mobileStoreConfig;
        IAdmobBannerView? _bannerView;
        bool _isShowingNominaly;
        bool _isLoaded;

        readonly Action _loadedFromSdk, _openedFromSdk, _closedFromSdk;
        readonly Action<AdmobError> _loadFailedFromSdk;
        readonly Action<long> _paidFromSdk;

        public AdmobBanner(IAdmobSdk sdk) : base(AdsType.Banner)
        {
            _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
            _loadedFromSdk = () => CallInMainThread(OnLoaded);
            _loadFailedFromSdk = error =>
            {
                var text = error?.Message ?? "null";
                CallInMainThread(() => OnLoadFailed(text));
            };
            _openedFromSdk = () => CallInMainThread(OnAdFullScreenContentOpened);
            _closedFromSdk = () => CallInMainThread(OnAdFullScreenContentClosed);
            _paidFromSdk = value => CallInMainThread(() => OnAdPaid(value));
        }

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            _mobileStoreConfig = appConfig?.MobileStoreConfigs != null && appConfig.MobileStoreConfigs.TryGetValue(TargetStore.StoreId, out var c) ? c : null;
            BeginInit("Admob - Banner", routinePlayer, mainThreadExecutor);
            LoadAd();
            StartRoutine(CorFollowScreenSize());
        }

        /// <summary>
        /// The adaptive size is the screen's: when the window's size or orientation changes the banner
        /// is made again at the new size (as a phone app does on rotation), shown again if it was.
        /// </summary>
        System.Collections.IEnumerator CorFollowScreenSize()
        {
            var pause = new WaitRealSeconds(0.25f);
            while (true)
            {
                yield return pause;
                if (_bannerView == null || _bannerView.Size == AdaptiveSize()) continue;
                if (_waitForStartLoadRoutine != null) continue; // a reload is due and makes its view at the new size
                ScriptLog("Screen size changed: the banner is laid out again");
                bool shown = _isShowingNominaly;
                DestroyAd();
                LoadAd();
                _isShowingNominaly = shown;
                if (!shown) _bannerView?.Hide();
            }
        }

        public override bool IsReadyToShow() => _isLoaded;

        public override bool IsExecutingNow() => _isShowingNominaly;

        public void LoadAd()
        {
            ScriptLog("LoadAd");
            var size = AdaptiveSize();
            _bannerView = _sdk.CreateBannerView(_mobileStoreConfig?.Admob_idBanner, size, AdmobAdPosition.Bottom);
            _bannerView.OnBannerAdLoaded += _loadedFromSdk;
            _bannerView.OnBannerAdLoadFailed += _loadFailedFromSdk;
            _bannerView.OnAdFullScreenContentOpened += _openedFromSdk;
            _bannerView.OnAdFullScreenContentClosed += _closedFromSdk;
            _bannerView.OnAdPaid += _paidFromSdk;
            // made hidden: nothing is drawn until the ads service asks for the banner
            _bannerView.Hide();
            _bannerView.LoadAd(AdmobRequestCreator.Inst.CreateAdRequest(_mobileStoreConfig));
        }

        /// <summary>The network's anchored adaptive size at the full screen width, for the current orientation.</summary>
        AdmobAdSize AdaptiveSize()
        {
            float density = MathF.Max(0.1f, Screen.dpi / 160f);
            int widthDp = (int)(Screen.width / density);
            return _sdk.AnchoredAdaptiveBannerSize(widthDp, Screen.orientation);
        }

        public void OnLoaded()
        {
            ScriptLog("OnLoaded - try hide automaticaly");
            if (_bannerView != null)
            {
                // later refreshes of this view are not reported
                _bannerView.OnBannerAdLoaded -= _loadedFromSdk;
                _bannerView.OnBannerAdLoadFailed -= _loadFailedFromSdk;
                // a banner made again at a new size while on screen stays on screen
                if (_isShowingNominaly) _bannerView.Show();
                else _bannerView.Hide();
            }
            _isLoaded = true;
        }

        public void OnLoadFailed(string errorText)
        {
            ScriptLog("OnLoadFailed: '" + errorText + "'");
            DestroyAd();
            RequestNewAdAfter(_mobileStoreConfig?.Admob_waitLoadAfterErrorSeconds ?? 15);
        }

        public void OnAdFullScreenContentOpened() => ScriptLog("OnOpened");
        public void OnAdFullScreenContentClosed() => ScriptLog("OnClosed");
        public void OnAdPaid(long adValue) => ScriptLog("OnAdPaid");

        public void Show()
        {
            if (!IsReadyToShow() || _isShowingNominaly)
            {
                ScriptLog(string.Format("Can't Show: {0}, {1}", IsReadyToShow(), !_isShowingNominaly));
                return;
            }
            ScriptLog("Show");
            _bannerView?.Show();
            _isShowingNominaly = true;
        }

        public void Hide()
        {
            if (_isShowingNominaly)
            {
                ScriptLog("Hide");
                _bannerView?.Hide();
                _isShowingNominaly = false;
            }
            else ScriptLog(string.Format("Can't Hide: {0}", _isShowingNominaly));
        }

        public void DestroyAd()
        {
            if (_bannerView == null) return;
            _bannerView.Destroy();
            _bannerView = null;
            _isShowingNominaly = false;
            _isLoaded = false;
        }

        public void RequestNewAdAfter(float timeInSeconds)
        {
            DestroyAd();
            ReloadAfter(timeInSeconds, LoadAd);
        }

        /// <summary>Pixels; the 25 extra pixels of height are added to the network's own height.</summary>
        public Vector2 GetBannerSize()
        {
            if (_bannerView == null || !_isShowingNominaly) return Vector2.Zero;
            return new Vector2(_bannerView.GetWidthInPixels(), _bannerView.GetHeightInPixels() + 25);
        }

        public static AdmobAdPosition ConvertBannerPos_Tovi2Admob(BannerPos pos) => pos switch
        {
            BannerPos.TOP_LEFT => AdmobAdPosition.TopLeft,
            BannerPos.TOP_CENTER => AdmobAdPosition.Top,
            BannerPos.TOP_RIGHT => AdmobAdPosition.TopRight,
            BannerPos.BOTTOM_LEFT => AdmobAdPosition.BottomLeft,
            BannerPos.BOTTOM_CENTER => AdmobAdPosition.Bottom,
            BannerPos.BOTTOM_RIGHT => AdmobAdPosition.BottomRight,
            BannerPos.CENTER_CENTER => AdmobAdPosition.Center,
            _ => throw new ArgumentException(string.Format("Strange use of '{0}' (Can't convert 'Tovi' BannerPos into 'Admob' AdPosition)", pos)),
        };
    }
}
