using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Sdl;

namespace Desktop.Tests;

/// <summary>What one frame of input shows, as a line: mouse edges, keys pressed, fingers with their phase, text.</summary>
static class FrameText
{
    public static string Of(InputState i)
    {
        var parts = new List<string>();
        if (i.GetMouseButtonDown(0)) parts.Add("down");
        if (i.GetMouseButtonUp(0)) parts.Add("up");
        if (i.GetMouseButtonDown(0) || i.GetMouseButtonUp(0)) parts.Add(P(i.mousePosition));
        for (var k = Key.None + 1; k < Key.Count; k++) if (i.GetKeyDown(k)) parts.Add("key " + k);
        for (int t = 0; t < i.touchCount; t++)
        {
            var touch = i.GetTouch(t);
            if (touch.phase != TouchPhase.Stationary) parts.Add($"f{touch.fingerId} {touch.phase} {P(touch.position)}");
        }
        if (i.scrollDelta != 0) parts.Add("scroll " + i.scrollDelta.ToString(CultureInfo.InvariantCulture));
        if (i.inputString.Length > 0) parts.Add("text " + i.inputString);
        return string.Join(" ", parts);
    }

    static string P(Vector2 p) => FormattableString.Invariant($"{p.X},{p.Y}");
}

/// <summary>The window's events reach the engine in order, and nothing that came between two frames is merged away.</summary>
public class InputEventQueueTests
{
    static InputEvent Down(float x, float y) => InputEvent.Button(new Vector2(x, y), 0, true);
    static InputEvent Up(float x, float y) => InputEvent.Button(new Vector2(x, y), 0, false);
    static InputEvent Finger(int id, TouchPhase phase, float x, float y) => InputEvent.Finger(id, new Vector2(x, y), phase);

    static List<string> Frames(params InputEvent[] events)
    {
        var q = new InputEventQueue();
        foreach (var e in events) q.Add(e);
        var input = new InputState();
        var frames = new List<string>();
        for (int i = 0; i < 20 && q.Count > 0; i++)
        {
            input.BeginFrame();
            q.ApplyFrame(input);
            frames.Add(FrameText.Of(input));
        }
        return frames;
    }

    public static TheoryData<string, InputEvent[], string[]> Cases => new()
    {
        { "a click between two frames", new[] { InputEvent.Move(new(10, 20)), Down(10, 20), Up(10, 20) }, new[] { "down 10,20", "up 10,20" } },
        { "two quick clicks, each where it was", new[] { Down(1, 1), Up(1, 1), InputEvent.Move(new(5, 5)), Down(5, 5), Up(5, 5) },
            new[] { "down 1,1", "up 1,1", "down 5,5", "up 5,5" } },
        { "a drag: the press stays where it was, moves merge", new[] { Down(0, 0), InputEvent.Move(new(0, 30)), InputEvent.Move(new(0, 60)), Up(0, 60) },
            new[] { "down 0,0", "up 0,60" } },
        { "a key tapped faster than a frame", new[] { InputEvent.KeyChange(Key.Escape, true), InputEvent.KeyChange(Key.Escape, false), InputEvent.KeyChange(Key.Escape, true) },
            new[] { "key Escape", "", "key Escape" } },
        { "a tap on a touchscreen between two frames", new[] { Finger(0, TouchPhase.Began, 7, 8), Finger(0, TouchPhase.Ended, 7, 8) },
            new[] { "f0 Began 7,8", "f0 Ended 7,8" } },
        { "a swipe: the finger shows where it began, then moves into its end", new[] {
                Finger(0, TouchPhase.Began, 0, 0), Finger(0, TouchPhase.Moved, 0, 30), Finger(0, TouchPhase.Moved, 0, 60), Finger(0, TouchPhase.Ended, 0, 60) },
            new[] { "f0 Began 0,0", "f0 Ended 0,60" } },
        { "an ended finger and a new one of the same id", new[] { Finger(0, TouchPhase.Began, 1, 1), Finger(0, TouchPhase.Ended, 1, 1), Finger(0, TouchPhase.Began, 9, 9) },
            new[] { "f0 Began 1,1", "f0 Ended 1,1", "f0 Began 9,9" } },
        { "two fingers landing together", new[] { Finger(0, TouchPhase.Began, 1, 1), Finger(1, TouchPhase.Began, 2, 2) },
            new[] { "f0 Began 1,1 f1 Began 2,2" } },
        { "a mouse click right after a touch waits for the finger to be gone", new[] { Finger(0, TouchPhase.Began, 1, 1), Finger(0, TouchPhase.Ended, 1, 1), Down(5, 5), Up(5, 5) },
            new[] { "f0 Began 1,1", "f0 Ended 1,1", "down 5,5", "up 5,5" } },
        { "wheel turns and typed text add up in order", new[] { InputEvent.Wheel(0.5f), InputEvent.Typed("h"), InputEvent.Wheel(1), InputEvent.Typed("é") },
            new[] { "scroll 1.5 text hé" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_shows_what_happened_without_undoing_it(string what, InputEvent[] events, string[] expected) =>
        Assert.True(expected.SequenceEqual(Frames(events)), $"{what}: [{string.Join(" | ", Frames(events))}]");

    [Fact]
    public void A_stalled_game_keeps_every_press_release_and_finger_and_drops_only_moves()
    {
        var q = new InputEventQueue();
        for (int i = 0; i < InputEventQueue.Capacity; i++) q.Add(InputEvent.Move(new(i, 0)));
        q.Add(Down(0, 0)); q.Add(InputEvent.Move(new(9, 9))); q.Add(Finger(0, TouchPhase.Began, 1, 1)); q.Add(Up(0, 0));
        Assert.Equal(InputEventQueue.Capacity + 3, q.Count);
    }

    [Fact]
    public void Finger_ids_of_the_window_system_become_small_ids_reused_lowest_first()
    {
        var ids = new FingerIds();
        Assert.Equal(0, ids.Map(0xDEADBEEF_00000001, begins: true));
        Assert.Equal(1, ids.Map(42, begins: true));
        Assert.Equal(0, ids.Map(0xDEADBEEF_00000001, begins: false));
        Assert.Equal(-1, ids.Map(7, begins: false)); // a move of a finger never seen down
        ids.Release(0);
        Assert.Equal(0, ids.Map(99, begins: true));
        for (ulong f = 100; f < 108; f++) ids.Map(f, begins: true);
        Assert.Equal(-1, ids.Map(500, begins: true)); // ten fingers down already
    }
}
