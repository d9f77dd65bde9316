/*
 * Checks how UI elements keep clear of screen cut-outs and of the ad banner, and how pixels
 * convert to canvas units. The hosts have a chosen screen size and often a safe area, and
 * FakeAdsService supplies the banner height and its change event. Components are configured while
 * their canvas is still outside the scene, and adding the canvas starts them. Screen changes made
 * later through host.Device reach the safe-area panels on the next step, while CanvasInfo works
 * from the current values at each read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.Anchoring;

namespace Screen.Tests;

public class SafeAreaTests
{
    /// <summary>
    /// Leaves 100 pixels free at the bottom and 100 at the top of a 1920 pixel high screen, since
    /// 100 + 1720 = 1820.
    /// </summary>
    static readonly Rect Notched = new(0, 100, 1080, 1720);

    /// <summary>
    /// Builds one anchored panel and hands back the host, which the caller must dispose. Alignment
    /// and ads service are set before the canvas joins the scene, so the component has them when it
    /// first computes its position.
    /// </summary>
    static (EngineHost host, FakeAdsService ads, RectTransform rt) Anchored(Align align, Vector2 authored, Vector2 anchor, bool saveY = true)
    {
        var host = TestHost.Make(width: 1080, height: 1920, safeArea: Notched);
        var ads = new FakeAdsService { BannerSize = new Vector2(1080, 150) };
        var canvas = Ui.Canvas();
        var rt = Ui.Child(canvas, "Panel", anchor, anchor, authored, new Vector2(400, 200));
        var a = rt.sceneObject.AddComponent<UiSaveAreaAnchor>();
        a.align = align;
        a.needToSaveY = saveY;
        a.Construct(ads);
        host.Scene.Add(canvas);
        return (host, ads, rt);
    }

    /// <summary>
    /// One canvas unit is one pixel here. The bottom case adds the inset and the banner to the
    /// authored offset, 20 + 100 + 150 = 270. The top case ignores the banner, -40 - 100 = -140.
    /// None leaves the position alone, while the other two also bring the authored x of 50 to 0.
    /// </summary>
    [Theory]
    [InlineData(Align.Bottom, 20f, 0f, 270f)]
    [InlineData(Align.Top, -40f, 1f, -140f)]
    [InlineData(Align.None, 33f, 0f, 33f)]
    public void Element_clears_the_notch_and_the_banner(object alignCase, float authoredY, float anchorY, float expectedY)
    {
        var align = (Align)alignCase;
        var (host, _, rt) = Anchored(align, new Vector2(50, authoredY), new Vector2(0.5f, anchorY));
        using (host)
        {
            Assert.Equal(expectedY, rt.anchoredPosition.Y, 3);
            if (align != Align.None) Assert.Equal(0f, rt.anchoredPosition.X);
        }
    }

    /// <summary>
    /// Without the banner the offset is 20 + 100 = 120, and with it 270. The change raised while
    /// the panel is disabled must not move it, and the subscriber count shows that it really
    /// detached. Enabling must subscribe once and catch up on what was missed.
    /// </summary>
    [Fact]
    public void Bottom_element_follows_the_banner_and_stops_listening_when_disabled()
    {
        var (host, ads, rt) = Anchored(Align.Bottom, new Vector2(0, 20), new Vector2(0.5f, 0));
        using (host)
        {
            ads.RaiseBannerChanged(Vector2.Zero);
            Assert.Equal(120f, rt.anchoredPosition.Y, 3);
            ads.RaiseBannerChanged(new Vector2(1080, 150));
            Assert.Equal(270f, rt.anchoredPosition.Y, 3);

            rt.sceneObject.SetActive(false);
            Assert.Equal(0, ads.Subscribers);
            ads.RaiseBannerChanged(Vector2.Zero);
            Assert.Equal(270f, rt.anchoredPosition.Y, 3);
            rt.sceneObject.SetActive(true); // enabling recomputes with the banner now gone
            Assert.Equal(120f, rt.anchoredPosition.Y, 3);
            Assert.Equal(1, ads.Subscribers);
        }
    }

    /// <summary>
    /// At 1080 by 2400 with match 0.5 the canvas scale is the square root of 1.25, about 1.118, so
    /// 150 banner pixels are only about 134 units. The check is made in screen pixels, where a
    /// missing conversion would show. The pivot sits on the lower edge so that this edge is what
    /// gets placed.
    /// </summary>
    [Fact]
    public void Bottom_element_meets_the_banner_on_a_screen_of_another_shape()
    {
        using var host = TestHost.Make(width: 1080, height: 2400);
        var ads = new FakeAdsService { BannerSize = new Vector2(1080, 150) };
        var canvas = Ui.Canvas(match: 0.5f);
        var rt = Ui.Child(canvas, "Panel", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(400, 200));
        rt.pivot = new Vector2(0.5f, 0);
        var a = rt.sceneObject.AddComponent<UiSaveAreaAnchor>();
        a.align = Align.Bottom;
        a.Construct(ads);
        host.Scene.Add(canvas);
        host.Step();
        Assert.Equal(150f, rt.screenRect.yMin, 1);
    }

    /// <summary>
    /// The safe area leaves 30 pixels left, 50 right and 100 at top and bottom; the banner raises
    /// the bottom to 250. Full keeps the authored side offsets of 7 and -9, whereas FullScreen
    /// replaces them with the insets 30 and -50.
    /// </summary>
    [Fact]
    public void Stretched_elements_get_their_offsets()
    {
        using var host = TestHost.Make(width: 1080, height: 1920, safeArea: new Rect(30, 100, 1000, 1720));
        var ads = new FakeAdsService { BannerSize = new Vector2(1080, 150) };
        var canvas = Ui.Canvas();
        var full = Ui.Child(canvas, "Full", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        full.offsetMin = new Vector2(7, 0);
        full.offsetMax = new Vector2(-9, 0);
        var fa = full.sceneObject.AddComponent<UiSaveAreaAnchor>();
        fa.align = Align.Full; fa.Construct(ads);
        var screen = Ui.Child(canvas, "FullScreen", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var sa = screen.sceneObject.AddComponent<UiSaveAreaAnchor>();
        sa.align = Align.FullScreen; sa.Construct(ads);
        host.Scene.Add(canvas);

        Assert.Equal(new Vector2(7, 250), full.offsetMin);
        Assert.Equal(new Vector2(-9, -100), full.offsetMax);
        Assert.Equal(new Vector2(30, 250), screen.offsetMin);
        Assert.Equal(new Vector2(-50, -100), screen.offsetMax);
    }

    /// <summary>
    /// The canvas is designed for 1080 by 1920. At 540 by 960 with height matching, a pixel is
    /// worth 1920 / 960 = 2 units. Init runs once only: later changes to the scaler and the device
    /// must show in the next read.
    /// </summary>
    [Fact]
    public void Canvas_units_follow_the_scaler()
    {
        using var host = TestHost.Make(width: 540, height: 960);
        var canvas = Ui.Canvas(match: 1f);
        var c = canvas.AddComponent<Probe>();
        host.Scene.Add(canvas);
        var info = new CanvasInfo();
        Assert.False(info.IsInited);
        info.Init(c);
        Assert.True(info.IsInited);
        Assert.Equal(2f, info.pixels2canvas, 4);
        Assert.Equal(0.5f, info.canvas2pixels, 4);

        // Between the two, the logarithmic average the scaler applies: exact in both directions.
        info.canScl!.matchWidthOrHeight = 0.5f;
        // Halfway between ratios 1 and 0.5 the logarithmic average is 2 to the power -0.5, about
        // 0.707 pixels per unit. A plain average would give 0.75 and fail.
        host.Device.screenWidth = 1080; // width ratio 1, height ratio 0.5
        Assert.Equal(MathF.Sqrt(2f), info.pixels2canvas, 4);
        Assert.Equal(1f / MathF.Sqrt(2f), info.canvas2pixels, 4);
        Assert.Equal(1f, info.pixels2canvas * info.canvas2pixels, 5);

        info.canScl.matchWidthOrHeight = 0f;
        Assert.Equal(1f, info.pixels2canvas, 4);
        Assert.Equal(1f, info.canvas2pixels, 4);

        info.canScl.screenMatchMode = ScreenMatchMode.Expand; // the smaller ratio
        Assert.Equal(2f, info.pixels2canvas, 4);
    }

    /// <summary>
    /// The probe's object has no parent and no scaler, so the upward search ends with nothing. Init
    /// must throw at once with a readable message.
    /// </summary>
    [Fact]
    public void Canvas_info_without_a_scaler_fails_with_its_message()
    {
        using var host = TestHost.Make();
        var o = host.Add("lonely");
        var p = o.AddComponent<Probe>();
        var ex = Assert.Throws<InvalidOperationException>(() => new CanvasInfo().Init(p));
        Assert.Equal("You must have CanvasScaler in up of hierarchy!", ex.Message);
    }

    /// <summary>
    /// Anchors are fractions of the screen: 100 / 2000 = 0.05 and 1900 / 2000 = 0.95, then 50 /
    /// 1000 and 950 / 1000 after the change. The helpers list is static and shared between panels,
    /// so the count of two holds only if earlier panels have left it. Destroy must remove its panel
    /// without waiting for a step.
    /// </summary>
    [Fact]
    public void Safe_area_panels_fit_and_all_refit_on_change()
    {
        using var host = TestHost.Make(width: 1000, height: 2000, safeArea: new Rect(0, 100, 1000, 1800));
        SceneObject Panel(string name)
        {
            var c = Ui.Canvas(name);
            Ui.Child(c, SafeAreaNEW.SAFE_AREA_CHILD, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            c.AddComponent<SafeAreaNEW>();
            host.Scene.Add(c);
            return c;
        }
        var a = Panel("A");
        var b = Panel("B");
        RectTransform Area(SceneObject c) => (RectTransform)c.transform.Find(SafeAreaNEW.SAFE_AREA_CHILD)!;
        Assert.Equal(new Vector2(0, 0.05f), Area(a).anchorMin);
        Assert.Equal(new Vector2(1, 0.95f), Area(b).anchorMax);
        Assert.Equal(2, SafeAreaNEW.helpers.Count);

        host.Device.safeAreaOverride = new Rect(50, 0, 900, 2000);
        host.Step();
        Assert.Equal(new Vector2(0.05f, 0), Area(a).anchorMin);
        Assert.Equal(new Vector2(0.95f, 1), Area(b).anchorMax);

        SceneObject.Destroy(a);
        Assert.Single(SafeAreaNEW.helpers);
    }

    [Fact]
    public void Safe_area_panel_without_its_child_logs_and_changes_nothing()
    {
        using var host = TestHost.Make();
        var c = Ui.Canvas();
        c.AddComponent<SafeAreaNEW>();
        host.Scene.Add(c);
        Assert.Contains("SafeArea missing", host.LogCapture.Errors);
    }

    /// <summary>
    /// The insets are 40 pixels on both sides, so the left button goes from 100 to 140 and the
    /// right one from 900 to 860. Three frames show that the shift is not repeated. When the inset
    /// grows to 60 the left button moves by the extra 20 to 160; adding the whole inset again would
    /// give 200.
    /// </summary>
    [Fact]
    public void Older_panel_fits_itself_and_moves_side_buttons_once()
    {
        using var host = TestHost.Make(width: 1000, height: 2000, safeArea: new Rect(40, 0, 920, 2000));
        var canvas = Ui.Canvas();
        var panel = Ui.Child(canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var left = new SceneObject("LeftButton");
        left.transform.localPosition = new Vector3(100, 500, 0);
        var right = new SceneObject("RightButton");
        right.transform.localPosition = new Vector3(900, 500, 0);
        var sa = panel.sceneObject.AddComponent<SafeArea>();
        sa.buttonSafeLeft = new[] { left };
        sa.buttonSafeRight = new[] { right };
        host.Scene.Add(left);
        host.Scene.Add(right);
        host.Scene.Add(canvas);
        host.RunFrames(3);
        Assert.Equal(new Vector2(0.04f, 0), panel.anchorMin, new Vec2Comparer());
        Assert.Equal(new Vector2(0.96f, 1), panel.anchorMax, new Vec2Comparer());
        Assert.Equal(140f, left.transform.position.X, 3); // moved once, not every frame
        Assert.Equal(860f, right.transform.position.X, 3);

        host.Device.safeAreaOverride = new Rect(60, 0, 880, 2000);
        host.Step();
        Assert.Equal(160f, left.transform.position.X, 3); // by the difference only
    }

    /// <summary>
    /// An empty component, needed because CanvasInfo.Init takes a component as the starting point
    /// of its search.
    /// </summary>
    sealed class Probe : Component { }
}

/// <summary>
/// Compares anchors with a small tolerance, since fractions such as 0.04 are computed in floats and
/// may differ in the last digits.
/// </summary>
sealed class Vec2Comparer : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
    /// <summary>
    /// Values that count as equal must share a hash, and with a tolerance no rounding can promise
    /// that for close pairs, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
