using Engine;

/// <summary>Project folder names, and project paths turned into resource paths.</summary>
public static class PathSetting
{
    public const string dirBundleSrc = "Assets/AssetBundles_Src/";
    public const string dirGeneralResources = "Assets/Resources/";
    public const string dirItems = "Assets/Resources/ItemSprites/";
    public const string dirIcons = "Assets/ItemIcons/";

    public static void MakeImageResourcePath(ref string path)
    {
        int at = path.IndexOf(dirGeneralResources, StringComparison.Ordinal);
        if (at >= 0) path = path[(at + dirGeneralResources.Length)..];
        path = path.Replace(".png", "").Replace(".jpg", "");
    }

    public static bool IsPackagePath(string path, out string? packageName, out string? textureName)
    {
        packageName = null;
        textureName = null;
        if (path.StartsWith(dirBundleSrc, StringComparison.Ordinal))
        {
            try
            {
                var rest = path[dirBundleSrc.Length..];
                int slash = rest.IndexOf('/');
                if (slash < 0) throw new FormatException($"'{path}' names no texture inside its package");
                packageName = rest[..slash];
                textureName = rest[(slash + 1)..];
                return true;
            }
            catch (FormatException ex)
            {
                Log.Error("Some exception from IsPackagePath() watch next message");
                Log.Error(ex.Message);
            }
        }
        return false;
    }
}
