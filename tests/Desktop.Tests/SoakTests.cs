using System.Text.Json;
using DressUp.Desktop;
using DressUp.Desktop.Soak;
using Engine.Audio;
using Sdks.Sim;

namespace Desktop.Tests;

/// <summary>
/// Short ad-stack soaks of the executable: the game against stand-in networks with faults drawn
/// from the seed, a random player and the invariant checks after every frame.
/// </summary>
public sealed class SoakTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("dressup-soak-").FullName;
    // the soak draws its own faults; the other tests keep their stand-in settings
    readonly SimSettings _before = SimSettings.Default;

    public void Dispose()
    {
        SimSettings.Default = _before;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    (int code, string stdout, string stderr) Soak(string seconds, string seed, Action<SoakRun>? plant = null, string data = "data")
    {
        var args = new[] { "--soak", seconds, "--seed", seed, "--data-dir", Path.Combine(_dir, data), "--soak-report", Path.Combine(_dir, "report") };
        var options = LaunchOptions.Parse(args);
        var outWriter = new StringWriter();
        var errWriter = new StringWriter();
        int code = SoakMode.Run(options, outWriter, errWriter, plant);
        return (code, outWriter.ToString(), errWriter.ToString());
    }

    JsonElement Summary() => JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "report", "soak-summary.json"))).RootElement;

    [Theory]
    [InlineData("11")]
    [InlineData("12")]
    [InlineData("13")]
    public void A_few_simulated_minutes_keep_every_invariant(string seed)
    {
        var (code, stdout, stderr) = Soak("240", seed);

        Assert.True(code == DesktopApp.ExitOk, stdout + stderr);
        var s = Summary();
        Assert.True(s.GetProperty("passed").GetBoolean());
        Assert.Equal(240 * 60, s.GetProperty("frames").GetInt64());
        Assert.Equal(s.GetProperty("frames").GetInt64(), s.GetProperty("invariantChecksPassed").GetInt64());
        // the run did meet ads and faults, and restarted on the same data folder
        Assert.True(s.GetProperty("showsPerNetworkAndFormat").EnumerateObject().Sum(p => p.Value.GetInt32()) >= 3, stdout);
        Assert.True(s.GetProperty("faultsInjectedPerKind").EnumerateObject().Count(p => p.Value.GetInt32() > 0) >= 10, stdout);
        Assert.True(s.GetProperty("restarts").GetInt32() >= 1, stdout);
        Assert.Contains("invariant checks passed: 14400 frames", stdout);
        Assert.True(s.GetProperty("bannerFramesChecked").GetInt64() > 0, stdout);

        var (colours, width, height) = HeadlessRun.Inspect(Path.Combine(_dir, "report", "soak-timeline.png"));
        Assert.Equal(1800, width);
        Assert.True(height > 300 && colours > 8, $"{width}x{height}, {colours} colours");
    }

    [Fact]
    public void The_same_seed_plays_the_same_soak()
    {
        // each on a new data folder, as a first start
        var first = Soak("90", "5", data: "first");
        var a = Summary().GetRawText();
        var second = Soak("90", "5", data: "second");
        var b = Summary().GetRawText();

        Assert.Equal(first.code, second.code);
        // everything but the wall-clock figures and the heap
        static string Stable(string json) => string.Join("\n", JsonDocument.Parse(json).RootElement.EnumerateObject()
            .Where(p => p.Name is not ("wallSeconds" or "framesPerSecond" or "heapSlopeBytesPerHour" or "heapMedianSlopeBytesPerHour" or "heapSamplesBytes" or "zeroByteFrameShare" or "medianFrameBytesAtMost"))
            .Select(p => p.Name + "=" + p.Value.GetRawText()));
        Assert.Equal(Stable(a), Stable(b));
    }

    public static TheoryData<string, int, string> PlantedFaults => new()
    {
        // a broken stack answers a rewarded show's close twice
        { "reward callback twice", 2, "was called 2 times" },
        // an item opens with no rewarded show to answer
        { "unlock without a reward", 3, "was unlocked with no rewarded show to answer" },
        // game audio stays off after the ads are gone
        { "audio left paused", 5, "game audio is still paused" },
    };

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void A_planted_fault_fails_the_soak_with_a_clear_report(string fault, int invariant, string problem)
    {
        Action<SoakRun> plant = fault switch
        {
            "reward callback twice" => run => run.Checker.PlantRewardCallbackTwice = true,
            "unlock without a reward" => run => run.BeforeFrame = r =>
            {
                if (r.Now > 30 && r.Host!.Prefs.GetInt("Lock0Group0number_doll0", 0) == 0) r.Host.Prefs.SetInt("Lock0Group0number_doll0", 1);
            },
            _ => run => run.BeforeFrame = r =>
            {
                if (r.Now > 30 && r.VisibleAdView == null && r.Ads?.IsAnyFullscreenAdsShowing() == false) AudioListener.pause = true;
            },
        };

        var (code, stdout, stderr) = Soak("600", "11", plant);

        Assert.Equal(DesktopApp.ExitFailed, code);
        Assert.Matches(@"SOAK FAILED: invariant " + invariant + @" at simulated \d+\.\d{3} s \(seed 11\): ", stderr);
        Assert.Contains(problem, stderr);
        // what led to it: the ads service's decisions, the networks' events, the player's actions and the faults
        Assert.Contains("last ads service decisions:", stderr);
        Assert.Contains("last SDK events (format scripts):", stderr);
        Assert.Contains("last player actions and faults:", stderr);
        Assert.Contains("FAILED", stdout);
        var s = Summary();
        Assert.False(s.GetProperty("passed").GetBoolean());
        Assert.Contains(s.GetProperty("failures").EnumerateArray(), f => f.GetString()!.StartsWith("invariant " + invariant, StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_dir, "report", "soak-timeline.png")));
    }

    [Theory]
    [InlineData(new[] { "--seed", "3" }, "--seed, --soak-report and --soak-draw go with --soak")]
    [InlineData(new[] { "--soak", "0" }, "--soak: '0' is not a number of seconds above 0")]
    [InlineData(new[] { "--soak", "60", "--seed", "x" }, "--seed: 'x' is not a whole number")]
    public void Bad_soak_options_are_refused(string[] args, string message)
    {
        var ex = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.StartsWith(message, ex.Message);
    }
}
