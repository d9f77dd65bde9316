using System.Numerics;
using Engine;
using Engine.UI;
using Sdks.Sim;

namespace Sdks.Tests;

public class SimHubTests
{
    [Fact]
    public void ReportsArriveWhenDueInScheduleOrderTheirSdkPartOnTheStandInThread()
    {
        using var t = new SimTestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        var threads = new List<int>();
        // The frame number goes into the text, so one comparison checks both the order and the due
        // frame. The lock is needed because the SDK part runs on another thread.
        void Record(string what) { lock (seen) { seen.Add(what + "@" + t.host.Clock.frameCount); threads.Add(Environment.CurrentManagedThreadId); } }

        // Posted first but due last, at frame 6, so delivery by order of posting alone would fail
        // the test.
        t.hub.Post(0.1, () => Record("late"));
        t.hub.Post(0.05, () => Record("early-main"), () => Record("early-sdk"));
        t.hub.Post(0.05, () => Record("early-second"));
        t.Frames(2);
        Assert.Empty(seen);          // 2 frames = 0.033 s
        t.Frames(1);                 // 0.05 s
        // All three are due at 0.05 s. Reports due together keep their posting order, and a
        // report's main-thread part runs before its SDK part, which ends before the next report
        // begins.
        Assert.Equal(new[] { "early-main@3", "early-sdk@3", "early-second@3" }, seen);
        Assert.Equal(mainThread, threads[0]);
        Assert.NotEqual(mainThread, threads[1]);
        Assert.Equal(SimSdkThread.ManagedThreadId, threads[1]);
        t.Seconds(0.1);
        // 0.1 s is 6 frames from the start. The host has by now stepped on to about frame 9, so
        // the number shows when the report ran, not when it was read.
        Assert.Equal("late@6", seen[3]);
        Assert.Equal(0, t.hub.PendingReports);
    }

    [Fact]
    public void TheSdkPartRunsWithItsOwnHostCurrentWhileAnotherHostRunsBesideIt()
    {
        using var t = new SimTestHost();
        EngineHost? current = null;
        t.hub.Post(0, null, () =>
        {
            current = EngineHost.CurrentOrNull;
            Log.Info("from the SDK thread");
        });
        // a second host on another thread, made after this one and stepping at the same time
        using var made = new ManualResetEventSlim();
        var other = new Thread(() =>
        {
            using var o = new SimTestHost();
            o.hub.Post(0, null, () => Log.Info("other host"));
            made.Set();
            o.Frames(3);
        });
        other.Start();
        // The other host must exist before this one steps: a current host shared by the whole
        // process would by then be the newer one, and the checks below would catch it.
        made.Wait();
        t.Frames(1);
        // Joined before the log is read, so the other host has finished its frames and a line gone
        // astray would already be here.
        other.Join();

        Assert.Same(t.host, current);
        Assert.Contains("from the SDK thread", t.host.LogCapture.Lines);
        Assert.DoesNotContain("other host", t.host.LogCapture.Lines);
    }

    [Fact]
    public void AReportScheduledByAReportWithNoDelayArrivesInTheSameFrame()
    {
        using var t = new SimTestHost();
        long frame = -1;
        // The inner post is made while frame 1 is delivering its reports and must still be
        // delivered in that frame. The starting value of -1 makes a report that never comes fail
        // too.
        t.hub.Post(0, () => t.hub.Post(0, () => frame = t.host.Clock.frameCount), null);
        t.Frames(1);
        Assert.Equal(1, frame);
    }

    /// <summary>
    /// Asks for 30 interstitials, 3 frames apart, and returns each answer as its frame and outcome,
    /// such as "15:ad". With a latency of 0.2 s, or 12 frames, loads overlap, so the replay also
    /// covers several pending at once.
    /// </summary>
    static List<string> PlayLoads(long seed)
    {
        using var t = new SimTestHost(SimTestHost.Yaml($"seed: {seed}\nadmob:\n  interstitial:\n    fillRate: 0.5\n    loadLatency: 0.2"));
        var look = new SimAdLook { Network = "Net" };
        var log = new List<string>();
        var s = t.hub.Settings.Section<Sdks.Admob.AdmobSimSettings>().interstitial;
        for (int i = 0; i < 30; i++)
        {
            SimFullScreenAd.Load(t.hub, look, "Interstitial", false, s, t.hub.Random("admob.interstitial"),
                (ad, err) => { lock (log) log.Add(t.host.Clock.frameCount + ":" + (ad != null ? "ad" : err)); });
            t.Frames(3);
        }
        // Lets the last loads be answered; without it the list would end short of 30.
        t.Seconds(1);
        return log;
    }

    [Fact]
    public void TheSameSeedReplaysFrameForFrameAndAnotherSeedDoesNot()
    {
        var a = PlayLoads(11);
        Assert.Equal(30, a.Count);
        Assert.Equal(a, PlayLoads(11));
        Assert.NotEqual(a, PlayLoads(12));
        // At a fill rate of 0.5 both outcomes must turn up, otherwise equal lists would say little
        // about the random draws.
        Assert.Contains(a, x => x.EndsWith(":ad"));
        Assert.Contains(a, x => x.EndsWith(":No fill."));
    }
}

public class SimFullScreenAdTests
{
    /// <summary>
    /// Loads an ad, waits 1 s for it, subscribes and shows it, so a test starts with the ad just
    /// asked to open. Handlers are attached before Show so that no report is missed. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    static (SimTestHost t, SimFullScreenAd ad, List<string> reports) Loaded(string yaml, bool rewarded = true)
    {
        var t = new SimTestHost(SimTestHost.Yaml(yaml));
        var s = t.hub.Settings.Section<Sdks.Admob.AdmobSimSettings>().rewarded;
        SimFullScreenAd? ad = null;
        SimFullScreenAd.Load(t.hub, new SimAdLook { Network = "Net" }, rewarded ? "Rewarded" : "Interstitial", rewarded, s, t.hub.Random("r"), (a, _) => ad = a);
        t.Seconds(1);
        Assert.NotNull(ad);
        var reports = new List<string>();
        void R(string w) { lock (reports) reports.Add(w + "@" + t.host.Clock.realtimeSinceStartup.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)); }
        ad!.Opened += () => R("opened");
        ad.Closed += () => R("closed");
        ad.FailedToOpen += e => R("failed:" + e);
        ad.Show(() => R("earned"));
        return (t, ad, reports);
    }

    static string[] Names(List<string> r) => r.Select(x => x[..x.IndexOf('@')]).ToArray();

    [Fact]
    public void TheAdCoversTheGameAndSwallowsItsTapsUntilClosed()
    {
        var (t, ad, reports) = Loaded("admob: { rewarded: { countdownSeconds: 2 } }");
        using var _ = t;
        // a game button filling the screen, under the ad
        var gameCanvas = SimUi.ScaledCanvas("Game", t.host.Scene.CreateObject("GameRoot").transform, 0);
        var gameButton = SimUi.Box("GameButton", gameCanvas.transform, new Vector2(.5f, .5f), new Vector2(.5f, .5f), Vector2.Zero, new Vector2(1080, 1920), Color.white, raycast: true)
            .sceneObject.AddComponent<Button>();
        int gameTaps = 0;
        gameButton.onClick.AddListener(() => gameTaps++);
        t.Frames(1);
        Assert.True(ad.IsShowing);
        Assert.NotNull(t.FindDeep("TestAdLabel"));
        t.Tap(new Vector2(360, 640));
        Assert.Equal(0, gameTaps);
        // The close button already works here, well before the 2 s countdown ends, which is why no
        // "earned" is expected below.
        t.Tap(SimFullScreenAdView.CloseButtonName);
        Assert.False(ad.IsShowing);
        t.Seconds(0.5);
        Assert.Equal(new[] { "opened", "closed" }, Names(reports)); // closed early: no reward
        // The same point as before now reaches the button, which proves that the earlier zero came
        // from the ad covering it and not from a tap that missed.
        t.Tap(new Vector2(360, 640));
        Assert.Equal(1, gameTaps);
    }

    [Theory]
    [InlineData("before", new[] { "opened", "earned", "closed" })]
    [InlineData("after0.1", new[] { "opened", "closed", "earned" })]
    [InlineData("after0.3", new[] { "opened", "closed", "earned" })]
    [InlineData("never", new[] { "opened", "closed" })]
    public void TheRewardComesAsTheSettingsSayOnceTheCountdownRanOut(string timing, string[] expected)
    {
        // Zero report latency leaves the reward setting alone to decide whether "earned" comes
        // before or after "closed".
        var (t, ad, reports) = Loaded($"admob: {{ rewarded: {{ countdownSeconds: 1, reward: {timing}, reportLatency: 0 }} }}");
        using var _ = t;
        t.Seconds(1.1);
        Assert.True(ad.View!.CountdownDone);
        t.Tap(SimFullScreenAdView.CloseButtonName);
        t.Seconds(0.5);
        Assert.Equal(expected, Names(reports));
        if (timing == "after0.3")
        {
            double At(string n) => double.Parse(reports.First(r => r.StartsWith(n))[(n.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            // 0.3 s is 18 frames. The range leaves room for about a frame either way and for times
            // rounded to two decimals.
            Assert.InRange(At("earned") - At("closed"), 0.28, 0.34); // whole frames
        }
    }

    [Theory]
    [InlineData("secondClose: true", new[] { "opened", "closed", "closed" })]
    [InlineData("neverCloses: true", new[] { "opened" })]
    [InlineData("showFailRate: 1", new[] { "failed:The ad could not be shown." })]
    [InlineData("openedAfterClosed: true", new[] { "closed", "opened" })]
    [InlineData("secondClose: true, secondCloseDelay: 0, openedAfterClosed: true", new[] { "closed", "closed", "opened" })]
    public void FaultSwitches(string fault, string[] expected)
    {
        // The ad closes by itself after 0.5 s, so no tap is needed and the 2 s below leave time
        // for late or repeated reports.
        var (t, ad, reports) = Loaded($"admob: {{ rewarded: {{ {fault}, closeAfterSeconds: 0.5 }} }}");
        using var _ = t;
        t.Seconds(2);
        Assert.Equal(expected, Names(reports));
        // This holds for neverCloses as well: the ad leaves the screen and only its report is
        // missing.
        Assert.False(ad.IsShowing);
        Assert.Null(t.FindDeep("TestAdLabel"));
    }

    [Fact]
    public void A_second_close_with_no_delay_comes_in_the_same_frame()
    {
        var (t, _, reports) = Loaded("admob: { rewarded: { secondClose: true, secondCloseDelay: 0, closeAfterSeconds: 0.5 } }");
        using var __ = t;
        t.Seconds(2);
        var closes = reports.Where(r => r.StartsWith("closed@")).ToArray();
        Assert.Equal(2, closes.Length);
        // The texts include the time to two decimals. Frames are about 0.017 s apart, so equal
        // texts mean the same frame.
        Assert.Equal(closes[0], closes[1]);
    }

    [Fact]
    public void A_loaded_ad_expires_at_its_age_and_its_show_then_fails()
    {
        using var t = new SimTestHost(SimTestHost.Yaml("admob: { interstitial: { expiresAfterSeconds: 10, loadLatency: 0.5 } }"));
        var s = t.hub.Settings.Section<Sdks.Admob.AdmobSimSettings>().interstitial;
        SimFullScreenAd? ad = null;
        SimFullScreenAd.Load(t.hub, new SimAdLook { Network = "Net" }, "Interstitial", false, s, t.hub.Random("i"), (a, _) => ad = a);
        // The age counts from the answer at 0.5 s, not from the request: the ad is good until 10.5
        // s, so it can be shown at 10.3 s and not at 10.6 s.
        t.Seconds(10.3); // 9.8 s after the answer
        Assert.True(ad!.CanShow);
        t.Seconds(0.3);
        Assert.False(ad.CanShow);
        string? failed = null;
        ad.FailedToOpen += e => failed = e;
        ad.Show(null);
        t.Seconds(0.2);
        Assert.Equal("The ad has expired.", failed);
        Assert.False(ad.IsShowing);
    }

    /// <summary>
    /// Two loads are asked for in each case. Duplicates turn two answers into four; a refused
    /// second load is answered before the first one's ad; with only a latency set, both loads get
    /// an ad.
    /// </summary>
    [Theory]
    [InlineData("duplicateLoaded: true", new[] { "ad", "ad", "ad", "ad" })]
    [InlineData("failLoadWhilePending: true", new[] { "A load of this format is already in progress.", "ad" })]
    [InlineData("loadLatency: 0.5", new[] { "ad", "ad" })]
    public void Loads_while_one_is_pending_and_duplicate_loaded_reports(string fault, string[] expected)
    {
        using var t = new SimTestHost(SimTestHost.Yaml("admob: { interstitial: { " + fault + " } }"));
        var s = t.hub.Settings.Section<Sdks.Admob.AdmobSimSettings>().interstitial;
        var answers = new List<string>();
        void Ask() => SimFullScreenAd.Load(t.hub, new SimAdLook { Network = "Net" }, "Interstitial", false, s, t.hub.Random("i"),
            (a, e) => { lock (answers) answers.Add(a != null ? "ad" : e!); });
        Ask();
        t.Frames(3);
        Ask(); // the first is still pending
        t.Seconds(1);
        Assert.Equal(expected, answers);
        // once answered, a new load goes ahead
        answers.Clear();
        Ask();
        t.Seconds(1);
        // Only the first answer is checked, because duplicateLoaded reports this load twice as
        // well.
        Assert.Equal("ad", answers[0]);
    }

    [Fact]
    public void The_ad_pauses_while_the_app_is_in_the_background()
    {
        var (t, ad, reports) = Loaded("admob: { rewarded: { countdownSeconds: 2, closeAfterSeconds: 3 } }");
        using var _ = t;
        t.Seconds(1);
        t.host.FocusOverride = false;
        // These 10 s must not count. The ad has run 1 s before them and 2.2 s after the next wait,
        // past the 2 s countdown but short of the 3 s close; one more second closes it.
        t.Seconds(10);
        Assert.True(ad.IsShowing);
        Assert.False(ad.View!.CountdownDone);
        t.host.FocusOverride = true;
        t.Seconds(1.2);
        Assert.True(ad.View!.CountdownDone);
        Assert.True(ad.IsShowing);
        t.Seconds(1);
        Assert.False(ad.IsShowing);
        Assert.Equal(new[] { "opened", "earned", "closed" }, Names(reports));
    }

    [Fact]
    public void Concurrent_delivery_runs_reports_while_the_main_thread_goes_on()
    {
        using var t = new SimTestHost(SimTestHost.Yaml("delivery: { concurrent: true, maxJitterSeconds: 0 }"));
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        EngineHost? current = null;
        int order = 0, first = 0, second = 0;
        // Holds the SDK thread until the test lets go. The 5 s limit ends the wait even if the
        // test fails before releasing it.
        t.hub.Post(0, null, () => { current = EngineHost.CurrentOrNull; started.Set(); release.Wait(5000); first = Interlocked.Increment(ref order); });
        t.hub.Post(0, null, () => second = Interlocked.Increment(ref order));
        t.Frames(3); // would hang here if the frame waited for the report
        Assert.True(started.Wait(5000));
        // The second report was due too, yet has not run: concurrent delivery frees the main
        // thread but still runs reports one after another, in posting order.
        Assert.Equal(0, Volatile.Read(ref order));
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref second) != 0, 5000));
        Assert.Equal((1, 2), (first, second));
        Assert.Same(t.host, current);
    }

    [Fact]
    public void AnAdShowsOnce()
    {
        var (t, ad, reports) = Loaded("admob: { rewarded: { closeAfterSeconds: 0.2 } }");
        using var _ = t;
        t.Seconds(1);
        Assert.False(ad.CanShow);
        // A second show does not throw; it is answered through FailedToOpen, after the first
        // show's own reports.
        ad.Show(null);
        t.Seconds(0.5);
        Assert.Equal(new[] { "opened", "closed", "failed:The ad was already shown." }, Names(reports));
    }
}

public class SimBannerAdTests
{
    [Fact]
    public void TheBannerIsDrawnAtTheBottomCentreAtItsReportedSizeUntilHidden()
    {
        using var t = new SimTestHost();
        var b = new SimBannerAd(t.hub, new SimAdLook { Network = "Net" }, new SimBannerSettings(), "net.banner", 600, 90);
        int loaded = 0;
        b.Loaded += () => Interlocked.Increment(ref loaded);
        b.Load();
        t.Seconds(0.6);
        Assert.Equal(1, loaded);
        // Show has not been called yet: a loaded banner is visible until Hide.
        Assert.True(b.IsVisible);
        var r = SimTestHost.ScreenRect(b.View!.Strip!);
        // Centred on a screen 720 wide: (720 - 600) / 2 = 60 on the left, with y = 0 at the bottom
        // edge.
        Assert.Equal(new Rect(60, 0, 600, 90), r);
        b.Hide();
        Assert.False(b.IsVisible);
        b.Show();
        Assert.True(b.IsVisible);
        b.Destroy();
        // The destroyed banner's objects are looked for only after a frame has passed.
        t.Frames(1);
        Assert.Null(t.FindDeep("Banner"));
    }

    [Fact]
    public void FirstLoadsFailAsSetAndRefreshesReportOnTheirOwnTimer()
    {
        using var t = new SimTestHost(SimTestHost.Yaml("admob: { banner: { failFirstLoads: 2, refreshSeconds: 10, loadError: 'none today' } }"));
        var s = t.hub.Settings.Section<Sdks.Admob.AdmobSimSettings>().banner;
        var events = new List<string>();
        // Makes a new banner on each call, yet the first two fail and the third loads, so
        // failFirstLoads counts across banners of the same name and not per object.
        SimBannerAd Make()
        {
            var b = new SimBannerAd(t.hub, new SimAdLook { Network = "Net" }, s, "net.banner", 600, 90);
            b.Loaded += () => { lock (events) events.Add("loaded"); };
            b.LoadFailed += e => { lock (events) events.Add("failed:" + e); };
            b.Load();
            t.Seconds(1);
            return b;
        }
        Make().Destroy();
        Make().Destroy();
        var third = Make();
        Assert.Equal(new[] { "failed:none today", "failed:none today", "loaded" }, events);
        // One refresh falls due in these 10 s and arrives through the same Loaded event, making 4
        // events; the next would be due about 10 s later.
        t.Seconds(10);
        Assert.Equal("loaded", events[^1]);
        Assert.Equal(4, events.Count);
    }
}
