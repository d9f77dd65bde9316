using Engine;
using Engine.Rendering;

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
