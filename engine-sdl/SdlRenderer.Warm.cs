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
    void StartWarmUp()
    {
        if (Environment.GetEnvironmentVariable("DRESSUP_SDL_WARM") == "0" || DriverName is not ("opengl" or "opengles2")) return;
        if (!SDL_GL_MakeCurrent(_window.Handle, null)) return;
        _warming = new Thread(() =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            try { WarmUp(); }
            catch (Exception e) { Log.Error("Renderer: warming the driver failed: " + e.Message); }
            finally
            {
                SDL_GL_MakeCurrent(_window.Handle, null);
                WarmUpMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }) { IsBackground = true, Name = "GPU warm-up" };
        _warming.Start();
    }

    void JoinWarmUp()
    {
        if (_warming == null) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _warming.Join();
        _warming = null;
        WarmUpWaitMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // The draws of a first frame into the window: pictures blended and opaque ones not, colour
    // blended. Draws into the kept frame come with the next frame, after the first is shown.
    void WarmUp()
    {
        const int N = 8;
        var tex = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, N, N);
        if (tex == null) return;
        var px = new byte[N * N * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37);
        fixed (byte* p = px) SDL_UpdateTexture(tex, null, (IntPtr)p, N * 4);
        SDL_SetTextureScaleMode(tex, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        Span<Vertex> v = stackalloc Vertex[6];
        var c = new Color(1, 1, 1, 0.5f);
        v[0] = new Vertex(new(0, 0), new(0, 0), c); v[1] = new Vertex(new(N, 0), new(1, 0), c); v[2] = new Vertex(new(N, N), new(1, 1), c);
        v[3] = v[0]; v[4] = v[2]; v[5] = new Vertex(new(0, N), new(0, 1), c);
        // a corner of the back buffer, which the next frame draws whole
        var clip = new SDL_Rect { x = 0, y = 0, w = 2, h = 2 };
        SDL_SetRenderTarget(_renderer, null);
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, &clip);
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        fixed (Vertex* p = v)
        {
            var b = (byte*)p;
            foreach (var blend in new[] { SDL_BlendMode.SDL_BLENDMODE_BLEND, SDL_BlendMode.SDL_BLENDMODE_NONE })
            {
                SDL_SetTextureBlendMode(tex, blend);
                SDL_RenderGeometryRaw(_renderer, tex, (float*)b, sizeof(Vertex), (SDL_FColor*)(b + 16), sizeof(Vertex), (float*)(b + 8), sizeof(Vertex), 6, IntPtr.Zero, 0, 0);
            }
            SDL_RenderGeometryRaw(_renderer, null, (float*)b, sizeof(Vertex), (SDL_FColor*)(b + 16), sizeof(Vertex), (float*)(b + 8), sizeof(Vertex), 6, IntPtr.Zero, 0, 0);
        }
        SDL_SetRenderClipRect(_renderer, null);
        // waits for the driver to have drawn them
        var one = new SDL_Rect { x = 0, y = 0, w = 1, h = 1 };
        var s = SDL_RenderReadPixels(_renderer, &one);
        if (s != null) SDL_DestroySurface(s);
        SDL_DestroyTexture(tex);
    }
}
