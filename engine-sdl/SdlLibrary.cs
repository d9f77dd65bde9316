using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>Starts SDL's video (and event) part once for the process, with the settings the game needs.</summary>
internal static class SdlLibrary
{
    static readonly object s_lock = new();
    static int s_users;

    /// <param name="videoDriver">SDL's video driver by name ("offscreen" needs no display: tests), or null for the system's.</param>
    public static void InitVideo(string? videoDriver = null)
    {
        lock (s_lock)
        {
            if (s_users++ > 0) return;
            // The game reads fingers as touches: no pointer made from them, and no touches made from the mouse.
            SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
            SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
            // A click on a window in the background reaches the game too, as it does on a phone.
            SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
            // The runtime already turns SIGTERM/SIGINT into an orderly close; SDL's handlers would take them over.
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
            SDL_SetHint(SDL_HINT_APP_NAME, WindowOptionsTitle);
            // the window's class, which the desktop entry's StartupWMClass names (the other backend's window has the same)
            SDL_SetHint(SDL_HINT_APP_ID, WindowOptionsTitle);
            if (videoDriver != null) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, videoDriver);
            else SDL_ResetHint(SDL_HINT_VIDEO_DRIVER);
            if (videoDriver == null && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER")))
            {
                s_users = 0;
                throw new InvalidOperationException("no display to open a window on (DISPLAY is not set)");
            }
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            {
                s_users = 0;
                throw new InvalidOperationException("The window system could not be started: " + SDL_GetError());
            }
        }
    }

    public static void QuitVideo()
    {
        lock (s_lock)
        {
            if (s_users == 0 || --s_users > 0) return;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
        }
    }

    const string WindowOptionsTitle = Engine.Platform.WindowOptions.Title;
}
