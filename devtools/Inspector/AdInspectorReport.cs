/*
 * Builds the two plain texts of the ad inspector from live service state and the recorded script
 * events. BuildAdapters lists the adapters, used ones first, matches event scripts to them by name
 * prefix through TryScriptFormat, and gives each format a stage from AdmobStage, StandaloneStage
 * or, when those have nothing to say, Stage. BuildDecisions prints the current cooldown, pacing
 * and pauses, followed by the recorded show decisions. Both only read their sources, and numbers
 * are formatted with the invariant culture so the text does not vary with the machine's language.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;

namespace ToviSubmodules.ToviCommon.Cheats.Inspector
{
    /// <summary>The ad inspector's two texts: every adapter with its formats and network events, and the ads service's decisions.</summary>
    internal static partial class AdInspectorReport
    {
        /// <summary>
        /// The order here is the order of the format lines under each adapter and of the paused
        /// lines in the decisions text.
        /// </summary>
        public static readonly AdsType[] Formats = { AdsType.Banner, AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen };
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        /// <summary>The format a script name such as "Admob - Interstitial" belongs to, when it is one of <paramref name="implId"/>'s.</summary>
        public static bool TryScriptFormat(string scriptName, string implId, out AdsType? format)
        {
            // The result tells only whether the prefix matched. A script of this adapter with an
            // unknown format name returns true with a null format, so its events are still listed
            // under the adapter.
            format = null;
            var prefix = implId + " - ";
            if (!scriptName.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
            // Spaces, underscores and case are dropped before matching: for the id "Admob", "admob
            // - Rewarded_Video" becomes "rewardedvideo" and gives Reward.
            var rest = scriptName[prefix.Length..].Replace(" ", "").Replace("_", "").ToLowerInvariant();
            format = rest switch
            {
                "banner" => AdsType.Banner,
                "interstitial" => AdsType.Interstitial,
                "reward" or "rewarded" or "rewardedvideo" => AdsType.Reward,
                "rewardedinterstitial" or "rewardinterstitial" => AdsType.RewardedInterstitial,
                "appopen" => AdsType.AppOpen,
                _ => null,
            };
            return true;
        }

        /// <summary>What one format of one adapter is doing now, in words.</summary>
        public static string Stage(IAdsImplementation impl, AdsType format, bool used, bool unused, bool priorityApplied, AdScriptEvent? last, double now)
        {
            // The priority list's verdict comes first, since an adapter that is not in use has no
            // meaningful ad state. After that showing wins over ready, and the adapter's own
            // wording is used only when neither holds.
            if (unused) return "left out by the priority list";
            if (!used) return priorityApplied ? "not in use" : "waiting for the priority list";
            if (impl.IsExecutionNow(format)) return "showing";
            if (impl.IsReadyForShow(format)) return "ready";
            if (impl is IAdsInspectorStage s && s.InspectorStage(format) is { } own) return own;
            if (last is not AdScriptEvent e) return AdsImplementationKinds.IsRealAd(impl) ? "not ready (no report from the network yet)" : "not ready (not prepared)";
            // an adapter that does not tell its own stage: only what it reported last, never a guess from its wording
            return "not ready" + string.Format(Inv, " (last: \"{0}\" at {1:0.00} s)", e.Text, e.Time);
        }

        public static string BuildAdapters(IAdsDebugInfo info, IAdsDecisionSource? decisions, double now)
        {
            // Only the concrete AdsService exposes the store configuration; with another decision
            // source, or none, store is null and AdmobStage has to manage without it.
            var store = (decisions as ToviSubmodules.ToviCommon.AdsService.AdsService)?.MobileStoreConfig;
            var sb = new StringBuilder(4096);
            var used = info.ImplementationsToTrack;
            var unused = decisions?.UnusedImplementations ?? Array.Empty<IAdsImplementation>();
            // Without a decision source the list counts as applied, so an adapter outside the used
            // list reads "not in use" and not as waiting for a list.
            bool applied = decisions?.PriorityApplied ?? true;
            var scripts = AdScriptEvents.ScriptNames();

            sb.Append("ADAPTERS (priority order)\n");
            // A copy, so that appending the remaining adapters does not alter the service's own
            // list.
            var ordered = new List<IAdsImplementation>(used);
            foreach (var impl in info.Implementations)
                if (!ordered.Contains(impl)) ordered.Add(impl);

            foreach (var impl in ordered)
            {
                // The index doubles as the used flag: -1 means the adapter is not in the tracked
                // list, and every later test of pos >= 0 relies on that.
                int pos = used.IndexOf(impl);
                bool isUnused = unused.Contains(impl);
                sb.Append('\n').Append("== ").Append(impl.ImplId);
                // Priority counts down from the number of used adapters: with three in use,
                // positions 0, 1 and 2 print as 3, 2 and 1.
                if (pos >= 0) sb.Append(string.Format(Inv, "  (used, priority {0})", used.Count - pos));
                else if (isUnused) sb.Append("  (left out)");
                else sb.Append("  (not used yet)");
                if (!AdsImplementationKinds.IsRealAd(impl)) sb.Append("  fallback");
                if (!string.IsNullOrEmpty(impl.Description)) sb.Append("  ").Append(impl.Description);
                sb.Append('\n');

                // the lines of this adapter's format scripts, newest last
                var events = new List<(AdScriptEvent e, AdsType? format)>();
                // Each event overwrites the one before it, so a format ends up with the last event
                // read for it. Events without a known format go into the list only.
                var lastByFormat = new Dictionary<AdsType, AdScriptEvent>();
                foreach (var name in scripts)
                {
                    if (!TryScriptFormat(name, impl.ImplId, out var format)) continue;
                    foreach (var e in AdScriptEvents.Of(name))
                    {
                        events.Add((e, format));
                        if (format is AdsType f) lastByFormat[f] = e;
                    }
                }

                foreach (var f in Formats)
                {
                    AdScriptEvent? last = lastByFormat.TryGetValue(f, out var l) ? l : null;
                    // The specialised stages are asked only for adapters in use; for the others
                    // stage stays null and the priority wording of Stage applies.
                    var stage = impl is ToviSubmodules.ToviCommon.AdsService.Implementations.Admob.AdmobImplementation admob && pos >= 0
                        ? AdmobStage(admob, f, last, now, store)
                        : pos >= 0 ? StandaloneStage(impl, f, last, now) : null;
                    // This case needs a used adapter whose scripts have reported something, but
                    // nothing for this format, while the format is neither ready nor showing.
                    // Everything else goes to Stage.
                    stage ??= last == null && events.Count > 0 && pos >= 0 && !impl.IsReadyForShow(f) && !impl.IsExecutionNow(f)
                        ? "not ready (none of its scripts handles this format)"
                        : Stage(impl, f, pos >= 0, isUnused, applied, last, now);
                    // The longest name, RewardedInterstitial, has 20 characters, so a width of 21
                    // leaves at least one space before the stage.
                    sb.Append("   ").Append(f.ToString().PadRight(21)).Append(stage).Append('\n');
                }

                // Events were gathered script by script; sorting by time interleaves them, which
                // the cut below needs to keep the newest ones.
                events.Sort((a, b) => a.e.Time.CompareTo(b.e.Time));
                // Several scripts together can exceed Capacity. With five events too many, from is
                // 5 and the five oldest are skipped; with fewer than Capacity it is 0.
                int from = Math.Max(0, events.Count - AdScriptEvents.Capacity);
                sb.Append(string.Format(Inv, "   network events (last {0} of {1}):", events.Count - from, events.Count)).Append(events.Count == 0 ? " none\n" : "\n");
                for (int i = events.Count - 1; i >= from; i--)
                {
                    var (e, format) = events[i];
                    sb.Append(string.Format(Inv, "     {0,8:0.00} s  ", e.Time)).Append(format?.ToString() ?? "-").Append(": ").Append(e.Text).Append('\n');
                }
            }

            // lines of scripts that belong to no adapter (the consent flow, for instance)
            foreach (var name in scripts)
            {
                // The same prefix test as above decides ownership, so a script is printed either
                // under its adapters or here, not in both places.
                bool mine = false;
                foreach (var impl in ordered) if (TryScriptFormat(name, impl.ImplId, out _)) { mine = true; break; }
                if (mine) continue;
                var events = AdScriptEvents.Of(name);
                sb.Append('\n').Append("== ").Append(name.Length == 0 ? "(unnamed script)" : name).Append('\n');
                for (int i = events.Length - 1; i >= 0; i--)
                    sb.Append(string.Format(Inv, "     {0,8:0.00} s  ", events[i].Time)).Append(events[i].Text).Append('\n');
            }
            return sb.ToString();
        }

        /// <summary>
        /// now and reachability come from the caller and are only printed; the rest is read from
        /// source while the text is built.
        /// </summary>
        public static string BuildDecisions(IAdsDecisionSource source, double now, string reachability)
        {
            var sb = new StringBuilder(2048);
            sb.Append("NOW\n");
            sb.Append(string.Format(Inv, "   as of {0:0.00} s; network {1}\n", now, reachability));
            float cd = source.InterstitialCooldownLeft;
            // The cast cuts the fraction off, so 12.9 prints as 12, and a last 0.4 s still shows
            // as "0 s left" until the cooldown reaches zero.
            sb.Append(cd > 0 ? string.Format(Inv, "   interstitial cooldown: {0} s left\n", (int)cd) : "   interstitial cooldown: off\n");
            sb.Append("   pacing: ").Append(source.PacingSummary).Append('\n');
            sb.Append("   full-screen ad up: ").Append(source.IsAnyFullscreenAdsShowing() ? "yes" : "no").Append('\n');
            // One pauser is named and the others are counted: a count of 3 prints the name
            // followed by "and 2 more".
            foreach (var f in Formats)
                if (source.IsFormatPaused(f, out var who, out var count))
                    sb.Append("   ").Append(f).Append(" paused by ").Append(who).Append(count > 1 ? string.Format(Inv, " and {0} more", count - 1) : "").Append('\n');

            var rec = source.Decisions;
            sb.Append(string.Format(Inv, "\nDECISIONS (newest first, {0} held)\n", rec.Count));
            if (rec.Count == 0) sb.Append("   no show request yet\n");
            // The record is walked from its end, since the newest decision is held last.
            for (int i = rec.Count - 1; i >= 0; i--)
            {
                var d = rec[i];
                sb.Append(string.Format(Inv, "   {0,8:0.00} s  ", d.time)).Append(AdsDecisionRecord.Describe(d)).Append('\n');
            }
            return sb.ToString();
        }
    }
}
