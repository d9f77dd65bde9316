using Engine.UI;

namespace UI.Tests;

/// <summary>Break points against the Unicode line-breaking rules' own verdicts (UAX #14: LB13 no break before closing punctuation, LB14 none after an opening one, LB21 none before a hyphen, LB18 after spaces, LB31 between ideographs).</summary>
public class LineBreakTests
{
    /// <summary>The text with "|" wherever a line may start (the end of the text aside).</summary>
    static string Marked(string text, string language)
    {
        var breaks = LineBreaks.Opportunities(text, 0, text.Length, language);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            if (breaks[i]) sb.Append('|');
            sb.Append(text[i]);
        }
        Assert.True(breaks[text.Length], "a line may always end where the text does");
        return sb.ToString();
    }

    [Theory]
    // after the hyphen and after spaces, never inside a word or a number
    [InlineData("en", "well-known words", "well-|known |words")]
    [InlineData("en", "It costs 3.14 (or less).", "It |costs |3.14 |(or |less).")]
    [InlineData("en", "Hello, world! Bye", "Hello, |world! |Bye")]
    // between kana and kanji, never before "。" or "、" nor inside 「…」's edges
    [InlineData("ja", "これは日本語の文です。次の文。", "こ|れ|は|日|本|語|の|文|で|す。|次|の|文。")]
    [InlineData("ja", "「はい」、行く。", "「は|い」、|行|く。")]
    // between hanzi, never before "，" "。" "！"
    [InlineData("zh", "这是中文句子。第二句，好的！", "这|是|中|文|句|子。|第|二|句，|好|的！")]
    // quotation marks hold to both neighbours (LB19)
    [InlineData("zh", "他说“你好”。", "他|说“你|好”。")]
    public void A_line_may_break_only_where_the_rules_allow(string language, string text, string expected) =>
        Assert.Equal(expected, Marked(text, language));

    [Fact]
    public void The_language_comes_in_any_of_the_forms_the_device_reports()
    {
        var plain = Marked("这是中文句子。", "zh");
        foreach (var form in new[] { "zh-CN", "zh_TW", "ZH", "", "not a language" })
            Assert.Equal(plain, Marked("这是中文句子。", form));
    }

    [Fact]
    public void A_hyphenated_word_wraps_after_its_hyphen_not_inside_a_part()
    {
        const string text = "a well-known word";
        var full = TextEngine.Layout(text, 30).width;
        var layout = TextEngine.Layout(text, 30, maxWidth: TextEngine.Layout("a well-kno", 30).width + 1);
        Assert.True(full > layout.lines[0].width);
        Assert.Equal("a well-", text[layout.lines[0].start..layout.lines[0].end]);
        Assert.Equal("known word", text[layout.lines[1].start..layout.lines[^1].end]);
    }

    [FontFact("日")]
    public void No_wrapped_Japanese_or_Chinese_line_starts_with_closing_punctuation()
    {
        foreach (var text in new[] { "これは日本語の文です。次の文です、そして最後の文。", "这是中文句子。第二句，好的！还有一句。" })
            for (float width = 40; width <= 400; width += 7)
            {
                var layout = TextEngine.Layout(text, 20, maxWidth: width);
                foreach (var line in layout.lines)
                    Assert.DoesNotContain(text[line.start], "。、，！」”");
            }
    }
}
