using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// Places rectangles on a square page in rows ("shelves"): a rectangle goes on the first row tall
/// enough with room left, or opens a new row below. Freed places are kept and handed to a later
/// rectangle that fits inside one; a page whose places are all freed starts over empty.
/// </summary>
internal sealed class ShelfPacker
{
    struct Shelf { public int y, height, next; }
    readonly List<Shelf> _shelves = new();
    readonly List<(int x, int y, int w, int h)> _free = new();
    int _bottom;

    public ShelfPacker(int size) { Size = size; }
    public int Size { get; }
    /// <summary>Places handed out and not freed.</summary>
    public int Live { get; private set; }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Size || h > Size) return false;
        // the smallest freed place it fits in
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.w >= w && f.h >= h && (best < 0 || f.w * f.h < _free[best].w * _free[best].h)) best = i;
        }
        if (best >= 0)
        {
            (x, y, _, _) = _free[best];
            _free.RemoveAt(best);
            Live++;
            return true;
        }
        // the row that wastes least height
        int row = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.height >= h && Size - s.next >= w && (row < 0 || s.height < _shelves[row].height)) row = i;
        }
        if (row < 0)
        {
            if (Size - _bottom < h) return false;
            _shelves.Add(new Shelf { y = _bottom, height = h });
            _bottom += h;
            row = _shelves.Count - 1;
        }
        var shelf = _shelves[row];
        x = shelf.next; y = shelf.y;
        shelf.next += w;
        _shelves[row] = shelf;
        Live++;
        return true;
    }

    public void Free(int x, int y, int w, int h)
    {
        if (Live <= 0) return;
        if (--Live == 0) { _shelves.Clear(); _free.Clear(); _bottom = 0; return; }
        _free.Add((x, y, w, h));
    }
}

/// <summary>
/// Small pictures share a few large textures, so a frame that draws many of them switches texture
/// rarely and the renderer sends them in one geometry call. Each picture sits in its own place with a
/// border of copies of its edge pixels, so linear filtering at its edges never reads a neighbour.
/// </summary>
internal sealed unsafe class SdlAtlas : IDisposable
{
    /// <summary>Largest side of a picture that goes on a shared page; larger ones get their own texture.</summary>
    public const int MaxSide = 512;
    /// <summary>Edge pixels repeated around each picture.</summary>
    public const int Pad = 2;
    /// <summary>
    /// Largest page made, whatever the renderer allows: a page holds its whole size in memory from the
    /// first picture on (a software driver keeps it in main memory), and the interface's pictures of
    /// one screen fill little of a 2048² page.
    /// </summary>
    public const int MaxPageSize = 1024;

    internal sealed class Page
    {
        public SDL_Texture* texture;
        public ShelfPacker packer = null!;
    }

    readonly SDL_Renderer* _renderer;
    readonly List<Page> _pages = new();
    readonly int _size;
    byte[] _scratch = Array.Empty<byte>();

    public SdlAtlas(SDL_Renderer* renderer, int pageSize)
    {
        _renderer = renderer;
        _size = Math.Min(pageSize, MaxPageSize);
    }

    public int PageCount => _pages.Count;
    public int PageSize => _size;

    public bool Fits(int w, int h) => w > 0 && h > 0 && w <= MaxSide && h <= MaxSide && w + 2 * Pad <= _size && h + 2 * Pad <= _size;

    /// <summary>A place for a w×h picture (its inner corner in x, y), on an existing page or a new one; null when no page can be made.</summary>
    public Page? Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        foreach (var p in _pages)
            if (p.packer.TryPlace(pw, ph, out x, out y)) { x += Pad; y += Pad; return p; }
        // every page is full: spill onto a new one
        var t = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, _size, _size);
        if (t == null) return null;
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        var page = new Page { texture = t, packer = new ShelfPacker(_size) };
        _pages.Add(page);
        page.packer.TryPlace(pw, ph, out x, out y);
        x += Pad; y += Pad;
        return page;
    }

    /// <summary>Writes a picture's colours into its place, with its edge pixels repeated around it.</summary>
    public void Write(Page page, int x, int y, int w, int h, byte[] rgba)
    {
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        int need = pw * ph * 4;
        if (_scratch.Length < need) _scratch = new byte[need];
        PadEdges(rgba, w, h, _scratch);
        var rect = new SDL_Rect { x = x - Pad, y = y - Pad, w = pw, h = ph };
        fixed (byte* p = _scratch) SDL_UpdateTexture(page.texture, &rect, (IntPtr)p, pw * 4);
    }

    /// <summary>The picture's pixels framed by <see cref="Pad"/> copies of its outermost row and column on each side.</summary>
    internal static void PadEdges(ReadOnlySpan<byte> rgba, int w, int h, Span<byte> into)
    {
        int pw = w + 2 * Pad, row = w * 4, prow = pw * 4;
        for (int py = 0; py < h + 2 * Pad; py++)
        {
            int sy = Math.Clamp(py - Pad, 0, h - 1);
            var src = rgba.Slice(sy * row, row);
            var dst = into.Slice(py * prow, prow);
            src.CopyTo(dst.Slice(Pad * 4));
            for (int i = 0; i < Pad; i++)
            {
                src.Slice(0, 4).CopyTo(dst.Slice(i * 4));
                src.Slice(row - 4, 4).CopyTo(dst.Slice((Pad + w + i) * 4));
            }
        }
    }

    public void Free(Page page, int x, int y, int w, int h)
    {
        page.packer.Free(x - Pad, y - Pad, w + 2 * Pad, h + 2 * Pad);
        if (page.packer.Live == 0)
        {
            SDL_DestroyTexture(page.texture);
            _pages.Remove(page);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) SDL_DestroyTexture(p.texture);
        _pages.Clear();
    }
}
