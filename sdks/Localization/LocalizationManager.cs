using Engine;

namespace Sdks.Localization;

/// <summary>
/// Translates interface terms into the device language. Terms live in content/Localization/Terms.json
/// as { term: { languageCode: text } }; a missing language falls back to English, a missing term to the term itself.
/// </summary>
public static class LocalizationManager
{
    /// <summary>The resource the terms are read from.</summary>
    public const string RESOURCE = "Localization/Terms";
    /// <summary>The language used where a term has no text in the current one.</summary>
    public const string FALLBACK_LANGUAGE = "en";
    static readonly HostSlot<Dictionary<string, Dictionary<string, string>>?> s_termsSlot = new();
    static Dictionary<string, Dictionary<string, string>>? s_terms { get => s_termsSlot.Value; set => s_termsSlot.Value = value; }
    static readonly HostSlot<string?> s_languageOverrideSlot = new();
    static string? s_languageOverride { get => s_languageOverrideSlot.Value; set => s_languageOverrideSlot.Value = value; }

    /// <summary>Two-letter code of the language in use ("pt" for "pt_BR").</summary>
    public static string CurrentLanguageCode
    {
        get => s_languageOverride ?? LanguageCodeOf(EngineHost.Current.Device.language);
        set => s_languageOverride = value;
    }

    /// <summary>The lower-case two-letter code of a system language name ("pt_BR" → "pt"); English for an empty one.</summary>
    public static string LanguageCodeOf(string systemLanguage)
    {
        var s = (systemLanguage ?? "").Trim();
        int cut = s.IndexOfAny(new[] { '-', '_', '.' });
        if (cut > 0) s = s[..cut];
        return s.Length == 0 ? FALLBACK_LANGUAGE : s.ToLowerInvariant();
    }

    static Dictionary<string, Dictionary<string, string>> Terms
    {
        get
        {
            if (s_terms != null) return s_terms;
            var text = Engine.Content.Resources.LoadText(RESOURCE);
            try
            {
                s_terms = text == null ? null : Engine.Content.ContentFileException.ReadJson<Dictionary<string, Dictionary<string, string>>>(RESOURCE, text);
                // a term without its translations would fail every lookup of it: the file is damaged
                if (s_terms != null && s_terms.Any(t => t.Value == null)) throw new Engine.Content.ContentFileException(RESOURCE, 0, "a term has no translations");
            }
            catch (Engine.Content.ContentFileException ex) { s_terms = null; Log.Error("Localization: terms are not readable: " + ex.Message); }
            if (s_terms == null) Log.Error("Localization: no terms at " + RESOURCE);
            return s_terms ??= new();
        }
    }

    /// <summary>The term's text in the language (the current one when null), else in English; false, with the term itself, when the term is unknown.</summary>
    public static bool TryGetTranslation(string term, out string translation, string? languageCode = null)
    {
        translation = term;
        if (!Terms.TryGetValue(term, out var byLang)) return false;
        var lang = languageCode ?? CurrentLanguageCode;
        if (byLang.TryGetValue(lang, out var t) || byLang.TryGetValue(FALLBACK_LANGUAGE, out t)) { translation = t; return true; }
        return false;
    }

    /// <summary>The term's text in the language (the current one when null), else in English, else the term itself.</summary>
    public static string GetTranslation(string term, string? languageCode = null)
    {
        TryGetTranslation(term, out var t, languageCode);
        return t;
    }

    /// <summary>The language codes the term has a text in; none for an unknown term.</summary>
    public static IReadOnlyCollection<string> LanguagesOf(string term) =>
        Terms.TryGetValue(term, out var byLang) ? byLang.Keys : Array.Empty<string>();
}
