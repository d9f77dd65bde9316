namespace Sdks.Screenshot;

/// <summary>The user's pictures folder as the desktop's user-dirs setting names it (it may be translated or moved).</summary>
public static class XdgUserDirs
{
    /// <summary>XDG_PICTURES_DIR from $XDG_CONFIG_HOME/user-dirs.dirs (default ~/.config), else ~/Pictures.</summary>
    public static string Pictures()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        string? text = null;
        try { text = File.ReadAllText(Path.Combine(config, "user-dirs.dirs")); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return Pictures(text, home);
    }

    /// <summary>
    /// Reads the file's XDG_PICTURES_DIR="..." line: a value is "$HOME/..." or an absolute path; a
    /// value naming the home folder itself means the user turned the folder off, so ~/Pictures is used.
    /// </summary>
    public static string Pictures(string? userDirsFile, string home)
    {
        var fallback = Path.Combine(home, "Pictures");
        if (userDirsFile == null) return fallback;
        string? found = null;
        foreach (var raw in userDirsFile.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1].Replace("\\\"", "\"");
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
            else if (!value.StartsWith('/')) continue;
            found = value; // the last assignment wins, as in the shell
        }
        if (found == null) return fallback;
        found = found.TrimEnd('/');
        if (found.Length == 0 || string.Equals(found, home.TrimEnd('/'), StringComparison.Ordinal)) return fallback;
        // a path that climbs out (..) is not a pictures folder we write into
        if (found.Split('/').Contains("..")) return fallback;
        return found;
    }
}
