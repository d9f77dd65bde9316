/*
 * Dispatches calls from the hosting page by operation name. CallFromPage looks the name up in a
 * static table whose lambdas receive the service instance, so one table serves every instance, and
 * runs the matching method at once on the calling thread. Names compare ordinally: "sdkinited"
 * does not reach SdkInited. A method becomes callable from the page only by getting an entry in
 * the table.
 */
using Engine;

namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    internal partial class ExternalCmdsService
    {
        // The only names the page can call, each bound to its handler. Operations without an
        // argument ignore one if the page sends it.
        static readonly Dictionary<string, Action<ExternalCmdsService, string>> s_pageOperations = new(StringComparer.Ordinal)
        {
            ["Recieve"] = static (s, a) => s.Recieve(a),
            ["SetUserAutentificatedState"] = static (s, a) => s.SetUserAutentificatedState(a),
            ["OnAutentificationClose"] = static (s, a) => s.OnAutentificationClose(a),
            ["SetRateAvailiableState"] = static (s, a) => s.SetRateAvailiableState(a),
            ["SetCurrentLanguage"] = static (s, a) => s.SetCurrentLanguage(a),
            ["SetDomain"] = static (s, a) => s.SetDomain(a),
            ["SdkInited"] = static (s, _) => s.SdkInited(),
            ["SdkIsNotInited"] = static (s, _) => s.SdkIsNotInited(),
            ["OnAdsInterstitialOpen"] = static (s, _) => s.OnAdsInterstitialOpen(),
            ["OnAdsInterstitialClose"] = static (s, _) => s.OnAdsInterstitialClose(),
            ["OnAdsInterstitialFailed"] = static (s, _) => s.OnAdsInterstitialFailed(),
            ["OnAdsRewardOpen"] = static (s, _) => s.OnAdsRewardOpen(),
            ["OnAdsRewardRecieved"] = static (s, _) => s.OnAdsRewardRecieved(),
            ["OnAdsRewardClose"] = static (s, _) => s.OnAdsRewardClose(),
            ["OnAdsRewardFailed"] = static (s, a) => s.OnAdsRewardFailed(a),
            ["RateAvailiable"] = static (s, _) => s.RateAvailiable(),
            ["RateUnavailiable"] = static (s, _) => s.RateUnavailiable(),
            ["UserLogined"] = static (s, _) => s.UserLogined(),
            ["UserUnlogined"] = static (s, _) => s.UserUnlogined(),
        };

        /// <summary>
        /// The table's own key view, not a copy.
        /// </summary>
        public static IReadOnlyCollection<string> PageOperationNames => s_pageOperations.Keys;

        /// <summary>
        /// A call from the hosting page, delivered on the main thread. Returns false (and logs) for a
        /// name outside the table; text arguments are passed on unchanged.
        /// </summary>
        public bool CallFromPage(string? operation, string? argument = null)
        {
            // The null check comes first because a dictionary lookup throws on a null key.
            if (operation == null || !s_pageOperations.TryGetValue(operation, out var handler))
            {
                Log.Info("ExternalCmdsService: the page called an unknown operation '" + Printable(operation) + "'");
                return false;
            }
            // A missing argument becomes "", so handlers never see null from here; the yes/no
            // operations then read it as false. An exception in a handler or its listeners passes
            // to the caller.
            handler(this, argument ?? "");
            return true;
        }

        /// <summary>
        /// Makes page-supplied text fit for one log line: at most 64 characters plus "...", with
        /// control characters such as line breaks turned into '?'. A 70-character name is logged as
        /// 67 characters; one of exactly 64 stays whole.
        /// </summary>
        static string Printable(string? s)
        {
            if (s == null) return "";
            var span = s.Length > 64 ? s[..64] + "..." : s;
            var chars = span.ToCharArray();
            for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
            return new string(chars);
        }
    }
}
