using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Sdl;
using SDL;

namespace Desktop.Tests;

/// <summary>The SDL window leaves a frame it already shows undrawn, and draws again on any change, exposure or input.</summary>
[Collection("SDL video")]
public class SdlIdleTests
{
    static Vertex[] Quad(float x, float y, float size)
    {
        var c = new Color(1, 1, 1, 1);
        Vertex V(float px, float py, float u, float v) => new(new Vector2(px, py), new Vector2(u, v), c);
        return new[] { V(x, y, 0, 0), V(x + size, y, 1, 0), V(x + size, y + size, 1, 1), V(x, y, 0, 0), V(x + size, y + size, 1, 1), V(x, y + size, 0, 1) };
    }

    static byte[] Solid(byte r, byte g, byte b)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = 255; }
        return px;
    }

    [Fact]
    public void An_unchanged_frame_is_not_drawn_and_a_change_an_exposure_or_input_is_answered_in_the_next()
    {
        var b = SdlBackend.Create(new WindowOptions { Width = 64, Height = 64, SizeInPixels = true }, "offscreen", "software", sound: false);
        var win = (SdlWindow)b.Window;
        var r = (SdlRenderer)b.Renderer;
        try
        {
            var input = new InputState();
            var tex = new Texture("square", 4, 4, Solid(255, 0, 0));
            float x = 10;
            void Draw() { r.BeginFrame(64, 64, Color.black); r.DrawTriangles(tex, Quad(x, 10, 20)); r.EndFrame(); }
            long Frame() { input.BeginFrame(); win.PollEvents(input); Draw(); return r.PresentedFrames; }

            long shown = Frame();
            var steps = new (string what, Action change, bool drawn)[]
            {
                ("nothing changed", () => { }, false),
                ("the square moved", () => x = 11, true),
                ("nothing changed again", () => { }, false),
                ("the picture's pixels changed", () => tex.SetPixels(4, 4, Solid(0, 255, 0)), true),
                ("the window system asked for the picture again", () => Push(SDL_EventType.SDL_EVENT_WINDOW_EXPOSED), true),
            };
            foreach (var (what, change, drawn) in steps)
            {
                change();
                long now = Frame();
                Assert.True(now == shown + (drawn ? 1 : 0), $"{what}: {now - shown} frames drawn");
                shown = now;
            }

            // long idle: the loop sleeps between frames, nothing is drawn, a screenshot still shows the picture
            for (int i = 0; i < 35; i++) Frame();
            Assert.Equal(shown, r.PresentedFrames);
            var px = r.ReadPixels(out int w, out int h);
            Assert.NotNull(px);
            int at = (20 * w + 20) * 4;
            Assert.True(px![at] < 60 && px[at + 1] > 200, $"the shown square is ({px[at]}, {px[at + 1]}, {px[at + 2]})");

            // a press that comes while the loop sleeps is kept for the game's next frame
            var press = new SDL_Event();
            press.button.type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
            press.button.which = (SDL_MouseID)1;
            press.button.button = (byte)SDLButton.SDL_BUTTON_LEFT;
            press.button.down = true;
            press.button.clicks = 1;
            press.button.x = 15; press.button.y = 15;
            Assert.True(win.Push(press));
            Draw();
            bool pressed = false;
            // the window hands a press over in its own frame, at most a frame after the pointer moved there
            for (int i = 0; i < 3 && !pressed; i++) { input.BeginFrame(); win.PollEvents(input); pressed = input.GetMouseButtonDown(0); }
            Assert.True(pressed, "the press was lost while the loop slept");

            // uncapped (the benchmark) draws every frame
            r.SetFrameCap(0);
            Assert.Equal(shown + 1, Frame());
        }
        finally { r.Dispose(); win.Dispose(); }

        void Push(SDL_EventType type)
        {
            var e = new SDL_Event();
            e.window.type = type;
            Assert.True(win.Push(e));
        }
    }
}
