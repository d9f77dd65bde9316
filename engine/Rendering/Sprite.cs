using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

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

    /// <summary>A sprite over a region of an existing texture: <paramref name="rect"/> in texture pixels (origin top-left), <paramref name="pivot"/> as a fraction of the rect (origin bottom-left), <paramref name="border"/> the nine-slice border in pixels (left, bottom, right, top).</summary>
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

    /// <summary>The picture's name (its file name for loaded pictures); also what <see cref="ToString"/> gives.</summary>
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

    /// <summary>The pixels it is cut from; reading it makes the picture now if it is not made yet.</summary>
    public Texture texture => Data.texture;
    /// <summary>Region in texture pixels, origin top-left.</summary>
    public Rect rect => Data.rect;
    /// <summary>Pivot as a fraction of the rect, origin bottom-left (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot => Data.pivot;
    /// <summary>Texture pixels per world unit: a sprite 100 pixels wide at 100 pixels per unit is one unit wide.</summary>
    public float pixelsPerUnit => Data.pixelsPerUnit;
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border => Data.border;
    /// <summary>Resource path it was loaded from, if any.</summary>
    public string? resourcePath { get; internal set; }
    /// <summary>Drawn frame in which the sprite was last drawn (see <see cref="RenderSystem.frameStamp"/>).</summary>
    internal int lastDrawnFrame = -1;
    /// <summary>Its texture is held directly by someone, so the picture must stay made.</summary>
    internal bool pinned;

    /// <summary>Size in world units at scale 1 (<see cref="rect"/> over <see cref="pixelsPerUnit"/>); makes the picture if needed.</summary>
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

    /// <summary>A sprite over the whole texture, pivot at the centre, named after the texture.</summary>
    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100) =>
        new(t.name, t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Makes every sprite of the list that is not made yet, several at once when there are several.</summary>
    public static void LoadAll(List<Sprite> sprites)
    {
        if (sprites.Count == 0) return;
        if (sprites.Count == 1) { sprites[0].EnsureLoaded(); return; }
        Parallel.For(0, sprites.Count, i => sprites[i].EnsureLoaded());
    }

    /// <summary>
    /// Makes every sprite of the list that is not made yet, several at once, and hands each to
    /// <paramref name="made"/> on the calling thread as soon as it is made (the caller makes some
    /// itself while none is ready). A fault in making is thrown here once every sprite was handed.
    /// </summary>
    public static void LoadAll(List<Sprite> sprites, Action<Sprite> made)
    {
        int n = sprites.Count;
        if (n == 0) return;
        if (n == 1) { sprites[0].EnsureLoaded(); made(sprites[0]); return; }
        var ready = new System.Collections.Concurrent.ConcurrentQueue<Sprite>();
        // not disposed: a maker may still signal after the last picture was taken
        var signal = new SemaphoreSlim(0);
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? fault = null;
        int next = -1;
        void MakeOne(int i)
        {
            try { sprites[i].EnsureLoaded(); }
            catch (Exception ex) { Interlocked.CompareExchange(ref fault, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex), null); }
        }
        void Work()
        {
            for (int i; (i = Interlocked.Increment(ref next)) < n;)
            {
                MakeOne(i);
                ready.Enqueue(sprites[i]);
                signal.Release();
            }
        }
        for (int k = Math.Min(n, Environment.ProcessorCount) - 1; k > 0; k--) ThreadPool.UnsafeQueueUserWorkItem(static w => w(), (Action)Work, preferLocal: false);
        for (int handed = 0; handed < n;)
        {
            while (ready.TryDequeue(out var s)) { made(s); handed++; }
            if (handed >= n) break;
            int i = Interlocked.Increment(ref next);
            if (i < n) { MakeOne(i); made(sprites[i]); handed++; }
            else signal.Wait();
        }
        fault?.Throw();
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
