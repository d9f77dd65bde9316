using Engine.Content;
using Engine.Platform;
using Engine.Services;

namespace Engine;

/// <summary>How a host is made: where content and data live, which backends and store to use.</summary>
public sealed class HostOptions
{
    /// <summary>The content folder scenes, pictures and sounds are read from; found by <see cref="ContentLocator.Find"/> unless given.</summary>
    public string ContentRoot { get; init; } = ContentLocator.Find();
    /// <summary>Persistent data folder; when null, a fresh temporary folder that the host removes when it is disposed.</summary>
    public string? DataDir { get; init; }
    /// <summary>Window, renderer and audio; headless ones (nothing shown, nothing heard) when null.</summary>
    public Backends? Backends { get; init; }
    /// <summary>The backends are given once made, by <see cref="EngineHost.AttachBackends"/> (a window opening while the scene is read); <see cref="Backends"/> is then ignored.</summary>
    public bool BackendsLater { get; init; }
    /// <summary>The preference store; an in-memory one when null.</summary>
    public IPreferenceStore? Prefs { get; init; }
    /// <summary>What the game is told about the device and the app; change it to act as another device.</summary>
    public DeviceInfo Device { get; init; } = new();
    /// <summary>Seconds per frame on a stepped clock; null reads the window's real clock.</summary>
    public double? FixedStep { get; init; } = 1.0 / 60;
    /// <summary>Also print log lines to standard output and standard error.</summary>
    public bool LogToConsole { get; init; }
    /// <summary>Also append log lines to "log.txt" in the data folder (a failure to open it is logged, not thrown).</summary>
    public bool LogToFile { get; init; }
    /// <summary>Replaces the system's HTTP handler (tests trusting their own certificate); the system's when null.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
    /// <summary>Frames skip drawing altogether (a soak, which only looks at the scene).</summary>
    public bool NoDrawing { get; init; }
    /// <summary>Opens addresses outside the game; one that only records them (nothing leaves a test) when null.</summary>
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>Game time and sound stop while the window has no focus (focus callbacks still run).</summary>
    public bool PauseWhenUnfocused { get; init; }
    /// <summary>
    /// The calendar time (UTC) at the host's start. When set, or on a stepped clock, the calendar moves
    /// with the host's real-time clock, so a test or a soak can play hours and restarts consistently;
    /// otherwise it is the system's.
    /// </summary>
    public DateTime? WallClockStart { get; init; }
    /// <summary>Seconds the window's focus must stay away before its return counts as coming back to the foreground.</summary>
    public double ForegroundAfterFocusAwaySeconds { get; init; } = 60;
}
