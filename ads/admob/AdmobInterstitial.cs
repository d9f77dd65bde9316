/*
 * Supplies the inherited full-screen cycle with the interstitial's ad slot, unit id and SDK load
 * call; loading, showing, closing and reloading run in the base classes.
 */
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    internal class AdmobInterstitial : AdmobNoRewardScript
    {
        IAdmobAd? _interstitialAd;

        public AdmobInterstitial(IAdmobSdk sdk) : base(AdsType.Interstitial, sdk) { }

        protected override string Name => "Admob - Interstitial";
        protected override IAdmobAd? HeldAd { get => _interstitialAd; set => _interstitialAd = value; }
        /// <summary>
        /// Null without a store configuration, and LoadAd hands that null on to the SDK.
        /// </summary>
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idInterstitial;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            _sdk.LoadInterstitial(adUnitId, request, answer);
    }
}
