/*
 * Plays the real game scene with simulated ad networks and checks which one serves. A test starts
 * the scene from simulation settings, picks a character if asked to, and lets enough simulated
 * time pass for the networks to load and the banner to be chosen. It then taps the game's own
 * buttons and reads the result from the active test ads, the sound and the captured log. One test
 * also fetches the priority list from a local server, which needs a changed copy of the content.
 * Start must come first, because the helpers work on the host it makes.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Sdks.Sim;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;

namespace Promo.Tests;

/// <summary>
/// The real play scene with the three ad networks on their stand-ins, set up by the shipped --sim
/// examples: which network serves follows the priority list and each network's readiness.
/// </summary>
public sealed class NetworkScenarioTests : IDisposable
{
    PlaySceneHost? _play;
    EngineHost Host => _play!.Host;
    string? _contentCopy;

    /// <summary>
    /// The host is disposed before the folder it may be using is deleted. Either can be missing,
    /// when a test stopped early or needed no copy, and a folder that cannot be deleted does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        _play?.Dispose();
        if (_contentCopy != null) try { Directory.Delete(_contentCopy, true); } catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the test's output folder to the one that holds the solution file, so the
    /// examples are found whatever the build configuration is called.
    /// </summary>
    static string Example(string name)
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "DressUp.sln"))) d = d.Parent;
        return Path.Combine(d!.FullName, "sdks", "examples", name);
    }

    /// <summary>Starts the play scene (shipped priority list: AdMob, Kidoz, VideoAds) and picks the first girl.</summary>
    void Start(string example) => Start(SimSettings.Load(Example(example)), ContentLocator.Find(), new OfflineHttp());

    void Start(SimSettings settings, string contentRoot, HttpMessageHandler http)
    {
        _play = new PlaySceneHost(HeadlessHost.Options(width: 720, height: 1280, language: "en-US", contentRoot: contentRoot, http: http, step: 1.0 / 30, prefs: ReturningPlayer.Store()),
            prepare: host => SimHub.For(host).Settings = settings, frames: 3);
        // The character choice is answered only if its panel is showing; a missing panel counts as
        // not showing.
        if (SceneObject.Find("PanelDollSelection") is { activeInHierarchy: true }) Tap("BtnDoll_Girl_1");
    }

    AdsService Ads => Host.Scene.FindComponent<AdsService>()!;

    /// <summary>
    /// The first implementation that is running a banner now, or null when there is none.
    /// </summary>
    IAdsImplementation? BannerOwner => Ads.ImplementationsToTrack.FirstOrDefault(i => i.IsExecutionNow(AdsType.Banner));

    void Tap(string name) => Tap(FindActive(name) ?? throw new InvalidOperationException("no active object " + name));

    void Tap(SceneObject o)
    {
        Assert.True(UiLocator.TryGetScreenCenter(o, out var p), o.name + " is not on screen");
        Host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); });
        Host.Input.Enqueue(s => s.ReleaseMouse(0));
        Host.RunFrames(3);
    }

    /// <summary>
    /// Takes the first active match, depth first. Test ads are looked for by name, so null is how a
    /// test sees that an ad is not up.
    /// </summary>
    SceneObject? FindActive(string name)
    {
        foreach (var r in Host.Scene.roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        // An inactive object hides all that is below it, so the whole branch can be left out.
        if (!o.activeInHierarchy) return null;
        if (o.name == name) return o;
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var f = FindIn(o.transform.GetChild(i).sceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Reset asks for an interstitial; the named network's test ad comes up and closes on its close button.</summary>
    void InterstitialFrom(string network, string? look = null)
    {
        // The log and the test ad can spell a network differently, as with "Admob" and "AdMob";
        // look is needed only then.
        look ??= network;
        Tap("BtnReset");
        Host.RunSeconds(0.5);
        Assert.NotNull(FindActive("TestAd_" + look + "_Interstitial"));
        Assert.Contains(network + " - Interstitial - Show", Host.LogCapture.Infos);
        Assert.True(Host.Audio.pause);
        // The test ad has to be up for a few seconds before its close button is used.
        Host.RunSeconds(5.2);
        Tap(SimFullScreenAdView.CloseButtonName);
        // The network reports the close a few frames after the tap, so the log and the sound are
        // checked only after a short wait.
        Host.RunSeconds(0.5);
        Assert.Null(FindActive("TestAd_" + look + "_Interstitial"));
        Assert.Contains(network + " - Interstitial - OnClosed", Host.LogCapture.Infos);
        Assert.False(Host.Audio.pause);
    }

    /// <summary>
    /// A player who lets an interstitial run past the fallback routine's ten seconds and then taps
    /// its close button closes it normally: the network's own close (reported a few frames later,
    /// from its thread) ends the show, not the fallback routine.
    /// </summary>
    [Theory]
    [InlineData("consent: { storedAnswer: accepted }", "Admob", "AdMob")]
    [InlineData("kidoz-serves.yaml", "Kidoz", "Kidoz")]
    [InlineData("videoads-serves.yaml", "VideoAds", "VideoAds")]
    public void An_interstitial_closed_by_its_button_after_ten_seconds_is_a_normal_close(string settings, string network, string look)
    {
        // The first argument is either the name of a shipped example or the settings themselves as
        // YAML; the ending tells which.
        if (settings.EndsWith(".yaml", StringComparison.Ordinal)) Start(settings);
        else Start(SimSettings.Parse(settings, "test.yaml", json: false), ContentLocator.Find(), new OfflineHttp());
        Host.RunSeconds(7);
        Tap("BtnReset");
        // Two seconds past the fallback routine's ten, so the tap below comes when that routine
        // could already have stepped in.
        Host.RunSeconds(12);
        Assert.NotNull(FindActive("TestAd_" + look + "_Interstitial"));

        Tap(SimFullScreenAdView.CloseButtonName);
        Host.RunSeconds(1);

        Assert.Contains(network + " - Interstitial - OnClosed", Host.LogCapture.Infos);
        Assert.DoesNotContain("Clicked in emergency cor", Host.LogCapture.Infos);
        // These two lines would show that the fallback routine ended the show instead of the
        // network.
        Assert.DoesNotContain(Host.LogCapture.Infos, l => l.Contains("already been ended by the fallback routine", StringComparison.Ordinal));
        Assert.False(Host.Audio.pause);
    }

    [Fact]
    public void When_admob_never_fills_kidoz_serves_the_banner_and_the_interstitial()
    {
        Start("kidoz-serves.yaml");
        Host.RunSeconds(7); // one banner re-selection after every network has loaded

        Assert.Equal("Kidoz", BannerOwner?.ImplId);
        Assert.NotNull(FindActive("TestBanner_Kidoz"));
        Assert.Contains("Kidoz - Banner - Show", Host.LogCapture.Infos);
        Assert.Null(FindActive("TestBanner_VideoAds"));
        InterstitialFrom("Kidoz");
        // VideoAds comes after Kidoz in the priority list, so it must not have been asked to show.
        Assert.DoesNotContain(Host.LogCapture.Infos, l => l.StartsWith("VideoAds - Interstitial - Show", StringComparison.Ordinal));
    }

    [Fact]
    public void When_kidoz_fails_to_start_too_videoads_serves_them()
    {
        // The settings take out the first two networks, so the choice has to go on to the third in
        // the list.
        Start("videoads-serves.yaml");
        Host.RunSeconds(7);

        Assert.Contains("Kidoz Initialization Failed: Invalid publisher id or security token.", Host.LogCapture.Infos);
        Assert.Equal("VideoAds", BannerOwner?.ImplId);
        Assert.NotNull(FindActive("TestBanner_VideoAds"));
        Assert.Contains("VideoAds - Banner - Show", Host.LogCapture.Infos);
        InterstitialFrom("VideoAds");
    }

    [Fact]
    public void When_every_network_fails_the_fallback_serves_and_nothing_waits_for_ever()
    {
        Start("all-networks-fail.yaml");
        Host.RunSeconds(7);

        Assert.Equal("BackFill", BannerOwner?.ImplId);
        // The fallback can still show a window, but it does not count as a real ad, so both
        // answers must be false.
        Assert.False(Ads.IsReadyForShow_RealAd(AdsType.Interstitial));
        Assert.False(Ads.IsReadyForShow_RealAd(AdsType.Reward));

        // A locked item: the offer waits at most 10 s for a network video, then the fallback's rewarded window shows.
        var marker = Host.Scene.FindComponents<LockItemScript>().FirstOrDefault(l => l.sceneObject.activeInHierarchy);
        // The group shown first may have no locked item in view, so the group buttons are tapped
        // in turn until a lock appears. ToArray fixes the list beforehand, as each tap can change
        // the scene being searched.
        foreach (var g in Host.Scene.FindComponents<Button>().Where(b => b.name.StartsWith("BtnItemGroup", StringComparison.Ordinal)).ToArray())
        {
            if (marker != null) break;
            Tap(g.sceneObject);
            marker = Host.Scene.FindComponents<LockItemScript>().FirstOrDefault(l => l.sceneObject.activeInHierarchy);
        }
        Assert.NotNull(marker);
        Tap(marker!.sceneObject);
        Tap("BtnRewardYes");
        // One second more than the offer's longest wait for a network video.
        Host.RunSeconds(11);
        var rewarded = Host.Scene.FindComponents<CrossPromoAdsWindowFullScreen>().Single(w => w.sceneObject.activeInHierarchy);
        Assert.Equal(AdsType.Reward, rewarded.AdsType);
        // Past the ten seconds after which the rewarded window can be closed with its reward.
        Host.RunSeconds(10.6);
        Tap("CrossPromoClose");
        Assert.False(rewarded.sceneObject.activeInHierarchy);

        // The interstitial is asked for after the reward on purpose: the first window must have
        // left the service free to show another.
        Tap("BtnReset");
        var window = Host.Scene.FindComponents<CrossPromoAdsWindowFullScreen>().Single(w => w.sceneObject.activeInHierarchy);
        Assert.Equal(AdsType.Interstitial, window.AdsType);
        Host.RunSeconds(4);
        Tap("CrossPromoClose");
        Assert.False(window.sceneObject.activeInHierarchy);
        Assert.False(Host.Audio.pause);
        // Each network logs a line of this form when it shows an ad, so finding none proves that
        // only the fallback served.
        Assert.DoesNotContain(Host.LogCapture.Infos, l => l.Contains(" - Interstitial - Show", StringComparison.Ordinal) || l.Contains(" - Reward - Show", StringComparison.Ordinal));
    }

    /// <summary>A copy of the content folder whose configuration points the priority download at <paramref name="server"/>.</summary>
    string ContentPointingAt(string server)
    {
        _contentCopy = Path.Combine(Path.GetTempPath(), "net-scenario-" + Guid.NewGuid().ToString("N"));
        ContentCopy.CopyDir(ContentLocator.Find(), _contentCopy);
        var config = Path.Combine(_contentCopy, "AppConfig", "STORE_GOOGLEPLAY.json");
        var text = File.ReadAllText(config);
        // Replace changes nothing when the text is absent, and the test would then run against the
        // wrong server; this stops it first. The quotes are part of the match, so only the
        // complete value is replaced.
        Assert.Contains("\"https://ads.dressup-studio.example\"", text);
        File.WriteAllText(config, text.Replace("\"https://ads.dressup-studio.example\"", "\"" + server + "\"", StringComparison.Ordinal));
        return _contentCopy;
    }

    void WaitForPriorityList()
    {
        // The download runs in real time, not in the host's simulated time, so the limit is on the
        // real clock. Each pass steps the host and then sleeps briefly to let the server's reply
        // arrive. After 30 seconds the assert below fails with the log.
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!Host.LogCapture.Contains("RemotePriority.Process DONE") && DateTime.UtcNow < limit)
        {
            Host.Step();
            Thread.Sleep(2);
        }
        Assert.Contains("RemotePriority.Process DONE", Host.LogCapture.Infos);
    }

    /// <summary>
    /// The downloaded list uses names of its own, which must turn into the implementations' ids:
    /// kidoz_standalone becomes Kidoz. The second case reverses the shipped order, so it can pass
    /// only if the download is really used.
    /// </summary>
    [Theory]
    [InlineData("admob,kidoz_standalone,videoads_standalone", "Admob,Kidoz,VideoAds", "Admob", "AdMob")]
    [InlineData("videoads_standalone,kidoz_standalone,admob", "VideoAds,Kidoz,Admob", "VideoAds", "VideoAds")]
    public void An_online_start_uses_the_downloaded_list_and_its_first_ready_network_serves(string list, string used, string first, string look)
    {
        // For the first case this gives { "ads_priority": ["admob", "kidoz_standalone",
        // "videoads_standalone"] }.
        var json = "{ \"ads_priority\": [" + string.Join(", ", list.Split(',').Select(e => "\"" + e + "\"")) + "] }";
        using var server = new TlsTestServer(new(200, json));
        // every network fills; consent is already given
        Start(SimTestSettings("consent: { storedAnswer: accepted }"), ContentPointingAt(server.BaseAddress), server.MakeTrustingHandler());
        WaitForPriorityList();

        Assert.Contains(server.RequestLines, l => l.StartsWith("GET /ads/ads.php?id=com.studio.dressup&store=gp ", StringComparison.Ordinal));
        // The log line puts a comma and a blank after each id, the last one too, so the expected
        // text ends in ", ]".
        Assert.Contains("RemotePriority - USED: (3) [" + used.Replace(",", ", ") + ", ]", Host.LogCapture.Infos);
        // That line would mean that a name in the list matched no implementation.
        Assert.DoesNotContain(Host.LogCapture.Lines, l => l.Contains("is not finded", StringComparison.Ordinal));

        // The banner is chosen again only at intervals, so time must pass before the new order
        // shows in who serves it.
        Host.RunSeconds(7);
        Assert.Equal(first, BannerOwner?.ImplId);
        Assert.NotNull(FindActive("TestBanner_" + look));
        InterstitialFrom(first, look);
    }

    static SimSettings SimTestSettings(string yaml) => SimSettings.Parse(yaml, "scenario.yaml", json: false);
}
