using Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

// The benchmark's yardstick: the last frame's draw list drawn with the library's own texture and
// rectangle calls, one call per picture, with none of the engine's work in between.
public sealed unsafe partial class SdlRenderer
{
    /// <inheritdoc/>
    public void DrawLastFrameRaw()
    {
        if (!_hasFrame) return;
        JoinWarmUp();
        SDL_SetRenderTarget(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColorFloat(_renderer, _clear.r, _clear.g, _clear.b, _clear.a);
        SDL_RenderClear(_renderer);
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip) { ApplyClip(c.clip); continue; }
            GpuTexture? gpu = null;
            SDL_Texture* tex = c.texture != null && _textures.TryGetValue(c.texture, out gpu) ? gpu.texture : null;
            for (int v = c.first; v + 6 <= c.first + c.count; v += 6)
            {
                ref var tl = ref _list.VertexAt(v);
                ref var br = ref _list.VertexAt(v + 2);
                var dst = new SDL_FRect { x = tl.position.X, y = tl.position.Y, w = br.position.X - tl.position.X, h = br.position.Y - tl.position.Y };
                if (tex != null)
                {
                    // the picture's place on its texture (a shared page, or all of its own)
                    var src = new SDL_FRect { x = gpu!.x + tl.uv.X * gpu.w, y = gpu.y + tl.uv.Y * gpu.h, w = (br.uv.X - tl.uv.X) * gpu.w, h = (br.uv.Y - tl.uv.Y) * gpu.h };
                    SDL_SetTextureColorModFloat(tex, tl.color.r, tl.color.g, tl.color.b);
                    SDL_SetTextureAlphaModFloat(tex, tl.color.a);
                    SDL_RenderTexture(_renderer, tex, &src, &dst);
                }
                else
                {
                    SDL_SetRenderDrawColorFloat(_renderer, tl.color.r, tl.color.g, tl.color.b, tl.color.a);
                    SDL_RenderFillRect(_renderer, &dst);
                }
            }
            if (tex != null) { SDL_SetTextureColorModFloat(tex, 1, 1, 1); SDL_SetTextureAlphaModFloat(tex, 1); }
        }
        SDL_SetRenderClipRect(_renderer, null);
        _frontIsDrawn = false;
        SDL_RenderPresent(_renderer);
    }
}
