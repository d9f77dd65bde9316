namespace Engine.Platform;

/// <summary>The window (or its headless stand-in): size, density, events, time.</summary>
public interface IWindowBackend : IDisposable
{
    /// <summary>True when there is no window on screen (tests, benchmarks, scripted runs).</summary>
    bool IsHeadless { get; }
    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }
    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }
    /// <summary>Physical pixels per logical pixel (2 on a hi-DPI screen).</summary>
    float PixelDensity { get; }
    /// <summary>True once the user asked to close the window (or the run should end); the host then stops after the frame.</summary>
    bool CloseRequested { get; }
    /// <summary>True while the window has the keyboard focus; components hear a change through OnApplicationFocus.</summary>
    bool HasFocus { get; }
    /// <summary>Minimised (iconified) or hidden: the player cannot see the game at all.</summary>
    bool IsMinimized => false;
    /// <summary>Seconds since the window started; a headless window reports the time the caller stepped.</summary>
    double Now { get; }
    /// <summary>Reads pending window and input events into <paramref name="input"/>.</summary>
    void PollEvents(Input.InputState input);

    /// <summary>Where the window stands (its normal place, in logical units, and whether it is maximised or full screen); null when there is no window.</summary>
    WindowPlacement? Placement => null;
    /// <summary>Puts the window at a remembered place, moved onto a monitor when that place is no longer on one.</summary>
    void Place(WindowPlacement placement) { }
    /// <summary>Full screen on the window's monitor (borderless), or back to the window it was.</summary>
    bool Fullscreen { get => false; set { } }
    /// <summary>Names the window (its title bar and task switcher entry); the window opens as <see cref="WindowOptions.Title"/>.</summary>
    void SetTitle(string title) { }
}
