using System.Globalization;
using DressUp.Desktop;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Platform;
using Engine.Sdl;
using SDL;

namespace Desktop.Tests;

/// <summary>
/// The SDL3 backend without a screen or a sound card: touchscreen input through SDL3's own event
/// queue on its offscreen video driver (a real SDL window that needs no display; events pushed with
/// SDL_PushEvent are drained by the window as a real touchscreen's would be), and sound through its
/// disk audio driver (the mixed output goes to a file). One class, so SDL (one per process) serves
/// one test at a time.
/// </summary>
[Collection("SDL video")]
public class SdlOffscreenTests
{
    static Backends Open(int w, int h) => SdlBackend.Create(new WindowOptions { Width = w, Height = h, SizeInPixels = true }, "offscreen", "software", sound: false);

    static void Close(Backends b) { b.Renderer.Dispose(); b.Window.Dispose(); }

    /// <summary>The pointer events SDL itself makes from a finger when asked to (marked as coming from the touch mouse).</summary>
    static void PushMouse(SdlWindow win, SDL_EventType type, float x, float y, bool fromTouch)
    {
        var e = new SDL_Event();
        if (type == SDL_EventType.SDL_EVENT_MOUSE_MOTION)
        {
            e.motion.type = type;
            e.motion.which = fromTouch ? SDL3.SDL_TOUCH_MOUSEID : (SDL_MouseID)1;
            e.motion.x = x; e.motion.y = y;
        }
        else
        {
            e.button.type = type;
            e.button.which = fromTouch ? SDL3.SDL_TOUCH_MOUSEID : (SDL_MouseID)1;
            e.button.button = (byte)SDLButton.SDL_BUTTON_LEFT;
            e.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
            e.button.clicks = 1;
            e.button.x = x; e.button.y = y;
        }
        Assert.True(win.Push(e));
    }

    /// <summary>A finger as a touchscreen with pointer emulation reports it: the finger, then the pointer SDL makes from it.</summary>
    static void Touch(SdlWindow win, ulong finger, TouchPhase phase, float x, float y)
    {
        Assert.True(win.PushFinger(finger, phase, x, y));
        PushMouse(win, SDL_EventType.SDL_EVENT_MOUSE_MOTION, x, y, fromTouch: true);
        if (phase == TouchPhase.Began) PushMouse(win, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, x, y, fromTouch: true);
        if (phase == TouchPhase.Ended) PushMouse(win, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, x, y, fromTouch: true);
    }

    [Fact]
    public void A_touch_arrives_as_a_touch_in_two_frames_and_never_also_as_a_mouse_click()
    {
        var b = Open(400, 300);
        try
        {
            var win = (SdlWindow)b.Window;
            Assert.Equal((400, 300), (win.Width, win.Height));
            Touch(win, 0xABCDEF, TouchPhase.Began, 100, 50);
            Touch(win, 0xABCDEF, TouchPhase.Ended, 100, 50);
            // then the real mouse clicks: it still counts
            PushMouse(win, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 20, 20, fromTouch: false);
            PushMouse(win, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, 20, 20, fromTouch: false);
            var input = new InputState();
            var frames = new List<string>();
            var pointer = System.Numerics.Vector2.Zero;
            for (int i = 0; i < 6; i++)
            {
                input.BeginFrame();
                win.PollEvents(input);
                frames.Add(FrameText.Of(input, ref pointer));
            }
            // origin bottom-left: 300 - 50 = 250
            Assert.Equal(new[] { "f0 Began 100,250", "f0 Ended 100,250", "down 20,280", "up 20,280", "", "" }, frames);
        }
        finally { Close(b); }
    }

    /// <summary>
    /// The window input run (a character, a group, an item, a drag that scrolls the group list to its
    /// end, its last group and an item, the wheel back to the top, a group and an item) played with a
    /// finger through SDL's queue on the real game: it must save the outfit the same run saves
    /// headless with the mouse. A touch that also came in as a click would take an item off again.
    /// </summary>
    [Fact]
    public void Taps_and_a_swipe_on_a_touchscreen_dress_the_character_as_the_mouse_does()
    {
        var b = Open(720, 1280);
        var dir = Directory.CreateTempSubdirectory("dressup-touch-").FullName;
        try
        {
            var win = (SdlWindow)b.Window;
            int w = win.Width, h = win.Height;
            var plan = WindowPlan.Make(w, h);
            var options = LaunchOptions.Parse(new[] { "--headless", "--screen", $"{w}x{h}", "--data-dir", dir });
            var device = options.CreateDevice();
            using var host = new EngineHost(options.CreateHostOptions(b, device, new Engine.Services.MemoryPreferenceStore(), logToConsole: false, logToFile: false)).EnterUntilDisposed();
            ComponentAssemblies.EnsureLoaded();
            SceneStarter.LoadAndStart(host, DesktopApp.GameScene);
            host.RunFrames(30);
            ulong finger = 1000;
            foreach (var step in plan.Steps)
            {
                var a = step.Split(' ');
                int N(int i) => int.Parse(a[i], CultureInfo.InvariantCulture);
                switch (a[0])
                {
                    case "click":
                        finger++;
                        Touch(win, finger, TouchPhase.Began, N(1), N(2));
                        Touch(win, finger, TouchPhase.Ended, N(1), N(2));
                        host.RunFrames(N(3));
                        break;
                    case "drag":
                        // as the plan's mouse: down, eight moves a frame apart, still for 20 frames, up
                        finger++;
                        Touch(win, finger, TouchPhase.Began, N(1), N(2));
                        host.Step();
                        for (int k = 1; k <= 8; k++)
                        {
                            Touch(win, finger, TouchPhase.Moved, N(1) + (N(3) - N(1)) * k / 8f, N(2) + (N(4) - N(2)) * k / 8f);
                            host.RunFrames(2);
                        }
                        host.RunFrames(20);
                        Touch(win, finger, TouchPhase.Ended, N(3), N(4));
                        host.RunFrames(N(5) + 1);
                        break;
                    case "wheel":
                        // the wheel is the mouse's; fingers have none
                        PushMouse(win, SDL_EventType.SDL_EVENT_MOUSE_MOTION, N(1), N(2), fromTouch: false);
                        host.Step();
                        for (int k = 0; k < N(3); k++) { PushWheel(win, 1); host.Step(); }
                        host.RunFrames(N(4));
                        break;
                    default: throw new InvalidOperationException("unknown plan step " + step);
                }
            }
            Assert.Equal(0, win.PendingEvents);
            var outfit = Saved(host);
            Assert.True(plan.Outfit.SequenceEqual(outfit),
                $"touches saved [{string.Join(", ", outfit)}], the mouse headless [{string.Join(", ", plan.Outfit)}]");
        }
        finally
        {
            Close(b);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Sounds_play_through_SDL_audio_streams_an_effect_ends_by_itself_and_a_loop_plays_until_stopped()
    {
        var output = Path.Combine(Directory.CreateTempSubdirectory("dressup-audio-").FullName, "mix.raw");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, "disk");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE, output);
        try
        {
            var tap = new Engine.Audio.AudioClip("tap", Path.Combine(ContentLocator.Find(), "game", "audio", "tap.wav"), 0.12f);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            using (var audio = new SdlAudio())
            {
                Assert.True(audio.HasDevice, "the disk audio driver did not open");
                var effect = audio.Play(tap, 1f, loop: false);
                var loop = audio.Play(tap, 0.5f, loop: true);
                while (audio.IsPlaying(effect) && sw.Elapsed < TimeSpan.FromSeconds(10)) { audio.Update(); Thread.Sleep(10); }
                Assert.False(audio.IsPlaying(effect), "a 0.12 s sound still plays after 10 s");
                // the loop outlives many of its own lengths, topped up from the frame loop
                var until = sw.Elapsed + TimeSpan.FromSeconds(1);
                while (sw.Elapsed < until) { audio.Update(); Thread.Sleep(10); }
                Assert.True(audio.IsPlaying(loop));
                audio.Stop(loop);
                Assert.False(audio.IsPlaying(loop));
                // a clip with no file behind it plays nothing, and says so instead of failing
                var missing = audio.Play(new Engine.Audio.AudioClip("none", Path.Combine(Path.GetDirectoryName(output)!, "none.wav")), 1f, false);
                Assert.False(audio.IsPlaying(missing));
            }
            // the effect is over within the first tenth or so; what sounds later in the run is the loop
            var mixed = File.ReadAllBytes(output);
            int from = mixed.Length / 2, to = mixed.Length * 4 / 5, loud = 0;
            for (int i = from; i < to; i++) if (mixed[i] != 0) loud++;
            Assert.True(loud > (to - from) / 5, $"{loud} of {to - from} output bytes in the loop's part are not silence");
        }
        finally
        {
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            Directory.Delete(Path.GetDirectoryName(output)!, recursive: true);
        }
    }

    static void PushWheel(SdlWindow win, float steps)
    {
        var e = new SDL_Event();
        e.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        e.wheel.which = (SDL_MouseID)1;
        e.wheel.y = steps;
        e.wheel.integer_y = (int)steps;
        Assert.True(win.Push(e));
    }

    static List<string> Saved(EngineHost host)
    {
        const string list = "alst_EquippedItemsList";
        var n = host.Prefs.GetInt(list + "_cnt", 0);
        return Enumerable.Range(0, n).Select(i => host.Prefs.GetString($"{list}_{i}", "")).ToList();
    }
}
