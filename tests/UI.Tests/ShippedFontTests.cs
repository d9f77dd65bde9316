/*
 * Checks that the families TextEngine picks from the shipped fonts cover the game's translated
 * text. The first test walks Terms.json, which maps each term to its texts by language, and asks
 * ShippedFamilyFor about each character that needs a glyph. The other tests pin the exact family
 * for sample characters and the default family.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Content;
using Engine.UI;

namespace UI.Tests;

/// <summary>The game's own fonts draw every text it ships, in each language's own letter forms.</summary>
public class ShippedFontTests
{
    [Fact]
    public void Every_character_of_every_shipped_text_has_a_shipped_font()
    {
        using var terms = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLocator.Find(), "Localization", "Terms.json")));
        // Gaps are gathered and reported together; the sorted set drops repeats within one term
        // and keeps the message order stable.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int languages = 0;
        foreach (var term in terms.RootElement.EnumerateObject())
            foreach (var text in term.Value.EnumerateObject())
            {
                // Holds the largest number of languages found on any single term.
                languages = Math.Max(languages, term.Value.EnumerateObject().Count());
                var s = text.Value.GetString() ?? "";
                // A surrogate pair takes two chars, so stepping by one would land on its second
                // half, where ConvertToUtf32 throws.
                for (int i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1)
                {
                    int cp = char.ConvertToUtf32(s, i);
                    // ASCII letters and digits still go on to the font check: "A" is looked up,
                    // "!" is not.
                    if (cp < 0x80 && !char.IsLetterOrDigit((char)cp)) continue; // spaces and ASCII signs: every face has them
                    if (CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.Control or UnicodeCategory.Format) continue;
                    if (TextEngine.ShippedFamilyFor(cp, text.Name) == null) missing.Add($"{text.Name} U+{cp:X4} in {term.Name}");
                }
            }
        // Without this floor, an empty terms file would leave nothing missing and the test would
        // pass having checked nothing.
        Assert.True(languages >= 15, $"only {languages} languages read");
        Assert.True(missing.Count == 0, "no shipped font has: " + string.Join(", ", missing) + " (run content/fonts/subset.sh)");
    }

    [Theory]
    [InlineData("ja", 0x4FDD, "Noto Sans CJK JP")]   // 保: the same ideograph, drawn in each language's form
    [InlineData("zh-CN", 0x4FDD, "Noto Sans CJK SC")]
    [InlineData("ko", 0xAC8C, "Noto Sans CJK KR")]   // 게
    [InlineData("he", 0x05E9, "Noto Sans Hebrew")]
    [InlineData("ar", 0x0644, "Noto Sans Arabic")]
    [InlineData("ru", 0x0436, "Comfortaa")]
    [InlineData("tr", 0x011F, "Comfortaa")]
    public void Each_script_is_drawn_by_its_shipped_face(string language, int codepoint, string family) =>
        Assert.Equal(family, TextEngine.ShippedFamilyFor(codepoint, language));

    [Fact]
    public void The_default_face_is_the_shipped_rounded_one() => Assert.Equal("Comfortaa", TextEngine.DefaultFamily);
}
