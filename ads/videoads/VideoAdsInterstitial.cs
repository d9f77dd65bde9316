/*
 * Shows the interstitial and tells the caller when it closes or fails; loading, reloading and the
 * SDK's reports are handled by the base class.
 */
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds
{
    internal class VideoAdsInterstitial : VideoAdsFullScreenScript
    {
        Action? _callOnClose;

        public VideoAdsInterstitial(AdsType adsType, IVideoAdsSdk sdk) : base(adsType, sdk) { }

        protected override string Name => "VideoAds - Interstitial";
        protected override string? PlacementId => _mobileStoreConfig.VideoAds_idInterstitial;

        public void Show(Action? callOnClose)
        {
            if (!StartShow()) return;
            // Kept only once StartShow agrees, and before the SDK is asked, since its end report
            // calls it.
            _callOnClose = callOnClose;
            AskSdkToShow();
        }

        protected override void CallCloseAfterFailure() => _callOnClose?.Invoke();

        /// <summary>
        /// The state is ignored: a skipped ad closes like a completed one.
        /// </summary>
        protected override void HandleComplete(VideoAdsCompletionState state)
        {
            ScriptLog("OnClosed");
            _isShowing = false;
            _callOnClose?.Invoke();
        }
    }
}
