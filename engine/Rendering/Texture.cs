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

    /// <summary>A texture over <paramref name="rgba"/> (straight RGBA, 4 bytes a pixel, rows top to bottom), which it keeps without copying. Throws <see cref="ArgumentException"/> if the length is not width × height × 4.</summary>
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        this.name = name; this.width = width; this.height = height;
        _pixels = rgba;
        BuildMask();
    }

    /// <summary>A name for logs and debugging (usually the picture's).</summary>
    public string name { get; }
    /// <summary>Width in pixels.</summary>
    public int width { get; private set; }
    /// <summary>Height in pixels.</summary>
    public int height { get; private set; }
    /// <summary>Goes up with every <see cref="SetPixels"/>; the backend uploads again when it differs from what it holds.</summary>
    public int version { get; private set; }
    /// <summary>True once the render system has freed the backend copy and the pixels.</summary>
    public bool released { get; private set; }
    /// <summary>Backend-owned handle (GPU texture); the engine never looks inside.</summary>
    public object? backendHandle;
    /// <summary>The colours (straight RGBA, rows top to bottom); null once dropped after upload or released.</summary>
    public byte[]? pixels => _pixels;
    /// <summary>The colours can be made again (from a file), so the backend may drop them once it holds its own copy.</summary>
    public bool dropPixelsAfterUpload { get; set; }
    /// <summary>Every pixel fully opaque: drawn untinted it needs no blending.</summary>
    public bool opaque { get; private set; }
    /// <summary>Bytes kept in main memory: the colours (until dropped) and the hit mask.</summary>
    public long cpuBytes => (_pixels?.LongLength ?? 0) + _mask.LongLength * 8;

    /// <summary>Replaces size and colours (kept without copying) and asks for a new upload. Throws <see cref="ArgumentException"/> if the length is not w × h × 4.</summary>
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
    public void DropCpuPixels()
    {
        long freed = TakePixels();
        if (freed > 0 && freed >= BigPixelsBytes) BigPixelsDropped?.Invoke(freed);
    }

    // apart, so no temporary of the caller's frame keeps the colours alive while the event collects
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    long TakePixels()
    {
        long n = _pixels?.LongLength ?? 0;
        _pixels = null;
        return n;
    }

    /// <summary>Dropped colours of at least this many bytes raise <see cref="BigPixelsDropped"/>.</summary>
    public static long BigPixelsBytes { get; set; } = 4L << 20;

    /// <summary>
    /// Raised on the dropping thread with the bytes freed when a big picture's colours are dropped after upload.
    /// Until collected they sit beside the driver's copy (a software driver keeps it in main memory), so
    /// a host may hand the space back at once rather than after the frame's other uploads.
    /// </summary>
    public static event Action<long>? BigPixelsDropped;

    internal void MarkReleased() { released = true; _pixels = null; }

    /// <summary>A texture of one colour, <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static Texture Solid(string name, int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        byte r = (byte)(c.r * 255), g = (byte)(c.g * 255), b = (byte)(c.b * 255), a = (byte)(c.a * 255);
        for (int i = 0; i < w * h; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = a; }
        return new Texture(name, w, h, px);
    }
}
