using System.Numerics;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>Keeps the enabled renderers and cameras and draws a frame: scene sprites, then layers.</summary>
public sealed class RenderSystem
{
    readonly List<SpriteRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<IRenderLayer> _layers = new();
    readonly RenderContext _context = new();
    readonly List<Texture> _toRelease = new();
    readonly Vector3[] _corners = new Vector3[4];
    long _nextRegistration;
    bool _layersDirty;

    readonly List<Sprite> _toMake = new();

    /// <summary>The sprite renderers enabled in the scene, in the order they were enabled (drawing sorts them by sorting order).</summary>
    public IReadOnlyList<SpriteRenderer> renderers => _renderers;
    /// <summary>Number of frames drawn so far.</summary>
    public int frameStamp { get; private set; }
    /// <see cref="RenderContext.drawCalls"/> of the last frame drawn.
    public int lastDrawCalls { get; private set; }
    /// <summary>Whether hidden drawing (off the screen or its clip, under an opaque quad) is cut before the backend sees it; off only to compare.</summary>
    public bool cullHidden { get => _context.overdraw.enabled; set => _context.overdraw.enabled = value; }
    /// <summary>Screens of pixels the last frame's triangles cover, as drawn and as sent to the backend.</summary>
    public double lastFillDrawn => _context.overdraw.fillBefore;
    /// <summary>Screens of pixels the last frame's triangles cover after hidden drawing was cut (see <see cref="lastFillDrawn"/> for before).</summary>
    public double lastFillSent => _context.overdraw.fillAfter;

    internal void Register(SpriteRenderer r)
    {
        r._registration = ++_nextRegistration;
        _renderers.Add(r);
    }

    internal void Unregister(SpriteRenderer r) => _renderers.Remove(r);
    internal void RegisterCamera(Camera c) => _cameras.Add(c);
    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none is enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.tag == "MainCamera") return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Draws <paramref name="layer"/> every frame from the next one on, in its <see cref="IRenderLayer.order"/>.</summary>
    public void AddLayer(IRenderLayer layer) { _layers.Add(layer); _layersDirty = true; }
    /// <summary>Stops drawing <paramref name="layer"/>; nothing happens if it was not added.</summary>
    public void RemoveLayer(IRenderLayer layer) => _layers.Remove(layer);

    /// <summary>Frees the texture's backend copy at the start of the next frame; safe from any thread.</summary>
    public void QueueRelease(Texture t) { lock (_toRelease) _toRelease.Add(t); }

    /// <summary>
    /// Frees the textures let go since the last call (a frame starts with it). A host that never
    /// draws calls it every frame, or what it lets go would be held until it stops.
    /// </summary>
    public void ReleaseQueued(IRenderBackend backend)
    {
        lock (_toRelease)
        {
            if (_toRelease.Count == 0) return;
            foreach (var t in _toRelease) { backend.ReleaseTexture(t); t.MarkReleased(); }
            NativeHeap.Trim();
            _toRelease.Clear();
        }
    }

    /// <summary>Renderers in draw order: sorting order, then the order they were enabled in. Stable and allocation-free.</summary>
    void SortRenderers()
    {
        for (int i = 1; i < _renderers.Count; i++)
        {
            var x = _renderers[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _renderers[j])) { _renderers[j + 1] = _renderers[j]; j--; }
            _renderers[j + 1] = x;
        }
    }

    static bool Before(SpriteRenderer a, SpriteRenderer b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a._registration < b._registration);

    /// <summary>Draws a frame; without <paramref name="layers"/> only the scene's sprites (no interface, banners or overlays), as a photo of the scene wants it.</summary>
    public void Draw(IRenderBackend backend, int width, int height, bool layers = true)
    {
        ReleaseQueued(backend);
        var cam = MainCamera;
        backend.BeginFrame(width, height, cam?.backgroundColor ?? Color.black);
        _context.backend = backend;
        _context.width = width;
        _context.height = height;
        _context.drawCalls = 0;
        _context.frame = ++frameStamp;
        _context.overdraw.Begin(width, height);
        if (cam != null)
        {
            // pictures shown for the first time are made together, on every core, before drawing
            for (int i = 0; i < _renderers.Count; i++)
                if (_renderers[i].sprite is { isLoaded: false } s && _renderers[i].color.a > 0 && !_toMake.Contains(s)) _toMake.Add(s);
            if (_toMake.Count > 0)
            {
                // handed to the backend as each is made: a character's big pictures never all wait as colours at once
                if (backend is IUploadsAhead ahead) Sprite.LoadAll(_toMake, s => { if (s.isLoaded) ahead.UploadAhead(s.texture); });
                else Sprite.LoadAll(_toMake);
                _toMake.Clear();
            }
            SortRenderers();
            for (int i = 0; i < _renderers.Count; i++) DrawSprite(_renderers[i], cam);
        }
        if (_layersDirty) { SortLayers(); _layersDirty = false; }
        if (layers) for (int i = 0; i < _layers.Count; i++) _layers[i].Draw(_context);
        _context.overdraw.End(backend);
        backend.SetClip(null);
        backend.EndFrame();
        lastDrawCalls = _context.drawCalls;
    }

    void SortLayers()
    {
        for (int i = 1; i < _layers.Count; i++)
        {
            var x = _layers[i];
            int j = i - 1;
            while (j >= 0 && _layers[j].order > x.order) { _layers[j + 1] = _layers[j]; j--; }
            _layers[j + 1] = x;
        }
    }

    void DrawSprite(SpriteRenderer r, Camera cam)
    {
        var s = r.sprite;
        if (s == null || r.color.a <= 0) return;
        r.GetWorldCorners(_corners);
        var uv = s.uv;
        if (r.flipX) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        if (r.flipY) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
        var bl = cam.WorldToScreenPoint(_corners[0]).XY();
        var br = cam.WorldToScreenPoint(_corners[1]).XY();
        var tr = cam.WorldToScreenPoint(_corners[2]).XY();
        var tl = cam.WorldToScreenPoint(_corners[3]).XY();
        // Off-screen sprites cost nothing.
        float minX = MathF.Min(MathF.Min(bl.X, br.X), MathF.Min(tr.X, tl.X)), maxX = MathF.Max(MathF.Max(bl.X, br.X), MathF.Max(tr.X, tl.X));
        float minY = MathF.Min(MathF.Min(bl.Y, br.Y), MathF.Min(tr.Y, tl.Y)), maxY = MathF.Max(MathF.Max(bl.Y, br.Y), MathF.Max(tr.Y, tl.Y));
        if (maxX < 0 || maxY < 0 || minX > _context.width || minY > _context.height) return;
        s.lastDrawnFrame = _context.frame;
        _context.DrawQuad(s.texture, uv, bl, br, tr, tl, r.color);
    }
}
