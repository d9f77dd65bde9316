using Sdks.Admob;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    public class AdmobInterstitial : AdmobFullScreenScript<AdmobInterstitialAd>
    {
        Action? _onClose;
        AdmobInterstitialAd? _interstitialAd;

        public AdmobInterstitial() : base(AdsType.Interstitial) { }

        protected override string Name => "Admob - Interstitial";
        protected override AdmobInterstitialAd? HeldAd { get => _interstitialAd; set => _interstitialAd = value; }
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idInterstitial;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<AdmobInterstitialAd?, AdmobError?> answer) =>
            AdmobInterstitialAd.Load(adUnitId, request, answer);

        protected override void CallOnCloseNotGained() => _onClose?.Invoke();

        public void Show(Action? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _onClose = callOnClose;
            _interstitialAd!.Show();
        }

        public override void OnClosed()
        {
            ScriptLog("OnClosed");
            _isShowing = false;
            _onClose?.Invoke();
            DestroyAd();
            RequestNewAdAfter(NormalDelay);
        }
    }
}
