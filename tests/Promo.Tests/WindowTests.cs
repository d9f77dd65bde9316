/*
 * Checks the promo windows themselves: the close timer, the result callbacks, the app a window
 * advertises, and the placing of banners. Most tests open a window through the view, take it from
 * the scene's active list, and move time on with the stepped host clock, so no real waiting is
 * involved. A window draws its app at its first Init and keeps it, which is why several tests call
 * Init twice or show the same window again. Tests that need odd records or pictures write them to
 * a TempContent folder and pass its root to the scene.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

public class WindowTests
{
    /// <summary>
    /// The cast throws for a window of another class, so this helper is only for full-screen
    /// windows, not banners.
    /// </summary>
    static CrossPromoAdsWindowFullScreen Full(PromoScene s, string name) => (CrossPromoAdsWindowFullScreen)s.Window(name);

    /// <summary>
    /// The store setting shortens only the two rewarded types, from 10 seconds to 5. The
    /// interstitial takes 3 seconds either way, hence its two rows with the same result.
    /// </summary>
    [Theory]
    [InlineData("CrossPromoInterstitial_1", false, 3f)]
    [InlineData("CrossPromoInterstitial_1", true, 3f)]
    [InlineData("CrossPromoReward", false, 10f)]
    [InlineData("CrossPromoReward", true, 5f)]
    [InlineData("CrossPromoRewardedInterstitial", false, 10f)]
    [InlineData("CrossPromoRewardedInterstitial", true, 5f)]
    public void Timer_length_by_type_and_store_setting(string window, bool skippable, float seconds)
    {
        using var s = new PromoScene(new[] { "pony_salon" }, skippable);
        Assert.Equal(seconds, Full(s, window).TimerSeconds());
    }

    /// <summary>
    /// The clock is read at 2.95, 3.25 and 3.6 seconds against a 3 second timer. At 2.95 the bar is
    /// at about 0.98 and the button has no size; at 3.25 the pop is under way and may pass full
    /// size but stays below 1.2; at 3.6 it has settled at 1. The end of the timer closes nothing:
    /// the callback and the banner resume wait for Close.
    /// </summary>
    [Fact]
    public void Close_button_pops_in_only_after_the_timer()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var closed = 0;
        s.View.ShowInterstitial(() => closed++);
        var w = (CrossPromoAdsWindowFullScreen)s.Active.Single();
        var close = w.closeButton!.transform;
        var start = s.Host.Clock.realtimeSinceStartup;
        s.Host.RunSeconds(2.95);
        Assert.Equal(Vector3.Zero, close.localScale);
        Assert.True(w.progressBar!.fillAmount is > 0.9f and < 1f);
        s.Host.RunSeconds(0.3);
        Assert.True(close.localScale.X < 1.2f);
        s.Host.RunSeconds(0.35); // half a second after the timer: full size
        Assert.Equal(1f, close.localScale.X, 3);
        Assert.Equal(1f, w.progressBar.fillAmount);
        Assert.Equal(0, closed);
        w.Close();
        Assert.Equal(1, closed);
        Assert.Equal(new[] { "Pause Banner", "Resume Banner" }, s.Ads.Calls);
    }

    /// <summary>
    /// Four seconds outlast the 3 second timer, so the first window has its close button out before
    /// it closes. The second show may draw either interstitial window; after one frame its button
    /// must be at zero size in both cases, whether the window is reused or new.
    /// </summary>
    [Fact]
    public void Every_show_restarts_the_timer()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        s.View.ShowInterstitial(null);
        s.Host.RunSeconds(4);
        var w = (CrossPromoAdsWindowFullScreen)s.Active.Single();
        w.Close();
        s.Host.RunSeconds(1); // a closed window keeps no timer running
        s.View.ShowInterstitial(null);
        var again = (CrossPromoAdsWindowFullScreen)s.Active.Single();
        s.Host.Step();
        Assert.Equal(Vector3.Zero, again.closeButton!.transform.localScale);
    }

    /// <summary>
    /// 10.6 seconds covers the longest timer, 10 seconds, and the half-second pop of the button.
    /// The reward depends on which method ends the window and not on the time watched: Close gives
    /// true and Skip gives false, so the expected result equals the parameter. Both ways must hide
    /// the window and resume the banners.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rewarded_window_reports_close_as_earned_and_skip_as_not(bool close)
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var results = new List<bool>();
        s.View.ShowReward(results.Add);
        var w = s.Active.Single();
        Assert.Equal(AdsType.Reward, w.AdsType);
        s.Host.RunSeconds(10.6);
        if (close) w.Close(); else w.Skip();
        Assert.Equal(new[] { close }, results);
        Assert.False(w.sceneObject.activeSelf);
        Assert.Equal(new[] { "Pause Banner", "Resume Banner" }, s.Ads.Calls);
    }

    /// <summary>
    /// Works on the window directly, without the view, so that both callbacks are really null.
    /// Close and Skip must each cope with that, and the window must be able to show again after
    /// Close.
    /// </summary>
    [Fact]
    public void Window_without_callbacks_closes_silently()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var w = s.Window("CrossPromoReward");
        w.Init(null, null);
        w.Show();
        w.Close();
        w.Show();
        w.Skip();
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// Twelve shows give the draw a chance to reach different windows and apps. In each, the
    /// pictures, link and name must agree with the one config the window holds, so a mix of two
    /// apps would fail.
    /// </summary>
    [Fact]
    public void Pictures_name_and_link_come_from_one_drawn_app()
    {
        using var s = new PromoScene(new[] { "pony_salon", "cupcake_bakery", "space_puzzle" });
        for (int i = 0; i < 12; i++)
        {
            s.View.ShowInterstitial(null);
            var w = (CrossPromoAdsWindowFullScreen)s.Active.Single();
            var appId = w.crossPromoAppConfig!.AppId!;
            // Sprite names are the app id and the graphics type joined by an underscore, for
            // example pony_salon_Splash.
            foreach (var g in w.GraphicsImageTypes) Assert.Equal(appId + "_" + g.GraphicsType, g.Image!.sprite!.name);
            Assert.Equal(w.crossPromoAppConfig.Links![ToviSubmodules.ToviCommon.StoreImplementations.Stores.StoreId.STORE_GOOGLEPLAY], w.LinkUri);
            var cfg = w.crossPromoAppConfig;
            // Mirrors the lookup order for names: the Google Play map is asked for English first,
            // and the general map is used only when the store has no map or no English entry.
            var expected = cfg.LocalizedAppNameStores?.GetValueOrDefault(ToviSubmodules.ToviCommon.StoreImplementations.Stores.StoreId.STORE_GOOGLEPLAY)?.GetValueOrDefault("en")
                           ?? cfg.LocalizedAppName!["en"];
            Assert.Equal(expected, w.appNameText!.text);
            w.Close();
        }
    }

    /// <summary>
    /// Region and script are dropped when the name is looked up: fr-FR finds the French name and
    /// zh_CN_#Hans the Chinese one. Underscores become hyphens before the language is logged, so
    /// that last case appears as zh-CN-#Hans.
    /// </summary>
    [Theory]
    [InlineData("ar-EG", "cupcake_bakery", "مخبز حفلة الكب كيك")]
    [InlineData("zh_CN_#Hans", "cupcake_bakery", "纸杯蛋糕派对烘焙坊")]
    [InlineData("en-GB", "pony_salon", "Pony Sparkle Salon: Kids Care")]
    [InlineData("fr-FR", "pony_salon", "Salon Pailleté des Poneys")]
    public void App_name_in_the_device_language_with_the_store_map_first(string lang, string app, string expected)
    {
        using var s = new PromoScene(new[] { app }, language: lang);
        s.View.ShowInterstitial(null);
        var w = (CrossPromoAdsWindowFullScreen)s.Active.Single();
        Assert.Equal(expected, w.appNameText!.text);
        Assert.Contains("CrossPomo - appname lang: '" + lang.Replace('_', '-') + "'", s.Host.LogCapture.Infos);
    }

    /// <summary>
    /// The record has German only and the device is Japanese, so neither the device language nor
    /// English gives a name. The window still opens and shows the fixed message instead of an
    /// unrelated language.
    /// </summary>
    [Fact]
    public void Unlocalizable_name_is_shown_as_such()
    {
        using var content = new TempContent();
        content.WriteRecord("no_english", "no_english", names: "{ \"de\": \"Nur Deutsch\" }");
        using var s = new PromoScene(new[] { "no_english" }, language: "ja-JP", contentRoot: content.Root);
        s.View.ShowInterstitial(null);
        Assert.Equal("Can't localize AppName", ((CrossPromoAdsWindowFullScreen)s.Active.Single()).appNameText!.text);
    }

    /// <summary>
    /// A record without a Google Play link falls back to the publisher site. The second scene uses
    /// a record that has one, and its Opener records the address instead of starting a browser.
    /// </summary>
    [Fact]
    public void Link_opens_the_store_page_or_the_publisher_site()
    {
        using var content = new TempContent();
        content.WriteRecord("ios_only", "ios_only", withGooglePlayLink: false);
        using var s = new PromoScene(new[] { "ios_only" }, contentRoot: content.Root);
        s.View.ShowInterstitial(null);
        var w = s.Active.Single();
        Assert.Equal(CrossPromoAdsWindow.DEFAULT_PUBLISHER_SITE, w.LinkUri);

        using var real = new PromoScene(new[] { "pony_salon" });
        real.View.ShowReward(null);
        var rw = real.Active.Single();
        rw.OnLinkClick();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.studio.ponysalon" }, real.Opener.Opened);
        Assert.True(rw.sceneObject.activeSelf); // the window stays open
    }

    /// <summary>
    /// The app's record and picture files are deleted between the two shows. The second can then
    /// only succeed, without a logged error, from what the window already holds. BackFill("x")
    /// serves just to find the folder; no file of that name is needed.
    /// </summary>
    [Fact]
    public void Second_show_loads_no_record_and_no_picture()
    {
        using var content = new TempContent();
        using var s = new PromoScene(new[] { "space_puzzle" }, contentRoot: content.Root);
        s.View.ShowReward(null);
        var w = s.Active.Single();
        var sprites = w.GraphicsImageTypes.Select(g => g.Image!.sprite).ToArray();
        w.Close();
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(content.BackFill("x"))!, "space_puzzle*")) File.Delete(f);
        s.View.ShowReward(null);
        Assert.Same(w, s.Active.Single());
        Assert.Equal(sprites, w.GraphicsImageTypes.Select(g => g.Image!.sprite).ToArray());
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// Holder 0 wants the splash and holder 1 the icon. With the splash missing, loading stops
    /// before the icon although its file exists, so both stay empty while the window still opens.
    /// Once the splash is written, another Init fills both: a failed load is not remembered as
    /// done.
    /// </summary>
    [Fact]
    public void Pictures_load_in_holder_order_and_stop_at_the_first_missing()
    {
        using var content = new TempContent();
        content.WriteRecord("half", "half");
        content.WritePng("half_Icon.png", 64, 64); // no half_Splash: the icon after it is not reached
        using var s = new PromoScene(new[] { "half" }, contentRoot: content.Root);
        s.View.ShowInterstitial(null);
        var w = s.Active.Single();
        Assert.All(w.GraphicsImageTypes, g => Assert.Null(g.Image!.sprite));

        content.WritePng("half_Splash.png", 90, 160);
        var holders = w.GraphicsImageTypes;
        w.Init(null, null);
        Assert.Equal("half_Splash", holders[0].Image!.sprite!.name);
        Assert.Equal("half_Icon", holders[1].Image!.sprite!.name);
        Assert.True(holders[0].Image!.preserveAspect);
        Assert.Equal(Image.Type.Simple, holders[0].Image!.type);
    }

    /// <summary>
    /// Only one app is listed at first, which makes the first draw certain. The list is then
    /// replaced with a different app, so a second draw would show up in the config, the picture or
    /// the link.
    /// </summary>
    [Fact]
    public void A_window_keeps_the_app_drawn_at_its_first_init_for_its_lifetime()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var w = s.Window("CrossPromoReward");
        w.Init(null, null);
        var drawn = w.crossPromoAppConfig;
        Assert.Equal("pony_salon_Icon", w.GraphicsImageTypes[1].Image!.sprite!.name);
        var link = w.LinkUri;
        // another app listed now: the window's next show still advertises the app it drew
        s.Config.CrossPromoConfig!.AvailableCrossPromos![ToviSubmodules.ToviCommon.StoreImplementations.Stores.StoreId.STORE_GOOGLEPLAY] = new() { "space_puzzle" };
        w.Init(null, null);
        Assert.Same(drawn, w.crossPromoAppConfig);
        Assert.Equal("pony_salon_Icon", w.GraphicsImageTypes[1].Image!.sprite!.name);
        Assert.Equal(link, w.LinkUri);
    }

    /// <summary>
    /// The app is remembered per window, not per show, because the two interstitial windows draw
    /// separately and may hold different apps. A window met again must still advertise its first
    /// one.
    /// </summary>
    [Fact]
    public void With_three_apps_listed_every_show_of_a_window_is_the_same_app()
    {
        using var s = new PromoScene(new[] { "pony_salon", "cupcake_bakery", "space_puzzle" });
        var seen = new Dictionary<CrossPromoAdsWindow, string>();
        for (int i = 0; i < 12; i++)
        {
            s.View.ShowInterstitial(null);
            var w = s.Active.Single();
            var app = w.crossPromoAppConfig!.AppId!;
            if (seen.TryGetValue(w, out var first)) Assert.Equal(first, app);
            else seen[w] = app;
            w.Close();
        }
    }

    /// <summary>
    /// The picture is set before Init runs. Loading skips a holder that already has a sprite but
    /// goes on to fill the others, so holder 0 still gets the app's splash.
    /// </summary>
    [Fact]
    public void Holder_filled_in_the_scene_keeps_its_picture()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var w = s.Window("CrossPromoInterstitial_1");
        var own = Engine.Content.Resources.LoadSprite("art/ui/icon_star")!;
        w.GraphicsImageTypes[1].Image!.sprite = own;
        w.Init(null, null);
        Assert.Same(own, w.GraphicsImageTypes[1].Image!.sprite);
        Assert.Equal("pony_salon_Splash", w.GraphicsImageTypes[0].Image!.sprite!.name);
    }

    /// <summary>
    /// The expected size is 1024 by 150, and a difference in either dimension is logged: one row is
    /// a single pixel too high, another 24 too narrow. The picture is used in all three cases, so a
    /// wrong size is a report and not a refusal.
    /// </summary>
    [Theory]
    [InlineData(1024, 151, true)]
    [InlineData(1000, 150, true)]
    [InlineData(1024, 150, false)]
    public void Banner_picture_of_another_size_is_used_and_logged(int w, int h, bool error)
    {
        using var content = new TempContent();
        content.WriteRecord("odd", "odd");
        content.WritePng("odd_Banner.png", w, h);
        using var s = new PromoScene(new[] { "odd" }, contentRoot: content.Root);
        s.View.ShowBanner();
        var banner = s.Active.Single();
        Assert.Equal("odd_Banner", banner.GraphicsImageTypes[0].Image!.sprite!.name);
        var line = $"BackFill Banner loaded with wrong size({w}x{h}) use (1024x150)!";
        Assert.Equal(error, s.Host.LogCapture.Errors.Contains(line));
    }

    /// <summary>
    /// An id with no record and ids containing path parts must end the same way. The reward reports
    /// false, the interstitial calls back once and no window opens. Four ads calls are expected, a
    /// pause and resume for each of the two full-screen formats, as the banner adds none.
    /// </summary>
    [Theory]
    [InlineData("missing_app")]
    [InlineData("../ads/AdsService")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void Missing_or_unsafe_app_id_shows_nothing_and_reports_not_shown(string id)
    {
        using var s = new PromoScene(new[] { id });
        var results = new List<bool>();
        int inter = 0;
        s.View.ShowReward(results.Add);
        s.View.ShowInterstitial(() => inter++);
        s.View.ShowBanner();
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, inter);
        Assert.Empty(s.Active);
        Assert.Equal(new[] { "Pause Banner", "Resume Banner", "Pause Banner", "Resume Banner" }, s.Ads.Calls);
        Assert.NotEmpty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// An empty list for the store means no promotion and gives null. The DEFAULT list counts only
    /// when the store has no entry, as after the Remove. With both present, five reads guard
    /// against a random draw that mixes the two lists.
    /// </summary>
    [Fact]
    public void Empty_store_list_draws_none_and_does_not_fall_back()
    {
        var cfg = new ToviSubmodules.ToviCommon.App.CrossPromoConfig
        {
            AvailableCrossPromos = new()
            {
                [ToviSubmodules.ToviCommon.StoreImplementations.Stores.StoreId.STORE_GOOGLEPLAY] = new(),
                [ToviSubmodules.ToviCommon.StoreImplementations.Stores.StoreId.DEFAULT] = new() { "pony_salon" },
            },
        };
        Assert.Null(cfg.BackFillAppId);
        cfg.AvailableCrossPromos.Remove(ToviSubmodules.ToviCommon.StoreImplementations.Stores.StoreId.STORE_GOOGLEPLAY);
        Assert.Equal("pony_salon", cfg.BackFillAppId);
        cfg.AvailableCrossPromos[ToviSubmodules.ToviCommon.StoreImplementations.Stores.StoreId.STORE_GOOGLEPLAY] = new() { "space_puzzle" };
        for (int i = 0; i < 5; i++) Assert.Equal("space_puzzle", cfg.BackFillAppId);
    }

    /// <summary>
    /// The canvas is 1080 by 1920 units on a 720 by 1280 screen, so one pixel is 1.5 units. The 160
    /// unit banner is reported in pixels, about 106.7. The safe area spans y 48 to 1228: the bottom
    /// banner rises by 48 pixels or 72 units, and the top one drops by 52 pixels or 78 units. A
    /// step is needed after each show before positions are read.
    /// </summary>
    [Fact]
    public void Banner_companions_report_height_and_clear_the_unsafe_edge()
    {
        using var s = new PromoScene(new[] { "pony_salon" }, width: 720, height: 1280, safeArea: new Rect(0, 48, 720, 1180));
        Assert.Equal(Vector2.Zero, s.View.GetBannerSize());
        s.View.ShowBanner();
        s.Host.Step();
        var bottom = s.Active.Single();
        Assert.Equal("CrossPromoBanner_Bottom", bottom.name);
        var size = s.View.GetBannerSize();
        Assert.Equal(720f, size.X);
        Assert.Equal(160f * 1280f / 1920f, size.Y, 3);
        Assert.Equal(48f * 1920f / 1280f, ((RectTransform)bottom.transform).anchoredPosition.Y, 3);

        var top = s.Window("CrossPromoBanner_Top");
        top.Show();
        s.Host.Step();
        Assert.Equal(-(1280f - 1228f) * 1920f / 1280f, ((RectTransform)top.transform).anchoredPosition.Y, 3);
        s.View.HideBanner();
        Assert.Empty(s.Active);
        Assert.Equal(Vector2.Zero, s.View.GetBannerSize());
    }

    /// <summary>
    /// The alignment is changed before Show because the companion applies it while the banner is
    /// up. Full is neither top nor bottom, so it is answered with a logged error, not an exception.
    /// </summary>
    [Fact]
    public void Correct_to_safe_area_refuses_other_alignments()
    {
        using var s = new PromoScene(new[] { "pony_salon" });
        var top = s.Window("CrossPromoBanner_Top");
        var fix = top.GetComponent<CrossPromoAdsBannerCorrectToSaveArea>()!;
        fix.align = ToviSubmodules.ToviCommon.AdsService.Align.Full;
        top.Show();
        s.Host.Step();
        Assert.Contains(s.Host.LogCapture.Errors, l => l.Contains("Can't process value of allign 'Full'!"));
    }
}
