using System.Numerics;

namespace Engine.Platform;

/// <summary>One vertex of a drawn triangle: screen pixels (origin top-left), texture coordinates 0..1, colour.</summary>
public struct Vertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public Vertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position; this.uv = uv; this.color = color;
    }
}

/// <summary>Integer pixel rectangle, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>The window (or its headless stand-in): size, density, events, time.</summary>
public interface IWindowBackend : IDisposable
{
    bool IsHeadless { get; }
    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>Physical pixels per logical pixel (2 on a hi-DPI screen).</summary>
    float PixelDensity { get; }
    bool CloseRequested { get; }
    bool HasFocus { get; }
    /// <summary>Seconds since the window started; a headless window reports the time the caller stepped.</summary>
    double Now { get; }
    /// <summary>Reads pending window and input events into <paramref name="input"/>.</summary>
    void PollEvents(Input.InputState input);
}

/// <summary>Draws textured triangles in screen pixels; knows textures only through <see cref="Rendering.Texture"/>.</summary>
public interface IRenderBackend : IDisposable
{
    void BeginFrame(int width, int height, Color clear);
    /// <summary>Draws a triangle list (3 vertices each); a null texture draws plain colour.</summary>
    void DrawTriangles(Rendering.Texture? texture, ReadOnlySpan<Vertex> vertices);
    /// <summary>Limits drawing to a rectangle until cleared with null.</summary>
    void SetClip(PixelRect? clip);
    void EndFrame();
    /// <summary>Frees the backend's copy of a texture.</summary>
    void ReleaseTexture(Rendering.Texture texture);
    /// <summary>The last finished frame as straight RGBA rows top to bottom, or null when the backend cannot read back.</summary>
    byte[]? ReadPixels(out int width, out int height);
}

/// <summary>Plays sounds for <see cref="Audio.AudioSystem"/>.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice; returns an id for later calls.</summary>
    int Play(Audio.AudioClip clip, float volume, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetPaused(bool paused);
    void Update();
}

/// <summary>Backends chosen once by the executable (or a test).</summary>
public sealed class Backends
{
    public required IWindowBackend Window { get; init; }
    public required IRenderBackend Renderer { get; init; }
    public required IAudioBackend Audio { get; init; }
}
