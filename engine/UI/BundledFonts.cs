using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// The fonts shipped in the content folder's fonts/: the default face and a face for every script
/// the game's languages need, so text looks the same on every machine. Chinese, Japanese and
/// Korean faces are told apart by the end of their family name (" SC", " JP", " KR").
/// </summary>
internal sealed class BundledFonts
{
    readonly List<(string family, bool bold, SKTypeface face)> _faces = new();

    public static BundledFonts Load(string folder)
    {
        var set = new BundledFonts();
        if (!Directory.Exists(folder)) return set;
        var files = Directory.GetFiles(folder, "*.ttf").Concat(Directory.GetFiles(folder, "*.otf")).OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var face = SKTypeface.FromFile(file);
            if (face == null) continue; // a damaged file: the system's fonts stand in
            set._faces.Add((face.FamilyName, face.FontWeight >= 600, face));
        }
        return set;
    }

    public int Count => _faces.Count;

    /// <summary>The shipped face of a family, bold when there is one (else the regular one, emboldened when drawn); null when not shipped.</summary>
    public SKTypeface? Family(string family, bool bold)
    {
        SKTypeface? any = null;
        foreach (var (f, b, face) in _faces)
        {
            if (!string.Equals(f, family, StringComparison.OrdinalIgnoreCase)) continue;
            if (b == bold) return face;
            any ??= face;
        }
        return any;
    }

    /// <summary>The first shipped face with a glyph for the character, the device language's CJK form first.</summary>
    public SKTypeface? For(int codepoint, string language, Func<SKTypeface, int, bool> has)
    {
        var region = CjkRegion(language);
        SKTypeface? found = null;
        foreach (var (family, _, face) in _faces)
        {
            if (!has(face, codepoint)) continue;
            if (region != null && family.EndsWith(region, StringComparison.Ordinal)) return face;
            found ??= face;
        }
        return found;
    }

    // which of the shared-ideograph faces a language reads best in
    static string? CjkRegion(string language)
    {
        var l = language.Replace('_', '-').ToLowerInvariant();
        if (l.StartsWith("ja", StringComparison.Ordinal)) return " JP";
        if (l.StartsWith("ko", StringComparison.Ordinal)) return " KR";
        if (l.StartsWith("zh", StringComparison.Ordinal)) return " SC";
        return null;
    }
}
