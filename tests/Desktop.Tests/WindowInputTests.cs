using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>Window events reach the engine in order, each press and release in a frame of its own when they came together.</summary>
public class PointerEventQueueTests
{
    static readonly Func<Vector2, Vector2> Same = p => p;

    static PointerEvent Press(float x, float y, int b = 0) => new(PointerEventKind.Button, new Vector2(x, y), b, true);
    static PointerEvent Release(float x, float y, int b = 0) => new(PointerEventKind.Button, new Vector2(x, y), b, false);
    static PointerEvent Move(float x, float y) => new(PointerEventKind.Move, new Vector2(x, y));

    /// <summary>Runs frames until the queue is empty; one line per frame: down/up/held and the position.</summary>
    static List<string> Frames(PointerEventQueue q, InputState input)
    {
        var frames = new List<string>();
        for (int i = 0; i < 20 && q.Count > 0; i++)
        {
            input.BeginFrame();
            q.ApplyFrame(input, Same);
            frames.Add($"{(input.GetMouseButtonDown(0) ? "down" : "")}{(input.GetMouseButtonUp(0) ? "up" : "")}{(input.GetMouseButton(0) ? "+held" : "")} {input.mousePosition.X},{input.mousePosition.Y}{(input.scrollDelta != 0 ? " scroll " + input.scrollDelta : "")}");
        }
        return frames;
    }

    [Fact]
    public void A_press_and_release_between_two_frames_become_a_press_then_a_release()
    {
        var q = new PointerEventQueue();
        q.Add(Move(10, 20)); q.Add(Press(10, 20)); q.Add(Release(10, 20));
        Assert.Equal(new[] { "down+held 10,20", "up 10,20" }, Frames(q, new InputState()));
    }

    [Fact]
    public void Several_quick_clicks_are_all_kept_in_order_each_at_its_own_place()
    {
        var q = new PointerEventQueue();
        q.Add(Move(1, 1)); q.Add(Press(1, 1)); q.Add(Release(1, 1));
        q.Add(Move(5, 5)); q.Add(Press(5, 5)); q.Add(Release(5, 5));
        Assert.Equal(new[] { "down+held 1,1", "up 1,1", "down+held 5,5", "up 5,5" }, Frames(q, new InputState()));
    }

    [Fact]
    public void A_press_stays_where_it_happened_and_the_drag_moves_in_the_next_frame()
    {
        var q = new PointerEventQueue();
        q.Add(Press(0, 0)); q.Add(Move(0, 30)); q.Add(Move(0, 60)); q.Add(Release(0, 60));
        // moves merge within a frame; the release is where the pointer then was
        Assert.Equal(new[] { "down+held 0,0", "up 0,60" }, Frames(q, new InputState()));
    }

    [Fact]
    public void Wheel_turns_add_up_and_other_buttons_do_not_hold_back_the_left_one()
    {
        var q = new PointerEventQueue();
        q.Add(new PointerEvent(PointerEventKind.Scroll, Vector2.Zero, Scroll: 1));
        q.Add(Press(0, 0, b: 1)); q.Add(Press(0, 0));
        q.Add(new PointerEvent(PointerEventKind.Scroll, Vector2.Zero, Scroll: 2));
        var input = new InputState();
        input.BeginFrame();
        q.ApplyFrame(input, Same);
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButtonDown(1));
        Assert.Equal(3f, input.scrollDelta);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void A_stalled_game_keeps_every_button_event_and_drops_only_moves()
    {
        var q = new PointerEventQueue();
        for (int i = 0; i < PointerEventQueue.Capacity; i++) q.Add(Move(i, 0));
        q.Add(Press(0, 0)); q.Add(Move(9, 9)); q.Add(Release(0, 0));
        Assert.Equal(PointerEventQueue.Capacity + 2, q.Count);
    }
}

public class DisplayScaleTests
{
    [Theory]
    [InlineData(1f, null, 1f)]
    [InlineData(2f, null, 2f)]
    [InlineData(1.5f, null, 1.5f)]
    [InlineData(1f, "2", 2f)]        // the desktop's setting wins over the library
    [InlineData(2f, "1.5", 1.5f)]
    [InlineData(0f, null, 1f)]       // nothing reported
    [InlineData(float.NaN, "x", 1f)]
    [InlineData(1f, "40", 1f)]       // not a scale
    public void The_scale_comes_from_the_desktop_else_the_library(float library, string? gdk, float expected) =>
        Assert.Equal(expected, DisplayScale.Read(library, gdk ?? ""));

    [Theory]
    [InlineData(720, 1280, 1920, 1080, 534, 950)]      // portrait phone size on a landscape screen: shrunk, same shape
    [InlineData(1440, 2560, 3840, 2160, 1111, 1976)]   // the same at scale 2
    [InlineData(1080, 1920, 1600, 2800, 1080, 1920)]   // scale 1.5 on a tall screen: fits as it is
    [InlineData(720, 1280, 0, 0, 720, 1280)]           // no monitor size known
    public void A_window_bigger_than_the_screen_is_shrunk_to_fit_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        var (fw, fh) = DisplayScale.Fit(w, h, mw, mh);
        Assert.Equal((ew, eh), (fw, fh));
        Assert.True(fh <= Math.Max(mh, h) && fw <= Math.Max(mw, w));
    }
}
