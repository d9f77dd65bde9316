using System.Globalization;
using ICU4N.Text;

namespace Engine.UI;

/// <summary>
/// Where a line may break, by the Unicode line-breaking rules (UAX #14, with the language's
/// tailoring): after spaces, after a hyphen, between ideographs but never before "。" or "、" nor
/// after an opening bracket. Thread-safe.
/// </summary>
public static class LineBreaks
{
    static readonly object s_lock = new();
    static readonly Dictionary<string, BreakIterator> s_iterators = new(StringComparer.Ordinal);

    /// <summary>Loads the rules on a worker thread (the first load takes a few hundred milliseconds), so the first text drawn does not wait for them.</summary>
    public static void WarmUp() => ThreadPool.QueueUserWorkItem(_ => Opportunities("a b", 0, 3, ""));

    /// <summary>Why the rules could not be loaded (lines then break after spaces only), or null.</summary>
    public static string? Problem { get; private set; }

    /// <summary>
    /// For each position of text[start..end] plus its end, whether a line may start there (never at 0).
    /// </summary>
    public static bool[] Opportunities(string text, int start, int end, string? language)
    {
        var result = new bool[end - start + 1];
        if (end <= start) return result;
        lock (s_lock)
        {
            if (Problem == null)
            {
                try
                {
                    var it = Iterator(language ?? "");
                    it.SetText(text.Substring(start, end - start));
                    for (int p = it.Next(); p != BreakIterator.Done; p = it.Next()) result[p] = true;
                    // nothing of the caller's text stays with the shared iterator
                    it.SetText("");
                    return result;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // a damaged installation (the rules' data missing) still shows every text
                    Problem = ex.GetType().Name + ": " + ex.Message;
                }
            }
        }
        for (int i = start; i < end; i++)
            if (char.IsWhiteSpace(text[i]) && (i + 1 == end || !char.IsWhiteSpace(text[i + 1]))) result[i + 1 - start] = true;
        result[end - start] = true;
        return result;
    }

    static BreakIterator Iterator(string language)
    {
        var key = Base(language);
        if (!s_iterators.TryGetValue(key, out var it))
        {
            CultureInfo culture;
            try { culture = key.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(key); }
            catch (CultureNotFoundException) { culture = CultureInfo.InvariantCulture; }
            it = BreakIterator.GetLineInstance(culture);
            s_iterators[key] = it;
        }
        return it;
    }

    // "pt_BR", "ja-JP" → "pt", "ja": the rules differ by language only
    static string Base(string language)
    {
        int cut = language.IndexOfAny(new[] { '-', '_' });
        var b = (cut < 0 ? language : language[..cut]).ToLowerInvariant();
        return b.Length is >= 2 and <= 3 && b.All(char.IsAsciiLetterLower) ? b : "";
    }
}
