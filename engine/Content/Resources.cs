using Engine.Audio;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Resources of the running host.</summary>
public static class Resources
{
    static ResourceStore S => EngineHost.Current.Resources;
    public static string? LoadText(string path) => S.LoadText(path);
    public static byte[]? LoadBytes(string path) => S.LoadBytes(path);
    public static Sprite? LoadSprite(string path) => S.LoadSprite(path);
    public static Sprite[] LoadAllSprites(string path) => S.LoadAllSprites(path);
    public static SceneObject? LoadTemplate(string path) => S.LoadTemplate(path);
    public static AudioClip? LoadAudio(string path) => S.LoadAudio(path);
    public static int UnloadUnusedAssets() => S.UnloadUnused();
    /// <summary>Lets go of the pixels of pictures the next frame does not show (they are made again when needed).</summary>
    public static void ReleaseUnshown() => S.ReleaseUnshown();
}
