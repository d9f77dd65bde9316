/*
 * Plays once to get a valid saved outfit, spoils it in the same memory store, then plays again and
 * inspects the outfit and the log. The edit must fall between the two scenes, after the first has
 * saved and before the second reads.
 */
using Engine.Services;

namespace Game.Tests;

/// <summary>Saved values at their extremes, as a damaged or hand-edited store holds them: the game starts dressed and says so in one line.</summary>
public class SavedExtremesTests
{
    const string List = "alst_EquippedItemsList";

    [Theory]
    [InlineData(-5)]
    [InlineData(1_000_000_000)]
    [InlineData(int.MinValue)]
    public void A_count_outside_what_a_list_can_hold_puts_the_defaults_on_and_rewrites_the_list(int count)
    {
        var prefs = new MemoryPreferenceStore();
        List<string> defaults;
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_1");
            // Taken from a run on an empty store, so the test does not depend on which items are
            // the defaults.
            defaults = s.WornIds();
        }
        prefs.SetInt(List + "_cnt", count);
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_1");
            Assert.Single(s.Host.LogCapture.Errors, e => e.Contains("corrupted", StringComparison.Ordinal) && e.Contains(count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            Assert.Equal(defaults, s.WornIds());
            Assert.Equal(defaults, s.SavedIds());
            // The count in the store is repaired as well, so the next start no longer meets the
            // bad value.
            Assert.Equal(defaults.Count, prefs.GetInt(List + "_cnt"));
        }
    }

    /// <summary>
    /// The first id holds a line break followed by text shaped like a log entry, which unescaped
    /// would pass for a second line. Null stands for an id too long to write as an attribute
    /// constant.
    /// </summary>
    [Theory]
    [InlineData("Girl_1_Hair/Hair_Gone\n2026-01-01 00:00:00.000 INFO  Right answer, opening https:evil", "\\n")]
    [InlineData(null, "chars)")]
    public void A_saved_id_in_a_log_line_is_escaped_and_cut(string? id, string shownAs)
    {
        id ??= "Girl_1_Hair/" + new string('h', 100_000);
        var prefs = new MemoryPreferenceStore();
        using (var s = new PlayScene(prefs)) s.Tap("BtnDoll_Girl_1");
        int n = prefs.GetInt(List + "_cnt");
        // Valid ids occupy 0 to n-1, so the bad one goes at n and the count grows by one; the
        // others still load and only one error is expected.
        prefs.SetString($"{List}_{n}", id);
        prefs.SetInt(List + "_cnt", n + 1);
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_1");
            var line = Assert.Single(s.Host.LogCapture.Errors, e => e.Contains("is not in the wardrobe", StringComparison.Ordinal));
            Assert.DoesNotContain('\n', line);
            Assert.Contains(shownAs, line);
            Assert.True(line.Length < 400, $"a {line.Length}-character line");
        }
    }
}
