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
    /// <summary>Where the window stood when the game last closed (logical units); it then opens there instead of centred.</summary>
    public Engine.Platform.WindowPlacement? Placement { get; init; }
}
