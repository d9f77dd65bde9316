using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's triangles on the GPU, straight into the window. The frame's draw list is kept
/// (vertices, textures, clips), so a screenshot draws it again into an off-screen target and reads
/// that: nothing is copied or read back on frames nobody captures. Quads that share a texture go
/// out as one batch.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderBackend, IWindowRenderer
{
    sealed class GpuTexture
    {
        public Texture2D texture;
        public int version;
        /// <summary>The shared page holding the picture, and where: uv' = offset + uv × scale.</summary>
        public AtlasPage? page;
        public float su = 1, sv = 1, ou, ov;
    }

    // Well under the batch's vertex capacity (8192 quads).
    const int ChunkTriangles = 1000;
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly DrawList _list = new();
    RenderTexture2D _target;
    bool _hasTarget, _inFrame, _clipped, _hasFrame, _toTarget;
    int _width, _height;
    Engine.Color _clear;

    public int UploadedTextureCount => _textures.Count;
    /// <summary>Texture changes (each a separate draw on the GPU) in the last frame.</summary>
    public int LastFrameBatches { get; private set; }
    /// <summary>Triangle pairs and triangles drawn in the last frame.</summary>
    public int LastFrameQuads { get; private set; }
    /// <summary>Draw every frame into an off-screen target and copy it (the older path, kept for comparison).</summary>
    public bool DrawOffscreen { get; set; } = Environment.GetEnvironmentVariable("DRESSUP_OFFSCREEN") == "1";

    /// <summary>Frames per second the window waits for; 0 draws as fast as it can.</summary>
    public void SetFrameCap(int fps) => SetTargetFPS(fps);

    public void BeginFrame(int width, int height, Engine.Color clear)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        _width = width; _height = height;
        _clear = clear;
        _list.Clear();
        _toTarget = DrawOffscreen;
        if (_toTarget)
        {
            EnsureTarget(width, height);
            BeginTextureMode(_target);
        }
        else
        {
            BeginDrawing();
            WindowProjection();
        }
        BeginDrawState(clear);
        _inFrame = true;
        _clipped = false;
    }

    void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(width, height);
        SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
    }

    // Draw in framebuffer pixels whatever scale the window system applies on hi-DPI screens.
    static void WindowProjection()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, GetRenderWidth(), GetRenderHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    static void BeginDrawState(Engine.Color clear)
    {
        ClearBackground(ToRl(clear));
        // a mirrored sprite (negative scale) turns its triangles around; it must still show
        Rlgl.DisableBackfaceCulling();
        // Straight-alpha colour blending, but alpha accumulates towards opaque: plain alpha blending
        // would leave a target partly transparent under soft edges and darken them when read.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (!_inFrame) return;
        _list.Add(texture, vertices);
        Emit(texture, vertices);
    }

    void Emit(EngineTexture? texture, ReadOnlySpan<Vertex> vertices)
    {
        uint id;
        float su = 1, sv = 1, ou = 0, ov = 0;
        if (texture == null) id = Rlgl.GetTextureIdDefault();
        else
        {
            var gpu = Upload(texture);
            if (gpu == null) return;
            id = gpu.texture.Id;
            su = gpu.su; sv = gpu.sv; ou = gpu.ou; ov = gpu.ov;
        }
        // Textured triangles go to the batch as quads (the batch keeps a texture only for its quad
        // draws): a six-vertex rectangle as one quad, any other triangle as a quad with its last corner twice.
        if (vertices.Length == 6 && IsQuad(vertices))
        {
            // an opaque picture drawn untinted (a background) covers what is below: no blending, which
            // spares reading the whole screen back on software drivers
            bool solid = texture is { opaque: true } && vertices[0].color.a >= 1f && vertices[1].color.a >= 1f
                && vertices[2].color.a >= 1f && vertices[5].color.a >= 1f;
            if (solid) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            Emit(vertices[0], su, sv, ou, ov); Emit(vertices[1], su, sv, ou, ov); Emit(vertices[2], su, sv, ou, ov); Emit(vertices[5], su, sv, ou, ov);
            Rlgl.End();
            if (solid) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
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
                Emit(vertices[i], su, sv, ou, ov); Emit(vertices[i + 1], su, sv, ou, ov); Emit(vertices[i + 2], su, sv, ou, ov); Emit(vertices[i + 2], su, sv, ou, ov);
            }
            Rlgl.End();
        }
    }

    /// <summary>Two triangles (a, b, c) and (a, c, d), the order the engine writes rectangles in.</summary>
    static bool IsQuad(ReadOnlySpan<Vertex> v) =>
        Same(v[0], v[3]) && Same(v[2], v[4]);

    static bool Same(in Vertex a, in Vertex b) => a.position == b.position && a.uv == b.uv && a.color.Equals(b.color);

    static void Emit(in Vertex v, float su, float sv, float ou, float ov)
    {
        Rlgl.Color4ub(ToByte(v.color.r), ToByte(v.color.g), ToByte(v.color.b), ToByte(v.color.a));
        Rlgl.TexCoord2f(ou + v.uv.X * su, ov + v.uv.Y * sv);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    /// <summary>Milliseconds spent handing pictures to the GPU since the window opened.</summary>
    public double UploadMs { get; private set; }

    GpuTexture? Upload(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var gpu) && (gpu.version == texture.version || texture.pixels == null)) return gpu;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return UploadNow(texture); }
        finally { UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds; }
    }

    GpuTexture? UploadNow(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var gpu))
        {
            if (gpu.version == texture.version || texture.pixels == null) return gpu;
            Free(gpu);
            _textures.Remove(texture);
        }
        if (texture.released || texture.pixels is not byte[] px) return null;
        if (UseAtlas && FitsAtlas(texture, px) && UploadToAtlas(texture, px) is { } shared)
        {
            _textures[texture] = shared;
            texture.DropCpuPixels();
            return shared;
        }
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
        // the GPU holds the colours now; pictures that can be made again need no copy in main memory
        if (texture.dropPixelsAfterUpload) texture.DropCpuPixels();
        return gpu;
    }

    public void SetClip(PixelRect? clip)
    {
        if (!_inFrame) return;
        _list.AddClip(clip);
        ApplyClip(clip);
    }

    void ApplyClip(PixelRect? clip)
    {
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
        _inFrame = false;
        _hasFrame = true;
        CountBatches();
        if (!_toTarget) { EndDrawing(); return; }

        EndTextureMode();
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        WindowProjection();
        // the target is stored bottom-up: a negative source height flips it; copied as is, no blending
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height),
            System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        EndBlendMode();
        EndDrawing();
    }

    void CountBatches()
    {
        int batches = 0, quads = 0;
        uint current = uint.MaxValue;
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip) { current = uint.MaxValue; continue; }
            uint id = c.texture != null && _textures.TryGetValue(c.texture, out var g) ? g.texture.Id : 0;
            if (id != current) batches++;
            current = id;
            quads += c.count / 6 + (c.count % 6 == 3 ? 1 : 0);
        }
        LastFrameBatches = batches;
        LastFrameQuads = quads;
    }

    /// <summary>Draws the kept draw list again into <paramref name="target"/> (the screenshot path).</summary>
    void Replay()
    {
        BeginDrawState(_clear);
        _inFrame = true;
        _clipped = false;
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip) ApplyClip(c.clip);
            else Emit(c.texture, _list.Vertices(c));
        }
        if (_clipped) { EndScissorMode(); _clipped = false; }
        EndBlendMode();
        _inFrame = false;
    }

    public void ReleaseTexture(EngineTexture texture)
    {
        if (_textures.Remove(texture, out var gpu)) Free(gpu);
    }

    void Free(GpuTexture gpu)
    {
        if (gpu.page != null) ReleaseFromAtlas(gpu);
        else UnloadTexture(gpu.texture);
    }

    public byte[]? ReadPixels(out int width, out int height)
    {
        width = height = 0;
        if (!_hasFrame) return null;
        if (!_toTarget)
        {
            EnsureTarget(_width, _height);
            BeginTextureMode(_target);
            Replay();
            EndTextureMode();
        }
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
        foreach (var gpu in _textures.Values) if (gpu.page == null) UnloadTexture(gpu.texture);
        _textures.Clear();
        foreach (var page in _pages) UnloadTexture(page.texture);
        _pages.Clear();
        if (_hasTarget) { UnloadRenderTexture(_target); _hasTarget = false; }
    }
}
