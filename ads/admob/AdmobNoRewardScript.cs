using Sdks.Admob;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>The full-screen formats without a reward (interstitial, app open): the close is all they report.</summary>
    public abstract class AdmobNoRewardScript<TAd> : AdmobFullScreenScript<TAd> where TAd : AdmobFullScreenAdBase
    {
        Action? _onClose;

        protected AdmobNoRewardScript(AdsType adsType) : base(adsType) { }

        protected abstract void ShowHeldAd(TAd ad);

        protected override void CallOnCloseNotGained() => _onClose?.Invoke();

        public void Show(Action? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _onClose = callOnClose;
            _awaitingClose = true;
            ShowHeldAd(HeldAd!);
        }

        public override void OnClosed()
        {
            ScriptLog("OnClosed");
            EndShow(CallOnCloseNotGained, NormalDelay);
        }
    }
}
