using Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

// The driver's first draw of each kind builds its code for that kind (a software driver compiles
// it); done early, on a tiny target, the first game frame does not wait for it.
public sealed unsafe partial class SdlRenderer
{
    // the warm-up's thread, which holds the renderer (and its GL context) until joined
    Thread? _warming;
    /// <summary>Milliseconds the driver's first draws took on the warm-up thread (0 when none ran).</summary>
    public double WarmUpMs { get; private set; }
    /// <summary>Milliseconds the main thread waited for the warm-up to end.</summary>
    public double WarmUpWaitMs { get; private set; }

    // The GL context is handed to a thread of its own for the warm-up: the game's thread lets go of
    // it here and takes it back (SDL makes it current again) at its next use of the renderer, after
    // JoinWarmUp. DRESSUP_SDL_WARM=0 leaves the first draws to the first frame, to compare.
    // GL on X (and off screen): a context there may move between threads, and showing a frame from
    // another thread waits on nothing of the window system's own queue
    bool CanWarmUp => Environment.GetEnvironmentVariable("DRESSUP_SDL_WARM") != "0" && DriverName is "opengl" or "opengles2"
        && SDL_GetCurrentVideoDriver() is "x11" or "offscreen";

    void StartWarmUp()
    {
        if (CanWarmUp && SDL_GL_MakeCurrent(_window.Handle, null)) StartWarming(null);
    }

    // The first frame shown, when it holds no pictures (the loading picture), is drawn and shown on
    // the warm-up's thread too: the game's thread goes on starting the scene meanwhile. Its list and
    // the renderer are that thread's until the next frame begins (which joins it).
    bool ShowFirstFrameBehind()
    {
        if (!CanWarmUp || Environment.GetEnvironmentVariable("DRESSUP_SDL_FIRST_BEHIND") == "0") return false;
        for (int i = 0; i < _list.CommandCount; i++) if (_list[i].texture != null) return false;
        if (!SDL_GL_MakeCurrent(_window.Handle, null)) return false;
        lock (_whenShownLock) _showingBehind = true;
        StartWarming(() =>
        {
            if (!DrawChanges()) SDL_RenderPresent(_renderer);
            _frontIsDrawn = true;
            LookUpPartShow();
            TellShown();
        });
        return true;
    }

    readonly object _whenShownLock = new();
    bool _showingBehind;
    Action? _whenShown;

    /// <inheritdoc/>
    public void WhenShown(Action shown)
    {
        lock (_whenShownLock)
            if (_showingBehind) { _whenShown += shown; return; }
        shown();
    }

    void TellShown()
    {
        Action? shown;
        lock (_whenShownLock) { _showingBehind = false; shown = _whenShown; _whenShown = null; }
        shown?.Invoke();
    }

    void StartWarming(Action? first)
    {
        _stopWarming = false;
        _warming = new Thread(() =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                first?.Invoke();
                WarmUp();
            }
            catch (Exception e) { Log.Error("Renderer: warming the driver failed: " + e.Message); }
            finally
            {
                SDL_GL_MakeCurrent(_window.Handle, null);
                WarmUpMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // (a frame that failed to show is not waited for)
                TellShown();
            }
        }) { IsBackground = true, Name = "GPU warm-up" };
        _warming.Start();
    }

    void JoinWarmUp()
    {
        if (_warming == null) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // what is not warmed yet is left to the frame: it waits for one draw at most
        _stopWarming = true;
        _warming.Join();
        _warming = null;
        WarmUpWaitMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    volatile bool _stopWarming;

    // The draws of a first frame into the window, the commonest first, each waited for on its own:
    // pictures blended (the driver's code differs for sides of powers of two, as shared pages have,
    // and other sizes), opaque pictures unblended. Colour was drawn by the first frame shown; draws
    // into the kept frame come with the next frame, after the first is shown.
    void WarmUp()
    {
        var pot = WarmTexture(8, 8);
        var npot = WarmTexture(9, 7);
        var v = new Vertex[6];
        var c = new Color(1, 1, 1, 0.5f);
        v[0] = new Vertex(new(0, 0), new(0, 0), c); v[1] = new Vertex(new(8, 0), new(1, 0), c); v[2] = new Vertex(new(8, 8), new(1, 1), c);
        v[3] = v[0]; v[4] = v[2]; v[5] = new Vertex(new(0, 8), new(0, 1), c);
        // a corner of the back buffer, which the next frame draws whole
        var clip = new SDL_Rect { x = 0, y = 0, w = 2, h = 2 };
        var one = new SDL_Rect { x = 0, y = 0, w = 1, h = 1 };
        var steps = new[] { (false, SDL_BlendMode.SDL_BLENDMODE_BLEND), (true, SDL_BlendMode.SDL_BLENDMODE_BLEND), (false, SDL_BlendMode.SDL_BLENDMODE_NONE) };
        foreach (var (onPot, blend) in steps)
        {
            var tex = onPot ? pot : npot;
            if (_stopWarming || tex == null) break;
            SDL_SetRenderTarget(_renderer, null);
            SDL_SetRenderViewport(_renderer, null);
            SDL_SetRenderClipRect(_renderer, &clip);
            SDL_SetTextureBlendMode(tex, blend);
            fixed (Vertex* p = v)
            {
                var b = (byte*)p;
                SDL_RenderGeometryRaw(_renderer, tex, (float*)b, sizeof(Vertex), (SDL_FColor*)(b + 16), sizeof(Vertex), (float*)(b + 8), sizeof(Vertex), 6, IntPtr.Zero, 0, 0);
            }
            SDL_SetRenderClipRect(_renderer, null);
            // waits for the driver to have drawn it
            var s = SDL_RenderReadPixels(_renderer, &one);
            if (s != null) SDL_DestroySurface(s);
        }
        if (pot != null) SDL_DestroyTexture(pot);
        if (npot != null) SDL_DestroyTexture(npot);
    }

    SDL_Texture* WarmTexture(int w, int h)
    {
        var tex = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        if (tex == null) return null;
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37);
        fixed (byte* p = px) SDL_UpdateTexture(tex, null, (IntPtr)p, w * 4);
        SDL_SetTextureScaleMode(tex, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return tex;
    }
}
