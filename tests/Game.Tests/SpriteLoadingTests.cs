/*
 * Checks how authored image paths become resource paths or split into package and texture, and how
 * dynamic sprites are loaded and released. The path theories call PathSetting directly. The
 * frame-based tests build objects through Dynamic, which runs one frame so that loading has
 * happened before they look at the renderer. Destroying such an object can raise the static
 * DynamicUnloader.needUnload, which an unloader in the scene clears on a later frame.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests;

public class SpriteLoadingTests
{
    [Theory]
    [InlineData("Assets/Resources/ItemSprites/Hats/hat01.png", "ItemSprites/Hats/hat01")]
    [InlineData("Assets/Resources/art/ui/icon_star.jpg", "art/ui/icon_star")]
    [InlineData("Project/Assets/Resources/a.png.png", "a")]
    [InlineData("art/plain", "art/plain")]
    public void Project_paths_become_resource_paths(string path, string expected)
    {
        // The path is rewritten in place through ref. Both extensions of a.png.png go, leaving a,
        // while a path without the resources folder, such as art/plain, comes back unchanged.
        PathSetting.MakeImageResourcePath(ref path);
        Assert.Equal(expected, path);
    }

    [Theory]
    [InlineData("Assets/AssetBundles_Src/pack/tex/a", true, "pack", "tex/a", false)]
    [InlineData("Assets/Other/x", false, null, null, false)]
    [InlineData("Assets/AssetBundles_Src/pack", false, null, null, true)]
    public void Package_paths_split_into_package_and_texture(string path, bool result, string? package, string? texture, bool logsError)
    {
        using var t = new TestHost();
        Assert.Equal(result, PathSetting.IsPackagePath(path, out var p, out var tex));
        Assert.Equal(package, p);
        Assert.Equal(texture, tex);
        // A package folder with no texture below it gives false and this log entry, while a path
        // outside the bundles folder gives false silently.
        Assert.Equal(logsError, t.Errors.Contains("Some exception from IsPackagePath() watch next message"));
    }

    static (SceneObject obj, SpriteRenderer r) Dynamic(TestHost t, string path, Sprite? authored)
    {
        var o = new SceneObject("Dyn");
        var d = o.AddComponent<DynamicSprite>();
        d.texturePath = path;
        var child = new SceneObject("Art");
        child.transform.SetParent(o.transform, false);
        var r = child.AddComponent<SpriteRenderer>();
        r.sprite = authored;
        t.AddToScene(o);
        t.Host.RunFrames(1);
        return (o, r);
    }

    [Fact]
    public void Sprite_is_loaded_at_the_first_frame_and_dropped_with_one_unload()
    {
        using var t = new TestHost();
        t.AddToScene(new SceneObject("Unloader")).AddComponent<DynamicUnloader>();
        var authored = Sprite.FromTexture(Texture.Solid("authored", 2, 2, Color.white));
        var (keep, kr) = Dynamic(t, "", authored);
        Assert.Same(authored, kr.sprite);

        var (a, ar) = Dynamic(t, "Assets/Resources/art/ui/icon_star.jpg", null);
        var (b, _) = Dynamic(t, "Assets/Resources/art/ui/icon_lock", null);
        Assert.Equal("icon_star", ar.sprite!.name);
        int cached = t.Host.Resources.CachedSpriteCount;

        t.Host.RunSeconds(0.6);
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        Assert.True(DynamicUnloader.needUnload);
        t.Host.RunFrames(1);
        Assert.False(DynamicUnloader.needUnload);
        // Two destroyed objects share one request, and the single frame above must drop both
        // sprites: from 5 cached, at most 3 may remain.
        Assert.True(t.Host.Resources.CachedSpriteCount <= cached - 2);
    }

    [Fact]
    public void Destroying_with_a_disabled_renderer_asks_for_no_unload()
    {
        using var t = new TestHost();
        var (o, r) = Dynamic(t, "Assets/Resources/art/ui/icon_star", null);
        r.enabled = false;
        SceneObject.Destroy(o);
        Assert.False(DynamicUnloader.needUnload);
    }
}
