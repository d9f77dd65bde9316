/*
 * Runs the ads service with no ad network, so that its own cross-promotion windows have to serve
 * banner, interstitial and reward. Each test gets a private copy of the content, into which a
 * small scene is written, and a headless host that plays it. The probe in that scene asks for
 * banners in Start and hands the injected service to the test. Tests then ask for ads, let
 * simulated time run, tap through the input queue and check windows, callbacks, sound and the
 * place of the bottom panel.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.DI;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

/// <summary>Stands in for the game: allows banners at its first frame and keeps the ads service for the test.</summary>
public sealed class PromoGameProbe : Component
{
    /// <summary>
    /// Stays null if injection did not reach the probe; Start then asks for nothing, and the tests
    /// fail when they use it.
    /// </summary>
    [Inject] public IAdsService? ads;
    protected override void Start() => ads?.ShowBanners();
}

/// <summary>
/// The whole fallback path on the real ads service and composition root, with no ad network:
/// banner from the start, interstitial and rewarded windows, taps through the event system.
/// </summary>
public sealed class AdsPathTests : IDisposable
{

    /// <summary>
    /// The order of the root objects matters: StartHost takes the canvas as root 2 and the probe as
    /// root 3. The panel's own offset of 20 and the reference size of 1080 × 1920 come back in the
    /// expected positions below.
    /// </summary>
    const string Scene = """
        objects:
          - name: EventSystem
            components:
              - type: EventSystem
          - name: Bootstrap
            components:
              - type: BootStrapInstaller
                _adsService: "@ads/AdsService"
          - name: Canvas
            components:
              - type: RectTransform
              - type: Canvas
              - type: CanvasScaler
                uiScaleMode: ScaleWithScreenSize
                referenceResolution: [1080, 1920]
                matchWidthOrHeight: 1
              - type: GraphicRaycaster
            children:
              - name: BottomPanel
                components:
                  - type: RectTransform
                    anchorMin: [0.5, 0]
                    anchorMax: [0.5, 0]
                    pivot: [0.5, 0]
                    anchoredPosition: [0, 20]
                    sizeDelta: [1000, 300]
                  - type: Image
                  - type: UiSaveAreaAnchor
                    _align: Bottom
          - name: Game
            components:
              - type: PromoGameProbe
        """;

    readonly ContentCopy _content = new("promo-content-");
    EngineHost _host = null!;
    List<SceneObject> _roots = null!;
    PromoGameProbe _game = null!;
    RectTransform _panel = null!;

    public AdsPathTests() => StartHost();

    /// <summary>
    /// Kept apart from the constructor so that a test can dispose the host, change the content copy
    /// and start again on the same folder.
    /// </summary>
    void StartHost()
    {
        var scene = Path.Combine(_content.Root, "promo_path_scene.yaml");
        File.WriteAllText(scene, Scene);

        // The safe area starts 30 pixels from the bottom and is 1200 high, which leaves 50 of the
        // 1280 pixels at the top. The bottom 30 are what the panel and banner must clear.
        _host = new EngineHost(HeadlessHost.Options(width: 720, height: 1280, safeArea: new Rect(0, 30, 720, 1200), language: "en-US",
            contentRoot: _content.Root, http: new OfflineHttp(), prefs: ReturningPlayer.Store())).EnterUntilDisposed();
        _roots = SceneLoader.LoadSceneFile(scene, _host.Resources);
        SceneStarter.Start(_host, _roots);
        _game = _roots[3].GetComponent<PromoGameProbe>()!;
        _panel = (RectTransform)_roots[2].transform.Find("BottomPanel")!;
        // A few frames let the probe's Start ask for the banner and the panel move before a test
        // looks.
        _host.RunFrames(5);
    }

    public void Dispose()
    {
        // The host goes first, as it works from the folder that is deleted next.
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so it follows _host when a test starts a second one.
    /// </summary>
    CrossPromoAdsView View => _host.Scene.FindComponent<CrossPromoAdsView>(includeInactive: true)!;
    /// <summary>
    /// A lazy query: each use sees the windows that are active at that moment.
    /// </summary>
    IEnumerable<CrossPromoAdsWindow> Active => View.AdsWindows.Where(w => w.sceneObject.activeInHierarchy);

    void Tap(SceneObject target)
    {
        Assert.True(UiLocator.TryGetScreenCenter(target, out var p));
        // Press and release are queued as separate steps, and three frames then leave room for
        // both and for what the click sets off.
        _host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); });
        _host.Input.Enqueue(s => s.ReleaseMouse(0));
        _host.RunFrames(3);
    }

    // canvas units per pixel at 720 × 1280 against 1080 × 1920
    const float K = 1.5f;

    [Fact]
    public void Fallback_banner_is_up_from_the_start_and_the_bottom_panel_sits_above_it()
    {
        Assert.Equal(new[] { "CrossPromoBanner_Bottom" }, Active.Select(w => w.name));
        var size = _game.ads!.GetBannerSize();
        Assert.Equal(720f, size.X);
        // The service answers in pixels while the banner is 160 canvas units high: 160 / 1.5 is
        // about 106.67.
        Assert.Equal(160 / K, size.Y, 3);
        // In canvas units: 30 × 1.5 = 45 for the safe area, 160 for the banner and the panel's own
        // 20 make 225. Without a banner it is 45 + 20 = 65, which the interstitial test expects.
        Assert.Equal(30 * K + 160 + 20, _panel.anchoredPosition.Y, 2);
        var banner = (RectTransform)Active.Single().transform;
        Assert.True(_panel.screenRect.yMin >= banner.screenRect.yMax - 0.5f, "panel must not overlap the banner");
    }

    [Fact]
    public void Interstitial_closes_only_after_its_timer_and_restores_audio_and_banner()
    {
        int closed = 0;
        _game.ads!.ShowInterstitial(() => closed++);
        var w = (CrossPromoAdsWindowFullScreen)Active.Single();
        Assert.Equal(AdsType.Interstitial, w.AdsType);
        Assert.True(_host.Audio.pause);
        Assert.Equal(20 + 30 * K, _panel.anchoredPosition.Y, 2); // banner held back: the panel drops

        _host.RunSeconds(1);
        Tap(w.closeButton!.sceneObject); // not there yet
        Assert.Equal(0, closed);
        // The first tap came after about one second and had to do nothing; this one comes after
        // about 3.7, when the close button must work.
        _host.RunSeconds(2.7);
        Tap(w.closeButton.sceneObject);
        Assert.Equal(1, closed);
        Assert.False(_host.Audio.pause);
        Assert.Equal(new[] { "CrossPromoBanner_Bottom" }, Active.Select(x => x.name));
        Assert.Equal(30 * K + 160 + 20, _panel.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Rewarded_window_grants_the_reward_when_closed_after_ten_seconds()
    {
        // Three states are needed: null means no answer yet, which a plain bool could not tell
        // from a window closed without a reward.
        bool? earned = null;
        _game.ads!.ShowReward(r => earned = r);
        var w = (CrossPromoAdsWindowFullScreen)Active.Single();
        Assert.Equal(AdsType.Reward, w.AdsType);
        _host.RunSeconds(9.5);
        Tap(w.closeButton!.sceneObject);
        Assert.Null(earned);
        // With the 9.5 seconds before it this makes 10.5, just past the ten the reward needs.
        _host.RunSeconds(1.0);
        Tap(w.closeButton.sceneObject);
        Assert.True(earned);
        Assert.False(_host.Audio.pause);
    }

    [Fact]
    public void Install_button_opens_the_store_page()
    {
        _game.ads!.ShowReward(null);
        var w = Active.Single();
        Tap(w.LinkButton!.sceneObject);
        // The headless host records addresses instead of opening them, so the tap's result can be
        // read here.
        var opened = ((RecordingUrlOpener)_host.UrlOpener).Opened;
        Assert.Single(opened);
        Assert.StartsWith("https://play.google.com/store/apps/details?id=com.studio.", opened[0]);
        // Following the link must not close the window, as the player still has the reward to wait
        // for.
        Assert.True(w.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(AdsType.Reward, 10.6)]
    [InlineData(AdsType.Interstitial, 12.0)]
    public void A_normal_close_after_the_fallback_routines_ten_seconds_is_a_normal_close(AdsType type, double after)
    {
        // A count rather than a flag, so that a second answer shows as well.
        int answers = 0;
        if (type == AdsType.Reward) _game.ads!.ShowReward(_ => answers++);
        else _game.ads!.ShowInterstitial(() => answers++);
        var w = (CrossPromoAdsWindowFullScreen)Active.Single();
        _host.RunSeconds(after);

        Tap(w.closeButton!.sceneObject);

        Assert.False(w.sceneObject.activeSelf);
        Assert.Equal(1, answers);
        Assert.False(_host.Audio.pause);
        Assert.DoesNotContain(_host.LogCapture.Errors, e => e.StartsWith("AdsService can't resume", StringComparison.Ordinal));
        Assert.DoesNotContain("Clicked in emergency cor", _host.LogCapture.Infos);
        // One more second gives a late routine the chance to answer again; the count must stay at
        // 1.
        _host.RunSeconds(1);
        Assert.Equal(1, answers);
        Assert.Equal(new[] { "CrossPromoBanner_Bottom" }, Active.Select(x => x.name));
    }

    [Fact]
    public void Without_a_promoted_app_no_banner_counts_as_shown_and_no_interstitial_starts_a_cooldown()
    {
        _host.Dispose();
        // Only the private copy loses its records, and the host must be started again to see that.
        foreach (var f in Directory.GetFiles(Path.Combine(_content.Root, "AppConfig", "BackFill"), "*.json")) File.Delete(f);
        StartHost();
        var svc = (AdsService)_game.ads!;
        Assert.Empty(Active);
        Assert.False(svc.IsBannerShowed);
        int closed = 0;
        svc.ShowInterstitial(() => closed++);
        // With nothing to show, the callback has to come within the call itself, as no frame has
        // run since; otherwise the game would wait for a window that never opens.
        Assert.Equal(1, closed);
        Assert.False(svc.IsInterstitialOnCooldown);
        Assert.False(_host.Audio.pause);
        int errors = _host.LogCapture.Errors.Count();

        int updates = 0;
        svc.OnBannerStateUpdated += () => updates++;
        // Long enough for three banner checks: a delay of 5 seconds gives 16, and a delay of 0 is
        // taken as 1 and gives 4.
        _host.RunSeconds(3 * Math.Max(1, svc.MobileStoreConfig.BannerCheckDelaySeconds) + 1);
        Assert.Equal(0, updates);
        Assert.False(svc.IsBannerShowed);
        // the missing records were reported when each window first looked, not again at every check
        Assert.Equal(errors, _host.LogCapture.Errors.Count());
    }
}
