using Sdks.Kidoz;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    public class KidozInterstitial : KidozFullScreenScript
    {
        Action? _callOnClose;

        public KidozInterstitial(AdsType adsType) : base(adsType) { }

        protected override string Name => "Kidoz - Interstitial";

        protected override void Subscribe()
        {
            KidozSdk.interstitialOpened += OnOpened;
            KidozSdk.interstitialClosed += OnClosed;
            KidozSdk.interstitialReady += OnLoaded;
            KidozSdk.interstitialLoadFailed += OnLoadFail;
            KidozSdk.interstitialNoOffers += OnNoOffers;
        }

        protected override void AskSdkToLoad() => KidozSdk.LoadInterstitial(false);

        public void Show(Action? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            BeginShow();
            _callOnClose = callOnClose;
            KidozSdk.ShowInterstitial();
        }

        public void OnClosed(string value) => CallInMainThread(() =>
        {
            if (!TakeShowEnd("OnClosed", () => _callOnClose?.Invoke())) return;
            ScriptLog("OnClosed");
            _isShowing = false;
            _callOnClose?.Invoke();
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterNormalSeconds);
        });
    }
}
