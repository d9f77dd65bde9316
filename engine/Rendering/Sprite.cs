using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Pixels in main memory (straight RGBA, rows top to bottom). The backend uploads them on first
/// use and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Texture
{
    byte[]? _pixels;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        this.name = name; this.width = width; this.height = height;
        _pixels = rgba;
        BuildAlpha();
    }

    public string name { get; }
    public int width { get; private set; }
    public int height { get; private set; }
    public int version { get; private set; }
    public bool released { get; private set; }
    /// <summary>Backend-owned handle (GPU texture); the engine never looks inside.</summary>
    public object? backendHandle;
    /// <summary>Alpha channel kept for pixel-exact hit tests after the colour data went to the GPU.</summary>
    public byte[] alpha { get; private set; } = Array.Empty<byte>();
    public byte[]? pixels => _pixels;

    public void SetPixels(int w, int h, byte[] rgba)
    {
        if (rgba.Length != w * h * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        width = w; height = h; _pixels = rgba;
        BuildAlpha();
        version++;
    }

    void BuildAlpha()
    {
        var a = new byte[width * height];
        var p = _pixels!;
        for (int i = 0; i < a.Length; i++) a[i] = p[i * 4 + 3];
        alpha = a;
    }

    /// <summary>Alpha 0..255 at a pixel (origin top-left); 0 outside.</summary>
    public byte AlphaAt(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height ? alpha[y * width + x] : (byte)0;

    /// <summary>Frees the colour data once the backend holds its own copy.</summary>
    public void DropCpuPixels() => _pixels = null;

    internal void MarkReleased() { released = true; _pixels = null; }

    public static Texture Solid(string name, int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        byte r = (byte)(c.r * 255), g = (byte)(c.g * 255), b = (byte)(c.b * 255), a = (byte)(c.a * 255);
        for (int i = 0; i < w * h; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = a; }
        return new Texture(name, w, h, px);
    }
}

/// <summary>
/// A region of a texture with a pivot and a pixels-per-unit scale. World size = pixel size / pixelsPerUnit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        this.name = name; this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; this.border = border;
    }

    public string name { get; }
    public Texture texture { get; }
    /// <summary>Region in texture pixels, origin top-left.</summary>
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the rect, origin bottom-left (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    /// <summary>Resource path it was loaded from, if any.</summary>
    public string? resourcePath { get; internal set; }

    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local-space rectangle of the sprite (world units before the object's transform).</summary>
    public Rect localBounds
    {
        get
        {
            var s = worldSize;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>UV rectangle (0..1, top-left origin).</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100) =>
        new(t.name, t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => name;
}
