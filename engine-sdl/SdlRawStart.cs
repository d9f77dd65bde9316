using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// The plainest window program on this library, as a yardstick for the game's start: open a window
/// with the default renderer, draw 72 coloured quads, show them. Nothing of the engine runs.
/// </summary>
public static unsafe class SdlRawStart
{
    /// <param name="shown">called once the first frame is on screen</param>
    public static void Run(int width, int height, Action shown)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException("SDL could not start: " + SDL_GetError());
        var window = SDL_CreateWindow("raw window", width, height, 0);
        if (window == null) throw new InvalidOperationException("no window: " + SDL_GetError());
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null) throw new InvalidOperationException("no renderer: " + SDL_GetError());
        SDL_SetRenderDrawColor(renderer, 253, 226, 240, 255);
        SDL_RenderClear(renderer);
        for (int i = 0; i < 72; i++)
        {
            int col = i % 8, row = i / 8;
            var r = new SDL_FRect { x = 20 + col * (width - 40) / 8f, y = 20 + row * (height - 40) / 9f, w = (width - 40) / 8f - 6, h = (height - 40) / 9f - 6 };
            SDL_SetRenderDrawColor(renderer, (byte)(60 + i * 2), (byte)(200 - i), (byte)(100 + i), 255);
            SDL_RenderFillRect(renderer, &r);
        }
        SDL_RenderPresent(renderer);
        shown();
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
