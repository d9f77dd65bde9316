using Engine;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>
    /// Picks the best text for the device language from maps keyed by language codes, tolerating
    /// regional variants, old and new codes of one language, and missing languages (English then).
    /// </summary>
    internal class CrossPromoLocalizator
    {
        public const string DEFAULT_LANG_CODE = "en";

        /// <summary>Codes that name the same language: Norwegian Bokmål/Norwegian, Hebrew and Indonesian new/old.</summary>
        public readonly List<List<string>> alternativeCodes = new()
        {
            new() { "nb", "no" },
            new() { "he", "iw" },
            new() { "id", "in" },
        };

        /// <summary>
        /// The device locale in the phone's form ("pt_BR" becomes "pt-BR"), read anew on each use;
        /// none when the platform cannot tell.
        /// </summary>
        public string? CurrentLangCode
        {
            get
            {
                try
                {
                    var locale = DeviceLocale.GetDefault();
                    if (locale == null) return null;
                    return locale.Length == 0 ? locale : locale.Replace('_', '-');
                }
                catch (Exception)
                {
                    return null;
                }
            }
        }

        public bool Localize(List<Dictionary<string, string>?>? dicts, out string? localized)
        {
            // Without a known device language we answer as for English rather than leave it undefined.
            var code = CurrentLangCode;
            if (string.IsNullOrEmpty(code)) code = DEFAULT_LANG_CODE;

            if (FindInDictList(code, dicts, out localized)) return true;

            var parts = code.Split('-');
            if (parts.Length >= 3)
            {
                if (FindInDictList(parts[0] + "-" + parts[1], dicts, out localized)) return true;
                if (FindInDictList(parts[0], dicts, out localized)) return true;
            }
            else if (parts.Length == 2)
            {
                if (FindInDictList(parts[0], dicts, out localized)) return true;
            }

            var all = GetAllLangs(dicts);
            var similar = GetSimilarCode(code, true, all);
            if (similar != null && FindInDictList(similar, dicts, out localized)) return true;

            if (FindInDictList(DEFAULT_LANG_CODE, dicts, out localized)) return true;

            similar = GetSimilarCode(DEFAULT_LANG_CODE, true, all);
            if (similar != null && FindInDictList(similar, dicts, out localized)) return true;

            localized = null;
            return false;
        }

        /// <summary>A code of <paramref name="allLangCodes"/> of the same language as <paramref name="findCode"/>, by prefix.</summary>
        public string? GetSimilarCode(string findCode, bool useAlternativeCodes, List<string> allLangCodes)
        {
            var parts = findCode.Split('-');
            if (parts.Length > 1) findCode = parts[0];

            foreach (var c in allLangCodes)
                if (c.StartsWith(findCode, StringComparison.Ordinal)) return c;

            if (!useAlternativeCodes) return null;
            foreach (var group in alternativeCodes)
            {
                if (!group.Contains(findCode)) continue;
                foreach (var other in group)
                {
                    if (other == findCode) continue;
                    var r = GetSimilarCode(other, false, allLangCodes);
                    if (r != null) return r;
                }
            }
            return null;
        }

        /// <summary>Every key of every map, once each, in ascending culture-aware order ("zh" before "zh-CN").</summary>
        public List<string> GetAllLangs(List<Dictionary<string, string>?>? dicts)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            if (dicts != null)
                foreach (var d in dicts)
                    if (d != null)
                        foreach (var k in d.Keys) set.Add(k);
            var list = new List<string>(set);
            list.Sort(StringComparer.CurrentCulture);
            return list;
        }

        public bool FindInDictList(string key, List<Dictionary<string, string>?>? dicts, out string? value)
        {
            if (dicts != null)
                foreach (var d in dicts)
                    if (d != null && d.TryGetValue(key, out value)) return true;
            value = null;
            return false;
        }
    }

    /// <summary>
    /// The device's default locale as the phone's system classes write it (parts joined by "_").
    /// On the desktop there is no such bridge; the host's device language (from the system or
    /// --lang) stands in for it.
    /// </summary>
    internal static class DeviceLocale
    {
        public static string? GetDefault() => EngineHost.CurrentOrNull?.Device.language;
    }
}
