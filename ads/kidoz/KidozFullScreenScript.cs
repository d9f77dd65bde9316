using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    /// <summary>
    /// Delay before the next load after "no offers": the network's reload delay, doubled for each
    /// further "no offers" in a row, at most <see cref="MaxSeconds"/>, so an audience without offers
    /// is asked again now and then rather than never or without pause.
    /// </summary>
    internal sealed class KidozNoOffersBackoff
    {
        public const float MaxSeconds = 300;
        int _inARow;

        public float Next(float reloadDelay)
        {
            float d = MathF.Max(1, reloadDelay) * MathF.Pow(2, Math.Min(_inARow, 16));
            _inARow++;
            return MathF.Min(d, MaxSeconds);
        }

        public void Reset() => _inARow = 0;
    }

    /// <summary>
    /// Shared life cycle of the Kidoz interstitial and rewarded scripts. The SDK's events are class-level (one set per host);
    /// a script subscribes once, in Init, and every handler hands its work to the main thread.
    /// </summary>
    internal abstract class KidozFullScreenScript : FlagLoadedFullScreenScript
    {
        protected readonly IKidozSdk _sdk;

        protected KidozFullScreenScript(AdsType adsType, IKidozSdk sdk) : base(adsType)
        {
            _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        }

        protected abstract override void Subscribe();

        protected override MobileStoreConfig StoreEntry(AppConfig appConfig) => KidozImplementation.TargetEntry(appConfig, quiet: true);

        // ---- SDK events (any thread) ----
        public void OnLoaded(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoaded");
            _isLoaded = true;
            _noOffers.Reset();
            _waitReason = null;
        });

        public void OnLoadFail(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnLoadFail: '" + (value ?? "") + "'");
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterErrorSeconds);
        });

        // "No offers" is not for good: retried on the reload delay, less often after each one in a row.
        public void OnNoOffers(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnNoOffers: '" + (value ?? "") + "'");
            _waitReason = "no offers";
            RequestNewAdAfter(_noOffers.Next(_mobileStoreConfig.Kidoz_waitLoadAfterErrorSeconds));
        });

        readonly KidozNoOffersBackoff _noOffers = new();

        public void OnOpened(string value) => CallInMainThread(MarkOpened);

        protected override float NormalReloadDelay => _mobileStoreConfig.Kidoz_waitLoadAfterNormalSeconds;
    }
}
