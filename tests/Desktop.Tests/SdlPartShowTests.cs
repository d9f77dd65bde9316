/*
 * Checks that a window which sends only changed places to the X server still ends up with the
 * right picture. StartScreen launches a private Xvfb server, the test points DISPLAY at it and
 * opens an SDL window there, and the local Frame draws the scene held in the list of sprites.
 * After a frame, AssertScreenIsWhole compares the renderer's whole drawing with what ServerPixels
 * reads back from the server. DISPLAY must be set before the backend is created, and the backend
 * must be disposed before the server is killed.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Sdl;
using SDL;
using static SDL.SDL3;

namespace Desktop.Tests;

/// <summary>
/// On an X screen the SDL window shows only the changed places of a frame and leaves the rest of
/// the screen as it was. What the X server holds for the window (read back from the server, not from
/// the renderer) must be the frame drawn whole, frame after frame, and after the window is uncovered.
/// </summary>
[Collection("SDL video")]
public class SdlPartShowTests
{
    /// <summary>
    /// Native setenv is needed because .NET on Unix keeps its own copy of the environment:
    /// Environment.SetEnvironmentVariable would not reach SDL and Xlib, which read DISPLAY through
    /// libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")] static extern int SetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")] static extern int UnsetEnv(string name);
    [DllImport("libX11.so.6")] static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint w, uint h, uint border, nuint borderColour, nuint background);
    [DllImport("libX11.so.6")] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XMapRaised(IntPtr display, nuint window);
    [DllImport("libX11.so.6")] static extern int XDestroyWindow(IntPtr display, nuint window);

    static Vertex[] Quad(float x, float y, float w, float h, Color c)
    {
        Vertex V(float px, float py, float u, float v) => new(new Vector2(px, py), new Vector2(u, v), c);
        return new[] { V(x, y, 0, 0), V(x + w, y, 1, 0), V(x + w, y + h, 1, 1), V(x, y, 0, 0), V(x + w, y + h, 1, 1), V(x, y + h, 0, 1) };
    }

    /// <summary>
    /// The seed shifts the colour ramps, so another seed gives another picture of the same size:
    /// with seed 2 and width 20, the red at x = 10 is 22 + 10 * 150 / 20 = 97. When not opaque,
    /// alpha climbs from 80 at the top left to 246 at the bottom right of a 20 by 20 picture, so
    /// the sprite blends with what is below it everywhere.
    /// </summary>
    static Texture Pattern(string name, int w, int h, int seed, bool opaque)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // smooth ramps: samples a hair apart give nearly the same colour
                px[i] = (byte)(seed * 11 + x * 150 / w); px[i + 1] = (byte)(seed * 23 + y * 150 / h); px[i + 2] = (byte)(seed * 29 + (x + y) * 100 / (w + h));
                px[i + 3] = opaque ? (byte)255 : (byte)(80 + (x + y) * 175 / (w + h));
            }
        return new Texture(name, w, h, px);
    }

    // The window's pixels as the X server holds them, RGB per pixel.
    static byte[] ServerPixels(IntPtr display, nuint window, int w, int h)
    {
        // Waits until the server has handled what this connection sent, so the picture is not read
        // too early. The 0 keeps queued events: SDL reads from the same connection and would
        // otherwise lose them.
        XSync(display, 0);
        var image = XGetImage(display, window, 0, 0, (uint)w, (uint)h, ~(nuint)0, 2 /* ZPixmap */);
        Assert.True(image != IntPtr.Zero, "the X server gave no picture of the window");
        try
        {
            // These are offsets into Xlib's XImage struct as a 64-bit process lays it out: the
            // data pointer at 16, bytes_per_line at 44 and bits_per_pixel at 48.
            var data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44), bpp = Marshal.ReadInt32(image, 48);
            // The loop reads four bytes per pixel, so any other layout has to stop here instead of
            // giving wrong colours.
            Assert.Equal(32, bpp);
            var rgb = new byte[w * h * 3];
            // Rows are stepped by the server's stride, not by w * 4, because an X image may pad
            // its rows.
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // 0x00RRGGBB in the machine's order
                    uint p = (uint)Marshal.ReadInt32(data, y * stride + x * 4);
                    int o = (y * w + x) * 3;
                    rgb[o] = (byte)(p >> 16); rgb[o + 1] = (byte)(p >> 8); rgb[o + 2] = (byte)p;
                }
            return rgb;
        }
        finally
        {
            // The pixel block is an allocation of its own whose pointer lives in the struct, so it
            // is freed first, while the struct can still be read.
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    /// <summary>
    /// Returns once the server's socket exists; the caller has to kill the process. The search
    /// starts at a number from 300 to 599 taken from the process id, which tends to keep test
    /// processes running side by side apart: id 1234 gives 1234 % 300 = 34, so display 334. A
    /// number with a lock file or socket is skipped, and one whose server exits or shows no socket
    /// within 30 seconds is given up for the next.
    /// </summary>
    static Process StartScreen(out string name)
    {
        var xvfb = WindowTests.OnPath("Xvfb");
        Assert.True(xvfb != null, "Xvfb is not on PATH");
        for (int n = 300 + Environment.ProcessId % 300; ; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb!, $":{n} -screen 0 400x300x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
            // Standard error is redirected, so it must be drained: a full pipe would block the
            // server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // up once its socket is there (or it gave up on this number)
            var until = Stopwatch.GetTimestamp() + 30 * Stopwatch.Frequency;
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && Stopwatch.GetTimestamp() < until) Thread.Sleep(20);
            if (File.Exists($"/tmp/.X11-unix/X{n}")) { name = $":{n}"; return p; }
            if (!p.HasExited) p.Kill();
        }
    }

    [WindowFact]
    public void The_screen_shows_each_frame_whole_though_only_its_changed_places_are_sent_and_again_after_an_uncovering()
    {
        const int W = 200, H = 150;
        using var screen = StartScreen(out var display);
        var oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        SetEnv("DISPLAY", display, 1);
        Backends? bk = null;
        try
        {
            bk = SdlBackend.Create(new WindowOptions { Width = W, Height = H, SizeInPixels = true }, "x11", "opengl", sound: false);
            var win = (SdlWindow)bk.Window;
            var r = (SdlRenderer)bk.Renderer;
            var props = win.Properties;
            var xdpy = SDL_GetPointerProperty(props, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
            var xwin = (nuint)SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
            // Both lookups fall back to zero when the property is missing, so a window from
            // another video driver is caught here, before a null display reaches Xlib.
            Assert.True(xdpy != IntPtr.Zero && xwin != 0, "the window is not an X window");
            var input = new InputState();
            var ground = Pattern("ground", 260, 190, 1, opaque: true);
            var sprites = new[] { Pattern("a", 20, 20, 2, false), Pattern("b", 31, 17, 3, false), Pattern("c", 12, 40, 4, true) };
            // The fixed seed repeats the same changes on each run, so a failing frame number can
            // be reached again.
            var rng = new Random(28);
            var at = new List<(int sprite, float x, float y, float a)>();
            for (int i = 0; i < 9; i++) at.Add((i % sprites.Length, rng.Next(-10, W), rng.Next(-10, H), 1));
            bool clipped = false;

            void Frame()
            {
                input.BeginFrame();
                win.PollEvents(input);
                r.BeginFrame(W, H, new Color(0.2f, 0.1f, 0.3f, 1));
                r.DrawTriangles(ground, Quad(-5.2f, -3.2f, 230, 170, Color.white));
                for (int i = 0; i < at.Count; i++)
                {
                    // The clip applies from the sixth sprite to the last, so toggling it changes
                    // how those show although none has moved. It is lifted again before the yellow
                    // box is drawn.
                    if (i == 5 && clipped) r.SetClip(new PixelRect(30, 20, 90, 70));
                    var (s, x, y, a) = at[i];
                    // edges off the pixel centres: the window and a texture break ties on a centre differently
                    r.DrawTriangles(sprites[s], Quad(x + 0.2f, y + 0.3f, sprites[s].width * 1.3f, sprites[s].height * 1.3f, new Color(1, 1, 1, a)));
                }
                if (clipped) r.SetClip(null);
                r.DrawTriangles(null, Quad(W - 30.2f, H - 20.2f, 25, 15, new Color(0.9f, 0.8f, 0.1f, 1)));
                r.EndFrame();
            }

            void AssertScreenIsWhole(string when)
            {
                var whole = r.ReadPixels(out int w, out int h, SdlRenderer.PixelsOf.DrawnWhole)!;
                Assert.Equal((W, H), (w, h));
                var seen = ServerPixels(xdpy, xwin, W, H);
                int bad = 0, first = -1;
                // The server's copy has three bytes per pixel and the renderer's four, hence the
                // two strides; alpha is not compared. Differences of up to 2 pass as rounding. The
                // index of the first bad pixel is turned into a position for the message: 1234
                // becomes 34,6 at width 200.
                for (int p = 0; p < W * H; p++)
                    for (int c = 0; c < 3; c++)
                        if (Math.Abs(seen[p * 3 + c] - whole[p * 4 + c]) > 2) { bad++; if (first < 0) first = p; }
                Assert.True(bad == 0, $"{when}: {bad} channel values on the screen differ from the frame drawn whole" +
                    (first >= 0 ? $", the first at {first % W},{first / W} (screen {seen[first * 3]},{seen[first * 3 + 1]},{seen[first * 3 + 2]}; whole {whole[first * 4]},{whole[first * 4 + 1]},{whole[first * 4 + 2]})" : ""));
            }

            Frame();
            Frame();
            // (DRESSUP_SDL_PART_SHOW=0 runs the same check over whole frames shown)
            if (Environment.GetEnvironmentVariable("DRESSUP_SDL_PART_SHOW") != "0") Assert.True(r.ShowsChangedPlacesOnly, "the window does not show changed places alone on this X screen");
            AssertScreenIsWhole("the first frames");
            int partial = 0;
            for (int f = 0; f < 60; f++)
            {
                // one or two sprites move, fade or come and go, as a game's frame has; now and then a clip
                for (int n = rng.Next(1, 3); n > 0; n--)
                {
                    int k = rng.Next(at.Count);
                    var (s, x, y, a) = at[k];
                    switch (rng.Next(6))
                    {
                        case 0: case 1: at[k] = (s, x + rng.Next(-7, 8), y + rng.Next(-7, 8), a); break;
                        case 2: at[k] = (s, x, y, (float)rng.NextDouble()); break;
                        // The list keeps its nine entries, but the new sprite goes on top and the
                        // later ones move down a place, which also changes which of them the clip
                        // covers.
                        case 3: at.RemoveAt(k); at.Add((rng.Next(sprites.Length), rng.Next(-10, W), rng.Next(-10, H), 1)); break;
                        case 4: clipped = !clipped; break;
                        // The Texture object, position and tint stay the same and only the pixels
                        // differ, so the renderer has to notice the new content itself. Sprite 2
                        // is kept opaque, as it was created.
                        case 5: sprites[s].SetPixels(sprites[s].width, sprites[s].height, Pattern("x", sprites[s].width, sprites[s].height, rng.Next(9), s == 2).pixels!); break;
                    }
                }
                Frame();
                if (r.LastFrameRedrawn < 1) partial++;
                AssertScreenIsWhole($"frame {f}");
            }
            // Without this count the test could pass with each frame redrawn in full, which would
            // prove nothing about partial frames. At least 41 of the 60 must be partial.
            Assert.True(partial > 40, $"only {partial} of 60 frames were shown in part");

            // a window over part of it, then gone: what it covered is drawn again from the kept frame
            var cover = XCreateSimpleWindow(xdpy, XDefaultRootWindow(xdpy), 20, 20, 120, 90, 0, 0, 0xff00ff);
            XMapRaised(xdpy, cover);
            XSync(xdpy, 0);
            Frame();
            XDestroyWindow(xdpy, cover);
            XSync(xdpy, 0);
            // the game's next frame after the window system's word that it was uncovered
            long shown = r.PresentedFrames;
            // The scene no longer changes, so a call to Frame may present nothing. Frame is
            // repeated because it also polls events, which is how the uncovering reaches the
            // window; 20 seconds bound the wait.
            var until = Stopwatch.GetTimestamp() + 20 * Stopwatch.Frequency;
            while (r.PresentedFrames == shown && Stopwatch.GetTimestamp() < until) Frame();
            Assert.True(r.PresentedFrames > shown, "no frame was drawn after the window was uncovered");
            AssertScreenIsWhole("after the uncovering");
        }
        finally
        {
            // The window has to close while its server still runs, since Xlib by default ends the
            // whole process when the connection is lost.
            if (bk != null) { bk.Renderer.Dispose(); bk.Window.Dispose(); }
            if (oldDisplay != null) SetEnv("DISPLAY", oldDisplay, 1); else UnsetEnv("DISPLAY");
            if (!screen.HasExited) { screen.Kill(); screen.WaitForExit(); }
        }
    }
}
