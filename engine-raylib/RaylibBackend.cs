using Engine.Platform;

namespace Engine.Raylib;

/// <summary>The Raylib window backend: a window with its GPU renderer, input and sound device.</summary>
public static class RaylibBackend
{
    /// <summary>Opens the window and its audio device; throws when no display can be opened.</summary>
    public static Backends Create(WindowOptions options)
    {
        var window = new RaylibWindow(options);
        return new Backends
        {
            Window = window,
            Renderer = new RaylibRenderer(),
            Audio = new RaylibAudio(),
        };
    }
}
