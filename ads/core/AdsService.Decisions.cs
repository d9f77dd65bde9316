/*
 * Records the outcome of ad requests for display, each entry stamped with the time since startup.
 * The show methods call the Note methods as they decide, and NoteRefused works out the reason
 * itself from the pause holders, the network and consent. SuspenderName turns a holder into
 * readable text for both the record and IsFormatPaused.
 */
using Engine;
using Engine.Services;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService
{
    // The record of show decisions the ad inspector reads; written as each request is decided.
    internal partial class AdsService : IAdsDecisionSource
    {
        readonly AdsDecisionRecord _decisions = new();

        public AdsDecisionRecord Decisions => _decisions;
        public IReadOnlyList<IAdsImplementation> UnusedImplementations => _unusedImplementations;
        public bool PriorityApplied => _priorityApplied;
        /// <summary>
        /// Turns true when Init's priority processing finishes and the allowed adapters join the
        /// used list; a time-out alone only starts them.
        /// </summary>
        bool _priorityApplied;

        /// <summary>
        /// An unpaused format gives false, null and 0. The named holder is whichever the set yields
        /// first, not necessarily the earliest.
        /// </summary>
        public bool IsFormatPaused(AdsType adsType, out string? firstHolder, out int holders)
        {
            firstHolder = null;
            holders = 0;
            if (!_paused.TryGetValue(adsType, out var set)) return false;
            holders = set.Count;
            foreach (var h in set) { firstHolder = SuspenderName(h); break; }
            return true;
        }

        /// <summary>
        /// Written before the adapter is called, so it records the decision to show, not proof that
        /// an ad appeared.
        /// </summary>
        void NoteShown(AdsType adsType, IAdsImplementation impl) =>
            _decisions.Add(new AdsDecision { time = Time.realtimeSinceStartupAsDouble, adsType = adsType, shown = true, implId = impl.ImplId });

        /// <summary>
        /// Reads the running timer, so it must be called before anything resets it.
        /// </summary>
        void NoteCooldown() =>
            _decisions.Add(new AdsDecision { time = Time.realtimeSinceStartupAsDouble, adsType = AdsType.Interstitial, reason = AdsDecisionReason.Cooldown, cooldownLeft = _interstitialTimer });

        /// <summary>
        /// The wait shares the cooldownLeft field: a grace with 12.5 s left is stored as 12.5 with
        /// cap 0, while an hourly cap also stores its limit.
        /// </summary>
        void NoteHeldBack(AdsType adsType, IAdsImplementation impl, AdsDecisionReason reason, double secondsLeft, int cap) =>
            _decisions.Add(new AdsDecision { time = Time.realtimeSinceStartupAsDouble, adsType = adsType, reason = reason, implId = impl.ImplId, cooldownLeft = (float)secondsLeft, cap = cap });

        public string PacingSummary => _pacing?.Summary() ?? "none";

        /// <summary>
        /// Follows the shown entry of the same request when an interstitial closes before its show
        /// call returns, so that request leaves two entries.
        /// </summary>
        void NoteShowedNothing(AdsType adsType, IAdsImplementation impl) =>
            _decisions.Add(new AdsDecision { time = Time.realtimeSinceStartupAsDouble, adsType = adsType, reason = AdsDecisionReason.AdapterShowedNothing, implId = impl.ImplId });

        /// <summary>
        /// Names the adapter that asked, not the higher-priority one that was ready instead.
        /// </summary>
        void NoteNotFirst(IAdsImplementation impl) =>
            _decisions.Add(new AdsDecision { time = Time.realtimeSinceStartupAsDouble, adsType = AdsType.AppOpen, reason = AdsDecisionReason.NotFirstReady, implId = impl.ImplId });

        /// <summary>A request refused because the format is paused, or because no adapter has an ad ready.</summary>
        void NoteRefused(AdsType adsType, IAdsImplementation? asking = null)
        {
            var d = new AdsDecision { time = Time.realtimeSinceStartupAsDouble, adsType = adsType, implId = asking?.ImplId };
            // The first match wins: pause, offline, missing consent, then no ready adapter. With
            // no consent callback set, consent isn't reported as missing.
            if (_paused.TryGetValue(adsType, out var holders))
            {
                // A full-screen ad outranks other holders: with it and one game hold, the reason
                // is FullScreenUp, pausedBy stays null and the count is 2.
                if (holders.Contains(_otherFullscreenAdIsShowingNow)) d.reason = AdsDecisionReason.FullScreenUp;
                else
                {
                    d.reason = AdsDecisionReason.Paused;
                    foreach (var h in holders) { d.pausedBy = SuspenderName(h); break; }
                }
                d.pausedByCount = holders.Count;
            }
            else if (Application.internetReachability == NetworkReachability.NotReachable) d.reason = AdsDecisionReason.Offline;
            else if (_decisions.IsConsentMissing?.Invoke() == true) d.reason = AdsDecisionReason.ConsentNotObtained;
            else d.reason = AdsDecisionReason.NoAdapterReady;
            _decisions.Add(d);
        }

        /// <summary>
        /// The service's own keys are plain objects whose type name would say nothing, so they are
        /// matched by reference first. Other holders show as their own text if they are strings,
        /// otherwise as their type name.
        /// </summary>
        string SuspenderName(object suspender)
        {
            if (ReferenceEquals(suspender, _bannerGeneralPermission)) return "the game (banners not allowed yet)";
            if (ReferenceEquals(suspender, _appOpenShowingNow)) return "an app-open ad on screen";
            if (ReferenceEquals(suspender, _debugBannerKey)) return "the development B key";
            if (ReferenceEquals(suspender, _otherFullscreenAdIsShowingNow)) return "a full-screen ad on screen";
            return suspender as string ?? suspender.GetType().Name;
        }
    }
}
