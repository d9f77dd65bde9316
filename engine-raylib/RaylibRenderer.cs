using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's triangles on the GPU. A frame is drawn into an off-screen target the size of
/// the framebuffer and then copied to the window, so the last frame can still be read back after
/// the buffers were swapped.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend
{
    sealed class GpuTexture
    {
        public Texture2D texture;
        public int version;
    }

    // Well under the batch's vertex capacity (8192 quads).
    const int ChunkTriangles = 1000;
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    RenderTexture2D _target;
    bool _hasTarget, _inFrame, _clipped;
    int _width, _height;

    public int UploadedTextureCount => _textures.Count;

    public void BeginFrame(int width, int height, Engine.Color clear)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!_hasTarget || width != _width || height != _height)
        {
            if (_hasTarget) UnloadRenderTexture(_target);
            _target = LoadRenderTexture(width, height);
            SetTextureFilter(_target.Texture, TextureFilter.Point);
            _hasTarget = true;
            _width = width; _height = height;
        }
        BeginTextureMode(_target);
        ClearBackground(ToRl(clear));
        // a mirrored sprite (negative scale) turns its triangles around; it must still show
        Rlgl.DisableBackfaceCulling();
        // Straight-alpha colour blending, but alpha accumulates towards opaque: plain alpha blending
        // would leave the target partly transparent under soft edges and darken them on the copy.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        _inFrame = true;
        _clipped = false;
    }

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (!_inFrame) return;
        uint id;
        float texW = 1, texH = 1;
        if (texture == null) id = Rlgl.GetTextureIdDefault();
        else
        {
            var gpu = Upload(texture);
            if (gpu == null) return;
            id = gpu.texture.Id;
            texW = gpu.texture.Width; texH = gpu.texture.Height;
        }
        // Textured triangles go to the batch as quads (the batch keeps a texture only for its quad
        // draws): a six-vertex rectangle as one quad, any other triangle as a quad with its last corner twice.
        if (vertices.Length == 6 && IsQuad(vertices))
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            Emit(vertices[0]); Emit(vertices[1]); Emit(vertices[2]); Emit(vertices[5]);
            Rlgl.End();
            return;
        }
        int n = vertices.Length - vertices.Length % 3;
        for (int start = 0; start < n; start += ChunkTriangles * 3)
        {
            int end = Math.Min(n, start + ChunkTriangles * 3);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            for (int i = start; i < end; i += 3)
            {
                Emit(vertices[i]); Emit(vertices[i + 1]); Emit(vertices[i + 2]); Emit(vertices[i + 2]);
            }
            Rlgl.End();
        }
    }

    /// <summary>Two triangles (a, b, c) and (a, c, d), the order the engine writes rectangles in.</summary>
    static bool IsQuad(ReadOnlySpan<Vertex> v) =>
        Same(v[0], v[3]) && Same(v[2], v[4]);

    static bool Same(in Vertex a, in Vertex b) => a.position == b.position && a.uv == b.uv && a.color.Equals(b.color);

    static void Emit(in Vertex v)
    {
        Rlgl.Color4ub(ToByte(v.color.r), ToByte(v.color.g), ToByte(v.color.b), ToByte(v.color.a));
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    GpuTexture? Upload(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var gpu))
        {
            if (gpu.version == texture.version || texture.pixels == null) return gpu;
            UnloadTexture(gpu.texture);
            _textures.Remove(texture);
        }
        if (texture.released || texture.pixels is not byte[] px) return null;
        Texture2D t;
        fixed (byte* p = px)
        {
            var id = Rlgl.LoadTexture(p, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
            t = new Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (t.Id == 0) { Log.Error($"Renderer: could not upload texture '{texture.name}' ({texture.width}x{texture.height})."); return null; }
        SetTextureFilter(t, TextureFilter.Bilinear);
        SetTextureWrap(t, TextureWrap.Clamp);
        gpu = new GpuTexture { texture = t, version = texture.version };
        _textures[texture] = gpu;
        return gpu;
    }

    public void SetClip(PixelRect? clip)
    {
        if (!_inFrame) return;
        if (_clipped) { EndScissorMode(); _clipped = false; }
        if (clip is PixelRect r)
        {
            BeginScissorMode(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));
            _clipped = true;
        }
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_clipped) { EndScissorMode(); _clipped = false; }
        EndBlendMode();
        EndTextureMode();
        _inFrame = false;

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        // Draw in framebuffer pixels whatever scale the window system applies on hi-DPI screens.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, GetRenderWidth(), GetRenderHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // the target is stored bottom-up: a negative source height flips it; copied as is, no blending
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height),
            System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        EndBlendMode();
        EndDrawing();
    }

    public void ReleaseTexture(EngineTexture texture)
    {
        if (_textures.Remove(texture, out var gpu)) UnloadTexture(gpu.texture);
    }

    public byte[]? ReadPixels(out int width, out int height)
    {
        width = height = 0;
        if (!_hasTarget) return null;
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height, row = w * 4;
            var result = new byte[row * h];
            var src = (byte*)image.Data;
            // bottom-up in GPU memory, top-down for callers
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>(src + (h - 1 - y) * row, row).CopyTo(result.AsSpan(y * row, row));
            width = w; height = h;
            return result;
        }
        finally { UnloadImage(image); }
    }

    static Raylib_cs.Color ToRl(Engine.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var gpu in _textures.Values) UnloadTexture(gpu.texture);
        _textures.Clear();
        if (_hasTarget) { UnloadRenderTexture(_target); _hasTarget = false; }
    }
}
