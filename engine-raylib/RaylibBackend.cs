using Engine.Platform;

namespace Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed class RaylibOptions
{
    /// <summary>Window size in screen units before any hi-DPI scaling.</summary>
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    /// <summary>The size is in real pixels (a size remembered from the last run), not scaled for the display.</summary>
    public bool SizeInPixels { get; init; }
    public RaylibIcon? Icon { get; init; }
}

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
