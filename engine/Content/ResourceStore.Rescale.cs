using Engine.Rendering;

namespace Engine.Content;

public sealed partial class ResourceStore
{
    /// <summary>
    /// A new raster size for vector pictures (the display scale changed while running): pictures made
    /// from now on use it, and the vector pictures already made let go of their pixels, so each is
    /// made again, sharp, when next drawn. Pictures whose texture someone holds directly stay as they
    /// are. Returns how many were let go.
    /// </summary>
    public int Rescale(float rasterScale, int opaqueMaxSide)
    {
        if (rasterScale == RasterScale && opaqueMaxSide == OpaqueMaxSide) return 0;
        RasterScale = rasterScale;
        OpaqueMaxSide = opaqueMaxSide;
        KeyValuePair<string, Sprite>[] all;
        lock (_sprites) all = _sprites.ToArray();
        int n = 0;
        foreach (var (key, sprite) in all)
        {
            if (!sprite.isLoaded || !sprite.canReload || _failed.ContainsKey(sprite)) continue;
            // bitmaps have one size whatever the scale
            if (Guard(key, () => ResolveFile(key, SpriteExt)) is not { } file || !file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) continue;
            if (sprite.Evict() is not { } texture) continue;
            _host?.Render.QueueRelease(texture);
            n++;
        }
        return n;
    }
}
