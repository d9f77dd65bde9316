using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Engine.UI;

/// <summary>
/// Shapes text with HarfBuzz: the text is cut into runs by font (a character the chosen family
/// lacks takes a shipped font that has it, else the system's fallback font for it) and by direction (Hebrew and Arabic right to
/// left, numbers and Latin left to right, neutrals following their neighbours), each run is
/// shaped on its own, lines are broken where the Unicode line-breaking rules allow
/// (<see cref="LineBreaks"/>; anywhere only when a word is wider than the line) and the runs of a
/// line are put in visual order.
/// Thread-safe; shaped results are not cached here (the text component caches its picture).
/// </summary>
public static class TextEngine
{
    static readonly object s_lock = new();
    static readonly Dictionary<(string, bool), SKTypeface> s_typefaces = new();
    static readonly Dictionary<(int, bool, string), SKTypeface?> s_fallbacks = new();
    static readonly Dictionary<SKTypeface, SKShaper> s_shapers = new(ReferenceEqualityComparer.Instance);
    static string? s_defaultFamily;
    static BundledFonts? s_bundled;

    /// <summary>The fonts in the content folder's fonts/, loaded on first use.</summary>
    static BundledFonts Bundled
    {
        get
        {
            lock (s_lock) return s_bundled ??= BundledFonts.Load(Path.Combine(Content.ContentLocator.Find(), "fonts"));
        }
    }

    /// <summary>Preferred families for the default face: rounded, friendly sans faces first.</summary>
    public static readonly string[] DefaultFamilies = { "Comfortaa", "Quicksand", "Nunito", "Varela Round", "DejaVu Sans" };

    /// <summary>The family used when a text names none: the first installed of <see cref="DefaultFamilies"/>.</summary>
    public static string DefaultFamily
    {
        get
        {
            lock (s_lock)
            {
                if (s_defaultFamily != null) return s_defaultFamily;
                var installed = new HashSet<string>(SKFontManager.Default.FontFamilies, StringComparer.OrdinalIgnoreCase);
                s_defaultFamily = "DejaVu Sans";
                foreach (var f in DefaultFamilies) if (Bundled.Family(f, false) != null || installed.Contains(f)) { s_defaultFamily = f; break; }
                return s_defaultFamily;
            }
        }
    }

    /// <summary>The typeface of a family (default family when null or empty); never null.</summary>
    public static SKTypeface GetTypeface(string? family, bool bold)
    {
        family = string.IsNullOrWhiteSpace(family) ? DefaultFamily : family;
        lock (s_lock)
        {
            if (s_typefaces.TryGetValue((family, bold), out var tf)) return tf;
            tf = Bundled.Family(family, bold) ?? SKTypeface.FromFamilyName(family, bold ? SKFontStyle.Bold : SKFontStyle.Normal) ?? SKTypeface.Default;
            s_typefaces[(family, bold)] = tf;
            return tf;
        }
    }

    /// <summary>The family of the shipped font that draws the character for a device language, or null when no shipped font has it.</summary>
    public static string? ShippedFamilyFor(int codepoint, string language = "")
    {
        lock (s_lock) return Bundled.For(codepoint, language, Has)?.FamilyName;
    }

    /// <summary>Whether any installed font has a glyph for the character.</summary>
    public static bool HasFontFor(int codepoint) => Fallback(codepoint, false) != null;

    static SKTypeface? Fallback(int cp, bool bold)
    {
        // the device language picks between fonts that share characters (Chinese, Japanese, Korean forms)
        var lang = EngineHost.CurrentOrNull?.Device.language ?? "";
        lock (s_lock)
        {
            if (s_fallbacks.TryGetValue((cp, bold, lang), out var tf)) return tf;
            tf = Bundled.For(cp, lang, Has);
            if (tf != null) { s_fallbacks[(cp, bold, lang)] = tf; return tf; }
            var hint = lang.Length > 0 ? new[] { lang.Replace('_', '-') } : null;
            tf = SKFontManager.Default.MatchCharacter(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal, hint, cp);
            if (tf != null && !Has(tf, cp)) tf = null;
            s_fallbacks[(cp, bold, lang)] = tf;
            return tf;
        }
    }

    static readonly Dictionary<SKTypeface, SKFont> s_probe = new(ReferenceEqualityComparer.Instance);

    static bool Has(SKTypeface tf, int cp)
    {
        lock (s_lock)
        {
            if (!s_probe.TryGetValue(tf, out var f)) { f = new SKFont(tf, 12); s_probe[tf] = f; }
            return f.GetGlyph(cp) != 0;
        }
    }

    static SKShaper Shaper(SKTypeface tf)
    {
        if (!s_shapers.TryGetValue(tf, out var s)) { s = new SKShaper(tf); s_shapers[tf] = s; }
        return s;
    }

    /// <summary>Loads the shipped fonts and shapes a line on a pool thread, so the first frame's texts find them ready.</summary>
    public static void WarmUp() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try { _ = Layout("Aa Бб", 24, bold: false); _ = Layout("Aa", 24, bold: true); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { /* a head start only */ }
    });

    /// <summary>Width and height of the text on one line per paragraph (no wrapping), in pixels of <paramref name="fontSize"/>.</summary>
    public static (float width, float height) Measure(string text, float fontSize, string? family = null, bool bold = false, float lineSpacing = 1)
    {
        var l = Layout(text, fontSize, family, bold, 0, lineSpacing);
        return (l.width, l.height);
    }

    /// <summary>Lays out <paramref name="text"/>; a <paramref name="maxWidth"/> above 0 wraps lines to it.</summary>
    public static TextLayout Layout(string? text, float fontSize, string? family = null, bool bold = false, float maxWidth = 0, float lineSpacing = 1)
    {
        text ??= "";
        var result = new TextLayout();
        if (fontSize <= 0) return result;
        lock (s_lock)
        {
            var primary = GetTypeface(family, bold);
            using var font = MakeFont(primary, fontSize, bold);
            var metrics = font.Metrics;
            result.ascent = -metrics.Ascent;
            result.lineHeight = (metrics.Descent - metrics.Ascent + metrics.Leading) * (lineSpacing <= 0 ? 1 : lineSpacing);
            int p = 0;
            while (p <= text.Length)
            {
                int e = text.IndexOf('\n', p);
                if (e < 0) e = text.Length;
                int pe = e > p && text[e - 1] == '\r' ? e - 1 : e;
                LayoutParagraph(text, p, pe, primary, fontSize, bold, maxWidth, result);
                p = e + 1;
            }
            for (int i = 0; i < result.lines.Count; i++)
            {
                var line = result.lines[i];
                line.baseline = result.ascent + i * result.lineHeight;
                if (line.width > result.width) result.width = line.width;
                foreach (var r in line.runs)
                    foreach (var g in r.glyphs) if (g == 0) result.missingGlyphs++;
            }
            result.height = result.lines.Count == 0 ? 0 : result.lineHeight * result.lines.Count;
        }
        return result;
    }

    static SKFont MakeFont(SKTypeface tf, float size, bool bold)
    {
        var f = new SKFont(tf, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
        if (bold && tf.FontWeight < 600) f.Embolden = true;
        return f;
    }

    struct Item { public int start, end; public SKTypeface tf; public bool rtl; }

    enum Dir : byte { L, R, N }

    static void LayoutParagraph(string text, int start, int end, SKTypeface primary, float size, bool bold, float maxWidth, TextLayout result)
    {
        if (end <= start)
        {
            result.lines.Add(new TextLine { start = start, end = start });
            return;
        }
        var items = Itemize(text, start, end, primary, bold, out bool paraRtl);
        // per-character advances for line breaking
        var adv = new float[end - start];
        foreach (var it in items)
        {
            // glyphs come in visual order; a glyph's advance is the distance to the next one on screen
            var run = Shape(text, it, size, bold);
            for (int g = 0; g < run.glyphs.Length; g++)
            {
                float next = g + 1 < run.glyphs.Length ? run.positions[g + 1].X : run.width;
                int c = run.clusters[g] - start;
                if ((uint)c < (uint)adv.Length) adv[c] += next - run.positions[g].X;
            }
        }
        var breaks = maxWidth > 0 ? LineBreaks.Opportunities(text, start, end, EngineHost.CurrentOrNull?.Device.language) : null;
        int lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = end;
            if (maxWidth > 0)
            {
                float w = 0;
                int lastBreak = -1;
                for (int i = lineStart; i < end; i++)
                {
                    char ch = text[i];
                    bool space = char.IsWhiteSpace(ch);
                    if (!space && w + adv[i - start] > maxWidth && i > lineStart)
                    {
                        lineEnd = lastBreak > lineStart ? lastBreak : i;
                        // never split a surrogate pair or a letter from its marks
                        while (lineEnd > lineStart + 1 && (char.IsLowSurrogate(text[lineEnd]) || IsAttached(text[lineEnd]))) lineEnd--;
                        break;
                    }
                    w += adv[i - start];
                    if (breaks![i + 1 - start]) lastBreak = i + 1;
                }
            }
            result.lines.Add(BuildLine(text, lineStart, lineEnd, items, paraRtl, size, bold));
            lineStart = lineEnd;
            // spaces that caused the break start no line
            while (lineStart < end && text[lineStart] == ' ' && maxWidth > 0) lineStart++;
        }
    }

    static TextLine BuildLine(string text, int a, int b, List<Item> items, bool paraRtl, float size, bool bold)
    {
        var line = new TextLine { start = a, end = b, rightToLeft = paraRtl };
        int visibleEnd = b;
        while (visibleEnd > a && char.IsWhiteSpace(text[visibleEnd - 1])) visibleEnd--;
        var levels = new List<int>();
        foreach (var it in items)
        {
            int s = Math.Max(a, it.start), e = Math.Min(visibleEnd, it.end);
            if (e <= s) continue;
            var part = it; part.start = s; part.end = e;
            line.runs.Add(Shape(text, part, size, bold));
            levels.Add(paraRtl ? (it.rtl ? 1 : 2) : (it.rtl ? 1 : 0));
        }
        // visual order: reverse every stretch at or above each level, highest first
        int max = 0;
        foreach (var l in levels) max = Math.Max(max, l);
        for (int lv = max; lv >= 1; lv--)
        {
            int i = 0;
            while (i < levels.Count)
            {
                if (levels[i] < lv) { i++; continue; }
                int j = i;
                while (j < levels.Count && levels[j] >= lv) j++;
                line.runs.Reverse(i, j - i);
                levels.Reverse(i, j - i);
                i = j;
            }
        }
        float x = 0;
        foreach (var r in line.runs) { r.x = x; x += r.width; }
        line.width = x;
        return line;
    }

    static TextRun Shape(string text, Item it, float size, bool bold)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, it.start, it.end - it.start);
        buffer.Direction = it.rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        using var font = MakeFont(it.tf, size, bold);
        var r = Shaper(it.tf).Shape(buffer, font);
        var n = r.Codepoints.Length;
        var glyphs = new ushort[n];
        var clusters = new int[n];
        for (int i = 0; i < n; i++) { glyphs[i] = (ushort)r.Codepoints[i]; clusters[i] = (int)r.Clusters[i]; }
        return new TextRun { typeface = it.tf, glyphs = glyphs, positions = r.Points, clusters = clusters, width = r.Width, rightToLeft = it.rtl };
    }

    static List<Item> Itemize(string text, int start, int end, SKTypeface primary, bool bold, out bool paraRtl)
    {
        int n = end - start;
        var dirs = new Dir[n];
        var faces = new SKTypeface[n];
        SKTypeface current = primary;
        Dir? firstStrong = null;
        for (int i = start; i < end;)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            int len = cp > 0xFFFF ? 2 : 1;
            var d = Classify(cp);
            if (d != Dir.N) firstStrong ??= d;
            SKTypeface tf;
            if (IsAttached(cp) || (char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && Has(current, cp))) tf = current;
            else if (Has(primary, cp)) tf = primary;
            else if (current != primary && Has(current, cp)) tf = current;
            else tf = Fallback(cp, bold) ?? primary;
            current = tf;
            for (int k = 0; k < len; k++) { dirs[i - start + k] = d; faces[i - start + k] = tf; }
            i += len;
        }
        paraRtl = firstStrong == Dir.R;
        var pd = paraRtl ? Dir.R : Dir.L;
        // neutrals between two runs of the same direction take it; elsewhere the paragraph's
        for (int i = 0; i < n;)
        {
            if (dirs[i] != Dir.N) { i++; continue; }
            int j = i;
            while (j < n && dirs[j] == Dir.N) j++;
            var before = i > 0 ? dirs[i - 1] : pd;
            var after = j < n ? dirs[j] : pd;
            var d = before == after ? before : pd;
            for (int k = i; k < j; k++) dirs[k] = d;
            i = j;
        }
        var items = new List<Item>();
        int s = 0;
        for (int i = 1; i <= n; i++)
        {
            if (i < n && dirs[i] == dirs[s] && faces[i] == faces[s]) continue;
            items.Add(new Item { start = start + s, end = start + i, tf = faces[s], rtl = dirs[s] == Dir.R });
            s = i;
        }
        return items;
    }

    static Dir Classify(int cp)
    {
        if ((cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF) || (cp >= 0x10800 && cp <= 0x10FFF) || (cp >= 0x1E800 && cp <= 0x1EFFF))
        {
            // Arabic-Indic digits read left to right like other numbers
            if ((cp >= 0x0660 && cp <= 0x0669) || (cp >= 0x06F0 && cp <= 0x06F9)) return Dir.L;
            return IsAttached(cp) ? Dir.N : Dir.R;
        }
        var cat = cp <= 0xFFFF ? CharUnicodeInfo.GetUnicodeCategory((char)cp) : CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.LetterNumber or UnicodeCategory.SpacingCombiningMark => Dir.L,
            _ => Dir.N,
        };
    }

    // marks and joiners stay in the font and direction of what they attach to
    static bool IsAttached(int cp)
    {
        if (cp == 0x200C || cp == 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F)) return true;
        var cat = cp <= 0xFFFF ? CharUnicodeInfo.GetUnicodeCategory((char)cp) : CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
    }

    /// <summary>Draws a laid-out text in white into an 8-bit alpha canvas at (originX, originY) of the block's top-left.</summary>
    internal static void Draw(SKCanvas canvas, TextLayout layout, float size, bool bold, float originX, IReadOnlyList<float> lineX, float originY)
    {
        lock (s_lock)
        {
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (int li = 0; li < layout.lines.Count; li++)
            {
                var line = layout.lines[li];
                if (line.runs.Count == 0) continue;
                using var builder = new SKTextBlobBuilder();
                var fonts = new List<SKFont>();
                foreach (var run in line.runs)
                {
                    if (run.glyphs.Length == 0) continue;
                    var font = MakeFont(run.typeface, size, bold);
                    fonts.Add(font);
                    var pos = new SKPoint[run.positions.Length];
                    for (int i = 0; i < pos.Length; i++)
                        pos[i] = new SKPoint(originX + lineX[li] + run.x + run.positions[i].X, originY + line.baseline + run.positions[i].Y);
                    builder.AddPositionedRun(run.glyphs, font, pos);
                }
                using var blob = builder.Build();
                if (blob != null) canvas.DrawText(blob, 0, 0, paint);
                foreach (var f in fonts) f.Dispose();
            }
        }
    }

    /// <summary>The characters of <paramref name="text"/> no installed font can show.</summary>
    public static string MissingCharacters(string text)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF))) continue;
            if (!Has(GetTypeface(null, false), cp) && !HasFontFor(cp)) sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }
}
