/*
 * Drives the touch input and the sprite picking with simulated frames and hand-made colliders. Rig
 * builds an event system, a scaled canvas with one button and a TouchScreen, and its listeners
 * append the raised events to Log as text. A touch test passes input to Frame, which queues it and
 * steps the host once, then compares the joined Log with the expected sequence, so the order of
 * events counts as well as their values. The picking test needs no frames and calls GameDressUp
 * directly.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests;

/// <summary>Tap, drag and interface suppression of the touch input, with a canvas scale factor of 2.</summary>
public class TouchTests
{
    sealed class Rig : IDisposable
    {
        public readonly TestHost T = new();
        public readonly TouchScreen Touch;
        public readonly EventSystem Events;
        public readonly List<string> Log = new();

        public Rig()
        {
            var es = new SceneObject("EventSystem");
            Events = es.AddComponent<EventSystem>();
            T.AddToScene(es);
            var canvasObj = new SceneObject("Canvas");
            RectTransform.Ensure(canvasObj);
            var canvas = canvasObj.AddComponent<Canvas>();
            var scaler = canvasObj.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
            scaler.scaleFactor = 2;
            canvasObj.AddComponent<GraphicRaycaster>();
            // a button-sized image at the bottom-left corner: (0,0)-(200,200) pixels at scale 2
            var button = new SceneObject("Button");
            // With anchors and pivot at zero, 100 units at scale 2 cover 200 pixels from the
            // corner. The tests rely on this: (50,50) and (100,100) lie on the button, (400,400)
            // lies off it.
            var rt = RectTransform.Ensure(button);
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(100, 100);
            button.AddComponent<Image>();
            button.transform.SetParent(canvasObj.transform, false);
            T.AddToScene(canvasObj);

            var input = new SceneObject("Input");
            Touch = input.AddComponent<TouchScreen>();
            Touch.rootUICanvas = canvas;
            T.AddToScene(input);
            Touch.OnTouchDownEvent += p => Log.Add($"down {p.X},{p.Y}");
            Touch.OnDragEvent += (d, p) => Log.Add($"drag {d.X},{d.Y}");
            Touch.OnTouchUpEvent += p => Log.Add($"up {p.X},{p.Y}");
            Touch.OnTapEvent += p => Log.Add($"tap {p.X},{p.Y}");
            Touch.OnCanceledTapEvent += () => Log.Add("cancel");
            T.Host.RunFrames(1);
        }

        public void Frame(Action<InputState> input)
        {
            // One call is one frame: Began, Moved and Ended must go in separate calls to reach the
            // touch code as successive states.
            T.Host.Input.Enqueue(input);
            T.Host.Step();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Tolerance_is_scaled_by_the_canvas_and_sets_every_drag_threshold()
    {
        using var r = new Rig();
        Assert.Equal(20, r.Touch.tapTolerancePixels);
        Assert.Equal(20, r.Events.pixelDragThreshold);
    }

    [Theory]
    [InlineData(19, "down 400,400|up 419,400|tap 419,400")]
    [InlineData(21, "down 400,400|drag 21,0|up 421,400|drag 0,0")]
    public void Finger_moving_19_pixels_taps_and_21_drags(int move, string expected)
    {
        // The tolerance is 20 pixels. A move of 19 stays a tap, reported where the finger lifts
        // (419), while 21 becomes a drag whose first step holds the whole 21, ends with a zero
        // drag and gives no tap.
        using var r = new Rig();
        r.Frame(i => i.SetTouch(0, new Vector2(400, 400), TouchPhase.Began));
        r.Frame(i => i.SetTouch(0, new Vector2(400 + move, 400), TouchPhase.Moved));
        r.Frame(i => i.SetTouch(0, new Vector2(400 + move, 400), TouchPhase.Ended));
        Assert.Equal(expected, string.Join("|", r.Log));
    }

    [Fact]
    public void Mouse_drag_starts_outside_the_tolerance_and_measures_from_the_press()
    {
        using var r = new Rig();
        var p0 = new Vector2(400, 400);
        r.Frame(i => { i.SetMousePosition(p0); i.PressMouse(0); });
        r.Frame(i => i.SetMousePosition(p0 + new Vector2(10, 0)));
        r.Frame(i => i.SetMousePosition(p0 + new Vector2(25, 0)));
        r.Frame(i => i.SetMousePosition(p0 + new Vector2(30, 0)));
        r.Frame(i => i.ReleaseMouse(0));
        // The move of 10 logs nothing. At 25 the drag starts and reports the full distance from
        // the press, then 30 reports just the 5 since the last frame.
        Assert.Equal("down 400,400|drag 25,0|drag 5,0|up 430,400|drag 0,0", string.Join("|", r.Log));
    }

    [Fact]
    public void Presses_on_the_interface_raise_nothing_but_a_started_drag_still_ends()
    {
        using var r = new Rig();
        // starts on the button: no touch-down, no tap
        r.Frame(i => i.SetTouch(0, new Vector2(50, 50), TouchPhase.Began));
        r.Frame(i => i.SetTouch(0, new Vector2(50, 50), TouchPhase.Ended));
        Assert.Empty(r.Log);

        // starts outside, drags onto the button: no up, no tap, but the final drag
        r.Frame(i => i.SetTouch(1, new Vector2(400, 400), TouchPhase.Began));
        r.Frame(i => i.SetTouch(1, new Vector2(100, 100), TouchPhase.Moved));
        r.Frame(i => i.SetTouch(1, new Vector2(100, 100), TouchPhase.Ended));
        // 100 - 400 gives -300 on both axes. Lifting over the button drops the up event, yet the
        // zero drag must still arrive so that listeners can finish the drag.
        Assert.Equal("down 400,400|drag -300,-300|drag 0,0", string.Join("|", r.Log));

        r.Log.Clear();
        r.Frame(i => i.SetTouch(2, new Vector2(400, 400), TouchPhase.Began));
        r.Frame(i => i.SetTouch(2, new Vector2(400, 400), TouchPhase.Canceled));
        // Canceled replaces both up and tap with a single cancel.
        Assert.Equal("down 400,400|cancel", string.Join("|", r.Log));
    }
}

public class SpritePickingTests
{
    [Fact]
    public void Frontmost_is_the_strictly_highest_sorting_order_and_ties_keep_the_first()
    {
        using var t = new TestHost();
        var game = new SceneObject("Cam").AddComponent<GameDressUp>();
        Engine.Physics.Collider2D Hit(string name, int order, bool withRenderer = true)
        {
            var o = new SceneObject(name);
            if (withRenderer) o.AddComponent<Engine.Rendering.SpriteRenderer>().sortingOrder = order;
            return o.AddComponent<Engine.Physics.BoxCollider2D>();
        }
        var body = Hit("Body", 0);
        var topA = Hit("TopA", 12);
        var topB = Hit("TopB", 12);
        // Bare has the highest number but no renderer to carry it, so it can't win, and on its own
        // it gives null.
        var bare = Hit("Bare", 99, withRenderer: false);
        var hair = Hit("Hair", 20);

        Assert.Equal("Hair", game.GetFrontmostSpriteFromColliders(new[] { body, topA, bare, hair, topB })!.name);
        // Here 12 meets 12: a later equal does not replace the current best, so swapping the input
        // order swaps the winner.
        Assert.Equal("TopA", game.GetFrontmostSpriteFromColliders(new[] { body, topA, topB })!.name);
        Assert.Equal("TopB", game.GetFrontmostSpriteFromColliders(new[] { topB, topA, body })!.name);
        Assert.Null(game.GetFrontmostSpriteFromColliders(new[] { bare }));
    }
}
