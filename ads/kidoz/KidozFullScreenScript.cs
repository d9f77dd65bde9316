using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    /// <summary>
    /// Shared life cycle of the Kidoz interstitial and rewarded scripts. The SDK's events are class-level (one set per host);
    /// a script subscribes once, in Init, and every handler hands its work to the main thread.
    /// </summary>
    public abstract class KidozFullScreenScript : FlagLoadedFullScreenScript
    {
        protected KidozFullScreenScript(AdsType adsType) : base(adsType) { }

        protected abstract override void Subscribe();

        protected override MobileStoreConfig StoreEntry(AppConfig appConfig) => KidozImplementation.TargetEntry(appConfig);

        // ---- SDK events (any thread) ----
        public void OnLoaded(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoaded");
            _isLoaded = true;
        });

        public void OnLoadFail(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoadFail: '" + (value ?? "") + "'");
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterErrorSeconds);
        });

        // No reload is scheduled: the format stays unloaded until the SDK reports ready by itself.
        public void OnNoOffers(string value) => CallInMainThread(() => ScriptLog("OnNoOffers: '" + (value ?? "") + "'"));

        public void OnOpened(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnOpened");
            _isShowing = true;
        });
    }
}
