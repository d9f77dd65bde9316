using Sdks.Admob;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    public class AdmobInterstitial : AdmobNoRewardScript<AdmobInterstitialAd>
    {
        AdmobInterstitialAd? _interstitialAd;

        public AdmobInterstitial() : base(AdsType.Interstitial) { }

        protected override string Name => "Admob - Interstitial";
        protected override AdmobInterstitialAd? HeldAd { get => _interstitialAd; set => _interstitialAd = value; }
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idInterstitial;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<AdmobInterstitialAd?, AdmobError?> answer) =>
            AdmobInterstitialAd.Load(adUnitId, request, answer);

        protected override void ShowHeldAd(AdmobInterstitialAd ad) => ad.Show();
    }
}
