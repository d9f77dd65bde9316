using Engine;
using Engine.Rendering;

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

/// <summary>Loads its sprite by path at the first frame and drops it when destroyed.</summary>
public class DynamicSprite : Component
{
    [CanBeEmpty] public string texturePath = "";

    protected override void Start()
    {
        var r = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (r == null || string.IsNullOrEmpty(texturePath)) return;
        var path = texturePath;
        PathSetting.MakeImageResourcePath(ref path);
        var sprites = Engine.Content.Resources.LoadAllSprites(path);
        if (sprites.Length > 0) r.sprite = sprites[0];
    }

    protected override void OnDestroy()
    {
        var r = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (r == null || !r.enabled) return;
        r.sprite = null;
        DynamicUnloader.ConfirmNeedUnload();
    }
}

/// <summary>Frees unreferenced resources at most once per check after sprites were dropped.</summary>
public class DynamicUnloader : Component
{
    public static bool needUnload;
    static DynamicUnloader? _inst;
    public float lastCheck;
    public const float checkDelay = 0.5f;
    bool _active;

    static DynamicUnloader() => StaticState.Register(() => { needUnload = false; _inst = null; });

    public static void ConfirmNeedUnload() => needUnload = true;

    protected override void Start()
    {
        if (_inst.IsAlive()) return;
        _inst = this;
        _active = true;
    }

    protected override void Update()
    {
        if (!_active) return;
        if (Time.time > lastCheck + checkDelay && needUnload)
        {
            Engine.Content.Resources.UnloadUnusedAssets();
            needUnload = false;
        }
    }
}
