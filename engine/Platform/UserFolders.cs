namespace Engine.Platform;

/// <summary>The desktop system the folders are worked out for.</summary>
public enum DesktopSystem
{
    /// <summary>Linux and other free desktops (XDG folders).</summary>
    Linux,
    /// <summary>macOS (~/Library folders).</summary>
    MacOS,
    /// <summary>Windows (%LOCALAPPDATA% and the known folders).</summary>
    Windows,
}

/// <summary>
/// What the folder rules read from the running system: which system it is, its environment and the
/// base library's special folders. Tests make one for another system.
/// </summary>
public sealed record SystemPlaces(DesktopSystem System, Func<string, string?> Environment, Func<Environment.SpecialFolder, string> SpecialFolder)
{
    /// <summary>The system this process runs on, with its real environment and special folders.</summary>
    public static SystemPlaces Current { get; } = new(
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux,
        global::System.Environment.GetEnvironmentVariable,
        f => global::System.Environment.GetFolderPath(f, global::System.Environment.SpecialFolderOption.DoNotVerify));
}

/// <summary>
/// Where the game keeps things on each system: saves and the log in the user's application data
/// (~/.local/share or $XDG_DATA_HOME on Linux, ~/Library/Application Support on macOS, %LOCALAPPDATA%
/// on Windows), rebuildable pictures in the user's cache, photos in the user's pictures folder.
/// The Linux places are the ones the game has always used, so nothing a player has moves.
/// </summary>
public static class UserFolders
{
    /// <summary>The folder the game's own places are named, inside each of the user's base folders.</summary>
    public const string GameFolder = "DressUpStudio";

    /// <summary>The game's data folder.</summary>
    public static string Data(SystemPlaces? places = null)
    {
        places ??= SystemPlaces.Current;
        var root = places.SpecialFolder(Environment.SpecialFolder.LocalApplicationData);
        if (places.System == DesktopSystem.Linux && Rooted(places.Environment("XDG_DATA_HOME")) is { } xdg) root = xdg;
        if (!Path.IsPathRooted(root))
        {
            // no profile to speak of (a service account): the home folder's usual place, else the temporary folder
            var home = Home(places);
            root = home == null ? Path.GetTempPath() : places.System switch
            {
                DesktopSystem.MacOS => Path.Combine(home, "Library", "Application Support"),
                DesktopSystem.Windows => Path.Combine(home, "AppData", "Local"),
                _ => Path.Combine(home, ".local", "share"),
            };
        }
        return Path.Combine(root, GameFolder);
    }

    /// <summary>The game's cache folder: $XDG_CACHE_HOME or ~/.cache on Linux, ~/Library/Caches on macOS, a Cache folder in the local application data on Windows.</summary>
    public static string Cache(SystemPlaces? places = null)
    {
        places ??= SystemPlaces.Current;
        switch (places.System)
        {
            case DesktopSystem.Windows:
                return Path.Combine(Data(places), "Cache");
            case DesktopSystem.MacOS:
                return Path.Combine(Home(places) ?? Path.GetTempPath(), "Library", "Caches", GameFolder);
            default:
                var root = Rooted(places.Environment("XDG_CACHE_HOME"))
                    ?? (Home(places) is { } home ? Path.Combine(home, ".cache") : Path.GetTempPath());
                return Path.Combine(root, GameFolder);
        }
    }

    /// <summary>
    /// The user's pictures folder: on Linux $XDG_PICTURES_DIR, else what the desktop's user-dirs
    /// setting names (<paramref name="linuxUserDirs"/>); elsewhere the system's Pictures folder.
    /// </summary>
    public static string Pictures(Func<string> linuxUserDirs, SystemPlaces? places = null)
    {
        places ??= SystemPlaces.Current;
        if (places.System == DesktopSystem.Linux)
            return Rooted(places.Environment("XDG_PICTURES_DIR")) ?? linuxUserDirs();
        var pictures = places.SpecialFolder(Environment.SpecialFolder.MyPictures);
        if (Path.IsPathRooted(pictures)) return pictures;
        return Path.Combine(Home(places) ?? Path.GetTempPath(), "Pictures");
    }

    static string? Home(SystemPlaces places)
    {
        var home = places.SpecialFolder(Environment.SpecialFolder.UserProfile);
        return Path.IsPathRooted(home) ? home : null;
    }

    // the XDG rules ignore a relative value
    static string? Rooted(string? value) => !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;
}
