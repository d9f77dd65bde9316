/*
 * Checks how pointer input reaches interface elements: which ones a screen point hits and in what
 * order, when a press counts as a click or a drag, and how a button's state shows in its tint.
 * Each input test builds its own UiHost, places elements on it, sends mouse or touch events and
 * then reads a ClickLog or the scroll view's state. Hits does the raycasting for the ordering
 * tests. The last two tests cover the screen centre of an element and the filling in of partial
 * colour blocks.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace UI.Tests;

public class EventTests
{
    /// <summary>
    /// Returns the names of the elements under a screen point in the order RaycastAll lists them,
    /// so a test can compare order as well as membership.
    /// </summary>
    static List<string> Hits(UiHost ui, Vector2 p)
    {
        var list = new List<RaycastResult>();
        ui.events.RaycastAll(new PointerEventData(ui.events) { position = p }, list);
        return list.ConvertAll(r => r.sceneObject!.name);
    }

    [Fact]
    public void Raycasts_return_overlapping_elements_front_most_first_and_skip_what_cannot_be_hit()
    {
        using var ui = new UiHost();
        var back = ui.ImageAt("Back", null, Vector2.Zero, new Vector2(400, 400));
        ui.ImageAt("Front", null, new Vector2(50, 0), new Vector2(200, 200));
        ui.ImageAt("Child", back.transform, Vector2.Zero, new Vector2(100, 100));
        // This is the screen point on which elements at offset zero are centred. Front is shifted
        // by 50 but is 200 wide, so it still covers the point.
        var c = new Vector2(540, 960);
        // later siblings draw over earlier ones, children over their parent
        Assert.Equal(new[] { "Front", "Child", "Back" }, Hits(ui, c));

        // With its raycastTarget off, Child drops out and the point falls through to Back, its
        // parent.
        back.transform.Find("Child")!.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        Assert.Equal(new[] { "Front", "Back" }, Hits(ui, c));

        var group = back.sceneObject.AddComponent<CanvasGroup>();
        // The group sits on Back, so Back stops being hit while its sibling Front is unaffected.
        group.blocksRaycasts = false;
        Assert.Equal(new[] { "Front" }, Hits(ui, c));

        // a button scaled to nothing cannot be hit
        var front = ui.root.Find("Front")!;
        front.localScale = Vector3.Zero;
        Assert.Empty(Hits(ui, c));
        // IsPointOverGameObject must agree with the empty hit list.
        Assert.False(ui.events.IsPointOverGameObject(c));

        // hidden objects are not hit
        front.localScale = Vector3.One;
        // The scale was restored first, so the inactive state alone accounts for the empty result.
        front.sceneObject.SetActive(false);
        Assert.Empty(Hits(ui, c));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first_whatever_its_creation_order()
    {
        using var ui = new UiHost();
        ui.ImageAt("Low", null, Vector2.Zero, new Vector2(300, 300));
        var top = ui.host.Scene.CreateObject("TopCanvas");
        RectTransform.Ensure(top);
        var canvas2 = top.AddComponent<Canvas>();
        top.AddComponent<GraphicRaycaster>();
        ui.ImageAt("High", top.transform, Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new[] { "High", "Low" }, Hits(ui, new Vector2(540, 960)));
        // TopCanvas was created last and led the list at its default order; at -1 it falls behind
        // the host's own canvas, so the order follows sortingOrder and not creation.
        canvas2.sortingOrder = -1;
        Assert.Equal(new[] { "Low", "High" }, Hits(ui, new Vector2(540, 960)));
    }

    /// <summary>
    /// Counts the clicks of the button it is hooked to; a test that needs to tell two buttons apart
    /// uses one log for each.
    /// </summary>
    sealed class ClickLog
    {
        public int clicks;
        public void Hook(Button b) => b.onClick.AddListener(() => clicks++);
    }

    [Theory]
    [InlineData(19, true)]
    [InlineData(21, false)]
    public void A_press_inside_a_scroll_view_clicks_below_the_drag_threshold_and_drags_beyond_it(int movePixels, bool clicks)
    {
        using var ui = new UiHost();
        // The rows move 19 and 21 pixels, one on each side of this threshold; a move of exactly 20
        // is not covered.
        ui.events.pixelDragThreshold = 20;
        var (scroll, content) = ScrollTests.MakeVerticalList(ui);
        var btn = ui.ButtonAt("Btn", content, new Vector2(0, -100), new Vector2(300, 150), anchorTop: true);
        var log = new ClickLog(); log.Hook(btn);
        ui.Frames(2);
        var start = UiHost.Center(btn.rectTransform);
        ui.MouseDown(start);
        ui.MouseMove(start + new Vector2(0, movePixels));
        // While the press is held, either the scroll view has taken it as a drag or it can still
        // become a click, never both.
        Assert.Equal(!clicks, scroll.dragging);
        ui.MouseUp(start + new Vector2(0, movePixels));
        Assert.Equal(clicks ? 1 : 0, log.clicks);
        Assert.False(scroll.dragging);
    }

    [Fact]
    public void A_touch_behaves_like_the_mouse_for_the_threshold()
    {
        using var ui = new UiHost();
        ui.events.pixelDragThreshold = 20;
        var (_, content) = ScrollTests.MakeVerticalList(ui);
        var btn = ui.ButtonAt("Btn", content, new Vector2(0, -100), new Vector2(300, 150), anchorTop: true);
        var log = new ClickLog(); log.Hook(btn);
        ui.Frames(2);
        var p = UiHost.Center(btn.rectTransform);
        ui.Touch(p, TouchPhase.Began);
        ui.Touch(p + new Vector2(0, 19), TouchPhase.Moved);
        ui.Touch(p + new Vector2(0, 19), TouchPhase.Ended);
        Assert.Equal(1, log.clicks);
        // The second touch travels 21 pixels, past the threshold, so the count must stay at the 1
        // left by the first touch.
        ui.Touch(p, TouchPhase.Began);
        ui.Touch(p + new Vector2(0, 21), TouchPhase.Moved);
        ui.Touch(p + new Vector2(0, 21), TouchPhase.Ended);
        Assert.Equal(1, log.clicks);
        // a cancelled touch never clicks
        ui.Touch(p, TouchPhase.Began);
        ui.Touch(p, TouchPhase.Canceled);
        Assert.Equal(1, log.clicks);
    }

    [Fact]
    public void A_press_that_ends_off_the_button_is_no_click_and_one_that_ends_on_it_is()
    {
        using var ui = new UiHost();
        var a = ui.ButtonAt("A", null, new Vector2(0, 200), new Vector2(200, 100));
        var b = ui.ButtonAt("B", null, new Vector2(0, -200), new Vector2(200, 100));
        var la = new ClickLog(); la.Hook(a);
        var lb = new ClickLog(); lb.Hook(b);
        ui.Frames();
        var pa = UiHost.Center(a.rectTransform);
        ui.MouseDown(pa);
        // Press on A and release on B: neither gets a click, since press and release must land on
        // the same button.
        ui.MouseMove(UiHost.Center(b.rectTransform));
        ui.MouseUp(UiHost.Center(b.rectTransform));
        ui.MouseDown(pa);
        ui.MouseUp(new Vector2(10, 10)); // empty screen
        Assert.Equal(0, la.clicks);
        Assert.Equal(0, lb.clicks);
        // moving within the button (no drag target above it) still clicks
        ui.MouseDown(pa);
        // The move of 60 stays inside the button, whose half width is 100. With no scroll view
        // above it to take a drag, even a long move still ends in a click.
        ui.MouseMove(pa + new Vector2(60, 0));
        ui.MouseUp(pa + new Vector2(60, 0));
        Assert.Equal(1, la.clicks);
    }

    [Fact]
    public void A_click_on_a_child_graphic_bubbles_to_the_button_and_a_disabled_button_ignores_it()
    {
        using var ui = new UiHost();
        var btn = ui.ButtonAt("Btn", null, Vector2.Zero, new Vector2(300, 300));
        // Icon covers the centre of the button, so the tap lands on the child and has to find its
        // click handler on the parent.
        ui.ImageAt("Icon", btn.transform, Vector2.Zero, new Vector2(100, 100));
        var log = new ClickLog(); log.Hook(btn);
        ui.Frames();
        ui.Tap(new Vector2(540, 960));
        Assert.Equal(1, log.clicks);
        Assert.True(ui.events.IsPointOverGameObject(new Vector2(540, 960)));

        btn.interactable = false;
        ui.Tap(new Vector2(540, 960));
        Assert.Equal(1, log.clicks);

        btn.interactable = true;
        // The button's own flag is on again here, so only the group added to it can be what blocks
        // the click.
        btn.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Tap(new Vector2(540, 960));
        Assert.Equal(1, log.clicks);
    }

    [Fact]
    public void The_pressed_colour_tints_the_target_and_fades_back_after_release()
    {
        using var ui = new UiHost();
        var btn = ui.ButtonAt("Btn", null, Vector2.Zero, new Vector2(300, 300));
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1);
        // With no fade time the tint reaches its target at once, so a few frames are enough to
        // compare exact colours.
        colors.fadeDuration = 0;
        btn.colors = colors;
        ui.Frames();
        ui.MouseDown(new Vector2(540, 960));
        ui.Frames();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), btn.targetGraphic!.targetTint);
        // The release is away from the button, so the pointer no longer rests on it and the tint
        // goes back to the normal white.
        ui.MouseUp(new Vector2(10, 10));
        ui.Frames();
        Assert.Equal(Color.white, btn.targetGraphic!.targetTint);
        btn.interactable = false;
        ui.Frames();
        Assert.Equal(colors.disabledColor, btn.targetGraphic!.targetTint);
    }

    [Fact]
    public void The_locator_gives_the_screen_centre_of_an_element_under_a_canvas_only()
    {
        using var ui = new UiHost();
        // Anchors and pivot are at the bottom-left, the position is (100, 200) and the size (50,
        // 30), so the centre is (100 + 25, 200 + 15) = (125, 215).
        var rt = ui.Element("E", null, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 200), new Vector2(50, 30));
        Assert.True(UiLocator.TryGetScreenCenter(rt.sceneObject, out var c));
        Assert.Equal(new Vector2(125, 215), c);
        var loose = ui.host.Scene.CreateObject("Loose");
        // This object has a RectTransform but no canvas above it, so the lookup has to fail.
        RectTransform.Ensure(loose);
        Assert.False(UiLocator.TryGetScreenCenter(loose, out _));
        rt.sceneObject.SetActive(false);
        Assert.False(UiLocator.TryGetScreenCenter(rt.sceneObject, out _));
    }

    [Fact]
    public void A_colour_block_given_in_part_keeps_the_default_colours_for_the_rest()
    {
        // Only two fields are set; the others, the multiplier included, must come back as the
        // defaults.
        var partial = new ColorBlock { pressedColor = new Color(1, 0, 0, 1), fadeDuration = 0.2f };
        var c = Selectable.WithDefaults(partial);
        Assert.Equal(Color.white, c.normalColor);
        Assert.Equal(new Color(1, 0, 0, 1), c.pressedColor);
        Assert.Equal(1, c.colorMultiplier);
        Assert.Equal(0.2f, c.fadeDuration);
        var full = ColorBlock.defaultColorBlock;
        full.normalColor = Color.clear; // deliberately invisible, with a multiplier: kept
        Assert.Equal(Color.clear, Selectable.WithDefaults(full).normalColor);
    }
}
