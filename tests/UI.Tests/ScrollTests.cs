/*
 * Checks scrolling by position, velocity, drag and wheel, and that content outside the view is
 * neither hit nor drawn. `MakeVerticalList` builds the list that most tests here share, including
 * the culling test in the second class. The tests set a position or velocity, or send input, then
 * run frames and read the content's anchored position. For that list the position goes from 0 at
 * the top to 800 at the bottom, while the normalised position goes from 1 to 0.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Tests;

public class ScrollTests
{
    /// <summary>A 400 × 400 view over a 400 × 1200 content anchored at its top.</summary>
    internal static (ScrollRect scroll, RectTransform content) MakeVerticalList(UiHost ui, ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        var view = ui.ImageAt("ScrollView", null, Vector2.Zero, new Vector2(400, 400));
        // Anchors and pivot sit on the top edge, so an anchored Y of 0 shows the top, and 1200 -
        // 400 = 800 shows the bottom. The width delta of 0 makes the content as wide as the view.
        var content = ui.Element("Content", view.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = movement;
        return (scroll, content);
    }

    [Fact]
    public void Normalised_positions_put_the_content_at_its_ends()
    {
        using var ui = new UiHost();
        var (scroll, content) = MakeVerticalList(ui);
        ui.Frames();
        Assert.Equal(1, scroll.verticalNormalizedPosition, 4); // starts at the top
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(800, content.anchoredPosition.Y, 2);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 4);
        // the content's bottom edge sits on the view's bottom edge
        Assert.Equal(scroll.rectTransform.screenRect.yMin, content.screenRect.yMin, 2);
        scroll.verticalNormalizedPosition = 1;
        Assert.Equal(scroll.rectTransform.screenRect.yMax, content.screenRect.yMax, 2);
        scroll.verticalNormalizedPosition = 0.25f;
        // A quarter of the way up from the bottom: (1 - 0.25) × 800 = 600.
        Assert.Equal(600, content.anchoredPosition.Y, 2);
        ui.Frames(10);
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3); // inside its range it rests
    }

    [Fact]
    public void A_push_glides_and_stops_under_deceleration()
    {
        using var ui = new UiHost();
        var (scroll, content) = MakeVerticalList(ui);
        ui.Frames();
        scroll.velocity += new Vector2(0, 500);
        // The velocity must reach exactly zero, not just become small, or this wait runs into its
        // limit.
        Assert.True(ui.host.RunUntil(() => scroll.velocity == Vector2.Zero, 1200));
        // a glide of v / ln(1 / rate) ≈ 500 / 2.0 canvas units, a little less in whole frames
        var travelled = content.anchoredPosition.Y;
        Assert.InRange(travelled, 235, 255);
        ui.Frames(30);
        // Compared without tolerance: once the velocity is zero, later frames must not move the
        // content at all.
        Assert.Equal(travelled, content.anchoredPosition.Y);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void A_strong_push_ends_at_the_bottom_end(ScrollRect.MovementType movement)
    {
        using var ui = new UiHost();
        var (scroll, content) = MakeVerticalList(ui, movement);
        ui.Frames();
        // At the deceleration seen in the test above, this push would glide about 4000 units, far
        // past the 800 available, so the end has to stop it.
        scroll.velocity = new Vector2(0, 8000);
        // Long enough for an elastic list to overshoot and spring back before the position is
        // checked.
        ui.host.RunSeconds(4);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(800, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_for_drawing_and_raycasts()
    {
        using var ui = new UiHost();
        var (scroll, content) = MakeVerticalList(ui);
        var below = ui.ButtonAt("Below", content, new Vector2(0, -1000), new Vector2(200, 100), anchorTop: true); // far below the view
        ui.Frames();
        var p = UiHost.Center(below.rectTransform);
        // The view's top is at 1160, so the button is still on the screen although outside the
        // view; only clipping can keep this point from hitting it.
        Assert.False(ui.events.IsPointOverGameObject(p));
        Assert.Contains(ui.renderer.clips, c => c is { } r && r.Height == 400 && r.Width == 400);
        scroll.verticalNormalizedPosition = 0;
        // The content has moved up by 800, which puts the button 200 below the view's top. Its
        // centre is computed again because the old point no longer lies on it.
        Assert.True(ui.events.IsPointOverGameObject(UiHost.Center(below.rectTransform)));
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_the_wheel_scrolls()
    {
        using var ui = new UiHost();
        ui.events.pixelDragThreshold = 10;
        var (scroll, content) = MakeVerticalList(ui, ScrollRect.MovementType.Clamped);
        ui.Frames();
        var c = new Vector2(540, 960);
        ui.MouseDown(c);
        // Moving 30 pixels exceeds the threshold of 10 and starts the drag here; only the next 100
        // pixels move the content, not all 130.
        ui.MouseMove(c + new Vector2(0, 30));
        ui.MouseMove(c + new Vector2(0, 130));
        Assert.True(scroll.dragging);
        // the content follows from where the drag began (past the threshold)
        Assert.Equal(100, content.anchoredPosition.Y, 1);
        ui.MouseUp(c + new Vector2(0, 130));
        Assert.False(scroll.dragging);

        // Clears the speed left by the drag; otherwise the glide would add to the wheel's movement
        // in the next step.
        scroll.velocity = Vector2.Zero;
        var before = content.anchoredPosition.Y;
        // The pointer is placed over the view so the wheel reaches this list. The content is
        // already about 100 down, which leaves room to scroll up before the clamped end.
        ui.host.Input.Enqueue(s => { s.SetMousePosition(c); s.AddScroll(1); });
        ui.host.Step();
        Assert.Equal(before - scroll.scrollSensitivity, content.anchoredPosition.Y, 1); // wheel up shows what lies above
    }

    [Fact]
    public void Horizontally_zero_is_the_left_end_and_one_the_right_end()
    {
        using var ui = new UiHost();
        var view = ui.ImageAt("Row", null, Vector2.Zero, new Vector2(600, 200));
        // The pivot is on the left edge and the range is 1500 - 600 = 900, so the anchored X goes
        // from 0 to -900.
        var content = ui.Element("Content", view.transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, .5f), Vector2.Zero, new Vector2(1500, 0));
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content; scroll.viewport = view.rectTransform; scroll.vertical = false;
        ui.Frames();
        Assert.Equal(0, scroll.horizontalNormalizedPosition, 4);
        Assert.Equal(view.rectTransform.screenRect.xMin, content.screenRect.xMin, 2);
        scroll.horizontalNormalizedPosition = 1;
        Assert.Equal(view.rectTransform.screenRect.xMax, content.screenRect.xMax, 2);
        // a push to the left (negative velocity) moves the content left, towards the right end
        scroll.horizontalNormalizedPosition = 0.5f;
        // Starting from the middle at -450, a glide of about 250 ends near -700, or 0.78 of the
        // range, well above the 0.6 checked.
        scroll.velocity = new Vector2(-500, 0);
        ui.host.RunUntil(() => scroll.velocity == Vector2.Zero, 1200);
        Assert.True(scroll.horizontalNormalizedPosition > 0.6f);
        // a smaller content than its view rests at its pivot's end
        content.sizeDelta = new Vector2(300, 0);
        // The shrunken content now lies to the left of the view, so it needs time to travel back.
        ui.host.RunSeconds(2);
        Assert.Equal(view.rectTransform.screenRect.xMin, content.screenRect.xMin, 1);
    }
}

public class ScrollCullingTests
{
    [Fact]
    public void Rows_of_a_masked_list_out_of_sight_are_neither_drawn_nor_made_until_scrolled_to()
    {
        using var ui = new UiHost();
        var (scroll, content) = ScrollTests.MakeVerticalList(ui);
        scroll.viewport!.sceneObject.AddComponent<RectMask2D>();
        // Deferred sprites are not loaded by this call; `isLoaded` therefore shows whether drawing
        // asked for them.
        var first = ui.host.Resources.LoadSpriteDeferred("art/ui/btn_round")!;
        var last = ui.host.Resources.LoadSpriteDeferred("art/ui/bar_fill")!;
        // enough rows for the walk to test them in the list's own units
        var rows = new Image[20];
        content.sizeDelta = new Vector2(0, 100 * rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = ui.ImageAt("Row" + i, content, Vector2.Zero, new Vector2(380, 90));
            var rt = rows[i].rectTransform;
            // Anchors are set before the position, because the position is measured from them.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            // Row i is centred 50 + 100 × i below the top and is 90 high. Row 3 ends at 395,
            // inside the 400 high view, while row 4 starts at 405, so exactly four rows are
            // visible.
            rt.anchoredPosition = new Vector2(0, -50 - 100 * i);
            // Only the two end rows have sprites, so their textures identify them among the draws;
            // the rows between are plain.
            rows[i].sprite = i == 0 ? first : i == rows.Length - 1 ? last : null;
        }
        ui.Frames();
        Assert.True(first.isLoaded);
        Assert.False(last.isLoaded);
        // the view, and the four rows in it
        Assert.Equal(5, ui.renderer.draws.Count);

        // The content moves up by 2000 - 400 = 1600, leaving rows 16 to 19 in view and the first
        // row far above it.
        scroll.verticalNormalizedPosition = 0;
        ui.Frames();
        Assert.True(last.isLoaded);
        Assert.Contains(ui.renderer.draws, d => ReferenceEquals(d.texture, last.texture));
        Assert.DoesNotContain(ui.renderer.draws, d => ReferenceEquals(d.texture, first.texture));
    }
}
