using Engine.Platform;

namespace Engine.Raylib;

/// <summary>A window icon: straight RGBA rows, top to bottom.</summary>
public sealed record RaylibIcon(int Width, int Height, byte[] Rgba);

public static class RaylibBackend
{
    /// <summary>Opens the window and its audio device; throws when no display can be opened.</summary>
    public static Backends Create(RaylibOptions options)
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
