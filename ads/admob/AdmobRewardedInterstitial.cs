using Sdks.Admob;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>Rewarded interstitial: no wait after the close, so a late reward does not count.</summary>
    public class AdmobRewardedInterstitial : AdmobFullScreenScript<AdmobRewardedInterstitialAd>
    {
        Action<bool>? _onClose;
        AdmobRewardedInterstitialAd? _rewardedInterstitialAd;
        bool _isPlayerEarnReward;
        readonly Action<Sdks.Admob.AdmobRewardItem> _earnedFromSdk;

        public AdmobRewardedInterstitial() : base(AdsType.RewardedInterstitial)
        {
            _earnedFromSdk = reward => CallInMainThread(() => OnEarnedReward(reward));
        }

        protected override string Name => "Admob - RewardedInterstitial";
        protected override AdmobRewardedInterstitialAd? HeldAd { get => _rewardedInterstitialAd; set => _rewardedInterstitialAd = value; }
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idRewardInterstitial;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<AdmobRewardedInterstitialAd?, AdmobError?> answer) =>
            AdmobRewardedInterstitialAd.Load(adUnitId, request, answer);

        protected override void CallOnCloseNotGained() => _onClose?.Invoke(false);

        public void Show(Action<bool>? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _isPlayerEarnReward = false;
            _onClose = callOnClose;
            _rewardedInterstitialAd!.Show(_earnedFromSdk);
        }

        public void OnEarnedReward(Sdks.Admob.AdmobRewardItem reward)
        {
            ScriptLog("OnEarnedReward ");
            _isPlayerEarnReward = true;
        }

        public override void OnClosed()
        {
            ScriptLog("OnClosed: gain=" + (_isPlayerEarnReward ? "True" : "False"));
            _isShowing = false;
            _onClose?.Invoke(_isPlayerEarnReward);
            DestroyAd();
            RequestNewAdAfter(NormalDelay);
        }
    }
}
