/*
 * Answers whether an ad format is ready or executing by scanning a list of scripts; both queries
 * go through Find, which returns the first match and reports whether any match is executing.
 */
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations
{
    /// <summary>Finds a network's format script for a format, warning when two scripts claim it.</summary>
    internal static class AdScriptLookup
    {
        // Asked many times a second: a loop, not a query, so it allocates nothing.
        public static BaseAdScript? Find(IReadOnlyList<BaseAdScript> ads, AdsType adsType, string duplicateLine, out bool anyExecuting)
        {
            BaseAdScript? first = null;
            int count = 0;
            anyExecuting = false;
            for (int i = 0; i < ads.Count; i++)
            {
                var s = ads[i];
                if (s.adsType != adsType) continue;
                first ??= s;
                count++;
                // No early exit: a later duplicate may be the one executing, and the count must
                // cover the whole list.
                if (s.IsExecutingNow()) anyExecuting = true;
            }
            if (count > 1) string.Format(duplicateLine, adsType).LogEditor("red");
            return first;
        }

        public static bool IsReadyForShow(IReadOnlyList<BaseAdScript> ads, AdsType adsType, string network)
        {
            var first = Find(ads, adsType, "Error in IsReadyForShow(AdsType): few " + network + " scripts have ads type {0}", out _);
            // Only the first match counts: with two scripts of one type, the first not ready and
            // the second ready, the answer is false. No match also gives false.
            return first != null && first.IsReadyToShow();
        }

        public static bool IsExecutionNow(IReadOnlyList<BaseAdScript> ads, AdsType adsType, string network)
        {
            Find(ads, adsType, "Error in IsExecutionNow(AdsType): few " + network + " scripts have ads type {0}", out var anyExecuting);
            return anyExecuting;
        }
    }
}
