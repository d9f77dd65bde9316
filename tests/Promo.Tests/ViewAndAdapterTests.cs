/*
 * Checks the ad view and the two adapters that wrap it, BackFillImplementation and
 * CrossPromoImplementation. Most tests build a disposable PromoScene, make a show call on the view
 * or through an adapter, and then read what the scene recorded: the active windows, the pause and
 * resume calls on the ads service, and the log. A window stays open until it is closed, so tests
 * that use Single() close one window before they show the next. An adapter has to be given its
 * formats through Init before it reports itself ready.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.BackFill;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

public class ViewAndAdapterTests
{
    /// <summary>
    /// RewardedInterstitial is left out on purpose: the readiness test needs one format that Init
    /// was not given, to show that it stays not ready.
    /// </summary>
    static readonly List<AdsType> StartTypes = new() { AdsType.AppOpen, AdsType.Banner, AdsType.Interstitial, AdsType.Reward };

    /// <summary>
    /// The loop covers every AdsType value before Init, so readiness cannot come from the view
    /// alone. After Init only the formats passed in count.
    /// </summary>
    [Fact]
    public void Adapter_is_ready_for_its_initialised_formats_only_after_init()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var impl = new BackFillImplementation(s.View);
        foreach (AdsType t in Enum.GetValues<AdsType>()) Assert.False(impl.IsReadyForShow(t));
        impl.Init(StartTypes);
        Assert.True(impl.IsReadyForShow(AdsType.Reward));
        Assert.True(impl.IsReadyForShow(AdsType.AppOpen));
        Assert.False(impl.IsReadyForShow(AdsType.RewardedInterstitial));
        Assert.Contains("CrossPromo lang - en-US", s.Host.LogCapture.Infos);
        Assert.Equal(("BackFill", "", "backfill"), (impl.ImplId, impl.Description, impl.PriorityId));
    }

    /// <summary>
    /// The first call must run its callback before returning, as no frame is stepped here. The
    /// second passes null and must neither throw nor change the count.
    /// </summary>
    [Fact]
    public void App_open_calls_back_at_once_and_shows_nothing()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var impl = new BackFillImplementation(s.View);
        impl.Init(StartTypes);
        int called = 0;
        impl.ShowAppOpen(() => called++);
        impl.ShowAppOpen(null);
        Assert.Equal(1, called);
        Assert.Empty(s.Active);
    }

    /// <summary>
    /// The reward window stays open while the banner comes and goes, which shows that the state is
    /// kept per format. Single() finds the reward window because HideBanner has already removed the
    /// banner.
    /// </summary>
    [Fact]
    public void Executing_while_a_window_of_that_type_is_up()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var impl = new BackFillImplementation(s.View);
        impl.Init(StartTypes);
        impl.ShowReward(null);
        Assert.True(impl.IsExecutionNow(AdsType.Reward));
        Assert.False(impl.IsExecutionNow(AdsType.Interstitial));
        impl.ShowBanner();
        Assert.True(impl.IsExecutionNow(AdsType.Banner));
        impl.HideBanner();
        Assert.False(impl.IsExecutionNow(AdsType.Banner));
        s.Active.Single().Close();
        Assert.False(impl.IsExecutionNow(AdsType.Reward));
    }

    /// <summary>
    /// With even odds each window is expected about 100 times in 200 draws, with a standard
    /// deviation near 7. The range 60 to 140 therefore leaves more than five deviations on either
    /// side, while a clearly lopsided draw still fails.
    /// </summary>
    [Fact]
    public void Two_interstitial_windows_are_both_drawn()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < 200; i++)
        {
            s.View.ShowInterstitial(null);
            var w = s.Active.Single();
            seen[w.name] = seen.GetValueOrDefault(w.name) + 1;
            w.Close();
        }
        Assert.Equal(2, seen.Count);
        Assert.All(seen.Values, n => Assert.InRange(n, 60, 140));
    }

    /// <summary>
    /// ShowBanner opens the bottom window only, so the top one is shown directly to give HideBanner
    /// two open banners to close.
    /// </summary>
    [Fact]
    public void Banner_shows_only_the_bottom_window_and_hide_closes_every_banner()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        s.View.ShowBanner();
        Assert.Equal(new[] { "CrossPromoBanner_Bottom" }, s.Active.Select(w => w.name));
        s.Window("CrossPromoBanner_Top").Show();
        s.View.HideBanner();
        Assert.Empty(s.Active);
        Assert.Empty(s.Ads.Calls); // banners pause nothing
    }

    [Fact]
    public void Link_buttons_take_the_google_play_colour()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        Assert.True(Color.TryParseHex("#34a853", out var green));
        Assert.Equal(green, s.View.BtnColor);
        s.View.Init();
        foreach (var w in s.View.AdsWindows)
            Assert.Equal(green, w.LinkButton!.targetGraphic!.color);
    }

    /// <summary>
    /// Removes the window's entry from a temporary copy of the view before the scene is built from
    /// it. The replaced text must match the YAML exactly, indentation and line end included;
    /// otherwise nothing is removed, the window opens and the callback assertion fails on null.
    /// </summary>
    [Fact]
    public void Type_without_a_window_is_reported_not_shown_and_banners_resume()
    {
        using var content = new TempContent();
        var view = Path.Combine(content.Root, "crosspromo", "CrossPromoView.yaml");
        File.WriteAllText(view, File.ReadAllText(view).Replace("        - \"#rewardInter:CrossPromoAdsWindowFullScreen\"\n", ""));
        using var s = new PromoScene(new[] { "pony_salon" }, contentRoot: content.Root);
        bool? shown = null;
        s.View.ShowRewardedInterstitial(r => shown = r);
        Assert.False(shown);
        Assert.Empty(s.Active);
        Assert.Equal(new[] { "Pause Banner", "Resume Banner" }, s.Ads.Calls);
        Assert.Contains("CrossPromo - no window for RewardedInterstitial; reported as not shown", s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// With no view behind the adapter a caller still gets its answer: false for the reward, one
    /// call for the interstitial, and a zero banner size, so game code waiting on a callback does
    /// not hang.
    /// </summary>
    [Fact]
    public void Rewarded_interstitial_and_no_view_are_reported_not_shown()
    {
        var impl = new BackFillImplementation(null);
        bool? r = null; int inter = 0;
        impl.ShowReward(x => r = x);
        impl.ShowInterstitial(() => inter++);
        Assert.False(r);
        Assert.Equal(1, inter);
        Assert.Equal(Vector2.Zero, impl.GetBannerSize());
    }

    [Fact]
    public void Second_adapter_differs_only_in_names()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var impl = new CrossPromoImplementation(s.View);
        Assert.Equal(("CrossPromo", "Not supported", "crosspromo"), (impl.ImplId, impl.Description, impl.PriorityId));
        Assert.False(impl.AppOpen_IsPaused);
        impl.Init(StartTypes);
        bool? r = null;
        impl.ShowReward(x => r = x);
        s.Active.Single().Close();
        Assert.True(r);
        Assert.DoesNotContain(s.Host.LogCapture.Infos, l => l.StartsWith("CrossPromo lang - "));
    }

    /// <summary>
    /// Alpha starts at 0 and reaches 0.5 within 0.3 seconds of stepped time. Disabling takes effect
    /// without a step and puts alpha back to 0, so a later fade starts from clear.
    /// </summary>
    [Fact]
    public void Dimming_overlay_fades_to_half_and_hides()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        s.View.EnableDummy();
        var dummy = s.View.sceneObject.transform.Find("Dummy")!.sceneObject;
        var bg = dummy.transform.Find("Bg")!.sceneObject.GetComponent<Image>()!;
        Assert.True(dummy.activeSelf);
        Assert.Equal(0f, bg.color.a);
        s.Host.RunSeconds(0.3);
        Assert.Equal(0.5f, bg.color.a, 3);
        s.View.DisableDummy();
        Assert.False(dummy.activeSelf);
        Assert.Equal(0f, bg.color.a);
    }

    /// <summary>
    /// The dictionaries are then swapped for one holding only German. Running the callback again on
    /// a Hebrew device finds no entry and writes the NOT_TRANSLATED text rather than keeping the
    /// old label.
    /// </summary>
    [Fact]
    public void Install_label_in_the_device_language()
    {
        using var s = new PromoScene(new[] { "pony_salon" }, language: "he-IL");
        s.View.ShowInterstitial(null);
        var label = s.Active.Single().GetComponentInChildren<IndependentTranslationForInstall>()!;
        Assert.Equal("להתקין", label.text!.text);
        label.dicts = new() { new Dictionary<string, string> { ["de"] = "Installieren" } };
        label.OnLocalizedCallback();
        Assert.Equal(IndependentTranslationForInstall.NOT_TRANSLATED, label.text.text);
    }
}
