using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Input;
using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The desktop window: size in framebuffer pixels, focus, real time and input events.</summary>
public sealed class RaylibWindow : IWindowBackend
{
    /// <summary>The window's title.</summary>
    public const string Title = WindowOptions.Title;

    // Engine keys in enum order paired with the window system's keys.
    static readonly (Key key, KeyboardKey raylib)[] s_keys = BuildKeyMap();
    static readonly MouseButton[] s_buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    const int MaxTouches = 10;
    readonly int[] _touchIds = new int[MaxTouches];
    readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    readonly int[] _prevTouchIds = new int[MaxTouches];
    readonly HashSet<int> _queuedKeys = new();
    int _touchCount, _prevTouchCount;
    Vector2 _lastRealMouse = new(float.NaN, float.NaN);
    bool _disposed;

    /// <summary>Opens a window of this size in screen units.</summary>
    public RaylibWindow(int width, int height) : this(new WindowOptions { Width = width, Height = height }) { }

    /// <summary>Opens the window; throws when no display can be opened.</summary>
    public RaylibWindow(WindowOptions options)
    {
        // The window library crashes the process when it finds no display; say so instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set)");
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No hi-DPI mode of the library: it scales the window but not always the framebuffer and the
        // pointer alike. The window works in real pixels and is sized for the display scale here.
        // Always run: minimised, the library would otherwise block in its event wait, and the game
        // would never see the window minimised (nor the stand-ins' reports arrive meanwhile).
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        InitWindow(options.Width, options.Height, Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        SetTargetFPS(60);
        Scale = DisplayScale.Read(GetWindowScaleDPI().X);
        int w = options.Width, h = options.Height;
        if (!options.SizeInPixels) { w = (int)MathF.Round(w * Scale); h = (int)MathF.Round(h * Scale); }
        if (options.Placement is { } place) PlaceNormally(place);
        else FitToMonitor(w, h);
        if (options.Icon is { } icon) SetIcon(icon);
        ClearWindowState(ConfigFlags.HiddenWindow);
        WaitForSize();
        TrackNormalPlace();
        // maximised and full screen apply to a shown window
        if (options.Placement is { Maximized: true }) MaximizeWindow();
        if (options.Placement is { Fullscreen: true }) Fullscreen = true;
        // Escape belongs to the game (back button), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        InputHookProblem = GlfwEventHook.Install(_pointerEvents);
        // A session ending (or a test ending the run) asks the way the close button does, so the
        // game shuts down in order and keeps what it saved.
        _signals = new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT }
            .Select(sig => PosixSignalRegistration.Create(sig, ctx => { ctx.Cancel = true; _closeSignalled = true; }))
            .ToArray();
    }

    readonly PosixSignalRegistration[] _signals;
    volatile bool _closeSignalled;

    /// <summary>Moved to a screen of another scale (where the window system reports one): keep the window's size on the screen.</summary>
    void FollowScale()
    {
        var now = PixelDensity;
        if (MathF.Abs(now - Scale) < 0.01f || IsWindowFullscreen() || _fullscreen) return;
        var ratio = now / Scale;
        Scale = now;
        FitToMonitor((int)MathF.Round(GetScreenWidth() * ratio), (int)MathF.Round(GetScreenHeight() * ratio), center: false);
    }

    /// <summary>The window system applies a new size a moment later; wait briefly so the first frame and the log see it.</summary>
    void WaitForSize()
    {
        int wantW = GetScreenWidth(), wantH = GetScreenHeight();
        for (int i = 0; i < 50 && (GetRenderWidth() != wantW || GetRenderHeight() != wantH); i++)
        {
            PollInputEvents();
            Thread.Sleep(2);
        }
    }

    /// <summary>Display scale the window was sized for (1, 1.5, 2, ...).</summary>
    public float Scale { get; private set; }

    /// <summary>Why every pointer event could not be seen (input then falls back to once-a-frame polling), or null.</summary>
    public string? InputHookProblem { get; }

    readonly PointerEventQueue _pointerEvents = new();
    // made once: a lambda built in the frame loop would allocate every frame
    Func<Vector2, Vector2>? _toEngine;
    int _frameHeight;

    static unsafe void SetIcon(WindowIcon icon)
    {
        fixed (byte* p = icon.Rgba)
        {
            var image = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetWindowIcon(image);
        }
    }

    /// <summary>A window bigger than the screen (a portrait phone size, or any size at scale 2) shrinks, keeping its shape, until it fits.</summary>
    static void FitToMonitor(int width, int height, bool center = true)
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        var (w, h) = DisplayScale.Fit(width, height, mw, mh);
        SetWindowSize(w, h);
        if (center && mw > 0 && mh > 0) SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    WindowPlacement _normal;
    bool _fullscreen;
    int _placeFrames;

    /// <summary>Remembers the window's normal place while it has one (not maximised, not full screen).</summary>
    void TrackNormalPlace()
    {
        if (_fullscreen || IsWindowMaximized() || IsWindowMinimized()) return;
        var p = GetWindowPosition();
        _normal = new WindowPlacement(Logical(p.X), Logical(p.Y), Logical(GetScreenWidth()), Logical(GetScreenHeight()));
    }

    int Logical(float screen) => (int)MathF.Round(screen / Scale);
    int Screen(int logical) => (int)MathF.Round(logical * Scale);

    /// <summary>The monitors' areas in logical units, the primary first.</summary>
    public IReadOnlyList<PixelRect> Monitors()
    {
        var list = new List<PixelRect>();
        for (int i = 0, n = GetMonitorCount(); i < n; i++)
        {
            var p = GetMonitorPosition(i);
            list.Add(new PixelRect(Logical(p.X), Logical(p.Y), Logical(GetMonitorWidth(i)), Logical(GetMonitorHeight(i))));
        }
        return list;
    }

    /// <inheritdoc/>
    public WindowPlacement? Placement
    {
        get
        {
            TrackNormalPlace();
            return _normal with { Maximized = !_fullscreen && IsWindowMaximized(), Fullscreen = _fullscreen };
        }
    }

    /// <inheritdoc/>
    public void Place(WindowPlacement placement)
    {
        Fullscreen = false;
        if (IsWindowMaximized()) RestoreWindow();
        PlaceNormally(placement);
        if (placement.Maximized) MaximizeWindow();
        if (placement.Fullscreen) Fullscreen = true;
    }

    void PlaceNormally(WindowPlacement placement)
    {
        var v = placement.OnVisibleMonitor(Monitors());
        SetWindowSize(Screen(v.Width), Screen(v.Height));
        SetWindowPosition(Screen(v.X), Screen(v.Y));
        _normal = v with { Maximized = false, Fullscreen = false };
    }

    /// <inheritdoc/>
    public void SetTitle(string title) => SetWindowTitle(title);

    /// <inheritdoc/>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (value == _fullscreen) return;
            if (value) TrackNormalPlace();
            // borderless on the window's monitor: no video mode change, and the window comes back where it was
            ToggleBorderlessWindowed();
            _fullscreen = value;
        }
    }

    /// <inheritdoc/>
    public bool IsHeadless => false;
    /// <inheritdoc/>
    public int Width => Math.Max(1, GetRenderWidth());
    /// <inheritdoc/>
    public int Height => Math.Max(1, GetRenderHeight());

    /// <summary>The scale the display reports now (it may change when the window moves to another screen).</summary>
    public float PixelDensity => DisplayScale.Read(GetWindowScaleDPI().X);

    /// <inheritdoc/>
    public bool CloseRequested => _closeSignalled || WindowShouldClose();
    /// <inheritdoc/>
    public bool HasFocus => IsWindowFocused();
    /// <inheritdoc/>
    public bool IsMinimized => IsWindowMinimized() || IsWindowHidden();
    /// <inheritdoc/>
    public double Now => GetTime();

    /// <summary>Window-system cursor position to framebuffer pixels (the two differ on hi-DPI screens).</summary>
    Vector2 ToFramebuffer(Vector2 p)
    {
        int sw = Math.Max(1, GetScreenWidth()), sh = Math.Max(1, GetScreenHeight());
        return new Vector2(p.X * Width / sw, p.Y * Height / sh);
    }

    /// <inheritdoc/>
    public void PollEvents(InputState input)
    {
        FollowScale();
        // the window system tells no moves; look now and then (each look is a round trip to it)
        if (++_placeFrames >= 30) { _placeFrames = 0; TrackNormalPlace(); }
        int h = Height;
        if (InputHookProblem == null)
        {
            _frameHeight = h;
            _pointerEvents.ApplyFrame(input, _toEngine ??= p => { var fb = ToFramebuffer(p); return new Vector2(fb.X, _frameHeight - fb.Y); });
        }
        else
        {
            // Only a real cursor move overrides the position, so scripted input (queued on the host)
            // is not undone by a mouse that sits still.
            var real = GetMousePosition();
            if (real != _lastRealMouse)
            {
                _lastRealMouse = real;
                var fb = ToFramebuffer(real);
                input.SetMousePosition(new Vector2(fb.X, h - fb.Y));
            }
            for (int b = 0; b < s_buttons.Length; b++)
            {
                if (IsMouseButtonPressed(s_buttons[b])) input.PressMouse(b);
                if (IsMouseButtonReleased(s_buttons[b])) input.ReleaseMouse(b);
            }
            var wheel = GetMouseWheelMove();
            if (wheel != 0) input.AddScroll(wheel);
        }

        // A key tapped faster than a frame never shows as down when polled, but it waits in the
        // window's key queue: take the queue as presses too.
        _queuedKeys.Clear();
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) _queuedKeys.Add(k);
        foreach (var (key, rk) in s_keys)
        {
            if (IsKeyPressed(rk) || _queuedKeys.Contains((int)rk)) input.PressKey(key);
            if (!IsKeyDown(rk)) input.ReleaseKey(key);
        }
        PollTouches(input, h);
    }

    void PollTouches(InputState input, int h)
    {
        Array.Copy(_touchIds, _prevTouchIds, _touchCount);
        _prevTouchCount = _touchCount;
        _touchCount = Math.Min(MaxTouches, GetTouchPointCount());
        // A lone touch at the cursor is the mouse mirrored as a touch; it already went in as the mouse.
        if (_touchCount == 1 && GetTouchPosition(0) == GetMousePosition()) _touchCount = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            var id = GetTouchPointId(i);
            var fb = ToFramebuffer(GetTouchPosition(i));
            var p = new Vector2(fb.X, h - fb.Y);
            bool known = Array.IndexOf(_prevTouchIds, id, 0, _prevTouchCount) >= 0;
            var phase = !known ? TouchPhase.Began : p != _touchPositions[i] ? TouchPhase.Moved : TouchPhase.Stationary;
            _touchIds[i] = id;
            _touchPositions[i] = p;
            input.SetTouch(id, p, phase);
        }
        for (int i = 0; i < _prevTouchCount; i++)
        {
            var id = _prevTouchIds[i];
            if (Array.IndexOf(_touchIds, id, 0, _touchCount) < 0) input.SetTouch(id, Vector2.Zero, TouchPhase.Ended);
        }
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.Delete, KeyboardKey.Delete));
        map.Add((Key.Home, KeyboardKey.Home));
        map.Add((Key.End, KeyboardKey.End));
        map.Add((Key.PageUp, KeyboardKey.PageUp));
        map.Add((Key.PageDown, KeyboardKey.PageDown));
        map.Add((Key.LeftSuper, KeyboardKey.LeftSuper));
        map.Add((Key.RightSuper, KeyboardKey.RightSuper));
        return map.ToArray();
    }

    /// <summary>The engine keys this window reports (every key but None and Count).</summary>
    public static IEnumerable<Key> MappedKeys => s_keys.Select(k => k.key);

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GlfwEventHook.Uninstall();
        foreach (var r in _signals) r.Dispose();
        CloseWindow();
    }
}
