using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Content;

/// <summary>
/// Turns picture files into sprites. Vector art: 100 units = 1 world unit, the canvas centre is the
/// pivot, rasterised at <c>rasterScale</c> pixels per unit and trimmed to its opaque pixels while keeping
/// the placement. Bitmaps: 100 pixels = 1 world unit, centred.
/// </summary>
internal static class SpriteImport
{
    public const float SvgUnitsPerWorldUnit = 100f;
    static readonly object s_skiaLock = new();

    // a small drawing with what the art uses (paths, gradients, opacity, groups, transforms)
    const string WarmUpSvg = "<svg xmlns='http://www.w3.org/2000/svg' width='16' height='16' viewBox='0 0 16 16'>"
        + "<defs><linearGradient id='g' x1='0' y1='0' x2='1' y2='1'><stop offset='0' stop-color='#f8c'/><stop offset='1' stop-color='#84f' stop-opacity='0.5'/></linearGradient>"
        + "<radialGradient id='r'><stop offset='0' stop-color='#fff'/><stop offset='1' stop-color='#000'/></radialGradient></defs>"
        + "<g transform='translate(1 1) scale(0.9)' opacity='0.9'><path d='M1 1 C5 0 9 4 14 2 L14 14 Q8 10 1 14 Z' fill='url(#g)' stroke='#333' stroke-width='0.5'/>"
        + "<ellipse cx='8' cy='8' rx='3' ry='2' fill='url(#r)'/><rect x='2' y='10' width='4' height='3' rx='1' fill='#0a0'/><circle cx='12' cy='5' r='1.5' fill='none' stroke='#00f'/></g></svg>";

    /// <summary>
    /// Draws a small picture on a pool thread, so the vector-art reader and the drawing code are
    /// loaded and compiled while the scene loads rather than when the first frame needs its pictures.
    /// </summary>
    public static void WarmUp() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = JsonSerializer.Deserialize<SpriteMeta>("{}");
            using var svg = new SKSvg();
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(WarmUpSvg));
            if (svg.Load(stream) is not { } picture) return;
            var rect = picture.CullRect;
            _ = CoversCanvas(picture, rect);
            var (x0, y0, x1, y1) = CoveredRegion(picture, rect, 1, 16, 16);
            var rgba = Draw(picture, rect, 1, x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
            _ = OpaqueBounds(rgba, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // only a head start: the real pictures report their own faults
        }
    });

    /// <summary>Settings every picture of a folder takes unless its own "name.ext.meta.json" says otherwise.</summary>
    public const string FolderMetaName = "folder.meta.json";

    public static SpriteMeta ReadMeta(string file)
    {
        var own = ReadMetaFile(file + ".meta.json");
        var folder = ReadMetaFile(Path.Combine(Path.GetDirectoryName(file) ?? "", FolderMetaName));
        if (folder == null) return own ?? new SpriteMeta();
        if (own == null) return folder;
        return new SpriteMeta
        {
            pixelsPerUnit = own.pixelsPerUnit ?? folder.pixelsPerUnit,
            pivot = own.pivot ?? folder.pivot,
            border = own.border ?? folder.border,
            crop = own.crop ?? folder.crop,
            scale = own.scale ?? folder.scale,
            zoomed = own.zoomed ?? folder.zoomed,
        };
    }

    static SpriteMeta? ReadMetaFile(string path)
    {
        if (!File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<SpriteMeta>(File.ReadAllText(path)) ?? new SpriteMeta(); }
        catch (JsonException ex) { throw new InvalidDataException($"{path}: {ex.Message}"); }
    }

    // what a cached picture was made with: its own settings and its folder's
    static byte[] MetaBytes(string file)
    {
        var own = file + ".meta.json";
        var folder = Path.Combine(Path.GetDirectoryName(file) ?? "", FolderMetaName);
        var a = File.Exists(own) ? File.ReadAllBytes(own) : Array.Empty<byte>();
        var b = File.Exists(folder) ? File.ReadAllBytes(folder) : Array.Empty<byte>();
        return b.Length == 0 ? a : [.. a, (byte)0, .. b];
    }

    /// <summary>
    /// Rasterises an SVG picture (or reads it from the cache). Only the part of the canvas the art
    /// covers is drawn: a small preview of the whole canvas finds it, then that region is drawn at
    /// full scale, shifted by whole pixels so it matches a drawing of the whole canvas pixel for pixel.
    /// </summary>
    /// <param name="opaqueMaxSide">Longest side, in pixels, of a picture that covers its whole canvas (a
    /// background): such pictures are drawn no larger, whatever the raster scale; 0 for no limit.</param>
    /// <param name="unzoomedScale">Raster scale of art that is never zoomed (its meta says so); 0: the raster scale.</param>
    public static unsafe SpriteData MakeSvg(string file, string name, float rasterScale, SpriteCache? cache, bool wholeCanvas = false, int opaqueMaxSide = 0, float unzoomedScale = 0)
    {
        var source = File.ReadAllBytes(file);
        var metaBytes = MetaBytes(file);
        var meta = ReadMeta(file);
        if (meta.zoomed == false && unzoomedScale > 0) rasterScale = unzoomedScale;
        var scale = rasterScale * (meta.scale ?? 1f);
        string? key = null;
        if (cache != null)
        {
            key = SpriteCache.Key(source, metaBytes, scale, opaqueMaxSide);
            if (cache.TryRead(key) is { } hit)
                return Made(name, hit.width, hit.height, hit.rgba, hit.pivot, hit.pixelsPerUnit, hit.border);
        }

        using var svg = new SKSvg();
        using (var stream = new MemoryStream(source))
            if (svg.Load(stream) == null) throw new InvalidDataException($"{file}: not a readable SVG picture.");
        var picture = svg.Picture ?? throw new InvalidDataException($"{file}: SVG has no picture.");
        var canvasRect = picture.CullRect;
        int w = Math.Max(1, (int)MathF.Ceiling(canvasRect.Width * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(canvasRect.Height * scale));
        bool covers = false;
        if (opaqueMaxSide > 0 && Math.Max(w, h) > opaqueMaxSide && (covers = CoversCanvas(picture, canvasRect)))
        {
            scale *= opaqueMaxSide / (float)Math.Max(w, h);
            w = Math.Max(1, (int)MathF.Ceiling(canvasRect.Width * scale));
            h = Math.Max(1, (int)MathF.Ceiling(canvasRect.Height * scale));
        }
        var crop = meta.crop ?? true;
        var (rx0, ry0, rx1, ry1) = crop && !wholeCanvas ? CoveredRegion(picture, canvasRect, scale, w, h) : (0, 0, w, h);
        int rw = Math.Max(1, rx1 - rx0), rh = Math.Max(1, ry1 - ry0);
        int x0, y0, x1, y1;
        byte[] cropped;
        int cw, ch;
        if (!crop || covers)
        {
            // nothing to trim: drawn straight into the picture's own pixels
            (x0, y0, x1, y1) = (rx0, ry0, rx0 + rw, ry0 + rh);
            cw = rw; ch = rh;
            cropped = Draw(picture, canvasRect, scale, rx0, ry0, rw, rh);
            return Finish(cropped);
        }
        // the whole region is drawn outside the collected heap and freed at once: only the cropped
        // picture becomes a managed buffer (the collector would keep both until its next full collection)
        var region = (byte*)NativeMemory.Alloc((nuint)rw * (nuint)rh * 4);
        try
        {
            var rgba = new Span<byte>(region, rw * rh * 4);
            Draw(picture, canvasRect, scale, rx0, ry0, rw, rh, (IntPtr)region);
            (x0, y0, x1, y1) = OpaqueBounds(rgba, rw, rh);
            // the margin pixel may reach the region's edge only where that edge is the canvas's
            x0 += rx0; x1 += rx0; y0 += ry0; y1 += ry0;
            if (x1 <= x0 || y1 <= y0) (x0, y0, x1, y1) = (rx0, ry0, rx0 + 1, ry0 + 1);
            cw = x1 - x0; ch = y1 - y0;
            cropped = GC.AllocateUninitializedArray<byte>(cw * ch * 4);
            for (int y = 0; y < ch; y++) rgba.Slice(((y0 - ry0 + y) * rw + (x0 - rx0)) * 4, cw * 4).CopyTo(cropped.AsSpan(y * cw * 4));
        }
        finally { NativeMemory.Free(region); }
        return Finish(cropped);

        SpriteData Finish(byte[] pixels)
        {
            // Pivot: canvas centre (or the meta pivot, as a fraction of the canvas), relative to the trimmed rect; y up.
            var pivotCanvas = meta.pivot is { Length: 2 } p ? new Vector2(p[0] * w, (1 - p[1]) * h) : new Vector2(w / 2f, h / 2f);
            var pivot = new Vector2((pivotCanvas.X - x0) / cw, (y1 - pivotCanvas.Y) / ch);
            var border = meta.border is { Length: 4 } bd ? new Vector4(bd[0] * scale, bd[1] * scale, bd[2] * scale, bd[3] * scale) : default;
            var ppu = (meta.pixelsPerUnit ?? SvgUnitsPerWorldUnit) * scale;
            if (cache != null && key != null)
            {
                // written in the background: the pixels are only read, and a lost write only costs the next start
                cache.WriteLater(key, new SpriteCache.Entry(cw, ch, pivot, ppu, border, pixels));
            }
            return Made(name, cw, ch, pixels, pivot, ppu, border);
        }
    }

    static SpriteData Made(string name, int w, int h, byte[] rgba, Vector2 pivot, float ppu, Vector4 border)
    {
        var tex = new Texture(name, w, h, rgba) { dropPixelsAfterUpload = true };
        return new SpriteData(tex, new Rect(0, 0, w, h), pivot, ppu, border);
    }

    // small previews: drawn into managed memory
    static byte[] Draw(SKPicture picture, SKRect canvasRect, float scale, int x0, int y0, int w, int h)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(w * h * 4);
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try { Draw(picture, canvasRect, scale, x0, y0, w, h, pin.AddrOfPinnedObject()); }
        finally { pin.Free(); }
        return pixels;
    }

    // large native buffers go straight back to the system when freed (NativeHeap.LimitArenas sees to it)
    static void Draw(SKPicture picture, SKRect canvasRect, float scale, int x0, int y0, int w, int h, IntPtr into)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        {
            using var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(info, into, w * 4)) throw new InvalidOperationException($"could not draw a {w}x{h} picture");
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-x0, -y0);
            canvas.Scale(scale);
            canvas.Translate(-canvasRect.Left, -canvasRect.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
    }

    /// <summary>True when a small drawing of the picture has no transparent pixel.</summary>
    static bool CoversCanvas(SKPicture picture, SKRect canvasRect)
    {
        const int Side = 64;
        float k = Side / MathF.Max(canvasRect.Width, canvasRect.Height);
        int w = Math.Max(1, (int)(canvasRect.Width * k)), h = Math.Max(1, (int)(canvasRect.Height * k));
        var px = Draw(picture, canvasRect, k, 0, 0, w, h);
        for (int i = 3; i < px.Length; i += 4) if (px[i] != 255) return false;
        return true;
    }

    /// <summary>The part of the full-scale canvas the art covers, found on a small preview, with room to spare.</summary>
    static (int, int, int, int) CoveredRegion(SKPicture picture, SKRect canvasRect, float scale, int w, int h)
    {
        const int PreviewSide = 256;
        int k = Math.Max(1, (int)MathF.Ceiling(Math.Max(w, h) / (float)PreviewSide));
        if (k <= 2) return (0, 0, w, h);
        int pw = (w + k - 1) / k, ph = (h + k - 1) / k;
        var preview = Draw(picture, canvasRect, scale / k, 0, 0, pw, ph);
        var (x0, y0, x1, y1) = OpaqueBounds(preview, pw, ph);
        if (x1 <= x0 || y1 <= y0) return (0, 0, 1, 1);
        // three preview pixels of room: soft edges too faint for the preview still land inside
        const int Room = 3;
        // the region starts on a multiple of 8 pixels: gradients are dithered by pixel position
        return (Math.Max(0, (x0 - Room) * k) & ~7, Math.Max(0, (y0 - Room) * k) & ~7, Math.Min(w, (x1 + Room) * k), Math.Min(h, (y1 + Room) * k));
    }

    public static SpriteData MakeBitmap(string file, string name)
    {
        var meta = ReadMeta(file);
        Texture tex;
        lock (s_skiaLock)
        {
            using var decoded = SKBitmap.Decode(file) ?? throw new InvalidDataException($"{file}: not a readable picture.");
            tex = DecodeToTexture(decoded, name);
        }
        tex.dropPixelsAfterUpload = true;
        var pivot = meta.pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        var border = meta.border is { Length: 4 } bd ? new Vector4(bd[0], bd[1], bd[2], bd[3]) : default;
        return new SpriteData(tex, new Rect(0, 0, tex.width, tex.height), pivot, meta.pixelsPerUnit ?? 100f, border);
    }

    /// <summary>Decodes encoded picture bytes (PNG, JPEG, ...) into a texture; null when they are not a picture.</summary>
    public static Texture? DecodeBytes(byte[] bytes, string name)
    {
        if (bytes == null || bytes.Length == 0) return null;
        lock (s_skiaLock)
        {
            // downloaded bytes may be anything: no codec means "not a picture", not a crash
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec == null) return null;
            using var decoded = SKBitmap.Decode(codec);
            return decoded == null ? null : DecodeToTexture(decoded, name);
        }
    }

    static Texture DecodeToTexture(SKBitmap decoded, string name)
    {
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(decoded);
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), null);
        }
        return new Texture(name, bmp.Width, bmp.Height, bmp.Bytes);
    }

    static (int, int, int, int) OpaqueBounds(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int x0 = w, y0 = h, x1 = 0, y1 = 0;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (rgba[row + x * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x >= x1) x1 = x + 1;
                if (y < y0) y0 = y;
                y1 = y + 1;
            }
        }
        // one pixel of margin keeps edge antialiasing from being clipped by filtering
        return (Math.Max(0, x0 - 1), Math.Max(0, y0 - 1), Math.Min(w, x1 + 1), Math.Min(h, y1 + 1));
    }
}
