/*
 * Tests how TextEngine shapes and wraps strings, and how the Text component turns the result into
 * a picture. The shaping tests call TextEngine.Layout or Text.Measure directly and read lines,
 * runs, glyph positions and the missing-glyph count. The component tests build a UiHost, add a
 * Text to an element and step frames, since they check what happens across frames or against a
 * rect. Expected values are mostly relations, such as order, bounds and differences, so they don't
 * depend on exact font metrics.
 */
using System.Numerics;
using Engine.UI;

namespace UI.Tests;

public class TextTests
{
    /// <summary>
    /// Flattens a layout into run and glyph index pairs. The run is kept because a glyph's x is
    /// run.x plus its position within that run.
    /// </summary>
    static IEnumerable<(TextRun run, int glyph)> Glyphs(TextLayout l)
    {
        foreach (var line in l.lines)
            foreach (var run in line.runs)
                for (int i = 0; i < run.glyphs.Length; i++) yield return (run, i);
    }

    [FontFact("سلام")]
    public void Arabic_letters_join_so_a_word_is_not_the_sum_of_its_isolated_letters()
    {
        const string word = "سلام";
        var joined = Text.Measure(word, 40).X;
        float isolated = 0;
        foreach (var ch in word) isolated += Text.Measure(ch.ToString(), 40).X;
        Assert.True(joined > 0);
        // Joined forms have other widths than isolated ones, so equal sums would mean the letters
        // were never shaped together. The 2 pixel margin keeps rounding from passing as joining.
        Assert.True(MathF.Abs(joined - isolated) > 2, $"joined {joined} vs isolated {isolated}");
        Assert.Equal(0, TextEngine.Layout(word, 40).missingGlyphs);
    }

    [FontFact("שלום")]
    public void Hebrew_is_laid_out_right_to_left_and_numbers_inside_it_left_to_right()
    {
        const string word = "שלום";
        var layout = TextEngine.Layout(word, 40);
        var line = Assert.Single(layout.lines);
        Assert.True(line.rightToLeft);
        // Finds a glyph by its cluster, the index in the source string it came from, because glyph
        // order need not follow string order in right-to-left text.
        float X(int cluster)
        {
            foreach (var (run, i) in Glyphs(layout)) if (run.clusters[i] == cluster) return run.x + run.positions[i].X;
            throw new InvalidOperationException("no glyph for " + cluster);
        }
        // The word has four letters, so cluster 0 is the first one read and cluster 3 the last.
        Assert.True(X(0) > X(3), "the first letter sits right of the last");

        // "שלום 123": the number is to the left of the word and reads 1, 2, 3 from left to right
        var mixed = TextEngine.Layout("שלום 123", 40);
        var glyphs = Glyphs(mixed).Select(g => (cluster: g.run.clusters[g.glyph], x: g.run.x + g.run.positions[g.glyph].X)).ToList();
        float At(int c) => glyphs.First(g => g.cluster == c).x;
        // In this string indexes 0 to 3 are the letters, 4 is the space and 5 to 7 are the digits
        // 1, 2 and 3.
        Assert.True(At(5) < At(6) && At(6) < At(7));
        Assert.True(At(7) < At(0));
    }

    [Theory]
    [FontSample("你好世界")]
    [FontSample("สวัสดีครับ")]
    [FontSample("नमस्ते")]
    [FontSample("こんにちは")]
    [FontSample("안녕하세요")]
    [FontSample("Привет, Γειά σου")]
    public void Scripts_with_an_installed_font_draw_without_missing_glyphs(string sample)
    {
        var layout = TextEngine.Layout(sample, 32);
        Assert.Equal(0, layout.missingGlyphs);
        Assert.True(layout.width > 0);
        Assert.Equal("", TextEngine.MissingCharacters(sample));
    }

    [Fact]
    public void A_character_no_font_has_is_counted_missing_and_does_not_break_the_rest()
    {
        // U+10FFFD is a private-use code point with no standard glyph. It sits between two
        // ordinary letters, so the width check also covers text around a gap.
        var layout = TextEngine.Layout("a\U0010FFFDb", 32);
        Assert.True(layout.missingGlyphs >= 1);
        Assert.True(layout.width > 0);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_within_the_width_and_unbroken_scripts_break_anywhere()
    {
        var layout = TextEngine.Layout("one two three four five six seven eight nine ten", 30, maxWidth: 200);
        Assert.True(layout.lines.Count > 2);
        // Half a pixel of slack allows for rounding in the summed advances.
        foreach (var l in layout.lines) Assert.True(l.width <= 200.5f, $"line of {l.width}");
        Assert.Equal(layout.lines.Count * layout.lineHeight, layout.height, 3);

        if (!Fonts.For("你")) return; // the Latin half above still ran
        var cjk = TextEngine.Layout("你好世界你好世界你好世界你好世界", 30, maxWidth: 130);
        // Sixteen ideographs about 30 wide fit four to a 130 wide line (120, where a fifth would
        // need 150), which gives four lines with no space to break at.
        Assert.True(cjk.lines.Count >= 4);
        foreach (var l in cjk.lines) Assert.True(l.width <= 130.5f);
    }

    [Fact]
    public void The_picture_is_made_once_and_again_only_when_the_text_or_its_layout_changes()
    {
        using var ui = new UiHost();
        var rt = ui.Element("Label", null, size: new Vector2(600, 100));
        var text = rt.sceneObject.AddComponent<Text>();
        text.text = "Hello";
        text.fontSize = 40;
        ui.Frames(5);
        // Five frames with unchanged text must share one rasterization.
        Assert.Equal(1, text.rasterizeCount);
        text.color = new Engine.Color(1, 0, 0, 1); // colour is a tint
        ui.Frames(3);
        Assert.Equal(1, text.rasterizeCount);
        text.text = "Hello!";
        ui.Frames(3);
        Assert.Equal(2, text.rasterizeCount);
        // The string stays the same here; the narrower rect alone must cause the third picture.
        rt.sizeDelta = new Vector2(300, 100);
        ui.Frames(2);
        Assert.Equal(3, text.rasterizeCount);
        // the text's picture is drawn tinted red
        Assert.Contains(ui.renderer.draws, d => d.texture == text.texture && d.vertices[0].color.g == 0 && d.vertices[0].color.r == 1);
        Assert.True(text.texture!.width > 0);
    }

    [Fact]
    public void Preferred_sizes_come_from_the_shaped_text()
    {
        using var ui = new UiHost();
        var rt = ui.Element("Label", null, size: new Vector2(150, 100));
        var text = rt.sceneObject.AddComponent<Text>();
        text.fontSize = 30;
        text.text = "one two three four";
        // The preferred width is that of the unwrapped line, even though the rect is only 150
        // wide.
        Assert.Equal(Text.Measure("one two three four", 30).X, text.preferredWidth, 3);
        // The preferred height does follow the rect's width: the text wraps, and 1.5 lines is a
        // threshold that one line can't reach and two lines pass.
        Assert.True(text.preferredHeight > Text.Measure("one", 30).Y * 1.5f);
    }

    [FontFact("你")]
    public void The_device_language_chooses_among_fonts_that_share_ideographs()
    {
        // Layout is given no language here, so it has to come from the device. Each call gets its
        // own host, and the name is read before that host is disposed.
        string FamilyFor(string lang)
        {
            using var ui = new UiHost();
            ui.host.Device.language = lang;
            return TextEngine.Layout("你好", 30).lines[0].runs[0].familyName;
        }
        var zh = FamilyFor("zh-CN");
        var ja = FamilyFor("ja-JP");
        Assert.False(string.IsNullOrEmpty(zh));
        // The families are compared only when the Chinese one is a CJK family; another font may
        // serve both languages.
        if (zh.Contains("CJK")) Assert.NotEqual(zh, ja);
    }
}
