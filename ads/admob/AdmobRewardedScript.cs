using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>The two rewarded formats: they differ only in how a close without a reward is judged.</summary>
    internal abstract class AdmobRewardedScript : AdmobFullScreenScript
    {
        protected Action<bool>? _onClose;
        protected bool _isPlayerEarnReward;
        readonly Action _earnedFromSdk;

        protected AdmobRewardedScript(AdsType adsType, IAdmobSdk sdk) : base(adsType, sdk)
        {
            _earnedFromSdk = () => CallInMainThread(OnEarnedReward);
        }

        protected override void CallOnCloseNotGained() => _onClose?.Invoke(false);

        protected override void AnswerReleasedShow() => _onClose?.Invoke(_isPlayerEarnReward);

        public void Show(Action<bool>? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _isPlayerEarnReward = false;
            _onClose = callOnClose;
            BeginAwaitingClose();
            HeldAd!.Show(_earnedFromSdk);
        }

        public void OnEarnedReward()
        {
            ScriptLog("OnEarnedReward ");
            _isPlayerEarnReward = true;
        }
    }
}
