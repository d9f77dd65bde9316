using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Raylib;

// Small pictures made from files (interface art, icons) share large GPU textures, so the quads
// drawn one after another from them go out as one batch instead of one draw each.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>One shared GPU texture, filled shelf by shelf; freed once its last picture is.</summary>
    sealed class AtlasPage
    {
        public Texture2D texture;
        public int shelfY, shelfHeight, cursorX, live;
        public bool full;
    }

    const int PageSide = 2048, MaxAtlasSide = 512, Padding = 2;
    readonly List<AtlasPage> _pages = new();

    /// <summary>Pictures shared in atlas pages; false puts every picture in a texture of its own.</summary>
    public bool UseAtlas { get; set; } = Environment.GetEnvironmentVariable("DRESSUP_NO_ATLAS") != "1";

    public int AtlasPageCount => _pages.Count;

    /// <summary>
    /// A picture can share a page when it is small, will not change, and its outermost pixels are
    /// clear: sampling then meets the page's clear padding exactly where it met the clamped edge.
    /// </summary>
    static bool FitsAtlas(EngineTexture t, byte[] px)
    {
        if (!t.dropPixelsAfterUpload || t.width > MaxAtlasSide || t.height > MaxAtlasSide) return false;
        int w = t.width, h = t.height;
        for (int x = 0; x < w; x++)
            if (px[x * 4 + 3] != 0 || px[((h - 1) * w + x) * 4 + 3] != 0) return false;
        for (int y = 0; y < h; y++)
            if (px[(y * w) * 4 + 3] != 0 || px[(y * w + w - 1) * 4 + 3] != 0) return false;
        return true;
    }

    GpuTexture? UploadToAtlas(EngineTexture texture, byte[] px)
    {
        int w = texture.width + Padding, h = texture.height + Padding;
        AtlasPage? page = null;
        int x = 0, y = 0;
        foreach (var p in _pages)
        {
            if (p.full) continue;
            if (TryPlace(p, w, h, out x, out y)) { page = p; break; }
        }
        if (page == null)
        {
            var blank = new byte[PageSide * PageSide * 4];
            uint id;
            fixed (byte* b = blank) id = Rlgl.LoadTexture(b, PageSide, PageSide, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return null;
            page = new AtlasPage { texture = new Texture2D { Id = id, Width = PageSide, Height = PageSide, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
            SetTextureFilter(page.texture, TextureFilter.Bilinear);
            SetTextureWrap(page.texture, TextureWrap.Clamp);
            _pages.Add(page);
            if (!TryPlace(page, w, h, out x, out y)) return null;
        }
        fixed (byte* p = px) Rlgl.UpdateTexture(page.texture.Id, x, y, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, p);
        page.live++;
        return new GpuTexture
        {
            texture = page.texture, version = texture.version, page = page,
            su = texture.width / (float)PageSide, sv = texture.height / (float)PageSide,
            ou = x / (float)PageSide, ov = y / (float)PageSide,
        };
    }

    static bool TryPlace(AtlasPage p, int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (p.cursorX + w > PageSide)
        {
            // next shelf
            p.shelfY += p.shelfHeight;
            p.shelfHeight = 0;
            p.cursorX = 0;
        }
        if (p.shelfY + h > PageSide) { if (p.cursorX == 0 && p.shelfHeight == 0) p.full = true; return false; }
        x = p.cursorX + Padding / 2;
        y = p.shelfY + Padding / 2;
        p.cursorX += w;
        p.shelfHeight = Math.Max(p.shelfHeight, h);
        return true;
    }

    void ReleaseFromAtlas(GpuTexture gpu)
    {
        var page = gpu.page!;
        if (--page.live > 0) return;
        // an empty page goes: its space is not reused piece by piece
        UnloadTexture(page.texture);
        _pages.Remove(page);
    }
}
