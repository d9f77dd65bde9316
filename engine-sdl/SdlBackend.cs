using Engine.Platform;

namespace Engine.Sdl;

public static class SdlBackend
{
    /// <summary>Opens the window, its renderer and the sound device; throws when no display can be opened.</summary>
    public static Backends Create(WindowOptions options)
    {
        var window = new SdlWindow(options);
        SdlRenderer renderer;
        try { renderer = new SdlRenderer(window); }
        catch { window.Dispose(); throw; }
        return new Backends
        {
            Window = window,
            Renderer = renderer,
            Audio = new SdlAudio(),
        };
    }
}
