/*
 * Checks that SimSettings reads YAML and JSON into the same typed sections, keeps defaults for
 * what a file leaves out, and turns bad input into a one-line SimSettingsException of the form
 * file: key path: problem. Most tests call Parse with a made-up file name, which only has to
 * reappear in the message; Load is used for the shipped examples and the missing file. The second
 * class covers SimRandom, whose draws must repeat for a given seed and stream name.
 */
using Sdks.Admob;
using Sdks.Sim;

namespace Sdks.Tests;

public class SimSettingsTests
{
    [Fact]
    public void YamlAndJsonGiveTheSameSettingsAndUnnamedKeysKeepTheirDefaults()
    {
        var yaml = SimSettings.Parse("""
            seed: 7
            admob:
              interstitial:
                fillRate: 0.25
                reward: after0.1
                closeAfterSeconds: 2.5
              banner: { failFirstLoads: 2 }
            consent:
              region: other
            """, "a.yaml", json: false);
        var json = SimSettings.Parse("""
            { "seed": 7,
              "admob": { "interstitial": { "fillRate": 0.25, "reward": "after0.1", "closeAfterSeconds": 2.5 },
                         "banner": { "failFirstLoads": 2 } },
              "consent": { "region": "other" } }
            """, "a.json", json: true);
        // Both formats go through the same assertions, so a difference between the two readers
        // fails here.
        foreach (var s in new[] { yaml, json })
        {
            Assert.Equal(7, s.seed);
            var a = s.Section<AdmobSimSettings>();
            Assert.Equal(0.25, a.interstitial.fillRate);
            // The file spells this value after0.1, which is not the enum member's name, so the
            // reader has to map its own spellings.
            Assert.Equal(SimRewardTiming.After100ms, a.interstitial.reward);
            Assert.Equal(2.5, a.interstitial.closeAfterSeconds);
            Assert.Equal(2, a.banner.failFirstLoads);
            Assert.Equal(ConsentRegion.Other, s.Section<ConsentSimSettings>().region);
            // untouched keys keep the defaults, per format
            Assert.Equal(1.0, a.rewarded.fillRate);
            // The default countdown depends on the ad format: 8 seconds for rewarded, 3 for app
            // open.
            Assert.Equal(8, a.rewarded.countdownSeconds);
            Assert.Equal(3, a.appOpen.countdownSeconds);
            Assert.Null(a.rewarded.closeAfterSeconds);
        }
    }

    /// <summary>
    /// Expected texts are matched from the start, so a message may go on after them. Keys are
    /// case-sensitive (fillrate is unknown where fillRate is known). An empty value is an error for
    /// a single setting such as consent.region, although an empty section is accepted.
    /// </summary>
    [Theory]
    [InlineData("seeds: 1", "bad.yaml: seeds: unknown key")]
    [InlineData("admob:\n  interstitial:\n    fillrate: 1", "bad.yaml: admob.interstitial.fillrate: unknown key")]
    [InlineData("admob:\n  interstitial:\n    fillRate: 1.5", "bad.yaml: admob.interstitial.fillRate: must be between 0 and 1 (found 1.5)")]
    [InlineData("admob:\n  start:\n    never: yes please", "bad.yaml: admob.start.never: expected true or false, found 'yes please'")]
    [InlineData("admob:\n  rewarded:\n    reward: later", "bad.yaml: admob.rewarded.reward: expected one of before, after0.1, after0.3, never, found 'later'")]
    [InlineData("admob:\n  banner:\n    failFirstLoads: 1.5", "bad.yaml: admob.banner.failFirstLoads: expected a whole number, found '1.5'")]
    [InlineData("admob:\n  banner:\n    loadLatency: -1", "bad.yaml: admob.banner.loadLatency: must be between 0 and 3600 (found -1)")]
    [InlineData("admob: 3", "bad.yaml: admob: expected keys and values, found '3'")]
    [InlineData("admob:\n  interstitial: [1, 2]", "bad.yaml: admob.interstitial: expected keys and values, found a list")]
    [InlineData("seed: 1\nseed: 2", "bad.yaml: seed: given twice")]
    [InlineData("consent:\n  region: mars", "bad.yaml: consent.region: expected one of eea, other, found 'mars'")]
    [InlineData("consent:\n  region:", "bad.yaml: consent.region: expected one of eea, other, found nothing")]
    public void ABadYamlFileNamesTheFileTheKeyAndTheProblem(string text, string expectedStart)
    {
        var ex = Assert.Throws<SimSettingsException>(() => SimSettings.Parse(text, "bad.yaml", json: false));
        Assert.StartsWith(expectedStart, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>
    /// The same message form holds for JSON. In the second row the quoted "true" comes before the
    /// unknown key x, yet x is the one reported. In the last row no key exists yet, so (top) takes
    /// the place of the path.
    /// </summary>
    [Theory]
    [InlineData("{ \"admob\": { \"banner\": { \"refreshSeconds\": 0 } } }", "bad.json: admob.banner.refreshSeconds: must be between 1 and 3600 (found 0)")]
    [InlineData("{ \"admob\": { \"appOpen\": { \"secondClose\": \"true\", \"x\": 1 } } }", "bad.json: admob.appOpen.x: unknown key")]
    [InlineData("{ \"admob\": { ", "bad.json: (line ")]
    [InlineData("[1]", "bad.json: (top): expected keys and values, found a list")]
    public void ABadJsonFileNamesTheFileTheKeyAndTheProblem(string text, string expectedStart)
    {
        var ex = Assert.Throws<SimSettingsException>(() => SimSettings.Parse(text, "bad.json", json: true));
        Assert.StartsWith(expectedStart, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void AYamlSyntaxErrorNamesItsLine()
    {
        // The flow map is opened and never closed; with no key to blame, the message gives a line
        // in place of the key path.
        var ex = Assert.Throws<SimSettingsException>(() => SimSettings.Parse("admob:\n  banner: {\n", "x.yml", json: false));
        Assert.StartsWith("x.yml: (line ", ex.Message);
    }

    /// <summary>
    /// Three kinds of nothing: an empty text, sections with no value, and a JSON null. Each must
    /// behave as if the section had not been named.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("admob:\nconsent:\n", false)]
    [InlineData("{ \"admob\": null }", true)]
    public void AnEmptyFileOrSectionKeepsEveryDefault(string text, bool json)
    {
        var s = SimSettings.Parse(text, "empty", json);
        Assert.Equal(1, s.seed);
        Assert.Equal(1.0, s.Section<AdmobSimSettings>().banner.fillRate);
        Assert.Equal(ConsentRegion.Eea, s.Section<ConsentSimSettings>().region);
    }

    [Fact]
    public void EveryShippedExampleFileLoads()
    {
        var dir = Path.Combine(RepoRoot(), "sdks", "examples");
        var files = Directory.GetFiles(dir).Where(f => f.EndsWith(".yaml") || f.EndsWith(".json")).ToArray();
        // Without this check an empty or filtered-out folder would let the loop pass without
        // loading anything.
        Assert.NotEmpty(files);
        foreach (var f in files) SimSettings.Load(f);
    }

    [Fact]
    public void AMissingFileIsASettingsErrorToo()
    {
        var ex = Assert.Throws<SimSettingsException>(() => SimSettings.Load("/nonexistent/dir/sim.yaml"));
        // The system's own wording follows the prefix and differs by platform, so only the start
        // is compared.
        Assert.StartsWith("/nonexistent/dir/sim.yaml: (file): ", ex.Message);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a directory holds the solution file, so it does
    /// not depend on the working directory or build configuration. It throws once the drive's root
    /// has been passed without a match.
    /// </summary>
    internal static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "DressUp.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}

public class SimRandomTests
{
    [Fact]
    public void TheSameSeedAndStreamGiveTheSameDrawsAndStreamsDoNotShareThem()
    {
        // Each call makes a fresh generator, so equal results come from the seed and name alone,
        // not from shared state. Fifty draws make a chance match between different streams
        // practically impossible.
        double[] Draw(long seed, string name) { var r = SimRandom.ForStream(seed, name); return Enumerable.Range(0, 50).Select(_ => r.NextDouble()).ToArray(); }
        Assert.Equal(Draw(5, "admob.interstitial"), Draw(5, "admob.interstitial"));
        Assert.NotEqual(Draw(5, "admob.interstitial"), Draw(6, "admob.interstitial"));
        Assert.NotEqual(Draw(5, "admob.interstitial"), Draw(5, "admob.rewarded"));
        Assert.All(Draw(9, "x"), d => Assert.InRange(d, 0, 1 - double.Epsilon));
    }

    [Fact]
    public void ChanceZeroNeverAndOneAlways()
    {
        // The fixed seed makes the run repeatable. The three checks share this generator, so
        // adding or reordering draws changes the numbers the hit count sees.
        var r = new SimRandom(3);
        Assert.DoesNotContain(Enumerable.Range(0, 1000).Select(_ => r.Chance(0)), b => b);
        Assert.DoesNotContain(Enumerable.Range(0, 1000).Select(_ => r.Chance(1)), b => !b);
        // 3,000 hits are expected with a standard deviation of about 46, so the band of 300 either
        // way is over six deviations wide.
        int hits = Enumerable.Range(0, 10000).Count(_ => r.Chance(0.3));
        Assert.InRange(hits, 2700, 3300);
    }
}
