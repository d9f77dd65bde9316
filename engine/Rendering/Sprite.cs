using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Pixels in main memory (straight RGBA, rows top to bottom). The backend uploads them on first
/// use and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Texture
{
    byte[]? _pixels;
    // one bit per pixel: alpha above HitAlpha
    ulong[] _mask = Array.Empty<ulong>();

    /// <summary>Alpha at or below which a pixel counts as clear for hit tests.</summary>
    public const byte HitAlpha = 16;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        this.name = name; this.width = width; this.height = height;
        _pixels = rgba;
        BuildMask();
    }

    public string name { get; }
    public int width { get; private set; }
    public int height { get; private set; }
    public int version { get; private set; }
    public bool released { get; private set; }
    /// <summary>Backend-owned handle (GPU texture); the engine never looks inside.</summary>
    public object? backendHandle;
    public byte[]? pixels => _pixels;
    /// <summary>The colours can be made again (from a file), so the backend may drop them once it holds its own copy.</summary>
    public bool dropPixelsAfterUpload { get; set; }
    /// <summary>Every pixel fully opaque: drawn untinted it needs no blending.</summary>
    public bool opaque { get; private set; }
    /// <summary>Bytes kept in main memory: the colours (until dropped) and the hit mask.</summary>
    public long cpuBytes => (_pixels?.LongLength ?? 0) + _mask.LongLength * 8;

    public void SetPixels(int w, int h, byte[] rgba)
    {
        if (rgba.Length != w * h * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        width = w; height = h; _pixels = rgba;
        BuildMask();
        version++;
    }

    // Hit tests need only solid or clear, so the alpha channel is kept as a bit mask (1/32 of the colours).
    void BuildMask()
    {
        var n = width * height;
        var m = new ulong[(n + 63) >> 6];
        var p = _pixels!;
        bool all = true;
        for (int i = 0; i < n; i++)
        {
            var a = p[i * 4 + 3];
            if (a > HitAlpha) m[i >> 6] |= 1UL << (i & 63);
            if (a != 255) all = false;
        }
        _mask = m;
        opaque = all;
    }

    /// <summary>255 where the pixel is solid for hit tests (alpha above <see cref="HitAlpha"/>), else 0; 0 outside (origin top-left).</summary>
    public byte AlphaAt(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return 0;
        int i = y * width + x;
        return (_mask[i >> 6] & (1UL << (i & 63))) != 0 ? (byte)255 : (byte)0;
    }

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

/// <summary>What a picture becomes once made: its texture region, pivot, scale and slice border.</summary>
public readonly record struct SpriteData(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default);

/// <summary>
/// A region of a texture with a pivot and a pixels-per-unit scale. World size = pixel size / pixelsPerUnit.
/// A sprite loaded from a file is made when first used (any of its members), on whichever thread asks
/// first; <see cref="Evict"/> lets its pixels go while the sprite stays valid and is made again on demand.
/// </summary>
public sealed class Sprite
{
    readonly Func<SpriteData>? _make;
    readonly object? _gate;
    volatile StrongBox<SpriteData>? _data;

    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        this.name = name;
        _data = new StrongBox<SpriteData>(new SpriteData(texture, rect, pivot, pixelsPerUnit, border));
    }

    /// <summary>A sprite made by <paramref name="make"/> when first used.</summary>
    public Sprite(string name, Func<SpriteData> make)
    {
        this.name = name;
        _make = make;
        _gate = new object();
    }

    static int s_made;
    /// <summary>Pictures made from their files so far in this process (the benchmark reports it).</summary>
    public static int MadeCount => s_made;

    public string name { get; }
    /// <summary>True once the picture has been made (always for a sprite built from a texture).</summary>
    public bool isLoaded => _data != null;
    /// <summary>True when the picture can be dropped and made again.</summary>
    public bool canReload => _make != null;

    SpriteData Data
    {
        get
        {
            var d = _data;
            return d != null ? d.Value : Load();
        }
    }

    SpriteData Load()
    {
        lock (_gate!)
        {
            var d = _data;
            if (d != null) return d.Value;
            var made = _make!();
            _data = new StrongBox<SpriteData>(made);
            Interlocked.Increment(ref s_made);
            return made;
        }
    }

    /// <summary>Makes the picture now if it is not made yet (safe from any thread).</summary>
    public void EnsureLoaded() { _ = Data; }

    /// <summary>Lets go of the made picture; returns its texture for the backend to free, or null.</summary>
    public Texture? Evict()
    {
        if (_make == null || pinned) return null;
        lock (_gate!)
        {
            var d = _data;
            _data = null;
            return d?.Value.texture;
        }
    }

    public Texture texture => Data.texture;
    /// <summary>Region in texture pixels, origin top-left.</summary>
    public Rect rect => Data.rect;
    /// <summary>Pivot as a fraction of the rect, origin bottom-left (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot => Data.pivot;
    public float pixelsPerUnit => Data.pixelsPerUnit;
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border => Data.border;
    /// <summary>Resource path it was loaded from, if any.</summary>
    public string? resourcePath { get; internal set; }
    /// <summary>Drawn frame in which the sprite was last drawn (see <see cref="RenderSystem.frameStamp"/>).</summary>
    internal int lastDrawnFrame = -1;
    /// <summary>Its texture is held directly by someone, so the picture must stay made.</summary>
    internal bool pinned;

    public Vector2 worldSize
    {
        get { var d = Data; return new(d.rect.width / d.pixelsPerUnit, d.rect.height / d.pixelsPerUnit); }
    }

    /// <summary>Local-space rectangle of the sprite (world units before the object's transform).</summary>
    public Rect localBounds
    {
        get
        {
            var d = Data;
            var s = new Vector2(d.rect.width / d.pixelsPerUnit, d.rect.height / d.pixelsPerUnit);
            return new Rect(-d.pivot.X * s.X, -d.pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>UV rectangle (0..1, top-left origin).</summary>
    public Rect uv
    {
        get
        {
            var d = Data;
            var t = d.texture;
            return new(d.rect.x / t.width, d.rect.y / t.height, d.rect.width / t.width, d.rect.height / t.height);
        }
    }

    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100) =>
        new(t.name, t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Makes every sprite of the list that is not made yet, several at once when there are several.</summary>
    public static void LoadAll(List<Sprite> sprites)
    {
        if (sprites.Count == 0) return;
        if (sprites.Count == 1) { sprites[0].EnsureLoaded(); return; }
        Parallel.For(0, sprites.Count, i => sprites[i].EnsureLoaded());
    }

    public override string ToString() => name;
}
