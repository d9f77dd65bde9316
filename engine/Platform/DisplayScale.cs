using System.Globalization;

namespace Engine.Platform;

/// <summary>How big one logical pixel is on this display, and a window size that fits it.</summary>
public static class DisplayScale
{
    // read once: the windows ask every frame, and the desktop sets it before the game starts
    static readonly string? s_gdkScale = Environment.GetEnvironmentVariable("GDK_SCALE");

    /// <summary>
    /// GDK_SCALE when the desktop sets it (as GNOME and others do for hi-DPI screens), else the scale
    /// the window library reports (from Xft.dpi on X11), else 1.
    /// </summary>
    public static float Read(float libraryScale, string? gdkScale = null)
    {
        gdkScale ??= s_gdkScale;
        if (!string.IsNullOrWhiteSpace(gdkScale)
            && float.TryParse(gdkScale, NumberStyles.Float, CultureInfo.InvariantCulture, out var g) && float.IsFinite(g) && g is >= 0.5f and <= 8f)
            return g;
        return float.IsFinite(libraryScale) && libraryScale is >= 0.5f and <= 8f ? libraryScale : 1f;
    }

    /// <summary>
    /// The size to open a window of <paramref name="width"/>x<paramref name="height"/> pixels on a
    /// <paramref name="monitorWidth"/>x<paramref name="monitorHeight"/> screen: the same when it fits,
    /// else shrunk keeping its shape, with room for a title bar and panels.
    /// </summary>
    public static (int width, int height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        float fit = MathF.Min(1f, MathF.Min(monitorWidth * 0.95f / width, (monitorHeight - 80) * 0.95f / height));
        if (fit >= 1f || fit <= 0) return (width, height);
        return (Math.Max(160, (int)(width * fit)), Math.Max(160, (int)(height * fit)));
    }
}
