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
    BlendRule _blendRule;
    // only this command of the list is drawn (-1: all)
    int _onlyCommand = -1;

    /// <inheritdoc/>
    public string? MeasureFrameParts(int rounds)
    {
        if (!_hasFrame || _list.CommandCount == 0) return null;
        SDL_SetRenderTarget(_renderer, null);
        // the command with the largest area (the background on the dress-up screen)
        int biggest = -1; double biggestArea = 0;
        var area = new double[_list.CommandCount];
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
        EnsureTarget();
        var variants = new List<(string name, Action draw)>
        {
            ("empty", () => { BeginDrawState(); }),
            ("frame", () => Replay()),
            ("blend-never", () => { _blendRule = BlendRule.Never; Replay(); _blendRule = BlendRule.AsDrawn; }),
            ("blend-always", () => { _blendRule = BlendRule.Always; Replay(); _blendRule = BlendRule.AsDrawn; }),
            ("biggest-only", () => { _onlyCommand = biggest; Replay(); _onlyCommand = -1; }),
            ("all-but-biggest", () => { _onlyCommand = -2 - biggest; Replay(); _onlyCommand = -1; }),
            ("target-copy-only", () => { CopyTargetToScreen(); }),
            ("into-target-then-copy", () => { SDL_SetRenderTarget(_renderer, _target); Replay(); SDL_SetRenderTarget(_renderer, null); CopyTargetToScreen(); }),
        };
        var times = new double[variants.Count][];
        for (int v = 0; v < variants.Count; v++) times[v] = new double[rounds];
        for (int r = 0; r < rounds; r++)
            for (int v = 0; v < variants.Count; v++)
            {
                long t0 = Stopwatch.GetTimestamp();
                variants[v].draw();
                SDL_RenderPresent(_renderer);
                times[v][r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        var sb = new StringBuilder();
        for (int v = 0; v < variants.Count; v++)
        {
            Array.Sort(times[v]);
            sb.Append(CultureInfo.InvariantCulture, $"part-{variants[v].name}={times[v][rounds / 2]:0.000} ");
        }
        if (biggest >= 0 && _list[biggest].texture is { } bt)
            sb.Append(CultureInfo.InvariantCulture, $"biggest-texture={bt.width}x{bt.height} biggest-screens={biggestArea / ((double)_width * _height):0.00} ");
        // each command drawn alone over the clear screen, above the empty frame
        var each = new double[_list.CommandCount];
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
        var order = Enumerable.Range(0, _list.CommandCount).Where(i => !_list[i].isClip).OrderByDescending(i => each[i]).Take(6);
        sb.Append("alone=");
        foreach (var i in order)
        {
            var t = _list[i].texture;
            sb.Append(CultureInfo.InvariantCulture, $"[{(t == null ? "colour" : t.name)} {t?.width}x{t?.height} {area[i] / ((double)_width * _height):0.00}scr {each[i]:0.00}ms]");
        }
        return sb.ToString();
    }

    void EnsureTarget()
    {
        if (_target != null && _targetW == _width && _targetH == _height) return;
        if (_target != null) SDL_DestroyTexture(_target);
        _target = SDL_CreateTexture(_renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, _width, _height);
        if (_target != null) { SDL_SetTextureBlendMode(_target, SDL_BlendMode.SDL_BLENDMODE_NONE); SDL_SetTextureScaleMode(_target, SDL_ScaleMode.SDL_SCALEMODE_NEAREST); }
        _targetW = _width; _targetH = _height;
    }

    void CopyTargetToScreen()
    {
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_RenderTexture(_renderer, _target, null, null);
    }
}
