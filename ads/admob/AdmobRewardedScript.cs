using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>The two rewarded formats: they differ only in how a close without a reward is judged.</summary>
    internal abstract class AdmobRewardedScript : AdmobFullScreenScript
    {
        protected Action<bool>? _onClose;
        protected bool _isPlayerEarnReward;

        // Each show's earned report names its show, so a released ad's reward reaches its own caller
        // and never the show after it.
        int _showNumber;
        int _releasedShowNumber = -1;
        bool _releasedEarned;
        Action<bool>? _releasedOnClose;

        protected AdmobRewardedScript(AdsType adsType, IAdmobSdk sdk) : base(adsType, sdk) { }

        /// <summary>How long a close with no reward yet waits for one (real seconds).</summary>
        protected virtual float LateRewardSeconds => 0;

        protected override void CallOnCloseNotGained() => _onClose?.Invoke(false);

        protected override void ReleaseAfterLostClose()
        {
            _releasedShowNumber = _showNumber;
            _releasedEarned = _isPlayerEarnReward;
            _releasedOnClose = _onClose;
            base.ReleaseAfterLostClose();
        }

        protected override void AnswerReleasedShow()
        {
            var answer = _releasedOnClose;
            _releasedOnClose = null;
            ScriptLog("OnClosed (released): " + (_releasedEarned ? "gained" : "No reward! WAIT!"));
            AnswerAfterLateReward(() => _releasedEarned, answer, LateRewardSeconds);
        }

        protected override void AnswerReleasedCaller()
        {
            var answer = _releasedOnClose;
            _releasedOnClose = null;
            answer?.Invoke(_releasedEarned);
        }

        public void Show(Action<bool>? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _isPlayerEarnReward = false;
            _onClose = callOnClose;
            int show = ++_showNumber;
            BeginAwaitingClose();
            HeldAd!.Show(() => CallInMainThread(() => OnEarnedReward(show)));
        }

        void OnEarnedReward(int show)
        {
            if (show == _releasedShowNumber) _releasedEarned = true;
            if (show == _showNumber) OnEarnedReward();
            else ScriptLog("OnEarnedReward - of a released show");
        }

        public void OnEarnedReward()
        {
            ScriptLog("OnEarnedReward ");
            _isPlayerEarnReward = true;
        }
    }
}
