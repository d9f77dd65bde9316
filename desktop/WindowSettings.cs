using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Services;
using SkiaSharp;

namespace DressUp.Desktop;

/// <summary>The window as the player left it (its place, size, maximised or full screen) and its icon.</summary>
public static class WindowSettings
{
    /// <summary>Where the window stood, in logical units (<see cref="WindowPlacement.Format"/>).</summary>
    public const string PlacementKey = "window_placement";
    /// <summary>The size in pixels that builds before the placement remembered; read when there is no placement.</summary>
    public const string SizeKey = "window_size";
    public const string IconFile = "dressup-studio.png";
    /// <summary>
    /// A copy of the place in a small file of the data folder, written with the key: a start reads it
    /// at once and opens the window while the preference store is still opening on its own thread.
    /// </summary>
    public const string PlacementFile = "window.txt";

    /// <summary>The place kept in the data folder's small file, or null when there is none to read.</summary>
    public static string? ReadKeptPlacement(string dataDir)
    {
        try
        {
            var folder = new DataFolder(dataDir);
            return folder.Exists(PlacementFile) ? folder.ReadSmallText(PlacementFile, 256).Trim() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; } // the store has it too
    }

    /// <summary>
    /// --screen when given (size only), else the place remembered from the last run (<paramref name="keptPlacement"/>
    /// when it reads as one, else the preference store's), else the default (scaled for the display).
    /// </summary>
    public static WindowOptions Options(LaunchOptions options, IPreferenceStore prefs, string? keptPlacement = null)
    {
        var icon = TakeIcon();
        if (!options.ScreenGiven)
        {
            if ((WindowPlacement.Parse(keptPlacement ?? "") ?? WindowPlacement.Parse(prefs.GetString(PlacementKey, ""))) is { } place)
                return new WindowOptions { Width = place.Width, Height = place.Height, Placement = place, Icon = icon };
            if (ParseSize(prefs.GetString(SizeKey, "")) is var (w, h))
                return new WindowOptions { Width = w, Height = h, SizeInPixels = true, Icon = icon };
        }
        return new WindowOptions { Width = options.ScreenWidth, Height = options.ScreenHeight, Icon = icon };
    }

    public static void Remember(EngineHost host)
    {
        var win = host.Backends.Window;
        if (win.IsHeadless || win.Placement is not { } place) return;
        try { host.Prefs.SetString(PlacementKey, place.Format()); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            host.Log.Write(LogLevel.Error, "Window: size not remembered: " + ex.Message);
        }
        try { host.Data.WriteAllText(PlacementFile, place.Format() + "\n"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the next start waits for the store instead
            host.Log.Write(LogLevel.Info, "Window: " + PlacementFile + " not written (" + ex.Message + "); the place is in the preferences");
        }
    }

    /// <summary>F11 (and Control+Command+F on a Mac) switches the window to full screen and back.</summary>
    public static void AttachFullscreenKeys(EngineHost host)
    {
        var win = host.Backends.Window;
        if (win.IsHeadless) return;
        bool mac = OperatingSystem.IsMacOS();
        host.BeforeRender += () => { if (FullscreenKeyPressed(host.Input, mac)) win.Fullscreen = !win.Fullscreen; };
    }

    public static bool FullscreenKeyPressed(InputState input, bool mac) =>
        input.GetKeyDown(Key.F11)
        || (mac && input.GetKeyDown(Key.F)
            && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl))
            && (input.GetKey(Key.LeftSuper) || input.GetKey(Key.RightSuper)));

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

    static Task<WindowIcon?>? s_icon;

    /// <summary>Decodes the window's icon on a pool thread (the picture library loads meanwhile); the window's options take it.</summary>
    public static void BeginLoadingIcon() =>
        s_icon ??= Task.Run(static () => { try { return LoadIcon(Path.Combine(AppContext.BaseDirectory, IconFile)); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; } });

    static WindowIcon? TakeIcon()
    {
        var pending = Interlocked.Exchange(ref s_icon, null);
        return pending != null ? pending.GetAwaiter().GetResult() : LoadIcon(Path.Combine(AppContext.BaseDirectory, IconFile));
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
