/*
 * Plugs one ad format into the rewarded flow of its base class, which shows the ad and records the
 * reward; the overrides here supply the held ad, its unit id and the SDK load call.
 */
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>Rewarded interstitial: no wait after the close, so a late reward does not count.</summary>
    internal class AdmobRewardedInterstitial : AdmobRewardedScript
    {
        IAdmobAd? _rewardedInterstitialAd;

        public AdmobRewardedInterstitial(IAdmobSdk sdk) : base(AdsType.RewardedInterstitial, sdk) { }

        protected override string Name => "Admob - RewardedInterstitial";
        protected override IAdmobAd? HeldAd { get => _rewardedInterstitialAd; set => _rewardedInterstitialAd = value; }
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idRewardInterstitial;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            _sdk.LoadRewardedInterstitial(adUnitId, request, answer);

        public override void OnClosed()
        {
            ScriptLog("OnClosed: gain=" + (_isPlayerEarnReward ? "True" : "False"));
            // The lambda reads the flag when it runs, so a reward recorded after the log line
            // above but before then is still passed on.
            EndShow(() => _onClose?.Invoke(_isPlayerEarnReward), NormalDelay);
        }
    }
}
