namespace Engine.Platform;

/// <summary>Integer pixel rectangle, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
