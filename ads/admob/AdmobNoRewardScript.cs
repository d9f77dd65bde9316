using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>The full-screen formats without a reward (interstitial, app open): the close is all they report.</summary>
    internal abstract class AdmobNoRewardScript : AdmobFullScreenScript
    {
        Action? _onClose;

        protected AdmobNoRewardScript(AdsType adsType, IAdmobSdk sdk) : base(adsType, sdk) { }

        protected override void CallOnCloseNotGained() => _onClose?.Invoke();

        // An app-open's close is what lifts its holds on the banner and the dispatcher, so a show given
        // up on closes now; an interstitial's caller was already answered by the ads service.
        protected override void ReleaseAfterLostClose()
        {
            if (adsType != AdsType.AppOpen)
            {
                base.ReleaseAfterLostClose();
                return;
            }
            var onClose = _onClose;
            _onClose = null;
            EndShow(() => onClose?.Invoke(), NormalDelay);
        }

        public void Show(Action? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _onClose = callOnClose;
            BeginAwaitingClose();
            HeldAd!.Show(null);
        }

        public override void OnClosed()
        {
            ScriptLog("OnClosed");
            EndShow(CallOnCloseNotGained, NormalDelay);
        }
    }
}
