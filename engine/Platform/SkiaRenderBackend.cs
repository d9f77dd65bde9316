using System.Numerics;
using Engine.Rendering;
using SkiaSharp;

namespace Engine.Platform;

/// <summary>
/// Draws on the CPU with Skia, so a run without a window still produces real pictures
/// (screenshots, tests). Quads go through an image draw with an affine matrix; any other
/// triangle list through a vertex mesh.
/// </summary>
public sealed class SkiaRenderBackend : IRenderBackend
{
    sealed class CachedImage
    {
        public required SKImage image;
        public int version;
        SKShader? _shader;

        /// <summary>The image as a paint source for meshes, made on first use.</summary>
        public SKShader Shader(in SKSamplingOptions sampling) =>
            _shader ??= image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, sampling);

        public void Replace(SKImage next, int nextVersion)
        {
            Free();
            image = next;
            version = nextVersion;
        }

        public void Free()
        {
            _shader?.Dispose();
            _shader = null;
            image.Dispose();
        }
    }

    /// <summary>Mesh buffers of one vertex count (the drawing API takes whole arrays).</summary>
    sealed class MeshBuffers
    {
        public MeshBuffers(int n) { positions = new SKPoint[n]; texCoords = new SKPoint[n]; colors = new SKColor[n]; }
        public readonly SKPoint[] positions, texCoords;
        public readonly SKColor[] colors;
    }

    readonly Dictionary<Texture, CachedImage> _images = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<uint, SKColorFilter> _tints = new();
    readonly SKPaint _imagePaint = new() { IsAntialias = true };
    readonly SKPaint _fillPaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint _meshPaint = new() { IsAntialias = false };
    readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    // Meshes of the same size come back every frame; keep their buffers instead of making new ones.
    readonly Dictionary<int, MeshBuffers> _meshBuffers = new();
    const int MaxMeshSizes = 64;
    SKSurface? _surface;
    int _width, _height;
    bool _clipped, _inFrame;

    /// <summary>Quads drawn with the image path in the last frame; the rest went through meshes.</summary>
    public int QuadsLastFrame { get; private set; }
    /// <summary>Triangle runs drawn as meshes in the last frame (the rest were quads drawn as images).</summary>
    public int MeshesLastFrame { get; private set; }
    int _quads, _meshes;

    /// <summary>Textures held as drawable images, made on first draw and kept until released.</summary>
    public int CachedImageCount => _images.Count;

    /// <inheritdoc/>
    public void BeginFrame(int width, int height, Color clear)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_surface == null || width != _width || height != _height)
        {
            _surface?.Dispose();
            _surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"Could not make a {width}x{height} drawing surface.");
            _width = width; _height = height;
        }
        var canvas = _surface.Canvas;
        canvas.RestoreToCount(1);
        canvas.ResetMatrix();
        _clipped = false;
        canvas.Clear(ToSk(clear));
        _quads = _meshes = 0;
        _inFrame = true;
    }

    /// <inheritdoc/>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (!_inFrame || _surface == null || vertices.Length < 3) return;
        CachedImage? cached = null;
        if (texture != null)
        {
            cached = ImageFor(texture);
            if (cached == null) return; // released or its pixels were dropped before we saw them
        }
        var canvas = _surface.Canvas;
        int texW = cached?.image.Width ?? 1, texH = cached?.image.Height ?? 1;
        if (vertices.Length == 6 && TryQuad(vertices, texW, texH, out var matrix, out var src))
        {
            DrawQuad(canvas, cached?.image, vertices[0].color, matrix, src);
            _quads++;
            return;
        }
        DrawMesh(canvas, cached, vertices);
        _meshes++;
    }

    void DrawQuad(SKCanvas canvas, SKImage? image, Color color, SKMatrix matrix, SKRect src)
    {
        // Unrotated and unmirrored (the usual sprite) draws straight into its screen rectangle; smoothing the
        // edges is only worth its cost on slanted ones.
        bool straight = matrix.SkewX == 0 && matrix.SkewY == 0 && matrix.ScaleX > 0 && matrix.ScaleY > 0;
        SKRect dst = src;
        if (straight) dst = matrix.MapRect(src);
        else canvas.SetMatrix(matrix);
        _imagePaint.IsAntialias = _fillPaint.IsAntialias = !straight;
        if (image == null)
        {
            _fillPaint.Color = ToSk(color);
            canvas.DrawRect(dst, _fillPaint);
        }
        else
        {
            var c = ToSk(color);
            if (c.Red == 255 && c.Green == 255 && c.Blue == 255)
            {
                _imagePaint.ColorFilter = null;
                _imagePaint.Color = new SKColor(255, 255, 255, c.Alpha);
            }
            else
            {
                _imagePaint.Color = SKColors.White;
                _imagePaint.ColorFilter = TintFor(c);
            }
            canvas.DrawImage(image, src, dst, _sampling, _imagePaint);
        }
        if (!straight) canvas.ResetMatrix();
    }

    void DrawMesh(SKCanvas canvas, CachedImage? cached, ReadOnlySpan<Vertex> vertices)
    {
        int n = vertices.Length - vertices.Length % 3;
        if (!_meshBuffers.TryGetValue(n, out var buf))
        {
            if (_meshBuffers.Count >= MaxMeshSizes) _meshBuffers.Clear();
            buf = new MeshBuffers(n);
            _meshBuffers[n] = buf;
        }
        int texW = cached?.image.Width ?? 1, texH = cached?.image.Height ?? 1;
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            buf.positions[i] = new SKPoint(v.position.X, v.position.Y);
            buf.texCoords[i] = new SKPoint(v.uv.X * texW, v.uv.Y * texH);
            buf.colors[i] = ToSk(v.color);
        }
        if (cached == null)
        {
            _meshPaint.Shader = null;
            canvas.DrawVertices(SKVertexMode.Triangles, buf.positions, null, buf.colors, _meshPaint);
            return;
        }
        _meshPaint.Shader = cached.Shader(_sampling);
        canvas.DrawVertices(SKVertexMode.Triangles, buf.positions, buf.texCoords, buf.colors, SKBlendMode.Modulate, null, _meshPaint);
        _meshPaint.Shader = null;
    }

    /// <summary>
    /// True when the six vertices are two triangles covering one uv rectangle and every vertex
    /// agrees with a single affine map from texture pixels to the screen (so the shape is a
    /// parallelogram) with one colour.
    /// </summary>
    static bool TryQuad(ReadOnlySpan<Vertex> v, int texW, int texH, out SKMatrix matrix, out SKRect src)
    {
        matrix = default; src = default;
        var c0 = v[0].color;
        for (int i = 1; i < 6; i++) if (!v[i].color.Equals(c0)) return false;

        float u0 = v[0].uv.X, u1 = u0, w0 = v[0].uv.Y, w1 = w0;
        for (int i = 1; i < 6; i++)
        {
            u0 = MathF.Min(u0, v[i].uv.X); u1 = MathF.Max(u1, v[i].uv.X);
            w0 = MathF.Min(w0, v[i].uv.Y); w1 = MathF.Max(w1, v[i].uv.Y);
        }
        if (u1 - u0 < 1e-7f || w1 - w0 < 1e-7f) return false;
        // every vertex sits on a corner of the uv rectangle
        Span<int> cornerMask = stackalloc int[2];
        for (int t = 0; t < 2; t++)
        {
            int mask = 0;
            for (int k = 0; k < 3; k++)
            {
                var uv = v[t * 3 + k].uv;
                int cu = uv.X == u0 ? 0 : uv.X == u1 ? 1 : -1;
                int cv = uv.Y == w0 ? 0 : uv.Y == w1 ? 1 : -1;
                if (cu < 0 || cv < 0) return false;
                mask |= 1 << (cu + 2 * cv);
            }
            if (System.Numerics.BitOperations.PopCount((uint)mask) != 3) return false;
            cornerMask[t] = mask;
        }
        // together the two triangles use all four corners, sharing the diagonal
        if ((cornerMask[0] | cornerMask[1]) != 0xF) return false;

        // affine map from texture pixels (first triangle) to screen
        var p0 = v[0].position; var p1 = v[1].position; var p2 = v[2].position;
        var t0 = new Vector2(v[0].uv.X * texW, v[0].uv.Y * texH);
        var t1 = new Vector2(v[1].uv.X * texW, v[1].uv.Y * texH);
        var t2 = new Vector2(v[2].uv.X * texW, v[2].uv.Y * texH);
        var d1 = t1 - t0; var d2 = t2 - t0;
        var det = d1.X * d2.Y - d2.X * d1.Y;
        if (MathF.Abs(det) < 1e-9f) return false;
        var e1 = p1 - p0; var e2 = p2 - p0;
        // M * d = e for both edges: solve the 2x2 system
        float a = (e1.X * d2.Y - e2.X * d1.Y) / det;
        float b = (e2.X * d1.X - e1.X * d2.X) / det;
        float c = (e1.Y * d2.Y - e2.Y * d1.Y) / det;
        float d = (e2.Y * d1.X - e1.Y * d2.X) / det;
        float tx = p0.X - (a * t0.X + b * t0.Y);
        float ty = p0.Y - (c * t0.X + d * t0.Y);
        if (MathF.Abs(a * d - b * c) < 1e-12f) return false;
        for (int i = 3; i < 6; i++)
        {
            var tp = new Vector2(v[i].uv.X * texW, v[i].uv.Y * texH);
            var x = a * tp.X + b * tp.Y + tx;
            var y = c * tp.X + d * tp.Y + ty;
            if (MathF.Abs(x - v[i].position.X) > 0.05f || MathF.Abs(y - v[i].position.Y) > 0.05f) return false;
        }
        matrix = new SKMatrix(a, b, tx, c, d, ty, 0, 0, 1);
        src = new SKRect(u0 * texW, w0 * texH, u1 * texW, w1 * texH);
        return true;
    }

    CachedImage? ImageFor(Texture texture)
    {
        if (_images.TryGetValue(texture, out var cached))
        {
            if (cached.version != texture.version && texture.pixels is byte[] changed)
                cached.Replace(MakeImage(texture, changed), texture.version);
            return cached;
        }
        if (texture.released || texture.pixels is not byte[] px) return null;
        cached = new CachedImage { image = MakeImage(texture, px), version = texture.version };
        _images[texture] = cached;
        // the image holds its own copy; pictures that can be made again need none in the texture
        if (texture.dropPixelsAfterUpload) texture.DropCpuPixels();
        return cached;
    }

    static SKImage MakeImage(Texture texture, byte[] pixels)
    {
        var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, pixels, texture.width * 4)
            ?? throw new InvalidOperationException($"Could not make an image of texture '{texture.name}'.");
    }

    SKColorFilter TintFor(SKColor c)
    {
        var key = (uint)c;
        if (!_tints.TryGetValue(key, out var f))
        {
            // a handful of tints is usual; a flood of distinct ones should not grow without bound
            if (_tints.Count > 256) ClearTints();
            f = SKColorFilter.CreateBlendMode(c, SKBlendMode.Modulate);
            _tints[key] = f;
        }
        return f;
    }

    void ClearTints()
    {
        _imagePaint.ColorFilter = null;
        foreach (var f in _tints.Values) f.Dispose();
        _tints.Clear();
    }

    /// <inheritdoc/>
    public void SetClip(PixelRect? clip)
    {
        if (_surface == null) return;
        var canvas = _surface.Canvas;
        if (_clipped) { canvas.Restore(); _clipped = false; }
        if (clip is PixelRect r)
        {
            canvas.Save();
            canvas.ClipRect(new SKRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height));
            _clipped = true;
        }
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        if (_surface == null) return;
        SetClip(null);
        _surface.Canvas.Flush();
        QuadsLastFrame = _quads;
        MeshesLastFrame = _meshes;
        _inFrame = false;
    }

    /// <inheritdoc/>
    public void ReleaseTexture(Texture texture)
    {
        if (_images.Remove(texture, out var cached)) cached.Free();
    }

    /// <inheritdoc/>
    public byte[]? ReadPixels(out int width, out int height)
    {
        width = height = 0;
        if (_surface == null) return null;
        var info = new SKImageInfo(_width, _height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = new byte[_width * _height * 4];
        unsafe
        {
            fixed (byte* p = result)
                if (!_surface.ReadPixels(info, (IntPtr)p, _width * 4, 0, 0)) return null;
        }
        width = _width; height = _height;
        return result;
    }

    static SKColor ToSk(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var c in _images.Values) c.Free();
        _images.Clear();
        ClearTints();
        _imagePaint.Dispose();
        _fillPaint.Dispose();
        _meshPaint.Dispose();
        _surface?.Dispose();
        _surface = null;
    }
}
