using Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>Where the window stands, kept in logical units (window pixels over the display scale), and full screen.</summary>
public sealed unsafe partial class SdlWindow
{
    WindowPlacement _normal;
    // full screen made by hand (borderless over the display) where no window manager grants it
    bool _coverFullscreen;

    bool IsFlagged(SDL_WindowFlags flag) => (SDL_GetWindowFlags(_window) & flag) != 0;

    // window units (points where the system has them) to logical units
    int Logical(int units) => (int)MathF.Round(units * Density() / Scale);
    int Units(int logical) => (int)MathF.Round(logical * Scale / Density());

    /// <summary>Remembers the window's normal place while it has one (not maximised, minimised or full screen).</summary>
    void TrackNormalPlace()
    {
        if (_coverFullscreen || IsFlagged(SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) return;
        int x, y, w, h;
        if (!SDL_GetWindowPosition(_window, &x, &y) || !SDL_GetWindowSize(_window, &w, &h)) return;
        _normal = new WindowPlacement(Logical(x), Logical(y), Logical(w), Logical(h));
    }

    /// <summary>The displays' areas in logical units, the primary first.</summary>
    public IReadOnlyList<PixelRect> Monitors()
    {
        var list = new List<PixelRect>();
        int count;
        var ids = SDL_GetDisplays(&count);
        if (ids == null) return list;
        var primary = SDL_GetPrimaryDisplay();
        for (int i = 0; i < count; i++)
        {
            SDL_Rect r;
            if (!SDL_GetDisplayBounds(ids[i], &r)) continue;
            var rect = new PixelRect(Logical(r.x), Logical(r.y), Logical(r.w), Logical(r.h));
            if (ids[i] == primary) list.Insert(0, rect); else list.Add(rect);
        }
        SDL_free(ids);
        return list;
    }

    /// <inheritdoc/>
    public WindowPlacement? Placement
    {
        get
        {
            TrackNormalPlace();
            bool full = Fullscreen;
            return _normal with { Maximized = !full && IsFlagged(SDL_WindowFlags.SDL_WINDOW_MAXIMIZED), Fullscreen = full };
        }
    }

    /// <inheritdoc/>
    public void Place(WindowPlacement placement)
    {
        Fullscreen = false;
        if (IsFlagged(SDL_WindowFlags.SDL_WINDOW_MAXIMIZED)) SDL_RestoreWindow(_window);
        PlaceNormally(placement);
        if (placement.Maximized) SDL_MaximizeWindow(_window);
        if (placement.Fullscreen) Fullscreen = true;
        SDL_SyncWindow(_window);
        ReadSize();
    }

    void PlaceNormally(WindowPlacement placement)
    {
        var v = placement.OnVisibleMonitor(Monitors());
        SDL_SetWindowSize(_window, Units(v.Width), Units(v.Height));
        SDL_SetWindowPosition(_window, Units(v.X), Units(v.Y));
        _normal = v with { Maximized = false, Fullscreen = false };
    }

    bool DisplayBounds(out SDL_Rect bounds)
    {
        var display = SDL_GetDisplayForWindow(_window);
        if (display == 0) display = SDL_GetPrimaryDisplay();
        SDL_Rect r = default;
        bool ok = display != 0 && SDL_GetDisplayBounds(display, &r);
        bounds = ok ? r : default;
        return ok;
    }

    bool CoversDisplay()
    {
        int w, h;
        return !DisplayBounds(out var b) || (SDL_GetWindowSize(_window, &w, &h) && w >= b.w && h >= b.h);
    }

    void Cover()
    {
        if (!DisplayBounds(out var b)) return;
        SDL_SetWindowFullscreen(_window, false);
        SDL_SetWindowBordered(_window, false);
        SDL_SetWindowPosition(_window, b.x, b.y);
        SDL_SetWindowSize(_window, b.w, b.h);
        SDL_SyncWindow(_window);
        ReadSize();
        _coverFullscreen = true;
    }

    /// <summary>Full screen on the window's display at the desktop's own mode (no mode change), or back to the window.</summary>
    public bool Fullscreen
    {
        get => _coverFullscreen || IsFlagged(SDL_WindowFlags.SDL_WINDOW_FULLSCREEN);
        set
        {
            if (value == Fullscreen) return;
            if (value) TrackNormalPlace();
            if (!value && _coverFullscreen)
            {
                _coverFullscreen = false;
                SDL_SetWindowBordered(_window, true);
                PlaceNormally(_normal);
                SDL_SyncWindow(_window);
                ReadSize();
                return;
            }
            SDL_SetWindowFullscreenMode(_window, null);
            SDL_SetWindowFullscreen(_window, value);
            SDL_SyncWindow(_window);
            ReadSize();
            if (value && !CoversDisplay()) Cover();
        }
    }
}
