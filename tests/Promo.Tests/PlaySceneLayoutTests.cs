/*
 * Checks that the item panel in the play scene makes room for the bottom banner and takes that
 * space back while banners are paused, on a plain screen and on one with unsafe strips. One scene
 * is driven through the whole cycle: a doll is picked, the panel is measured, banners are paused
 * and then resumed, and the last reading must match the first. Positions are screen pixels with y
 * growing upwards.
 */
using Engine;
using Engine.UI;
using Tovi_common.AdsService;

namespace Promo.Tests;

/// <summary>The real play scene's interface against the fallback banner and the phone's unsafe strips.</summary>
public sealed class PlaySceneLayoutTests
{
    static Rect ScreenRectOf(string name) =>
        ((RectTransform)(SceneObject.Find(name) ?? throw new InvalidOperationException("no object " + name)).transform).screenRect;

    [Theory]
    [InlineData(0, 0, 720, 1280)]    // no notch
    [InlineData(0, 45, 720, 1155)]   // notch of 80 px at the top, unsafe strip of 45 px at the bottom
    public void Item_panel_stands_on_the_banner_and_drops_when_it_is_paused(int x, int y, int w, int h)
    {
        // The rectangle counts from the bottom edge: y 45 plus height 1155 ends at 1200, which
        // leaves the top 80 of 1280 pixels outside it.
        var safe = new Rect(x, y, w, h);
        using var play = new PromoPlayScene(safeArea: safe, step: 1.0 / 30);
        play.Host.RunFrames(3);
        play.Tap("BtnDoll_Girl_1");
        var ads = play.Host.Scene.FindComponent<IAdsService>()!;
        var banner = ((RectTransform)play.Active.Single().transform).screenRect;
        var bannerPx = ads.GetBannerSize().Y;
        Assert.True(bannerPx > 100, "the fallback banner is up from the start");

        var panel = ScreenRectOf("ScrollRectItems");
        Assert.True(panel.yMin >= banner.yMax - 0.5f, $"panel bottom {panel.yMin} overlaps the banner top {banner.yMax}");
        Assert.True(panel.yMin <= banner.yMax + 40, "the panel stands on the banner, not far above it");
        Assert.True(ScreenRectOf("BtnSound").yMax <= safe.yMax + 0.5f, "top buttons stand clear of the notch");

        var holder = new object();
        ads.Pause(AdsType.Banner, holder);
        play.Host.RunFrames(2);
        Assert.Empty(play.Active);
        var dropped = ScreenRectOf("ScrollRectItems");
        // The bottom edge must fall by the height the ads service reports, to one decimal place,
        // so a panel that only roughly follows the banner fails.
        Assert.Equal(panel.yMin - bannerPx, dropped.yMin, 1);
        Assert.True(dropped.yMin >= safe.yMin, "without the banner the panel still keeps out of the unsafe strip");
        Assert.Equal(panel.yMax, dropped.yMax, 1); // only the bottom edge moves

        ads.Resume(AdsType.Banner, holder);
        play.Host.RunFrames(2);
        Assert.Equal(panel.yMin, ScreenRectOf("ScrollRectItems").yMin, 1);
    }
}
