using Engine.Platform;

namespace Engine.Sdl;

/// <summary>The SDL3 window backend: a window with its GPU renderer, input and sound device.</summary>
public static class SdlBackend
{
    /// <summary>Opens the window, its renderer and the sound device; throws when no display can be opened.</summary>
    /// <param name="videoDriver">SDL's video driver, or null for the system's ("offscreen" opens a window on no display).</param>
    /// <param name="renderDriver">SDL's renderer by name ("opengl", "software", ...), or null for its first choice.</param>
    /// <param name="sound">false: a silent backend instead of the sound device.</param>
    public static Backends Create(WindowOptions options, string? videoDriver = null, string? renderDriver = null, bool sound = true)
    {
        var window = new SdlWindow(options, videoDriver);
        SdlRenderer renderer;
        try { renderer = new SdlRenderer(window, renderDriver); }
        catch { window.Dispose(); throw; }
        return new Backends
        {
            Window = window,
            Renderer = renderer,
            Audio = sound ? new SdlAudio() : new NullAudioBackend(),
        };
    }
}
