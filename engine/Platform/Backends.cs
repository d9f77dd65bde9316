namespace Engine.Platform;

/// <summary>Backends chosen once by the executable (or a test).</summary>
public sealed class Backends
{
    public required IWindowBackend Window { get; init; }
    public required IRenderBackend Renderer { get; init; }
    public required IAudioBackend Audio { get; init; }
    /// <summary>How long opening each part took, where the backend measured it.</summary>
    public BackendTimes? Times { get; init; }
}
