/*
 * Runs the Kidoz interstitial on top of the shared full-screen life cycle: it wires the SDK's
 * events, starts a show only when an ad is loaded, and on close answers the caller and schedules
 * the next load.
 */
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    internal class KidozInterstitial : KidozFullScreenScript
    {
        Action? _callOnClose;

        public KidozInterstitial(AdsType adsType, IKidozSdk sdk) : base(adsType, sdk) { }

        protected override string Name => "Kidoz - Interstitial";

        protected override void Subscribe()
        {
            _sdk.InterstitialOpened += OnOpened;
            _sdk.InterstitialClosed += OnClosed;
            _sdk.InterstitialReady += OnLoaded;
            _sdk.InterstitialLoadFailed += OnLoadFail;
            _sdk.InterstitialNoOffers += OnNoOffers;
        }

        protected override void AskSdkToLoad() => _sdk.LoadInterstitial(false);

        public void Show(Action? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            BeginShow();
            _callOnClose = callOnClose;
            _sdk.ShowInterstitial();
        }

        public void OnClosed(string value) => CallInMainThread(() =>
        {
            // When this returns false, the close is not handled as the current show's end: the
            // showing flag, callback and reload below are left alone.
            if (!TakeShowEnd("OnClosed", () => _callOnClose?.Invoke())) return;
            ScriptLog("OnClosed");
            _isShowing = false;
            _callOnClose?.Invoke();
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterNormalSeconds);
        });
    }
}
