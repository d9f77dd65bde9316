/*
 * Checks how anchors, pivot, position and size resolve to rectangles, on a 1080 × 1920 screen with
 * y running upwards from the bottom. Elements are made through `UiHost.Element`, changed, and read
 * back without running a frame, so the tests also require layout to be brought up to date on
 * reading. `rect`, `sizeDelta` and `anchoredPosition` are in canvas units, while `screenRect` is
 * in pixels; the two differ once `Scale2` is applied.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Tests;

public class LayoutTests
{
    static void Scale2(CanvasScaler s)
    {
        // 540 × 960 reference on a 1080 × 1920 screen: 2 pixels per canvas unit
        s.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        s.referenceResolution = new Vector2(540, 960);
        // Width and height both give a ratio of 2 here, so the weight does not affect the result.
        s.matchWidthOrHeight = 0.5f;
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect at scale 1, at scale 2
    public static TheoryData<float[], float[], float[]> Layouts => new()
    {
        // centred, fixed size
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50 }, new float[] { 490, 935, 100, 50 }, new float[] { 440, 910, 200, 100 } },
        // stretched with a margin (negative size delta)
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40 }, new float[] { 10, 20, 1060, 1880 }, new float[] { 20, 40, 1040, 1840 } },
        // top-left corner, pivot top-left, inset 10
        { new float[] { 0, 1, 0, 1, 0, 1, 10, -10, 200, 100 }, new float[] { 10, 1810, 200, 100 }, new float[] { 20, 1700, 400, 200 } },
        // bottom strip, full width, lifted 30
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 30, 0, 120 }, new float[] { 0, 30, 1080, 120 }, new float[] { 0, 60, 1080, 240 } },
        // right middle, pivot right
        { new float[] { 1, .5f, 1, .5f, 1, .5f, -5, 0, 50, 50 }, new float[] { 1025, 935, 50, 50 }, new float[] { 970, 910, 100, 100 } },
        // anchors spanning the middle half horizontally, pivot off-centre
        { new float[] { .25f, .5f, .75f, .5f, .25f, .5f, 0, 0, 0, 10 }, new float[] { 270, 955, 540, 10 }, new float[] { 270, 950, 540, 20 } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_resolve_to_screen_pixels_under_both_scalers(float[] p, float[] at1, float[] at2)
    {
        // The cast fixes the tuple type so that the method group `Scale2` can convert to it; null
        // leaves the scaler as `UiHost` sets it up. Take the stretched row at scale 2: the canvas
        // is 540 × 960 units, the size delta leaves 520 × 920 units at (10, 20), and doubling
        // gives 1040 × 1840 pixels at (20, 40).
        foreach (var (scale, expected) in new[] { ((Action<CanvasScaler>?)null, at1), (Scale2, at2) })
        {
            using var ui = new UiHost(scale: scale);
            // A row of ten numbers is read in pairs: anchor minimum, anchor maximum, pivot,
            // anchored position, size delta.
            var rt = ui.Element("E", null, new Vector2(p[0], p[1]), new Vector2(p[2], p[3]), new Vector2(p[4], p[5]), new Vector2(p[6], p[7]), new Vector2(p[8], p[9]));
            var r = rt.screenRect;
            Assert.Equal(expected[0], r.x, 2);
            Assert.Equal(expected[1], r.y, 2);
            Assert.Equal(expected[2], r.width, 2);
            Assert.Equal(expected[3], r.height, 2);
        }
    }

    [Fact]
    public void Offsets_read_and_write_as_corner_distances_from_the_anchors()
    {
        using var ui = new UiHost();
        // Full-stretch anchors with a zero size delta make the element equal to its parent, so the
        // offsets set below are the only margins.
        var rt = ui.Element("Full", null, Vector2.Zero, Vector2.One, size: Vector2.Zero);
        // bottom raised above a banner and the unsafe strip, top lowered below the notch
        rt.offsetMin = new Vector2(0, 250);
        // The upper offset is measured from the top right anchor, so an inset is negative: 1920 -
        // 100 = 1820.
        rt.offsetMax = new Vector2(0, -100);
        var r = rt.screenRect;
        Assert.Equal(250, r.yMin, 2);
        Assert.Equal(1820, r.yMax, 2);
        Assert.Equal(0, r.xMin, 2);
        Assert.Equal(1080, r.xMax, 2);
        // Both offsets are read after both writes, so a write to one that disturbed the other
        // would fail here.
        Assert.Equal(new Vector2(0, 250), rt.offsetMin);
        Assert.Equal(new Vector2(0, -100), rt.offsetMax);
    }

    [Fact]
    public void Children_placed_by_local_position_sit_relative_to_the_parent_pivot_and_keep_their_anchored_position()
    {
        using var ui = new UiHost();
        // a panel whose pivot is its top-left corner, at the top-left of the screen
        var panel = ui.Element("Panel", null, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(600, 200));
        // The button's anchor and the panel's pivot are the same corner, which is why local and
        // anchored positions have equal numbers in this test. With different corners they would
        // differ by a constant.
        var btn = ui.Element("Btn", panel, new Vector2(0, 1), new Vector2(0, 1), new Vector2(.5f, .5f), Vector2.Zero, new Vector2(100, 100));
        btn.localPosition = new Vector3(60, -60, 0);
        // The panel's pivot lies at (0, 1920) on the screen and y points up, so -60 means 60
        // pixels below the top.
        Assert.Equal(new Vector2(60, 1920 - 60), UiHost.Center(btn));
        Assert.Equal(new Vector2(60, -60), btn.anchoredPosition);

        // a later anchored position wins over the earlier local one, and local follows
        btn.anchoredPosition = new Vector2(200, -100);
        Assert.Equal(new Vector2(200, 1920 - 100), UiHost.Center(btn));
        Assert.Equal(200, btn.localPosition.X, 3);

        // the panel growing to the right does not move a child anchored at its left edge
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 1000);
        Assert.Equal(1000, panel.rect.width);
        // The panel's pivot is on its left edge, so all the growth goes to the right and the
        // button's anchor stays where it was.
        Assert.Equal(new Vector2(200, 1920 - 100), UiHost.Center(btn));
    }

    [Fact]
    public void Stretched_children_follow_a_resized_parent_and_the_screen()
    {
        using var ui = new UiHost();
        var panel = ui.Element("Panel", null, size: new Vector2(400, 400));
        var fill = ui.Element("Fill", panel, Vector2.Zero, Vector2.One, size: new Vector2(-20, -20));
        Assert.Equal(380, fill.rect.width);
        var v = fill.layoutVersion;
        // Reading the rectangle or the version again must not count as a change; callers can
        // compare versions to detect a new layout.
        Assert.Equal(v, fill.layoutVersion); // nothing changed: same cached rectangle
        panel.sizeDelta = new Vector2(600, 400);
        Assert.Equal(580, fill.rect.width);
        // Nothing on `fill` itself was set: its version has to change because its parent's size
        // did.
        Assert.NotEqual(v, fill.layoutVersion);

        var strip = ui.Element("Strip", null, Vector2.Zero, new Vector2(1, 0), new Vector2(.5f, 0), Vector2.Zero, new Vector2(0, 100));
        // Only the device's width is changed and no frame is run, so the strip must notice the new
        // screen size when it is read.
        ui.host.Device.screenWidth = 720;
        Assert.Equal(720, strip.screenRect.width, 2);
    }

    [Fact]
    public void World_corners_come_bottom_left_top_left_top_right_bottom_right_with_rotation_and_scale()
    {
        using var ui = new UiHost();
        var rt = ui.Element("R", null, size: new Vector2(100, 50));
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // 100 × 50 centred on (540, 960) runs from 490 to 590 across and from 935 to 985 upwards.
        Assert.Equal(new Vector3(490, 935, 0), c[0]);
        Assert.Equal(new Vector3(490, 985, 0), c[1]);
        Assert.Equal(new Vector3(590, 985, 0), c[2]);
        Assert.Equal(new Vector3(590, 935, 0), c[3]);

        rt.localRotation = 90;
        rt.localScale = new Vector3(2, 2, 1);
        // Relative to the pivot, the bottom-left corner (-50, -25) doubles to (-100, -50), then
        // turns to (50, -100), which lands at (590, 860). The array is reused and overwritten.
        rt.GetWorldCorners(c);
        // a quarter turn anticlockwise: the bottom-left corner goes to the bottom-right
        Assert.Equal(590, c[0].X, 2);
        Assert.Equal(860, c[0].Y, 2);
        // The screen rectangle is the upright box around the turned element, so the doubled width
        // of 200 is now its height.
        Assert.Equal(200, rt.screenRect.height, 2);
        Assert.Equal(100, rt.screenRect.width, 2);
    }

    [Fact]
    public void Inset_from_a_parent_edge_anchors_to_that_edge()
    {
        using var ui = new UiHost();
        var rt = ui.Element("Top", null);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 50, 200);
        // Each call settles one axis only: the top inset and height from the call before must
        // survive this one.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 10, 300);
        var r = rt.screenRect;
        // The inset is measured inwards from the edge, so the top lies at 1870 and the height of
        // 200 extends down from there.
        Assert.Equal(1920 - 50, r.yMax, 2);
        Assert.Equal(200, r.height, 2);
        Assert.Equal(10, r.xMin, 2);
        Assert.Equal(300, r.width, 2);
    }

    [Fact]
    public void A_copied_element_keeps_its_layout_under_the_same_parent()
    {
        using var ui = new UiHost();
        var panel = ui.Element("Panel", null, size: new Vector2(500, 500));
        var a = ui.Element("A", panel, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(80, 40));
        // Passing false keeps the local layout values, not the world position; under the same
        // parent both rectangles must then be exactly equal.
        var copy = (RectTransform)SceneObject.Instantiate(a.sceneObject, panel, false).transform;
        Assert.Equal(a.screenRect, copy.screenRect);
        copy.localPosition = a.localPosition + new Vector3(100, 0, 0);
        Assert.Equal(a.screenRect.x + 100, copy.screenRect.x, 2);
    }

    [Fact]
    public void The_safe_area_child_of_a_canvas_covers_exactly_the_safe_pixels_at_any_scale()
    {
        foreach (var scale in new Action<CanvasScaler>?[] { null, Scale2 })
        {
            using var ui = new UiHost(scale: scale);
            var sa = new Rect(0, 100, 1080, 1720);
            var pix = ui.canvas.pixelRect;
            var child = ui.Element("SafeArea", null, size: Vector2.Zero);
            // Anchors are fractions of the parent, so pixels are divided by the canvas size in
            // pixels. Dividing by canvas units would double the fractions under `Scale2`. With a
            // zero size the element fills exactly the span between its anchors.
            child.anchorMin = new Vector2(sa.x / pix.width, sa.y / pix.height);
            child.anchorMax = new Vector2((sa.x + sa.width) / pix.width, (sa.y + sa.height) / pix.height);
            var r = child.screenRect;
            Assert.Equal(sa.y, r.y, 2);
            Assert.Equal(sa.yMax, r.yMax, 2);
            Assert.Equal(sa.width, r.width, 2);
        }
    }

    [Fact]
    public void A_root_canvas_below_a_moved_plain_object_still_covers_the_screen()
    {
        using var ui = new UiHost();
        var holder = ui.host.Scene.CreateObject("AdsService");
        // The offset and scale would shift and double the view if the canvas inherited them; a
        // canvas with no other canvas above it has to ignore both.
        holder.transform.localPosition = new System.Numerics.Vector3(3, -7, 0);
        holder.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        var view = new SceneObject("View");
        RectTransform.Ensure(view);
        view.transform.SetParent(holder.transform, false);
        view.AddComponent<Canvas>();
        var full = ui.Element("Full", view.transform, Vector2.Zero, Vector2.One, size: Vector2.Zero);
        Assert.Equal(new Rect(0, 0, 1080, 1920), full.screenRect);
    }
}
