using Engine.Audio;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Resources of the running host.</summary>
public static class Resources
{
    static ResourceStore S => EngineHost.Current.Resources;
    /// <inheritdoc cref="ResourceStore.LoadText"/>
    public static string? LoadText(string path) => S.LoadText(path);
    /// <inheritdoc cref="ResourceStore.LoadBytes"/>
    public static byte[]? LoadBytes(string path) => S.LoadBytes(path);
    /// <inheritdoc cref="ResourceStore.LoadSprite"/>
    public static Sprite? LoadSprite(string path) => S.LoadSprite(path);
    /// <inheritdoc cref="ResourceStore.LoadAllSprites"/>
    public static Sprite[] LoadAllSprites(string path) => S.LoadAllSprites(path);
    /// <inheritdoc cref="ResourceStore.LoadTemplate"/>
    public static SceneObject? LoadTemplate(string path) => S.LoadTemplate(path);
    /// <inheritdoc cref="ResourceStore.LoadAudio"/>
    public static AudioClip? LoadAudio(string path) => S.LoadAudio(path);
    /// <inheritdoc cref="ResourceStore.UnloadUnused"/>
    public static int UnloadUnusedAssets() => S.UnloadUnused();
    /// <summary>Lets go of the pixels of pictures the next frame does not show (they are made again when needed).</summary>
    public static void ReleaseUnshown() => S.ReleaseUnshown();
}
