namespace Engine.Platform;

/// <summary>Backends chosen once by the executable (or a test).</summary>
public sealed class Backends
{
    public required IWindowBackend Window { get; init; }
    public required IRenderBackend Renderer { get; init; }
    public required IAudioBackend Audio { get; init; }
}
