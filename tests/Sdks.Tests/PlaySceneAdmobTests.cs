using DressUp.Desktop;
using DressUp.Desktop.Script;
using Engine;
using Engine.Platform;
using Engine.UI;
using Sdks.Admob;
using Sdks.Sim;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;

namespace Sdks.Tests;

/// <summary>The real play scene, on the host options the executable makes, headless, on the stand-ins.</summary>
sealed class PlayGame : PlaySceneHost
{
    /// <param name="returning">An installation whose first start is long past (the ads' first-start grace is over).</param>
    /// <param name="wallClockStart">The calendar at the start, so restarts can follow one another in play time.</param>
    public PlayGame(string dataDir, string? settingsYaml = null, string lang = "en-US", bool offline = false, bool returning = true, DateTime? wallClockStart = null)
        : base(Launch(dataDir, lang, offline, returning, wallClockStart), prepare: _ =>
            SimSettings.Active = settingsYaml == null ? new SimSettings() : SimSettings.Parse(settingsYaml, "test.yaml", json: false), frames: 2)
    {
    }

    static HostOptions Launch(string dataDir, string lang, bool offline, bool returning, DateTime? wallClockStart)
    {
        ComponentAssemblies.EnsureLoaded();
        var args = new List<string> { "--headless", "--data-dir", dataDir, "--lang", lang };
        if (offline) args.Add("--offline");
        var options = LaunchOptions.Parse(args.ToArray());
        // as the executable makes it, but without software drawing: these runs cover minutes of play
        var device = options.CreateDevice();
        var o = options.CreateHostOptions(HeadlessBackend.Create(device), device,
            new Engine.Services.SqlitePreferenceStore(Path.Combine(dataDir, "prefs.db")), logToConsole: false, logToFile: false);
        if (returning && !o.Prefs!.HasKey(ReturningPlayer.FirstStartKey)) ReturningPlayer.Mark(o.Prefs);
        // every request answered at once with a failure, so a headless run does not depend on the machine's network
        return HeadlessHost.Options(dataDir: o.DataDir, backends: o.Backends, prefs: o.Prefs, device: o.Device, step: o.FixedStep,
            urlOpener: o.UrlOpener, http: new OfflineHttp(), wallClockStart: wallClockStart);
    }

    public AdsService Ads => Host.Scene.FindComponent<AdsService>()!;

    /// <summary>Plays script steps; a failing step fails the test with its line.</summary>
    public void Run(string script) => new ScriptRunner(Host, GameScript.Parse(script)).Run();

    /// <summary>A shown object of that name; null when there is none.</summary>
    public new SceneObject? Find(string name) => Host.Scene.Find(name) is { activeInHierarchy: true } o ? o : null;

    public SimFullScreenAdView? FullScreenAd => Host.Scene.FindComponent<SimFullScreenAdView>();

    public SimBannerView? VisibleBanner =>
        Array.Find(Host.Scene.FindComponents<SimBannerView>(includeInactive: true), b => b.sceneObject.activeInHierarchy);

    public static Rect ScreenRectOf(SceneObject o) => ((RectTransform)o.transform).screenRect;
}

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public abstract class PlayDataFolder : IDisposable
{
    protected readonly string _data = Directory.CreateTempSubdirectory("dressup-play-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}

public sealed class PlaySceneAdmobTests : PlayDataFolder
{
    [Fact]
    public void Consent_then_the_networks_banner_interstitial_rewarded_and_app_open_and_a_restart_asks_no_more()
    {
        using (var g = new PlayGame(_data))
        {
            g.Run("wait 1.5 s");
            Assert.NotNull(g.Find(ConsentDialogView.AcceptButtonName));
            Assert.Equal(AdmobImplementation.InitState.NotStarted, AdmobImplementation.State);
            Assert.True(g.Ads.IsBannerShowed); // the fallback's, while the network waits for consent

            g.Run("tap BtnConsentAccept\nwait 1 s");
            Assert.Equal(AdmobImplementation.InitState.Finished, AdmobImplementation.State);
            var startedAt = g.Host.Clock.realtimeSinceStartup;
            g.Run("tap BtnDoll_Girl_1");
            int check = g.Ads.GetType().GetField("_mobileStoreConfig", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
                ?.GetValue(g.Ads) is ToviSubmodules.ToviCommon.App.MobileStoreConfig c ? c.BannerCheckDelaySeconds : 5;
            Assert.True(g.Host.RunUntil(() => g.VisibleBanner != null && g.Log.Contains("Admob - Banner - Show"), 60 * (check + 2)));
            Assert.True(g.Host.Clock.realtimeSinceStartup - startedAt <= check + 1.5, "the network's banner replaced the fallback's within one banner check");
            g.Run("wait 3 frames");
            var banner = PlayGame.ScreenRectOf(g.VisibleBanner!.Strip!.sceneObject);
            Assert.Equal(0, banner.yMin, 0.5);
            Assert.Equal(g.Host.Device.screenWidth, banner.width, 0.5);
            Assert.Equal(banner.height + 25, g.Ads.GetBannerSize().Y, 0.5);
            // the bottom panel stands on the reported banner (its height and the 25 px the adapter adds)
            var panel = PlayGame.ScreenRectOf(g.Find("ScrollRectItems")!);
            var reported = g.Ads.GetBannerSize().Y;
            Assert.True(panel.yMin >= reported - 0.5f && panel.yMin <= reported + 40, $"panel bottom {panel.yMin}, reported banner top {reported}");
            Assert.Null(Array.Find(g.Host.Scene.FindComponents<CrossPromoAdsWindowBanner>(), w => w.sceneObject.activeInHierarchy));

            g.Run("tap BtnReset\nwait 1 s\ntap BtnDoll_Girl_1\ntap 360 665\nwait 0.5 s");
            Assert.Equal("TestAd_AdMob_Interstitial", g.FullScreenAd?.name);
            // taps during the ad reach neither the interface nor the character under it
            Assert.NotNull(g.Find("PanelDollSelection")); // the character was not picked
            Assert.Null(g.Find("PopupUnequipQ"));
            g.Run("tap BtnAdClose\nwait 1 s\nexpect-log Admob - Interstitial - OnClosed\ntap BtnDoll_Girl_1\nwait 1 s\ntap BtnItemGroup0\nwait 0.5 s");
            const string Offer = "tap Lock4\nwait 0.5 s\ntap BtnRewardYes\nwait 2 s";
            g.Run(Offer);
            Assert.Equal("TestAd_AdMob_Rewarded", g.FullScreenAd?.name);
            g.Run("tap BtnAdClose\nwait 2 s");
            Assert.NotNull(g.Find("Lock4")); // closed early: still locked
            g.Run(Offer + "\nwait 8 s\ntap BtnAdClose\nwait 3 s");
            Assert.Null(g.Find("Lock4")); // watched: open for good
            Assert.True(g.Log.Contains("Admob - Reward - HandleOnClose: gain=True"));

            g.Run("wait 40 s\nminimize\nwait 1 s\nrestore\nwait 1 s");
            Assert.Equal("TestAd_AdMob_App open", g.FullScreenAd?.name);
            g.Run("tap BtnAdClose\nwait 1 s\nexpect-log Admob - AppOpen - OnClosed");
            Assert.Null(g.FullScreenAd);
            Assert.DoesNotContain(g.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        }
        using (var g = new PlayGame(_data))
        {
            Assert.True(g.Log.Contains("AdmobImplementation Init")); // consent remembered: the network starts at once
            g.Run("wait 2 s");
            Assert.Null(g.Find(ConsentDialogView.AcceptButtonName));
            Assert.False(g.Log.Contains("AdmobConsentManager - ShowConsentForm"));
        }
    }

    [Fact]
    public void A_network_that_never_fills_leaves_every_ad_to_the_fallback_and_nothing_waits_for_ever()
    {
        var never = File.ReadAllText(Path.Combine(SimSettingsTests.RepoRoot(), "sdks", "examples", "never-fill.yaml"));
        using var g = new PlayGame(_data, never);
        g.Run("wait 1 s\ntap BtnDoll_Girl_1\nwait 8 s");
        Assert.Equal(AdmobImplementation.InitState.Finished, AdmobImplementation.State);
        Assert.Null(g.VisibleBanner);
        Assert.True(g.Ads.IsBannerShowed); // the fallback's
        Assert.True(g.Log.Contains("Admob - Banner - OnLoadFailed: 'No fill (never-fill settings).'"));

        g.Run("tap BtnReset\nwait 3.5 s\ntap CrossPromoClose\nwait 1 s\ntap BtnDoll_Girl_1\nwait 1 s\ntap BtnItemGroup0\nwait 0.5 s\ntap Lock4\nwait 0.5 s\ntap BtnRewardYes");
        var askedAt = g.Host.Clock.realtimeSinceStartup;
        // the offer waits at most 10 s for a ready ad; the fallback is always ready
        Assert.True(g.Host.RunUntil(() => g.Ads.IsAnyFullscreenAdsShowing(), 60 * 12));
        Assert.True(g.Host.Clock.realtimeSinceStartup - askedAt < 11);
        Assert.Null(g.FullScreenAd);
        g.Run("wait 11.5 s\ntap CrossPromoClose\nwait 3 s"); // its close button pops in after 10 s; the marker goes 2 s after the unlock
        Assert.Null(g.Find("Lock4"));
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
        Assert.False(g.Log.Contains("Admob - Interstitial - Show"));
        Assert.False(g.Log.Contains("Admob - Reward - Show"));
    }

    sealed class FrameStampedLog : ILogSink
    {
        readonly EngineHost _host;
        public readonly List<string> lines = new();
        public FrameStampedLog(EngineHost host) { _host = host; }
        public void Write(in LogEntry e)
        {
            if (e.Text.Contains("Admob", StringComparison.Ordinal) || e.Text.Contains("AdsService", StringComparison.Ordinal) || e.Text.Contains("Consent", StringComparison.Ordinal))
                lock (lines) lines.Add(_host.Clock.frameCount + " " + e.Text);
        }
    }

    static string DemoScript => Path.Combine(SimSettingsTests.RepoRoot(), "content", "scripts", "admob_demo.txt");

    [Fact]
    public void The_same_seed_and_settings_replay_the_demo_frame_for_frame()
    {
        List<string> Play(string dir, string settings)
        {
            using var g = new PlayGame(dir, settings);
            var log = new FrameStampedLog(g.Host);
            g.Host.Log.AddSink(log);
            // the demo's steps without its screenshots
            g.Run(string.Join('\n', File.ReadAllLines(DemoScript).Where(l => !l.StartsWith("screenshot", StringComparison.Ordinal))));
            return log.lines;
        }
        const string Faults = "seed: 9\nadmob: { interstitial: { loadLatency: 0.7 }, banner: { refreshSeconds: 7, refreshFailRate: 0.5 } }";
        var a = Play(Directory.CreateDirectory(Path.Combine(_data, "a")).FullName, Faults);
        var b = Play(Directory.CreateDirectory(Path.Combine(_data, "b")).FullName, Faults);
        Assert.True(a.Count > 50);
        Assert.Equal(a, b);
    }
}
