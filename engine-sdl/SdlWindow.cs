using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Input;
using Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// The desktop window on SDL3. Every event in the window system's queue is drained each frame, in
/// order: pointer, wheel, keys and text, fingers, focus, size, display scale, close. The window
/// works in real pixels (drawing, the pointer and the size the game sees agree); window units
/// (points where the system has them) are turned into pixels here.
/// </summary>
public sealed unsafe partial class SdlWindow : IWindowBackend
{
    readonly SDL_Window* _window;
    readonly InputEventQueue _events = new();
    readonly FingerIds _fingers = new();
    readonly PosixSignalRegistration[] _signals;
    readonly ulong _startTicks;
    volatile bool _closeSignalled;
    bool _closeRequested, _focused = true, _disposed, _exposed;
    bool _minimized, _hidden;
    int _pixelW, _pixelH, _unitW, _unitH;

    /// <summary>Opens the window; videoDriver names SDL's video driver, null for the system's; times, when given, gets how long the start took.</summary>
    public SdlWindow(WindowOptions options, string? videoDriver = null, BackendTimes? times = null) : this(() => options, videoDriver, times) { }

    /// <summary>
    /// As the other constructor, with the window's settings asked of <paramref name="settings"/> once the
    /// window system has started (the caller may still be working them out meanwhile, on another thread).
    /// </summary>
    public SdlWindow(Func<WindowOptions> settings, string? videoDriver = null, BackendTimes? times = null) : this(settings, videoDriver, times, forGl: false) { }

    // forGl: the window is made for a GL renderer from the start (one made without it is made again when the renderer comes)
    internal SdlWindow(Func<WindowOptions> settings, string? videoDriver, BackendTimes? times, bool forGl)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SdlLibrary.InitVideo(videoDriver);
        if (times != null) times.VideoMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        WindowOptions options;
        try { options = settings(); }
        catch { SdlLibrary.QuitVideo(); throw; }
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (forGl) flags |= SDL_WindowFlags.SDL_WINDOW_OPENGL;
        _window = SDL_CreateWindow(WindowOptions.Title, Math.Max(160, options.Width), Math.Max(160, options.Height), flags);
        if (_window == null) throw new InvalidOperationException("The window could not be opened: " + SDL_GetError());
        _startTicks = SDL_GetTicksNS();
        Scale = ReadScale();
        float density = Density();
        // the wanted size in pixels, then in the window's own units
        int w = options.Width, h = options.Height;
        if (!options.SizeInPixels) { w = (int)MathF.Round(w * Scale); h = (int)MathF.Round(h * Scale); }
        if (options.Placement is { } place) PlaceNormally(place);
        else FitToDisplay((int)MathF.Round(w / density), (int)MathF.Round(h / density), center: true);
        if (options.Icon is { } icon) SetIcon(icon);
        SDL_ShowWindow(_window);
        SDL_SyncWindow(_window);
        // some window systems place a window only once it is shown
        if (options.Placement is { } shown) { PlaceNormally(shown); SDL_SyncWindow(_window); }
        ReadSize();
        TrackNormalPlace();
        // maximised and full screen apply to a shown window
        if (options.Placement is { Maximized: true }) { SDL_MaximizeWindow(_window); SDL_SyncWindow(_window); ReadSize(); }
        if (options.Placement is { Fullscreen: true }) Fullscreen = true;
        // text typed (with the keyboard layout and any input method) comes as text events
        SDL_StartTextInput(_window);
        // A session ending (or a test ending the run) asks the way the close button does, so the
        // game shuts down in order and keeps what it saved.
        _signals = new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT }
            .Select(sig => PosixSignalRegistration.Create(sig, ctx => { ctx.Cancel = true; _closeSignalled = true; }))
            .ToArray();
    }

    internal SDL_Window* Handle => _window;
    internal SDL_PropertiesID Properties => SDL_GetWindowProperties(_window);

    /// <summary>Display scale the window is sized for (1, 1.5, 2, ...).</summary>
    public float Scale { get; private set; }

    /// <inheritdoc/>
    public bool IsHeadless => false;
    /// <inheritdoc/>
    public int Width => Math.Max(1, _pixelW);
    /// <inheritdoc/>
    public int Height => Math.Max(1, _pixelH);
    /// <inheritdoc/>
    public float PixelDensity => Scale;
    /// <inheritdoc/>
    public bool CloseRequested => _closeSignalled || _closeRequested;
    /// <inheritdoc/>
    public bool HasFocus => _focused;
    /// <inheritdoc/>
    public bool IsMinimized => _minimized || _hidden;
    /// <inheritdoc/>
    public double Now => (SDL_GetTicksNS() - _startTicks) / 1e9;

    /// <inheritdoc/>
    public void SetTitle(string title) => SDL_SetWindowTitle(_window, title);

    /// <summary>Events waiting for a later frame (a quick click's release, say).</summary>
    public int PendingEvents => _events.Count;

    float ReadScale() => DisplayScale.Read(SDL_GetWindowDisplayScale(_window));

    float Density()
    {
        var d = SDL_GetWindowPixelDensity(_window);
        return float.IsFinite(d) && d > 0 ? d : 1f;
    }

    void ReadSize()
    {
        int w, h;
        if (SDL_GetWindowSizeInPixels(_window, &w, &h)) { _pixelW = w; _pixelH = h; }
        if (SDL_GetWindowSize(_window, &w, &h)) { _unitW = w; _unitH = h; }
    }

    /// <summary>A window bigger than the display (a portrait phone size, or any size at scale 2) shrinks, keeping its shape, until it fits.</summary>
    void FitToDisplay(int width, int height, bool center)
    {
        var display = SDL_GetDisplayForWindow(_window);
        if (display == 0) display = SDL_GetPrimaryDisplay();
        SDL_Rect bounds = default;
        int mw = 0, mh = 0;
        if (display != 0 && SDL_GetDisplayBounds(display, &bounds)) { mw = bounds.w; mh = bounds.h; }
        var (w, h) = DisplayScale.Fit(width, height, mw, mh);
        int x = 0, y = 0, oldW = 0, oldH = 0;
        SDL_GetWindowPosition(_window, &x, &y);
        SDL_GetWindowSize(_window, &oldW, &oldH);
        SDL_SetWindowSize(_window, w, h);
        if (mw <= 0 || mh <= 0) return;
        if (center) { x = bounds.x + (mw - w) / 2; y = bounds.y + (mh - h) / 2; }
        else
        {
            // grown or shrunk about its centre, and kept on the display
            x += (oldW - w) / 2; y += (oldH - h) / 2;
            x = Math.Clamp(x, bounds.x, Math.Max(bounds.x, bounds.x + mw - w));
            y = Math.Clamp(y, bounds.y, Math.Max(bounds.y, bounds.y + mh - h));
        }
        SDL_SetWindowPosition(_window, Math.Max(bounds.x, x), Math.Max(bounds.y, y));
    }

    void SetIcon(WindowIcon icon)
    {
        fixed (byte* p = icon.Rgba)
        {
            var surface = SDL_CreateSurfaceFrom(icon.Width, icon.Height, SDL_PIXELFORMAT_RGBA32, (IntPtr)p, icon.Width * 4);
            if (surface == null) return;
            SDL_SetWindowIcon(_window, surface);
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>Moved to a display of another scale, or the scale was changed: keep the window's size on the screen.</summary>
    void FollowScale()
    {
        var now = ReadScale();
        if (MathF.Abs(now - Scale) < 0.01f) return;
        var ratio = now / Scale;
        var was = Scale;
        Scale = now;
        if ((SDL_GetWindowFlags(_window) & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED)) == 0)
        {
            float density = Density();
            FitToDisplay((int)MathF.Round(_pixelW * ratio / density), (int)MathF.Round(_pixelH * ratio / density), center: false);
            SDL_SyncWindow(_window);
            ReadSize();
        }
        Log.Info(FormattableString.Invariant($"Window: display scale {was:0.##} -> {now:0.##}, window {Width}x{Height}"));
    }

    /// <summary>True once after the window system asked for the window's picture again (uncovered, restored).</summary>
    internal bool TakeExposed()
    {
        bool e = _exposed;
        _exposed = false;
        return e;
    }

    /// <summary>Sleeps until an event is waiting (it stays queued for the next frame) or the time is up.</summary>
    internal void WaitForEvent(int ms)
    {
        if (_closeSignalled || _events.Count > 0) return;
        SDL_WaitEventTimeout(null, ms);
    }

    /// <inheritdoc/>
    public void PollEvents(InputState input)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) Take(in e);
        _events.ApplyFrame(input);
    }

    /// <summary>Window pixels, origin bottom-left, from window units, origin top-left.</summary>
    Vector2 ToEngine(float x, float y)
    {
        float sx = _unitW > 0 ? _pixelW / (float)_unitW : 1f, sy = _unitH > 0 ? _pixelH / (float)_unitH : 1f;
        return new Vector2(x * sx, _pixelH - y * sy);
    }

    void Take(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _closeRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED: _exposed = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED: _focused = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST: _focused = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED: _minimized = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED: _minimized = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN: _hidden = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN: _hidden = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                ReadSize();
                TrackNormalPlace();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                TrackNormalPlace();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
            case SDL_EventType.SDL_EVENT_DISPLAY_CONTENT_SCALE_CHANGED:
                FollowScale();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // a touchscreen's fingers come as fingers; the pointer SDL makes from them is not a second input
                if (e.motion.which == SDL_TOUCH_MOUSEID) break;
                _events.Add(InputEvent.Move(ToEngine(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL_TOUCH_MOUSEID) break;
                if (EngineButton(e.button.button) is int b)
                    _events.Add(InputEvent.Button(ToEngine(e.button.x, e.button.y), b, e.button.down));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (e.wheel.which == SDL_TOUCH_MOUSEID) break;
                float y = e.wheel.y;
                if (e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) y = -y;
                if (y != 0) _events.Add(InputEvent.Wheel(y));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (e.key.repeat) break;
                var key = SdlKeys.FromScancode(e.key.scancode);
                if (key != Key.None) _events.Add(InputEvent.KeyChange(key, e.key.down));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (Marshal.PtrToStringUTF8((IntPtr)e.text.text) is { Length: > 0 } text) _events.Add(InputEvent.Typed(text));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                TakeFinger(e.tfinger);
                break;
        }
    }

    /// <summary>A finger on a touchscreen: its place is a fraction of the window.</summary>
    void TakeFinger(in SDL_TouchFingerEvent f)
    {
        // a mouse turned into touches (when a platform does it) already came in as the mouse
        if (f.touchID == SDL_MOUSE_TOUCHID) return;
        var phase = f.type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => TouchPhase.Began,
            SDL_EventType.SDL_EVENT_FINGER_UP => TouchPhase.Ended,
            SDL_EventType.SDL_EVENT_FINGER_CANCELED => TouchPhase.Canceled,
            _ => TouchPhase.Moved,
        };
        int id = _fingers.Map((ulong)f.fingerID, phase == TouchPhase.Began);
        if (id < 0) return;
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) _fingers.Release(id);
        var p = new Vector2(Math.Clamp(f.x, 0f, 1f) * _pixelW, (1f - Math.Clamp(f.y, 0f, 1f)) * _pixelH);
        _events.Add(InputEvent.Finger(id, p, phase));
    }

    static int? EngineButton(byte sdlButton) => sdlButton switch
    {
        (byte)SDLButton.SDL_BUTTON_LEFT => 0,
        (byte)SDLButton.SDL_BUTTON_RIGHT => 1,
        (byte)SDLButton.SDL_BUTTON_MIDDLE => 2,
        _ => null,
    };

    /// <summary>
    /// Puts a finger event in the window system's own queue, as a touchscreen would: it is read back
    /// with every other event on the next frame (scripts and tests touch the game this way).
    /// <paramref name="x"/> and <paramref name="y"/> are window pixels, origin top-left.
    /// </summary>
    public bool PushFinger(ulong finger, TouchPhase phase, float x, float y)
    {
        var e = new SDL_Event();
        e.tfinger.type = phase switch
        {
            TouchPhase.Began => SDL_EventType.SDL_EVENT_FINGER_DOWN,
            TouchPhase.Ended => SDL_EventType.SDL_EVENT_FINGER_UP,
            TouchPhase.Canceled => SDL_EventType.SDL_EVENT_FINGER_CANCELED,
            _ => SDL_EventType.SDL_EVENT_FINGER_MOTION,
        };
        e.tfinger.timestamp = SDL_GetTicksNS();
        e.tfinger.touchID = (SDL_TouchID)1;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x / Width;
        e.tfinger.y = y / Height;
        e.tfinger.pressure = phase is TouchPhase.Ended or TouchPhase.Canceled ? 0 : 1;
        e.tfinger.windowID = SDL_GetWindowID(_window);
        return SDL_PushEvent(&e);
    }

    /// <summary>Puts a raw event in the window system's queue (tests: what a platform would send).</summary>
    public bool Push(SDL_Event e) => SDL_PushEvent(&e);

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var r in _signals) r.Dispose();
        SDL_StopTextInput(_window);
        SDL_DestroyWindow(_window);
        SdlLibrary.QuitVideo();
    }
}
