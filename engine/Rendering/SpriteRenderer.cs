using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, in sorting order (lower first).</summary>
public class SpriteRenderer : Component
{
    /// <summary>What is drawn; null draws nothing.</summary>
    public Sprite? sprite;
    /// <summary>Tint multiplied into every pixel; alpha fades the sprite.</summary>
    public Color color = Color.white;
    /// <summary>Lower orders are drawn first (further back); equal orders in the order the renderers were enabled.</summary>
    public int sortingOrder;
    /// <summary>Mirror the sprite left to right (flipX) or top to bottom (flipY) about its pivot.</summary>
    public bool flipX, flipY;
    internal long _registration;

    /// <inheritdoc/>
    protected internal override void OnEnable() => EngineHost.Current.Render.Register(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => EngineHost.Current.Render.Unregister(this);

    /// <summary>World-space corners: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var b = sprite?.localBounds ?? default;
        var m = transform.worldMatrix;
        corners[0] = Vector3.Transform(new Vector3(b.xMin, b.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(b.xMax, b.yMin, 0), m);
        corners[2] = Vector3.Transform(new Vector3(b.xMax, b.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(b.xMin, b.yMax, 0), m);
    }

    /// <summary>True when the world point falls on an opaque pixel of the sprite (alpha above the threshold).</summary>
    public bool HitsOpaquePixel(Vector2 world, byte alphaThreshold = 16)
    {
        if (sprite == null) return false;
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        var b = sprite.localBounds;
        if (local.X < b.xMin || local.X >= b.xMax || local.Y < b.yMin || local.Y >= b.yMax) return false;
        var u = (local.X - b.xMin) / b.width;
        var v = (local.Y - b.yMin) / b.height;
        if (flipX) u = 1 - u;
        if (flipY) v = 1 - v;
        // clamped: the bottom and left edges (v or u = 0) map one past the last row or column otherwise
        var r = sprite.rect;
        var px = Math.Clamp((int)(r.x + u * r.width), (int)r.x, (int)(r.x + r.width) - 1);
        var py = Math.Clamp((int)(r.y + (1 - v) * r.height), (int)r.y, (int)(r.y + r.height) - 1);
        return sprite.texture.AlphaAt(px, py) > alphaThreshold;
    }
}
