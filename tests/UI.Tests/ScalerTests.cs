/*
 * Checks the factor a `CanvasScaler` derives from screen and reference sizes, and what it means
 * for placing elements. The scaler is configured in the callback passed to `UiHost`, and results
 * are read from the canvas and from elements' screen rectangles. The factor is pixels per canvas
 * unit, so the last two tests multiply pixel distances by its inverse before using them as
 * anchored positions.
 */
using System.Numerics;
using Engine.UI;

namespace UI.Tests;

public class ScalerTests
{
    [Theory]
    // mode, match mode, weight, reference w, h, screen w, h, expected factor
    [InlineData(ScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 800, 600, 1080, 1920, 1.5f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1080, 1920, 1080, 1920, 1f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 720, 1280, 1080, 1920, 1.5f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1080, 960, 1080, 1920, 2f)]
    // half way between a width ratio of 2 and a height ratio of 1, on a log scale: √2
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 540, 1920, 1080, 1920, 1.41421356f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1080, 960, 1080, 1920, 1f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1080, 960, 1080, 1920, 2f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 540, 960, 1080, 1920, 2f)]
    public void Scale_factor_follows_the_mode(ScaleMode mode, ScreenMatchMode match, float weight, float rw, float rh, int sw, int sh, float expected)
    {
        // The factor of 1.5 is set in all cases but counts only for `ConstantPixelSize`; the other
        // modes must compute their own and ignore it.
        using var ui = new UiHost(sw, sh, scale: s =>
        {
            s.uiScaleMode = mode; s.screenMatchMode = match; s.matchWidthOrHeight = weight;
            s.referenceResolution = new Vector2(rw, rh); s.scaleFactor = 1.5f;
        });
        // The candidates are screen width over reference width and screen height over reference
        // height. Weight 0 takes the first and 1 the second. For 1080 × 960 they are 1 and 2:
        // `Expand` picks the smaller, `Shrink` the larger.
        Assert.Equal(expected, ui.canvas.scaleFactor, 4);
        // the canvas rectangle is the screen in canvas units
        Assert.Equal(sh / expected, ui.root.rect.height, 2);
        // With a factor of 2, a 1080 pixel wide screen is 540 units wide, yet the screen rectangle
        // below stays in full pixels.
        Assert.Equal(sw / expected, ui.root.rect.width, 2);
        Assert.Equal(new Engine.Rect(0, 0, sw, sh), ui.root.screenRect);
    }

    [Fact]
    public void Banner_and_notch_offsets_land_on_the_expected_pixels()
    {
        // 1080 × 1920, safe area (0, 100, 1080, 1720), reference 1080 × 1920 matched on height
        using var ui = new UiHost(scale: s =>
        {
            s.uiScaleMode = ScaleMode.ScaleWithScreenSize; s.referenceResolution = new Vector2(1080, 1920); s.matchWidthOrHeight = 1;
        });
        float k = ui.root.rect.height / 1920f; // canvas units per pixel
        Assert.Equal(1, k);
        // The strip above the safe area is 1920 - 1820 = 100 pixels, the one below it 100, and the
        // banner 150.
        float T = (1920 - 1820) * k, B = 100 * k, Hb = 150 * k;

        var bottom = ui.Element("Bottom", null, new Vector2(.5f, 0), new Vector2(.5f, 0), new Vector2(.5f, 0), new Vector2(0, 20), new Vector2(300, 80));
        // Replaces the initial 20: 100 + 150 + 20 = 270. The pivot is on the bottom edge, so this
        // number is also where that edge lies.
        bottom.anchoredPosition = new Vector2(0, B + Hb + 20);
        Assert.Equal(270, bottom.anchoredPosition.Y);
        Assert.Equal(270, bottom.screenRect.yMin, 2);

        var top = ui.Element("Top", null, new Vector2(.5f, 1), new Vector2(.5f, 1), new Vector2(.5f, 1), new Vector2(0, -40), new Vector2(300, 80));
        // Positions below a top anchor are negative, so the notch is subtracted: -40 - 100 = -140.
        top.anchoredPosition = new Vector2(0, -40 - T);
        Assert.Equal(-140, top.anchoredPosition.Y);
        Assert.Equal(1920 - 140, top.screenRect.yMax, 2);
    }

    [Fact]
    public void On_a_doubled_canvas_the_same_offsets_in_pixels_are_half_as_many_canvas_units()
    {
        using var ui = new UiHost(scale: s =>
        {
            s.uiScaleMode = ScaleMode.ScaleWithScreenSize; s.referenceResolution = new Vector2(540, 960); s.screenMatchMode = ScreenMatchMode.Expand;
        });
        // The canvas is 960 units high for 1920 pixels, hence 0.5.
        float pixels2canvas = ui.root.rect.height / 1920f;
        Assert.Equal(0.5f, pixels2canvas);
        var bottom = ui.Element("Bottom", null, new Vector2(.5f, 0), new Vector2(.5f, 0), new Vector2(.5f, 0), Vector2.Zero, new Vector2(100, 40));
        // 250 pixels become 125 units, which the factor of 2 turns back into 250 pixels on screen.
        bottom.anchoredPosition = new Vector2(0, 250 * pixels2canvas);
        Assert.Equal(250, bottom.screenRect.yMin, 2);
    }
}
