/*
 * Words the current stage of one ad format for adapters that run a network SDK. AdmobStage and
 * StandaloneStage test the start-up steps in order and return at the first that applies, so the
 * phrase names the earliest step still pending. BuildAdapters calls them for adapters in use, and
 * a null from StandaloneStage leaves the wording to the general Stage method. Nothing is kept
 * between calls; the adapters' state is read afresh each time.
 */
using System.Globalization;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.Cheats.Inspector
{
    internal static partial class AdInspectorReport
    {
        /// <summary>
        /// AdMob's stage, read from what its adapter shows of itself: the network and consent waits,
        /// the SDK start, and each format script's state; reload waits from its last line and the store's delays.
        /// </summary>
        static string? AdmobStage(AdmobImplementation a, AdsType format, AdScriptEvent? last, double now, MobileStoreConfig? store)
        {
            if (a.internetReachability.IsWaiting) return "waiting for a network";
            if (a.canRequestAds.IsWaiting) return "waiting for consent (status " + ConsentStatusText(a) + ")";
            // State is read through the type, not through a, so it speaks for the SDK as a whole
            // and has to be ruled out before the state of one format's script means anything.
            if (AdmobImplementation.State == AdmobImplementation.InitState.Started) return "starting the SDK";
            if (AdmobImplementation.State == AdmobImplementation.InitState.NotStarted) return "not started";
            BaseAdScript? script = null;
            foreach (var s in a.Ads) if (s.adsType == format) { script = s; break; }
            if (script == null) return "not asked for";
            if (script.IsExecutingNow()) return "showing";
            if (script.IsReadyToShow()) return "ready";
            return script.StateText(now) + LastLine(last);
        }

        static string LastLine(AdScriptEvent? last) =>
            last is AdScriptEvent e ? string.Format(CultureInfo.InvariantCulture, " (last: \"{0}\" at {1:0.00} s)", e.Text, e.Time) : "";

        /// <summary>VideoAds and Kidoz: their SDK start (once per host) tells the early stages; later ones come from their lines.</summary>
        static string? StandaloneStage(IAdsImplementation impl, AdsType format, AdScriptEvent? last, double now)
        {
            // Null hands a showing or ready format to Stage, which has the words for both.
            if (impl.IsExecutionNow(format) || impl.IsReadyForShow(format)) return null;
            // Casting both enums to int lets the same tests serve both adapters: 0 is not started
            // and 1 is starting. Reordering either enum would change these texts. Other adapters
            // get -1 and pass both tests.
            int state = impl switch
            {
                ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds.VideoAdsImplementation => (int)ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds.VideoAdsImplementation.State,
                ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz.KidozImplementation => (int)ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz.KidozImplementation.State,
                _ => -1,
            };
            if (state == 0)
                return Engine.Application.internetReachability == Engine.Services.NetworkReachability.NotReachable ? "waiting for a network" : "not started";
            if (state == 1) return "starting the SDK";
            if (impl is ToviSubmodules.ToviCommon.AdsService.Implementations.StandaloneNetworkImplementation net)
            {
                foreach (var s in net.Ads) if (s.adsType == format) return s.StateText(now) + LastLine(last);
                return "not asked for";
            }
            return null;
        }

        static string ConsentStatusText(AdmobImplementation a)
        {
            // Reading ConsentStatus can throw InvalidOperationException; catching it here keeps
            // the whole report from being lost over one word.
            try { return a.ConsentStatus.ToString(); }
            catch (InvalidOperationException) { return "unknown"; }
        }

        /// <summary>True while the consent SDK's status keeps AdMob waiting (undetermined or required).</summary>
        public static bool AdmobConsentMissing(AdmobImplementation a)
        {
            // A status that cannot be read counts as not missing, so the result is true only for a
            // status that was really obtained.
            try { return AdmobImplementation.WaitForCanRequestAds.IsConsentPending(a.ConsentStatus); }
            catch (InvalidOperationException) { return false; }
        }
    }
}
