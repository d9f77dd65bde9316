using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Services;
using SkiaSharp;

namespace DressUp.Desktop;

/// <summary>The window as the player left it (its size) and its icon.</summary>
public static class WindowSettings
{
    public const string SizeKey = "window_size";
    public const string IconFile = "dressup-studio.png";

    /// <summary>--screen when given, else the size remembered from the last run, else the default (scaled for the display).</summary>
    public static WindowOptions Options(LaunchOptions options, IPreferenceStore prefs)
    {
        var icon = LoadIcon(Path.Combine(AppContext.BaseDirectory, IconFile));
        if (!options.ScreenGiven && ParseSize(prefs.GetString(SizeKey, "")) is var (w, h))
            return new WindowOptions { Width = w, Height = h, SizeInPixels = true, Icon = icon };
        return new WindowOptions { Width = options.ScreenWidth, Height = options.ScreenHeight, Icon = icon };
    }

    public static void Remember(EngineHost host)
    {
        var win = host.Backends.Window;
        if (win.IsHeadless) return;
        try { host.Prefs.SetString(SizeKey, $"{win.Width}x{win.Height}"); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            host.Log.Write(LogLevel.Error, "Window: size not remembered: " + ex.Message);
        }
    }

    /// <summary>"WxH" with sides a window can have, else null.</summary>
    public static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 160 and <= 16384)
            return (w, h);
        return null;
    }

    /// <summary>The icon as straight RGBA, or null when the file is missing or unreadable (the window then has the default).</summary>
    public static WindowIcon? LoadIcon(string file)
    {
        if (!File.Exists(file)) return null;
        using var decoded = SKBitmap.Decode(file);
        if (decoded == null) return null;
        using var rgba = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!decoded.CopyTo(rgba, SKColorType.Rgba8888)) return null;
        return new WindowIcon(rgba.Width, rgba.Height, rgba.Bytes);
    }
}
