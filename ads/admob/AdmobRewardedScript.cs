using Sdks.Admob;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>The two rewarded formats: they differ only in how a close without a reward is judged.</summary>
    public abstract class AdmobRewardedScript<TAd> : AdmobFullScreenScript<TAd> where TAd : AdmobFullScreenAdBase
    {
        protected Action<bool>? _onClose;
        protected bool _isPlayerEarnReward;
        readonly Action<AdmobRewardItem> _earnedFromSdk;

        protected AdmobRewardedScript(AdsType adsType) : base(adsType)
        {
            _earnedFromSdk = reward => CallInMainThread(() => OnEarnedReward(reward));
        }

        /// <summary>Shows the held ad; <paramref name="onEarned"/> is the SDK's earned-reward report.</summary>
        protected abstract void ShowHeldAd(TAd ad, Action<AdmobRewardItem> onEarned);

        protected override void CallOnCloseNotGained() => _onClose?.Invoke(false);

        protected override void AnswerReleasedShow() => _onClose?.Invoke(_isPlayerEarnReward);

        public void Show(Action<bool>? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _isPlayerEarnReward = false;
            _onClose = callOnClose;
            BeginAwaitingClose();
            ShowHeldAd(HeldAd!, _earnedFromSdk);
        }

        public void OnEarnedReward(AdmobRewardItem reward)
        {
            ScriptLog("OnEarnedReward ");
            _isPlayerEarnReward = true;
        }
    }
}
