using System.Text.Json;
using DressUp.Desktop;
using DressUp.Desktop.Soak;
using System.Numerics;
using Tovi_common.AdsService;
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
    [InlineData("14")]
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
            .Where(p => p.Name is not ("wallSeconds" or "wallSplitSeconds" or "framesPerSecond" or "heapSlopeBytesPerHour" or "heapMedianSlopeBytesPerHour" or "heapSamplesBytes" or "zeroByteFrameShare" or "medianFrameBytesAtMost"))
            .Select(p => p.Name + "=" + p.Value.GetRawText()));
        Assert.Equal(Stable(a), Stable(b));
    }

    [Fact]
    public void Calms_hold_no_fault_and_serve_the_list_in_every_order()
    {
        var live = new SimSettings { seed = 7 };
        var schedule = FaultSchedule.Draw(7, 86400, live, new SimSettings { seed = 7 });

        Assert.NotEmpty(schedule.Calms);
        foreach (var (from, to) in schedule.Calms)
        {
            Assert.True(to - from >= 120, $"calm {from}-{to}");
            Assert.DoesNotContain(schedule.Windows, w => w.Start < to && w.End > from);
        }
        // the calms of the first hour come every ten minutes
        Assert.Equal(6, schedule.Calms.Count(c => c.from < 3600));
        // the priority server answers, in the calms, the shipped order and each other one
        var served = new HashSet<int>();
        foreach (var (from, to) in schedule.Calms)
        {
            schedule.Advance((from + to) / 2, null);
            served.Add(schedule.PriorityOrder);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, served.Order());
    }

    public static TheoryData<string, int, string> PlantedFaults => new()
    {
        // an adapter that turns the network's reward report round
        { "reward inverted", 3, "but the network" },
        // an adapter that answers on the SDK's own thread instead of the main thread
        { "answer off the main thread", 2, "not the main thread" },
        // the ads service with its cooldown gone from the store settings
        { "no cooldown", 4, "the configured cooldown is 45 s" },
        // AdMob's adapter forgets that it holds loaded ads: lower networks serve instead
        { "readiness lost", 8, "before it in the priority list" },
        // an adapter that reports the close seconds after its ad is gone: audio stays off
        { "late close", 5, "the full-screen state outlived its ad" },
        // the game writes every unlock under the next group's key
        { "unlock under another key", 3, "was written under" },
    };

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void A_fault_planted_in_the_product_fails_the_soak_with_a_clear_report(string fault, int invariant, string problem)
    {
        Action<SoakRun> plant = fault switch
        {
            "reward inverted" => run => run.SwapAdapters = Admob(a => new FaultyAdapter(a) { Invert = true }),
            "answer off the main thread" => run => run.SwapAdapters = Admob(a => new FaultyAdapter(a) { AnswerOnWorker = true }),
            "no cooldown" => run => run.AfterStart = r => r.Ads!.MobileStoreConfig.InterstitialColdownSeconds = 0,
            "readiness lost" => run => run.SwapAdapters = Admob(a => new FaultyAdapter(a) { NeverReady = true }),
            "late close" => run => run.SwapAdapters = Admob(a => new FaultyAdapter(a) { LateSeconds = 4 }),
            // the game's own key seam, set again each frame as the scene sets it at its start
            _ => run => run.BeforeFrame = r =>
            {
                if (Locking.Instance is { } locking) locking.unlockKeyOf = m => Locking.UnlockKey(m.name, locking.index_group + 1, 0);
            },
        };

        var (code, stdout, stderr) = Soak("3600", "101", plant);

        Assert.Equal(DesktopApp.ExitFailed, code);
        Assert.Matches(@"SOAK FAILED: invariant " + invariant + @" at simulated \d+\.\d{3} s \(seed 101\): ", stderr);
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

    static Func<IReadOnlyList<IAdsImplementation>, IEnumerable<IAdsImplementation>> Admob(Func<IAdsImplementation, IAdsImplementation> wrap) =>
        all => all.Select(a => a.PriorityId == "admob" ? wrap(a) : a);

    /// <summary>The AdMob adapter with one fault of a broken build.</summary>
    sealed class FaultyAdapter : IAdsImplementation
    {
        readonly IAdsImplementation _inner;
        public FaultyAdapter(IAdsImplementation inner) { _inner = inner; }
        public bool Invert, AnswerOnWorker, NeverReady;
        public double LateSeconds;

        Action<bool>? Wrap(Action<bool>? cb) => cb == null ? null : r =>
        {
            if (AnswerOnWorker) { OnSdkThread(() => cb(r)); return; }
            if (LateSeconds > 0) { Later(() => cb(r)); return; }
            cb(Invert ? !r : r);
        };

        Action? Wrap(Action? cb) => cb == null ? null : () =>
        {
            if (AnswerOnWorker) { OnSdkThread(cb); return; }
            if (LateSeconds > 0) { Later(cb); return; }
            cb();
        };

        void Later(Action a) => Sdks.Sim.SimHub.Current.Post(LateSeconds, a, null);

        // the report as the SDK sent it, not handed to the main thread
        static void OnSdkThread(Action a) => Sdks.Sim.SimSdkThread.Run(a, Engine.EngineHost.Current.Log);

        public string ImplId => _inner.ImplId;
        public string Description => _inner.Description;
        public string PriorityId => _inner.PriorityId;
        public void Init(List<AdsType> adsTypes) => _inner.Init(adsTypes);
        public void ShowReward(Action<bool>? closeCallback) => _inner.ShowReward(Wrap(closeCallback));
        public void ShowRewardedInterstitial(Action<bool>? closeCallback) => _inner.ShowRewardedInterstitial(Wrap(closeCallback));
        public void ShowInterstitial(Action? closeCallback) => _inner.ShowInterstitial(Wrap(closeCallback));
        public void ShowAppOpen(Action? closeCallback) => _inner.ShowAppOpen(Wrap(closeCallback));
        public void ShowBanner() => _inner.ShowBanner();
        public void HideBanner() => _inner.HideBanner();
        public Vector2 GetBannerSize() => _inner.GetBannerSize();
        public bool AppOpen_IsPaused { set => _inner.AppOpen_IsPaused = value; }
        public bool IsReadyForShow(AdsType adsType) => !(NeverReady && adsType is AdsType.Interstitial or AdsType.Reward) && _inner.IsReadyForShow(adsType);
        public bool IsExecutionNow(AdsType adsType) => _inner.IsExecutionNow(adsType);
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
