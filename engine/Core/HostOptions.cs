using Engine.Content;
using Engine.Platform;
using Engine.Services;

namespace Engine;

/// <summary>How a host is made: where content and data live, which backends and store to use.</summary>
public sealed class HostOptions
{
    public string ContentRoot { get; init; } = ContentLocator.Find();
    /// <summary>Persistent data folder; when null, a fresh temporary folder that the host removes when it is disposed.</summary>
    public string? DataDir { get; init; }
    public Backends? Backends { get; init; }
    /// <summary>The preference store; an in-memory one when null.</summary>
    public IPreferenceStore? Prefs { get; init; }
    public DeviceInfo Device { get; init; } = new();
    /// <summary>Seconds per frame on a stepped clock; null reads the window's real clock.</summary>
    public double? FixedStep { get; init; } = 1.0 / 60;
    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; }
    public HttpMessageHandler? HttpHandler { get; init; }
    /// <summary>Frames skip drawing altogether (a soak, which only looks at the scene).</summary>
    public bool NoDrawing { get; init; }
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
