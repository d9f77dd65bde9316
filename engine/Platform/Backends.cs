namespace Engine.Platform;

/// <summary>Backends chosen once by the executable (or a test).</summary>
public sealed class Backends
{
    /// <summary>The window, or its headless stand-in; owns the clock and input events.</summary>
    public required IWindowBackend Window { get; init; }
    /// <summary>Draws each frame's triangles into the window (or for read-back).</summary>
    public required IRenderBackend Renderer { get; init; }
    /// <summary>Plays sounds; a stand-in that plays nothing when there is no sound device.</summary>
    public required IAudioBackend Audio { get; init; }
    /// <summary>How long opening each part took, where the backend measured it.</summary>
    public BackendTimes? Times { get; init; }
}
