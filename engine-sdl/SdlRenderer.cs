using Engine.Platform;
using SDL;
using static SDL.SDL3;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Sdl;

/// <summary>
/// Draws the engine's triangles with SDL3's renderer, straight into the window. The engine's vertex
/// layout (position, uv, float colour) is handed to the renderer as it is, without a copy; the
/// renderer merges consecutive draws of one texture and state into one GPU draw. The last frame is
/// kept in a texture with the list that drew it: a new frame is compared with that list draw by
/// draw; the window gets the kept texture whole (its back buffer holds nothing certain after a frame
/// is shown) and, over it, the new frame drawn only in the rectangles where it differs; the kept
/// texture gets the same rectangles once the frame is shown. Where the window system can show part
/// of the back buffer (GLX on X), the changed rectangles are drawn into the kept texture alone and
/// only they are copied to the window and shown. A frame that differs in most of the
/// screen is drawn straight to the window. A screenshot reads the kept frame,
/// or draws the list again off screen: nothing is read back on frames nobody captures.
/// </summary>
public sealed unsafe partial class SdlRenderer : IRenderBackend, IWindowRenderer, IUploadsAhead
{
    sealed class GpuTexture
    {
        public SDL_Texture* texture;
        public int version;
        // which upload last wrote these pixels to the GPU (see _uploads)
        public long uploaded;
        // a texture of its own for a picture on a shared page, made for frames drawn as before
        public SDL_Texture* own;
        public long ownOf;
        // on a shared page: the page and the picture's place on it; otherwise its own texture
        public SdlAtlas.Page? page;
        public int x, y, w, h;
        // the picture's 0..1 coordinates onto the texture's
        public float u0, v0, su = 1, sv = 1;
    }

    readonly SDL_Renderer* _renderer;
    readonly SdlWindow _window;
    // This frame's list, and the one on screen to tell whether the new one would show anything new;
    // they swap when a frame is shown.
    DrawList _list = new(), _shown = new();
    bool _anyShown, _presentedLast;
    int _shownW, _shownH, _unchangedFrames;
    Color _shownClear;
    readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    SDL_Texture* _target;
    int _targetW, _targetH, _width, _height;
    // The frame as last drawn, kept on the GPU: a frame that differs from it in a few places is this
    // copy with those places drawn again. _drawn is the list it holds.
    SDL_Texture* _frame;
    int _frameW, _frameH;
    bool _frameValid, _lastInFrame, _frameBehind;
    readonly DrawList _drawn = new();
    bool _anyDrawn;
    int _drawnW, _drawnH;
    Color _drawnClear;
    long _drawnAt;
    readonly DamageRegion _damage = new();
    // Where the window system can show part of the back buffer, a frame that changed in a few places
    // is those places drawn into the kept frame, copied to the back buffer and shown, nothing else.
    // It needs the screen to show the kept frame's list (_frontIsDrawn): any other frame shown, an
    // uncovering or a new size first shows a whole frame.
    GlxPartShow? _partShow;
    bool _partShowLooked, _frontIsDrawn;
    readonly bool _partShowAllowed = Environment.GetEnvironmentVariable("DRESSUP_SDL_PART_SHOW") != "0";
    readonly Func<EngineTexture, bool> _changedSinceDrawn;
    // counts every write of pixels to the GPU
    long _uploads;
    bool _inFrame, _hasFrame;
    Color _clear;
    readonly FramePacer _pacer = new(60);
    readonly SdlAtlas? _atlas;
    // one geometry call's worth of page draws, their coordinates moved onto the page
    Vertex[] _batch = new Vertex[4096];
    int _batchCount;
    SDL_Texture* _batchTexture;

    // DRESSUP_SDL_RENDERER names SDL's renderer when the caller does not (to compare them)
    internal static string? ChosenDriver(string? driver) =>
        driver ?? (Environment.GetEnvironmentVariable("DRESSUP_SDL_RENDERER") is { Length: > 0 } d ? d : null);

    /// <summary>Makes the window's renderer; driver names SDL's renderer ("opengl", "software", ...), null for its first choice.</summary>
    /// <exception cref="InvalidOperationException">SDL could not make the renderer.</exception>
    public SdlRenderer(SdlWindow window, string? driver = null)
    {
        driver = ChosenDriver(driver);
        _renderer = driver == null ? SDL_CreateRenderer(window.Handle, (byte*)null) : SDL_CreateRenderer(window.Handle, driver);
        if (_renderer == null) throw new InvalidOperationException("The window's renderer could not be made: " + SDL_GetError());
        _window = window;
        _changedSinceDrawn = t => !(_textures.TryGetValue(t, out var gpu) && gpu.version == t.version && gpu.uploaded <= _drawnAt);
        SDL_SetRenderVSync(_renderer, 1);
        // the engine's texture coordinates stay inside each picture
        SDL_SetRenderTextureAddressMode(_renderer, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP);
        DriverName = SDL_GetRendererName(_renderer) ?? "unknown";
        // DRESSUP_SDL_AS_BEFORE=1 draws every frame whole, as before (to compare screenshots against)
        DrawsAsBefore = Environment.GetEnvironmentVariable("DRESSUP_SDL_AS_BEFORE") == "1";
        // DRESSUP_SDL_ATLAS=0 gives every picture its own texture (to compare against)
        if (Environment.GetEnvironmentVariable("DRESSUP_SDL_ATLAS") != "0")
        {
            long max = SDL_GetNumberProperty(SDL_GetRendererProperties(_renderer), SDL_PROP_RENDERER_MAX_TEXTURE_SIZE_NUMBER, 0);
            int size = (int)Math.Min(2048, max > 0 ? max : 2048);
            if (size >= 256) _atlas = new SdlAtlas(_renderer, size);
        }
    }

    /// <summary>Shared textures holding the small pictures.</summary>
    internal int AtlasPageCount => _atlas?.PageCount ?? 0;

    /// <summary>The renderer SDL chose ("opengl", "vulkan", "software", ...).</summary>
    public string DriverName { get; }

    /// <summary>Pictures currently held on the GPU.</summary>
    public int UploadedTextureCount => _textures.Count;
    /// <inheritdoc/>
    public int LastFrameBatches { get; private set; }
    /// <inheritdoc/>
    public int LastFrameQuads { get; private set; }
    /// <summary>Frames whose picture was already on screen and were not drawn again (since the window opened).</summary>
    public long SkippedFrames { get; private set; }
    /// <summary>Frames drawn and shown (since the window opened).</summary>
    public long PresentedFrames { get; private set; }
    /// <inheritdoc/>
    public bool SkipsUnchangedFrames { get; set; } = true;
    /// <inheritdoc/>
    public double LastFrameFill { get; private set; }

    // An unchanged frame is not drawn; after this many of them in a row the loop sleeps until input
    // comes (or the wait ends, so timers and the game's clock still move).
    const int IdleAfterFrames = 30;
    const int IdleWaitMs = 100;

    /// <summary>Frames per second the window waits for; 0 draws as fast as it can.</summary>
    public void SetFrameCap(int fps)
    {
        JoinWarmUp();
        _pacer.Fps = fps;
        SDL_SetRenderVSync(_renderer, fps > 0 ? 1 : 0);
    }

    /// <inheritdoc/>
    public void BeginFrame(int width, int height, Color clear)
    {
        JoinWarmUp();
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _clear = clear;
        // until the next frame begins, the list stays the last frame's (screenshots, the benchmark)
        if (_presentedLast) { (_list, _shown) = (_shown, _list); _presentedLast = false; }
        _list.Clear();
        _inFrame = true;
    }

    void BeginDrawState()
    {
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColorFloat(_renderer, _clear.r, _clear.g, _clear.b, _clear.a);
        SDL_RenderClear(_renderer);
        // Straight-alpha colour blending with alpha accumulating towards opaque, so a target read
        // back under soft edges is not left partly transparent.
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    /// <inheritdoc/>
    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (!_inFrame || vertices.Length < 3) return;
        // drawn at the end of the frame, once it is known to differ from the one on screen
        _list.Add(texture, vertices);
    }

    void Emit(EngineTexture? texture, GpuTexture? gpu, ReadOnlySpan<Vertex> vertices)
    {
        SDL_Texture* tex = gpu != null ? gpu.texture : null;
        int n = vertices.Length - vertices.Length % 3;
        // an opaque picture drawn untinted (a background) covers what is below: no blending, which
        // spares reading the screen back on software drivers
        bool solid = _blendRule == BlendRule.Never || _blendRule == BlendRule.AsDrawn && texture is { opaque: true } && n == 6 && vertices[0].color.a >= 1f && vertices[1].color.a >= 1f
            && vertices[2].color.a >= 1f && vertices[4].color.a >= 1f && vertices[5].color.a >= 1f;
        if (solid) SDL_SetTextureBlendMode(tex, SDL_BlendMode.SDL_BLENDMODE_NONE);
        fixed (Vertex* v = vertices)
        {
            var b = (byte*)v;
            SDL_RenderGeometryRaw(_renderer, tex, (float*)b, sizeof(Vertex), (SDL_FColor*)(b + 16), sizeof(Vertex),
                (float*)(b + 8), sizeof(Vertex), n, IntPtr.Zero, 0, 0);
        }
        if (solid) SDL_SetTextureBlendMode(tex, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        _calls++;
    }

    int _calls;

    // Consecutive draws from one page go out as one call.
    void AddToBatch(GpuTexture gpu, ReadOnlySpan<Vertex> vertices)
    {
        if (_batchCount > 0 && _batchTexture != gpu.texture) FlushBatch();
        _batchTexture = gpu.texture;
        int n = vertices.Length - vertices.Length % 3;
        if (_batchCount + n > _batch.Length) Array.Resize(ref _batch, Math.Max(_batch.Length * 2, _batchCount + n));
        float u0 = gpu.u0, v0 = gpu.v0, su = gpu.su, sv = gpu.sv;
        var dst = _batch.AsSpan(_batchCount, n);
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref vertices[i];
            dst[i] = new Vertex(v.position, new System.Numerics.Vector2(u0 + v.uv.X * su, v0 + v.uv.Y * sv), v.color);
        }
        _batchCount += n;
    }

    void FlushBatch()
    {
        if (_batchCount == 0) return;
        if (_blendRule == BlendRule.Never) SDL_SetTextureBlendMode(_batchTexture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        fixed (Vertex* v = _batch)
        {
            var b = (byte*)v;
            SDL_RenderGeometryRaw(_renderer, _batchTexture, (float*)b, sizeof(Vertex), (SDL_FColor*)(b + 16), sizeof(Vertex),
                (float*)(b + 8), sizeof(Vertex), _batchCount, IntPtr.Zero, 0, 0);
        }
        if (_blendRule == BlendRule.Never) SDL_SetTextureBlendMode(_batchTexture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        _batchCount = 0;
        _batchTexture = null;
        _calls++;
    }

    /// <inheritdoc/>
    public void UploadAhead(EngineTexture texture)
    {
        // not while the warm-up's thread holds the context (until the frame ends): the draw uploads it then
        if (_inFrame && _warming == null) Upload(texture);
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
            // new colours of the same size are written over the old ones in place
            if (gpu.page != null && !texture.released && texture.pixels is byte[] same && gpu.w == texture.width && gpu.h == texture.height)
            {
                _atlas!.Write(gpu.page, gpu.x, gpu.y, gpu.w, gpu.h, same);
                gpu.version = texture.version;
                gpu.uploaded = ++_uploads;
                if (texture.dropPixelsAfterUpload) texture.DropCpuPixels();
                return gpu;
            }
            Forget(texture, gpu);
        }
        if (texture.released || texture.pixels is not byte[] px) return null;
        if (_atlas != null && _atlas.Fits(texture.width, texture.height) && _atlas.Place(texture.width, texture.height, out int ax, out int ay) is { } page)
        {
            _atlas.Write(page, ax, ay, texture.width, texture.height, px);
            float size = _atlas.PageSize;
            gpu = new GpuTexture
            {
                texture = page.texture, version = texture.version, page = page, x = ax, y = ay, w = texture.width, h = texture.height,
                u0 = ax / size, v0 = ay / size, su = texture.width / size, sv = texture.height / size, uploaded = ++_uploads,
            };
            _textures[texture] = gpu;
            if (texture.dropPixelsAfterUpload) texture.DropCpuPixels();
            return gpu;
        }
        var t = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, texture.width, texture.height);
        if (t == null) { Log.Error($"Renderer: could not upload texture '{texture.name}' ({texture.width}x{texture.height}): {SDL_GetError()}"); return null; }
        fixed (byte* p = px) SDL_UpdateTexture(t, null, (IntPtr)p, texture.width * 4);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        gpu = new GpuTexture { texture = t, version = texture.version, w = texture.width, h = texture.height, uploaded = ++_uploads };
        _textures[texture] = gpu;
        // the GPU holds the colours now; pictures that can be made again need no copy in main memory
        if (texture.dropPixelsAfterUpload) texture.DropCpuPixels();
        return gpu;
    }

    // Every new picture of the frame goes to the GPU before the frame's first draw: writing a shared
    // page that queued draws still read would make the renderer send those draws first, and the
    // driver would do the frame in pieces.
    void UploadAll()
    {
        for (int i = 0; i < _list.CommandCount; i++)
            if (_list[i].texture is { } t) Upload(t);
    }

    static PixelRect Intersect(PixelRect? a, PixelRect b)
    {
        if (a is not PixelRect r) return b;
        int x0 = Math.Max(r.X, b.X), y0 = Math.Max(r.Y, b.Y);
        int x1 = Math.Min(r.X + r.Width, b.X + b.Width), y1 = Math.Min(r.Y + r.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <inheritdoc/>
    public void SetClip(PixelRect? clip)
    {
        if (!_inFrame) return;
        _list.AddClip(clip);
    }

    void ApplyClip(PixelRect? clip)
    {
        if (clip is PixelRect r)
        {
            var rect = new SDL_Rect { x = r.X, y = r.Y, w = Math.Max(0, r.Width), h = Math.Max(0, r.Height) };
            SDL_SetRenderClipRect(_renderer, &rect);
        }
        else SDL_SetRenderClipRect(_renderer, null);
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        if (!_inFrame) return;
        JoinWarmUp();
        _inFrame = false;
        _hasFrame = true;
        CountQuads();
        bool exposed = _window.TakeExposed();
        // uncapped (the benchmark) always draws; otherwise a frame that shows what is on screen is skipped
        if (_pacer.Fps > 0 && SkipsUnchangedFrames && !exposed && SameAsShown())
        {
            SkippedFrames++;
            if (++_unchangedFrames >= IdleAfterFrames) _window.WaitForEvent(IdleWaitMs);
            else _pacer.Wait();
            return;
        }
        _unchangedFrames = 0;
        if (exposed) _frontIsDrawn = false;
        if (!_partShowLooked && ShowFirstFrameBehind())
        {
            _partShowLooked = true;
            AfterShown();
            return;
        }
        bool shown = false;
        UploadAll();
        if (DrawsAsBefore) { DrawAsBefore(); _frontIsDrawn = false; }
        else shown = DrawChanges();
        if (!shown)
        {
            SDL_RenderPresent(_renderer);
            _frontIsDrawn = !DrawsAsBefore;
        }
        if (_frameBehind) CatchUpKeptFrame();
        if (!_partShowLooked)
        {
            // asked once the renderer's context has drawn (and so is current)
            _partShowLooked = true;
            LookUpPartShow();
            // the first frame shown (the loading picture): the game's own first frame comes after
            // the scene has started, meanwhile the driver learns to draw on another thread
            StartWarmUp();
        }
        AfterShown();
    }

    void AfterShown()
    {
        PresentedFrames++;
        _anyShown = _presentedLast = true;
        _shownW = _width; _shownH = _height; _shownClear = _clear;
        _pacer.Wait();
    }

    // asks the window system for a partial show of the context current on this thread
    void LookUpPartShow()
    {
        if (_partShowAllowed && SDL_GetCurrentVideoDriver() == "x11" && DriverName == "opengl") _partShow = GlxPartShow.ForCurrentContext();
    }

    /// <inheritdoc/>
    public bool DrawsAsBefore { get; set; }
    /// <inheritdoc/>
    public double LastFrameRedrawn { get; private set; }

    /// <summary>True where the window shows only the changed places of a frame, the rest left on screen as it was.</summary>
    public bool ShowsChangedPlacesOnly => _partShow != null;

    // A frame that differs from the last one drawn only in small places is the kept copy with those
    // places drawn again; one that differs in most of the screen (a camera move, a new screen) is drawn straight to
    // the window, and the copy is made whole again on the next frame that is calm. True when the
    // frame is on screen already (only its changed places shown), false when it waits to be shown.
    bool DrawChanges()
    {
        bool shown = false;
        _damage.Reset(_width, _height);
        if (!_anyDrawn || _drawnW != _width || _drawnH != _height || _drawnClear != _clear) _damage.AddAll();
        else _list.AddDifferences(_drawn, _changedSinceDrawn, _damage);
        double share = _damage.Area / ((double)_width * _height);
        _lastInFrame = false;
        if (share > RedrawWholeAbove || !EnsureFrame())
        {
            SDL_SetRenderTarget(_renderer, null);
            Replay();
            _frameValid = false;
            LastFrameRedrawn = 1;
        }
        else
        {
            var whole = new SDL_FRect { x = 0, y = 0, w = _width, h = _height };
            if (!_frameValid)
            {
                SDL_SetRenderTarget(_renderer, _frame);
                Replay();
                LastFrameRedrawn = 1;
                SDL_SetRenderTarget(_renderer, null);
                SDL_SetRenderViewport(_renderer, null);
                SDL_SetRenderClipRect(_renderer, null);
                SDL_RenderTexture(_renderer, _frame, null, &whole);
            }
            else if (_partShow != null && _frontIsDrawn && (_damage.Count == 0 || ShowChangedPlaces()))
            {
                if (_damage.Count == 0) LastFrameBatches = 0;
                LastFrameRedrawn = share;
                shown = true;
            }
            else
            {
                // the kept frame as it was, then what changed over it, on the window; the kept frame
                // gets the same once this one is shown, so the window need not wait for it
                SDL_SetRenderTarget(_renderer, null);
                SDL_SetRenderViewport(_renderer, null);
                SDL_SetRenderClipRect(_renderer, null);
                SDL_RenderTexture(_renderer, _frame, null, &whole);
                LastFrameBatches = 1 + ReplayChanged();
                LastFrameRedrawn = share;
                _frameBehind = _damage.Count > 0;
            }
            _frameValid = _lastInFrame = true;
        }
        _drawn.CopyFrom(_list);
        _anyDrawn = true;
        _drawnW = _width; _drawnH = _height; _drawnClear = _clear;
        _drawnAt = _uploads;
        return shown;
    }

    // The changed places drawn into the kept frame, copied from it to the back buffer and shown; the
    // rest of the screen already shows the kept frame. False (nothing shown) where that cannot be done.
    bool ShowChangedPlaces()
    {
        int ow, oh;
        if (!SDL_GetRenderOutputSize(_renderer, &ow, &oh) || ow != _width || oh != _height) return false;
        SDL_SetRenderTarget(_renderer, _frame);
        int calls = 1 + ReplayChanged();
        SDL_SetRenderTarget(_renderer, null);
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        for (int i = 0; i < _damage.Count; i++)
        {
            var r = _damage[i];
            var fr = new SDL_FRect { x = r.X, y = r.Y, w = r.Width, h = r.Height };
            SDL_RenderTexture(_renderer, _frame, &fr, &fr);
        }
        SDL_FlushRenderer(_renderer);
        LastFrameBatches = calls;
        if (_partShow!.Show(_damage.Rects, _height)) return true;
        // the context went away under it: whole frames from now on
        _partShow = null;
        return false;
    }

    void CatchUpKeptFrame()
    {
        _frameBehind = false;
        SDL_SetRenderTarget(_renderer, _frame);
        ReplayChanged();
        SDL_SetRenderTarget(_renderer, null);
    }

    // the list drawn again inside each of the frame's changed places, into the current target; returns the draw calls
    int ReplayChanged()
    {
        int calls = 0;
        for (int i = 0; i < _damage.Count; i++) { Replay(_damage[i]); calls += _calls; }
        return calls;
    }

    // past this share of the screen, drawing everything straight to the window is cheaper
    const double RedrawWholeAbove = 0.5;

    // the window's own byte order: copying the kept frame to it then needs no reordering
    const SDL_PixelFormat FrameFormat = SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;

    bool EnsureFrame()
    {
        if (_frame != null && _frameW == _width && _frameH == _height) return true;
        if (_frame != null) SDL_DestroyTexture(_frame);
        _frameValid = false;
        _frame = SDL_CreateTexture(_renderer, FrameFormat, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, _width, _height);
        if (_frame == null) return false;
        SDL_SetTextureBlendMode(_frame, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(_frame, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        _frameW = _width; _frameH = _height;
        return true;
    }

    // The frame as it was drawn before it was cut down: the whole list straight to the window, every
    // picture from a texture of its own, everything blended.
    void DrawAsBefore()
    {
        for (int i = 0; i < _list.CommandCount; i++)
            if (_list[i].texture is { } t && Upload(t) is { page: not null } g && (g.own == null || g.ownOf != g.uploaded)) MakeOwn(g);
        SDL_SetRenderTarget(_renderer, null);
        BeginDrawState();
        _calls = 0;
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip) { ApplyClip(c.clip); continue; }
            GpuTexture? gpu = null;
            if (c.texture != null && (gpu = Upload(c.texture)) == null) continue;
            var own = gpu == null ? null : gpu.page != null ? gpu.own : gpu.texture;
            if (gpu != null && own == null) continue;
            var vertices = _list.Vertices(c);
            fixed (Vertex* v = vertices)
            {
                var b = (byte*)v;
                SDL_RenderGeometryRaw(_renderer, own, (float*)b, sizeof(Vertex), (SDL_FColor*)(b + 16), sizeof(Vertex),
                    (float*)(b + 8), sizeof(Vertex), vertices.Length - vertices.Length % 3, IntPtr.Zero, 0, 0);
            }
            _calls++;
        }
        SDL_SetRenderClipRect(_renderer, null);
        LastFrameBatches = _calls;
        LastFrameRedrawn = 1;
        _lastInFrame = false;
    }

    // The picture's pixels copied off its page (drawn into a target and read back) into a plain
    // texture, as it was uploaded before pages: textures drawn into sample slower on software drivers.
    void MakeOwn(GpuTexture gpu)
    {
        if (gpu.own != null) { SDL_DestroyTexture(gpu.own); gpu.own = null; }
        var copy = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, gpu.w, gpu.h);
        if (copy == null) return;
        SDL_SetRenderTarget(_renderer, copy);
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        var src = new SDL_FRect { x = gpu.x, y = gpu.y, w = gpu.w, h = gpu.h };
        var dst = new SDL_FRect { x = 0, y = 0, w = gpu.w, h = gpu.h };
        SDL_SetTextureBlendMode(gpu.texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_RenderTexture(_renderer, gpu.texture, &src, &dst);
        SDL_SetTextureBlendMode(gpu.texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        var surface = SDL_RenderReadPixels(_renderer, null);
        SDL_SetRenderTarget(_renderer, null);
        SDL_DestroyTexture(copy);
        if (surface == null) return;
        var rgba = surface->format == SDL_PIXELFORMAT_RGBA32 ? surface : SDL_ConvertSurface(surface, SDL_PIXELFORMAT_RGBA32);
        if (rgba != null)
        {
            gpu.own = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, gpu.w, gpu.h);
            if (gpu.own != null)
            {
                SDL_UpdateTexture(gpu.own, null, rgba->pixels, rgba->pitch);
                SDL_SetTextureScaleMode(gpu.own, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
                SDL_SetTextureBlendMode(gpu.own, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            }
            if (rgba != surface) SDL_DestroySurface(rgba);
        }
        SDL_DestroySurface(surface);
        gpu.ownOf = gpu.uploaded;
    }

    bool SameAsShown()
    {
        if (!_anyShown || _shownW != _width || _shownH != _height || _shownClear != _clear || !_list.SameAs(_shown)) return false;
        // a picture whose pixels changed (or that was released) since it was shown
        for (int i = 0; i < _list.CommandCount; i++)
            if (_list[i].texture is { } t && !(_textures.TryGetValue(t, out var gpu) && gpu.version == t.version)) return false;
        return true;
    }

    void CountQuads()
    {
        int quads = 0;
        double area = 0;
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip) continue;
            quads += c.count / 6 + (c.count % 6 == 3 ? 1 : 0);
            for (int v = c.first; v + 3 <= c.first + c.count; v += 3)
            {
                var a = _list.VertexAt(v).position; var b = _list.VertexAt(v + 1).position; var d = _list.VertexAt(v + 2).position;
                area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5;
            }
        }
        LastFrameFill = area / ((double)_width * _height);
        LastFrameQuads = quads;
    }

    /// <summary>Draws the kept draw list into the current target: all of it, or only inside <paramref name="region"/> (over what is there).</summary>
    void Replay(PixelRect? region = null)
    {
        if (region is PixelRect r)
        {
            SDL_SetRenderViewport(_renderer, null);
            ApplyClip(r);
            // the clear colour over the region alone (a clear would take the whole target)
            SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
            SDL_SetRenderDrawColorFloat(_renderer, _clear.r, _clear.g, _clear.b, _clear.a);
            var fr = new SDL_FRect { x = r.X, y = r.Y, w = r.Width, h = r.Height };
            SDL_RenderFillRect(_renderer, &fr);
            SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        }
        else BeginDrawState();
        _calls = 0;
        PixelRect? clip = region;
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip)
            {
                FlushBatch();
                clip = region is PixelRect rr ? Intersect(c.clip, rr) : c.clip;
                ApplyClip(clip);
                continue;
            }
            if (_onlyCommand != -1 && (_onlyCommand >= 0 ? i != _onlyCommand : i == -2 - _onlyCommand)) continue;
            // inside a region, what lies wholly outside it is left out
            if (region != null && !_list.Bounds(c.first, c.count, clip, out _)) continue;
            GpuTexture? gpu = null;
            if (c.texture != null && (gpu = Upload(c.texture)) == null) continue;
            if (gpu?.page != null) { AddToBatch(gpu, _list.Vertices(c)); continue; }
            FlushBatch();
            Emit(c.texture, gpu, _list.Vertices(c));
        }
        FlushBatch();
        SDL_SetRenderClipRect(_renderer, null);
        // the calls this list takes, counted where they are made
        LastFrameBatches = _calls;
    }

    /// <inheritdoc/>
    public byte[]? ReadPixels(out int width, out int height) => ReadPixels(out width, out height, PixelsOf.Shown);

    internal enum PixelsOf { Shown, DrawnWhole }

    /// <summary>The last frame's pixels: as shown (the kept frame), or its whole list drawn again.</summary>
    internal byte[]? ReadPixels(out int width, out int height, PixelsOf of)
    {
        width = height = 0;
        if (!_hasFrame) return null;
        JoinWarmUp();
        // the kept copy is what the window shows; otherwise the list is drawn again off screen
        if (_lastInFrame && _frameValid && of == PixelsOf.Shown) SDL_SetRenderTarget(_renderer, _frame);
        else
        {
            if (_target == null || _targetW != _width || _targetH != _height)
            {
                if (_target != null) SDL_DestroyTexture(_target);
                _target = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, _width, _height);
                if (_target == null) return null;
                _targetW = _width; _targetH = _height;
            }
            SDL_SetRenderTarget(_renderer, _target);
            Replay();
        }
        var surface = SDL_RenderReadPixels(_renderer, null);
        SDL_SetRenderTarget(_renderer, null);
        if (surface == null) return null;
        try
        {
            var rgba = surface->format == SDL_PIXELFORMAT_RGBA32 ? surface : SDL_ConvertSurface(surface, SDL_PIXELFORMAT_RGBA32);
            if (rgba == null) return null;
            try
            {
                int w = rgba->w, h = rgba->h, row = w * 4;
                var result = new byte[row * h];
                var src = (byte*)rgba->pixels;
                for (int y = 0; y < h; y++)
                    new ReadOnlySpan<byte>(src + (long)y * rgba->pitch, row).CopyTo(result.AsSpan(y * row, row));
                width = w; height = h;
                return result;
            }
            finally { if (rgba != surface) SDL_DestroySurface(rgba); }
        }
        finally { SDL_DestroySurface(surface); }
    }

    /// <inheritdoc/>
    public void ReleaseTexture(EngineTexture texture)
    {
        JoinWarmUp();
        if (_textures.TryGetValue(texture, out var gpu)) Forget(texture, gpu);
    }

    void Forget(EngineTexture texture, GpuTexture gpu)
    {
        _textures.Remove(texture);
        if (gpu.own != null) { SDL_DestroyTexture(gpu.own); gpu.own = null; }
        if (gpu.page != null) _atlas!.Free(gpu.page, gpu.x, gpu.y, gpu.w, gpu.h);
        else SDL_DestroyTexture(gpu.texture);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        JoinWarmUp();
        foreach (var gpu in _textures.Values)
        {
            if (gpu.page == null) SDL_DestroyTexture(gpu.texture);
            if (gpu.own != null) SDL_DestroyTexture(gpu.own);
        }
        _textures.Clear();
        _atlas?.Dispose();
        if (_target != null) { SDL_DestroyTexture(_target); _target = null; }
        if (_frame != null) { SDL_DestroyTexture(_frame); _frame = null; }
        SDL_DestroyRenderer(_renderer);
    }
}

/// <summary>Keeps frames to a rate when the display does not (no vertical sync, as on a virtual screen).</summary>
internal sealed class FramePacer
{
    long _next;
    public FramePacer(int fps) { Fps = fps; }
    public int Fps { get; set; }

    public void Wait()
    {
        if (Fps <= 0) { _next = 0; return; }
        long period = System.Diagnostics.Stopwatch.Frequency / Fps;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        // a frame that ran late starts the count again rather than hurrying the next ones
        if (_next == 0 || now - _next > period) { _next = now + period; return; }
        if (_next > now) SDL_DelayPrecise((ulong)((_next - now) * 1_000_000_000L / System.Diagnostics.Stopwatch.Frequency));
        _next += period;
    }
}
