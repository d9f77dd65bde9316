using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Starts making, on pool threads, the pictures a scene about to start will show first: those of the
/// enabled sprites and interface images of its active objects. The main thread meanwhile starts the
/// scene and plays its first update; its first drawing then finds them made, or waits for the one
/// still being made (a sprite is made once, under its own lock, whoever asks first).
/// </summary>
/// <remarks>
/// Safe beside the main thread because a pool thread only calls <see cref="Sprite.EnsureLoaded"/>,
/// which reads the picture's file, the disk cache and the store's raster size (set before this is
/// called) and nothing of the scene. Only the walk over the objects is on the caller's thread.
/// </remarks>
public static class PicturesAhead
{
    /// <summary>Queues the pictures of what is active under <paramref name="roots"/>; returns how many were queued.</summary>
    public static int Begin(IReadOnlyList<SceneObject> roots)
    {
        var found = new HashSet<Sprite>();
        foreach (var r in roots) Collect(r, found);
        foreach (var s in found) ThreadPool.QueueUserWorkItem(static s => s.EnsureLoaded(), s, preferLocal: false);
        return found.Count;
    }

    static void Collect(SceneObject o, HashSet<Sprite> into)
    {
        if (!o.activeSelf) return;
        foreach (var c in o._components)
        {
            if (!c.enabled) continue;
            var s = c switch
            {
                SpriteRenderer r when r.color.a > 0 => r.sprite,
                Image i when i.color.a > 0 => i.sprite,
                _ => null,
            };
            if (s is { isLoaded: false }) into.Add(s);
        }
        foreach (var child in o.transform._children) Collect(child.sceneObject, into);
    }
}
