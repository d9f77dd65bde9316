using Sdks.Admob;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>Rewarded interstitial: no wait after the close, so a late reward does not count.</summary>
    public class AdmobRewardedInterstitial : AdmobRewardedScript<AdmobRewardedInterstitialAd>
    {
        AdmobRewardedInterstitialAd? _rewardedInterstitialAd;

        public AdmobRewardedInterstitial() : base(AdsType.RewardedInterstitial) { }

        protected override string Name => "Admob - RewardedInterstitial";
        protected override AdmobRewardedInterstitialAd? HeldAd { get => _rewardedInterstitialAd; set => _rewardedInterstitialAd = value; }
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idRewardInterstitial;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<AdmobRewardedInterstitialAd?, AdmobError?> answer) =>
            AdmobRewardedInterstitialAd.Load(adUnitId, request, answer);

        protected override void ShowHeldAd(AdmobRewardedInterstitialAd ad, Action<AdmobRewardItem> onEarned) => ad.Show(onEarned);

        public override void OnClosed()
        {
            ScriptLog("OnClosed: gain=" + (_isPlayerEarnReward ? "True" : "False"));
            EndShow(() => _onClose?.Invoke(_isPlayerEarnReward), NormalDelay);
        }
    }
}
