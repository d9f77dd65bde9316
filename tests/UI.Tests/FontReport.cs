/*
 * Writes font names to the test output and asserts nothing. It first lays out one Chinese sample
 * under four device languages, then one sample for each script, and reads the family names from
 * the laid-out runs.
 */
using Engine.UI;
using SkiaSharp;
using Xunit.Abstractions;

namespace UI.Tests;

/// <summary>Prints which installed font serves each script (no checks; for the font notes).</summary>
public class FontReport
{
    readonly ITestOutputHelper _out;
    public FontReport(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Print_fonts_per_script()
    {
        _out.WriteLine("default family: " + TextEngine.DefaultFamily);
        foreach (var lang in new[] { "zh-CN", "zh-TW", "ja-JP", "ko-KR" })
        {
            using var ui = new UiHost();
            // The sample text is the same for each language, so a different family in the output
            // comes from this setting.
            ui.host.Device.language = lang;
            _out.WriteLine($"ideographs for {lang}: {TextEngine.Layout("你好", 30).lines[0].runs[0].familyName}");
        }
        foreach (var (script, sample) in new[] { ("Latin", "Hello"), ("Cyrillic", "Привет"), ("Greek", "Γειά"), ("Arabic", "سلام"), ("Hebrew", "שלום"),
                     ("Thai", "สวัสดี"), ("Devanagari", "नमस्ते"), ("Chinese", "你好"), ("Japanese", "こんにちは"), ("Korean", "안녕") })
        {
            var l = TextEngine.Layout(sample, 32);
            // One sample can be split into runs with different fonts; the set lists each family
            // once, in sorted order.
            var fams = new SortedSet<string>();
            foreach (var line in l.lines) foreach (var r in line.runs) fams.Add(r.familyName);
            _out.WriteLine($"{script,-11} missing={l.missingGlyphs} width={l.width:0.0} fonts={string.Join(", ", fams)}");
        }
    }
}
