namespace Engine.Platform;

/// <summary>A window icon: straight RGBA rows, top to bottom.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba);

/// <summary>How the desktop window starts, whichever backend opens it.</summary>
public sealed class WindowOptions
{
    /// <summary>The title the window opens with.</summary>
    public const string Title = "Dress Up Studio";
    /// <summary>Window size in logical pixels, before the display scale.</summary>
    public int Width { get; init; } = 720;
    /// <summary>Window height in logical pixels, before the display scale (unless <see cref="SizeInPixels"/>).</summary>
    public int Height { get; init; } = 1280;
    /// <summary>The size is in real pixels (a size remembered from the last run), not scaled for the display.</summary>
    public bool SizeInPixels { get; init; }
    /// <summary>The window's icon; null keeps the system's default.</summary>
    public WindowIcon? Icon { get; init; }
    /// <summary>Where the window stood when the game last closed (logical units); it then opens there instead of centred.</summary>
    public WindowPlacement? Placement { get; init; }
}
