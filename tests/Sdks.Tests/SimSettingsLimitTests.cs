/*
 * Feeds SimSettings.Parse and SimSettings.Load texts that are short to write but costly to read,
 * and checks that each ends in a brief SimSettingsException within a fixed allocation budget. The
 * static helpers build the texts, and the Hostile rows pair them with a fragment of the message
 * they must produce. The remaining tests hold the edges of the limits: a duplicate is still found
 * in a large flat file, and modest anchors and aliases still resolve.
 */
using System.Text;
using Sdks.Admob;
using Sdks.Sim;

namespace Sdks.Tests;

/// <summary>Files made to hurt the reader: each is refused in one line, without taking the stack or the memory.</summary>
public class SimSettingsLimitTests
{
    static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    /// <summary>Nine levels of aliases, each naming the one before nine times: 9^9 values from under 1 KB.</summary>
    static string Laughs()
    {
        // Expanded, a0 holds 9 values, a1 holds 9 x 9 = 81 and a2 holds 729: the total multiplies
        // by nine per level while the text grows by one line.
        var sb = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i <= 9; i++)
            sb.Append($"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 9))}]\n");
        return sb.ToString();
    }

    static string FlatKeys(int n, bool json)
    {
        var sb = new StringBuilder(json ? "{" : "");
        // The keys are all distinct (k0, k1, ...), so a large n meets the key count and not the
        // duplicate check.
        for (int i = 0; i < n; i++) sb.Append(json ? (i > 0 ? "," : "") + $"\"k{i}\": 1" : $"k{i}: 1\n");
        return sb.Append(json ? "}" : "").ToString();
    }

    /// <summary>
    /// Columns: a label for the failure text, the input, whether to read it as JSON, and a fragment
    /// of the expected message. In the last row each list is only 20 deep; the limit is passed only
    /// if the alias counts at the depth of what it stands for.
    /// </summary>
    public static TheoryData<string, string, bool, string> Hostile => new()
    {
        { "200 KB of nested flow brackets", "admob: " + Repeat("[", 200_000), false, "nested deeper than" },
        { "nested block maps", string.Concat(Enumerable.Range(0, 200).Select(i => new string(' ', i * 2) + "k:\n")), false, "nested deeper than" },
        { "200 KB of nested JSON arrays", "{\"admob\": " + Repeat("[", 200_000), true, "depth" },
        { "aliases of aliases", Laughs(), false, "stand for more than" },
        { "80,000 keys in YAML", FlatKeys(80_000, json: false), false, "more than 10000 keys" },
        { "80,000 keys in JSON", FlatKeys(80_000, json: true), true, "more than 10000 keys" },
        { "an alias to the group it is in", "admob: &a\n  banner: *a\n", false, "names no anchor" },
        { "an alias nests a deep list deeper", "a: &a " + Repeat("[", 20) + Repeat("]", 20) + "\nb: " + Repeat("[", 20) + "*a" + Repeat("]", 20), false, "nested deeper than" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_in_one_line_with_little_memory(string what, string text, bool json, string problem)
    {
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it, but work moved to another thread would go unmeasured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<SimSettingsException>(() => SimSettings.Parse(text, "x", json));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(problem, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Length < 300, ex.Message);
        // the text itself is a few hundred KB; reading it may cost a small multiple, never gigabytes
        Assert.True(allocated < 100L << 20, $"{what}: {allocated >> 20} MB allocated");
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused_before_it_is_read_whole()
    {
        var path = Path.Combine(Path.GetTempPath(), $"dressup-big-{Guid.NewGuid():N}.yaml");
        try
        {
            // The stream must be closed before Load opens the same path.
            using (var f = File.Create(path)) f.SetLength(200L << 20); // 200 MB of nothing, sparse on disk
            long before = GC.GetAllocatedBytesForCurrentThread();
            var ex = Assert.Throws<SimSettingsException>(() => SimSettings.Load(path));
            // A 16 MB allowance against a 200 MB file fails if the content is read into memory
            // before the size is checked.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16L << 20);
            Assert.Contains("(file): larger than", ex.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_key_given_twice_is_found_among_thousands()
    {
        // 9,000 keys stay below the 10,000 limit, so the repeat of k4500 is what gets reported,
        // not the count.
        var text = FlatKeys(9_000, json: false) + "k4500: 2\n";
        var ex = Assert.Throws<SimSettingsException>(() => SimSettings.Parse(text, "x.yaml", json: false));
        Assert.Equal("x.yaml: k4500: given twice", ex.Message);
        // Another key sits between the two banner groups, so comparing neighbours would not be
        // enough, and the message must carry the dotted path.
        var inner = Assert.Throws<SimSettingsException>(() => SimSettings.Parse("admob:\n  banner: {fillRate: 1}\n  interstitial: {}\n  banner: {}\n", "x.yaml", json: false));
        Assert.Equal("x.yaml: admob.banner: given twice", inner.Message);
    }

    [Fact]
    public void Anchors_and_aliases_within_the_limits_still_read()
    {
        var s = SimSettings.Parse("""
            admob:
              interstitial: &fast { fillRate: 0.25, closeAfterSeconds: 2 }
              rewarded: *fast
              banner:
                failFirstLoads: &two 2
            kidoz:
            """, "a.yaml", json: false);
        var a = s.Section<AdmobSimSettings>();
        Assert.Equal(0.25, a.rewarded.fillRate);
        Assert.Equal(2, a.rewarded.closeAfterSeconds);
        Assert.Equal(0.25, a.interstitial.fillRate);
        Assert.Equal(2, a.banner.failFirstLoads);
    }
}
