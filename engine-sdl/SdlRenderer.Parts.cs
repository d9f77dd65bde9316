/*
 * Measures what the parts of the last frame cost and returns the medians as one line of text.
 * MeasureFrameParts finds the command covering the most area, prepares textures for it, times a
 * table of drawing variants, then times commands one at a time. The variants steer Replay through
 * the shared fields _blendRule and _onlyCommand, and put the normal values back after each call.
 * DrawnSizeCopy makes the textures that DrawWith draws, while EnsureTarget must run before a
 * variant uses _target.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

// Where a window frame's time goes: the last frame's list drawn in pieces and variants, each shown,
// timed in interleaved rounds so every variant sees the same moments of a shared machine.
public sealed unsafe partial class SdlRenderer
{
    // how the replay blends: as the frame says, never, or always (opaque pictures too)
    enum BlendRule { AsDrawn, Never, Always }
    /// <summary>
    /// Set only around a single Replay call; a value left behind would change how later replays
    /// blend.
    /// </summary>
    BlendRule _blendRule;
    // only this command of the list is drawn (-1: all)
    int _onlyCommand = -1;

    /// <inheritdoc/>
    public string? MeasureFrameParts(int rounds)
    {
        if (!_hasFrame || _list.CommandCount == 0) return null;
        JoinWarmUp();
        _frontIsDrawn = false;
        SDL_SetRenderTarget(_renderer, null);
        // the command with the largest area (the background on the dress-up screen)
        int biggest = -1; double biggestArea = 0;
        var area = new double[_list.CommandCount];
        // Sums the triangles of each command from the cross product of two edges: corners (0,0),
        // (10,0), (0,20) give |10·20 − 0·0| · 0.5 = 100 square pixels. Overlapping triangles count
        // again and nothing is cut to the window, so a command can exceed one screen. With no area
        // anywhere, biggest stays -1.
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip) continue;
            for (int v = c.first; v + 3 <= c.first + c.count; v += 3)
            {
                var a = _list.VertexAt(v).position; var b = _list.VertexAt(v + 1).position; var d = _list.VertexAt(v + 2).position;
                area[i] += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5;
            }
            if (area[i] > biggestArea) { biggestArea = area[i]; biggest = i; }
        }
        // The target and both copies are made before any timing starts, so their creation is not
        // counted in a variant.
        EnsureTarget();
        var small = biggest >= 0 ? DrawnSizeCopy(biggest, readBack: true) : null;
        var smallTarget = biggest >= 0 ? DrawnSizeCopy(biggest, readBack: false) : null;
        // Each entry has a report name, whether it is presented, and its drawing. Those not
        // presented end in Finish, so their time still includes the GPU's work. For
        // "all-but-biggest", command n is passed as -2 - n, so 3 becomes -5, clear of real indices
        // and of -1; with no biggest command the result is -1, which means all.
        var variants = new List<(string name, bool show, Action draw)>
        {
            ("empty", true, () => { BeginDrawState(); }),
            ("empty-not-shown", false, () => { BeginDrawState(); Finish(); }),
            ("frame", true, () => Replay()),
            ("frame-not-shown", false, () => { Replay(); Finish(); }),
            ("blend-never", true, () => { _blendRule = BlendRule.Never; Replay(); _blendRule = BlendRule.AsDrawn; }),
            ("blend-always", true, () => { _blendRule = BlendRule.Always; Replay(); _blendRule = BlendRule.AsDrawn; }),
            ("biggest-only", true, () => { _onlyCommand = biggest; Replay(); _onlyCommand = -1; }),
            ("biggest-only-copy-at-drawn-size", true, () => { BeginDrawState(); DrawWith(biggest, small); }),
            ("biggest-only-drawn-into-texture", true, () => { BeginDrawState(); DrawWith(biggest, smallTarget); }),
            ("all-but-biggest", true, () => { _onlyCommand = -2 - biggest; Replay(); _onlyCommand = -1; }),
            ("target-copy-only", true, () => { CopyTargetToScreen(); }),
            ("into-target-then-copy", true, () => { SDL_SetRenderTarget(_renderer, _target); Replay(); SDL_SetRenderTarget(_renderer, null); CopyTargetToScreen(); }),
        };
        var times = new double[variants.Count][];
        for (int v = 0; v < variants.Count; v++) times[v] = new double[rounds];
        for (int r = 0; r < rounds; r++)
            for (int v = 0; v < variants.Count; v++)
            {
                long t0 = Stopwatch.GetTimestamp();
                variants[v].draw();
                if (variants[v].show) SDL_RenderPresent(_renderer);
                times[v][r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        if (small != null) SDL_DestroyTexture(small);
        if (smallTarget != null) SDL_DestroyTexture(smallTarget);
        var sb = new StringBuilder();
        for (int v = 0; v < variants.Count; v++)
        {
            // Sorting allows the middle time to be taken, which a few stalled rounds barely move:
            // with 20 rounds it is index 10.
            Array.Sort(times[v]);
            sb.Append(CultureInfo.InvariantCulture, $"part-{variants[v].name}={times[v][rounds / 2]:0.000} ");
        }
        if (biggest >= 0 && _list[biggest].texture is { } bt)
            sb.Append(CultureInfo.InvariantCulture, $"biggest-w={bt.width} biggest-h={bt.height} biggest-screens={biggestArea / ((double)_width * _height):0.00} ");
        // each command drawn alone over the clear screen, above the empty frame
        var each = new double[_list.CommandCount];
        // Shared by all commands: each one overwrites the first rounds / 2 entries, and only those
        // are sorted. With 20 rounds that is 10 replays, with the median at index 5.
        var one = new double[rounds];
        for (int i = 0; i < _list.CommandCount; i++)
        {
            if (_list[i].isClip) continue;
            for (int r = 0; r < rounds / 2; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _onlyCommand = i; Replay(); _onlyCommand = -1;
                SDL_RenderPresent(_renderer);
                one[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(one, 0, rounds / 2);
            each[i] = one[rounds / 4];
        }
        // Only the six slowest commands are listed; clip entries were never timed, so they are
        // left out.
        var order = Enumerable.Range(0, _list.CommandCount).Where(i => !_list[i].isClip).OrderByDescending(i => each[i]).Take(6);
        sb.Append("alone: ");
        foreach (var i in order)
        {
            var t = _list[i].texture;
            sb.Append(CultureInfo.InvariantCulture, $"{(t == null ? "colour" : t.name)} ({t?.width}x{t?.height}, {area[i] / ((double)_width * _height):0.00} screens) {each[i]:0.00} ms; ");
        }
        return sb.ToString();
    }

    // waits for the GPU to finish what it was given (a pixel read back)
    void Finish()
    {
        var one = new SDL_Rect { x = 0, y = 0, w = 1, h = 1 };
        var s = SDL_RenderReadPixels(_renderer, &one);
        if (s != null) SDL_DestroySurface(s);
    }

    // One command's picture made again at the size it is drawn at (read back into a plain texture, or
    // left as the texture it was drawn into).
    SDL_Texture* DrawnSizeCopy(int command, bool readBack)
    {
        ref var c = ref _list[command];
        // A picture on a shared page is refused because the copy below takes the whole texture,
        // which would bring its neighbours along. The caller owns a texture that is returned and
        // must destroy it.
        if (c.texture == null || !_textures.TryGetValue(c.texture, out var gpu) || gpu.page != null || c.count < 3) return null;
        var vs = _list.Vertices(c);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue, u0 = 1, u1 = 0, v0 = 1, v1 = 0;
        foreach (var v in vs)
        {
            x0 = MathF.Min(x0, v.position.X); x1 = MathF.Max(x1, v.position.X); y0 = MathF.Min(y0, v.position.Y); y1 = MathF.Max(y1, v.position.Y);
            u0 = MathF.Min(u0, v.uv.X); u1 = MathF.Max(u1, v.uv.X); v0 = MathF.Min(v0, v.uv.Y); v1 = MathF.Max(v1, v.uv.Y);
        }
        // Scales the drawn extent up to the whole picture, so the command's uv values still fit
        // the copy: 600 pixels showing u from 0.25 to 0.75 give 600 / 0.5 = 1200. The floor of
        // 0.001 prevents division by zero when all uv values are equal.
        int w = (int)MathF.Ceiling((x1 - x0) / MathF.Max(1e-3f, u1 - u0)), h = (int)MathF.Ceiling((y1 - y0) / MathF.Max(1e-3f, v1 - v0));
        if (w < 1 || h < 1 || w > 8192 || h > 8192) return null;
        var into = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, w, h);
        if (into == null) return null;
        SDL_SetRenderTarget(_renderer, into);
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        // Without blending, colour and alpha are copied as they are instead of being mixed with
        // what the new target holds; blending is turned on again right after.
        SDL_SetTextureBlendMode(gpu.texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_RenderTexture(_renderer, gpu.texture, null, null);
        SDL_SetTextureBlendMode(gpu.texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(into, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_SetTextureBlendMode(into, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        if (!readBack) { SDL_SetRenderTarget(_renderer, null); return into; }
        // Must run while the copy is still the render target, since the read takes pixels from the
        // current one.
        var surface = SDL_RenderReadPixels(_renderer, null);
        SDL_SetRenderTarget(_renderer, null);
        SDL_DestroyTexture(into);
        if (surface == null) return null;
        // Using the surface's own format lets its pixels be uploaded without conversion, with its
        // pitch giving the length of a row.
        var copy = SDL_CreateTexture(_renderer, surface->format, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        if (copy != null)
        {
            SDL_UpdateTexture(copy, null, surface->pixels, surface->pitch);
            SDL_SetTextureScaleMode(copy, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            SDL_SetTextureBlendMode(copy, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        }
        SDL_DestroySurface(surface);
        return copy;
    }

    void DrawWith(int command, SDL_Texture* texture)
    {
        // When no copy could be made nothing is drawn, so that variant then times just the empty
        // frame.
        if (command < 0 || texture == null) return;
        var vs = _list.Vertices(_list[command]);
        fixed (Vertex* v = vs)
        {
            // The offsets follow the layout of Vertex: position at byte 0, uv at 8, colour at 16.
            // A change to that struct must be matched here. The count is cut to whole triangles,
            // so 8 vertices draw 6.
            var b = (byte*)v;
            SDL_RenderGeometryRaw(_renderer, texture, (float*)b, sizeof(Vertex), (SDL_FColor*)(b + 16), sizeof(Vertex),
                (float*)(b + 8), sizeof(Vertex), vs.Length - vs.Length % 3, IntPtr.Zero, 0, 0);
        }
    }

    void EnsureTarget()
    {
        // The target is kept until the window size changes. After a failed creation _target is
        // null, so the next call tries again even at the same size.
        if (_target != null && _targetW == _width && _targetH == _height) return;
        if (_target != null) SDL_DestroyTexture(_target);
        _target = SDL_CreateTexture(_renderer, FrameFormat, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, _width, _height);
        // The target has the window's size, so it is copied pixel for pixel, with no need for
        // filtering or blending.
        if (_target != null) { SDL_SetTextureBlendMode(_target, SDL_BlendMode.SDL_BLENDMODE_NONE); SDL_SetTextureScaleMode(_target, SDL_ScaleMode.SDL_SCALEMODE_NEAREST); }
        _targetW = _width; _targetH = _height;
    }

    void CopyTargetToScreen()
    {
        // A viewport or clip left by an earlier replay would cut or shift the copy, so both are
        // reset first.
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_RenderTexture(_renderer, _target, null, null);
    }
}
