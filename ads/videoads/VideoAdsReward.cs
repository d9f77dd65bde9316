using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    internal class VideoAdsReward : VideoAdsFullScreenScript
    {
        Action<bool>? _callOnClose;

        public VideoAdsReward(AdsType adsType, IVideoAdsSdk sdk) : base(adsType, sdk) { }

        protected override string Name => "VideoAds - Reward";
        protected override string? PlacementId => _mobileStoreConfig.VideoAds_idReward;

        public void Show(Action<bool>? callOnClose)
        {
            if (!StartShow()) return;
            _callOnClose = callOnClose;
            AskSdkToShow();
        }

        // a released show's reward is known only at its close: answered before it (next show, or no close in time), its caller gets no
        protected override void AnswerReleasedCaller()
        {
            var answer = _callOnClose;
            _callOnClose = null;
            answer?.Invoke(false);
        }

        protected override void CallCloseAfterFailure() => _callOnClose?.Invoke(false);

        protected override void HandleComplete(VideoAdsCompletionState state)
        {
            // Only a show watched to the end earns the reward; skipped and unknown do not.
            bool gain = state == VideoAdsCompletionState.Completed;
            ScriptLog("OnClosed: gain=" + (gain ? "True" : "False"));
            _isShowing = false;
            _callOnClose?.Invoke(gain);
        }
    }
}
