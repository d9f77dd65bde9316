using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Content;

/// <summary>Optional settings beside a picture, in "name.ext.meta.json".</summary>
public sealed class SpriteMeta
{
    public float? pixelsPerUnit { get; set; }
    public float[]? pivot { get; set; }
    /// <summary>Nine-slice border in source units: left, bottom, right, top.</summary>
    public float[]? border { get; set; }
    /// <summary>Trim transparent edges (default on for vector art, off for bitmaps).</summary>
    public bool? crop { get; set; }
    /// <summary>Extra raster scale for vector art (icons drawn small but shown large).</summary>
    public float? scale { get; set; }
}

/// <summary>
/// Turns picture files into sprites. Vector art: 100 units = 1 world unit, the canvas centre is the
/// pivot, rasterised at <c>rasterScale</c> pixels per unit and trimmed to its opaque pixels while keeping
/// the placement. Bitmaps: 100 pixels = 1 world unit, centred.
/// </summary>
internal static class SpriteImport
{
    public const float SvgUnitsPerWorldUnit = 100f;
    static readonly object s_skiaLock = new();

    public static SpriteMeta ReadMeta(string file)
    {
        var metaPath = file + ".meta.json";
        if (!File.Exists(metaPath)) return new SpriteMeta();
        try { return JsonSerializer.Deserialize<SpriteMeta>(File.ReadAllText(metaPath)) ?? new SpriteMeta(); }
        catch (JsonException ex) { throw new InvalidDataException($"{metaPath}: {ex.Message}"); }
    }

    public static Sprite LoadSvg(string file, string name, float rasterScale)
    {
        var meta = ReadMeta(file);
        var scale = rasterScale * (meta.scale ?? 1f);
        lock (s_skiaLock)
        {
            using var svg = new SKSvg();
            using (var stream = File.OpenRead(file))
                if (svg.Load(stream) == null) throw new InvalidDataException($"{file}: not a readable SVG picture.");
            var picture = svg.Picture ?? throw new InvalidDataException($"{file}: SVG has no picture.");
            var canvasRect = picture.CullRect;
            int w = Math.Max(1, (int)MathF.Ceiling(canvasRect.Width * scale));
            int h = Math.Max(1, (int)MathF.Ceiling(canvasRect.Height * scale));
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.Translate(-canvasRect.Left, -canvasRect.Top);
                canvas.DrawPicture(picture);
            }
            var rgba = bitmap.Bytes;
            var crop = meta.crop ?? true;
            var (x0, y0, x1, y1) = crop ? OpaqueBounds(rgba, w, h) : (0, 0, w, h);
            if (x1 <= x0 || y1 <= y0) (x0, y0, x1, y1) = (0, 0, 1, 1);
            var cw = x1 - x0; var ch = y1 - y0;
            var cropped = new byte[cw * ch * 4];
            for (int y = 0; y < ch; y++) Buffer.BlockCopy(rgba, ((y0 + y) * w + x0) * 4, cropped, y * cw * 4, cw * 4);
            var tex = new Texture(name, cw, ch, cropped);
            // Pivot: canvas centre (or the meta pivot, as a fraction of the canvas), relative to the trimmed rect; y up.
            var pivotCanvas = meta.pivot is { Length: 2 } p ? new Vector2(p[0] * w, (1 - p[1]) * h) : new Vector2(w / 2f, h / 2f);
            var pivot = new Vector2((pivotCanvas.X - x0) / cw, (y1 - pivotCanvas.Y) / ch);
            var border = meta.border is { Length: 4 } bd ? new Vector4(bd[0] * scale, bd[1] * scale, bd[2] * scale, bd[3] * scale) : default;
            var ppu = (meta.pixelsPerUnit ?? SvgUnitsPerWorldUnit) * scale;
            return new Sprite(name, tex, new Rect(0, 0, cw, ch), pivot, ppu, border);
        }
    }

    public static Sprite LoadBitmap(string file, string name)
    {
        var meta = ReadMeta(file);
        lock (s_skiaLock)
        {
            using var decoded = SKBitmap.Decode(file) ?? throw new InvalidDataException($"{file}: not a readable picture.");
            var tex = DecodeToTexture(decoded, name);
            var pivot = meta.pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
            var border = meta.border is { Length: 4 } bd ? new Vector4(bd[0], bd[1], bd[2], bd[3]) : default;
            return new Sprite(name, tex, new Rect(0, 0, tex.width, tex.height), pivot, meta.pixelsPerUnit ?? 100f, border);
        }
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

    static (int, int, int, int) OpaqueBounds(byte[] rgba, int w, int h)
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
