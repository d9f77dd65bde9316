/*
 * Maps between SDL scancodes and the engine's keys through one array, built once when the class is
 * first used: reading it by index turns a scancode into a key, and searching it turns a key back
 * into a scancode.
 */
using Engine.Input;
using static SDL.SDL_Scancode;
using Scancode = SDL.SDL_Scancode;

namespace Engine.Sdl;

/// <summary>The engine's keys by physical position on the keyboard (a US layout's names), as the game reads them.</summary>
internal static class SdlKeys
{
    static readonly Key[] s_byScancode = Build();

    /// <summary>
    /// The cast to uint turns a negative code into a huge number, so one comparison rejects codes
    /// below the table as well as past its end.
    /// </summary>
    public static Key FromScancode(Scancode code) => (uint)code < (uint)s_byScancode.Length ? s_byScancode[(int)code] : Key.None;

    /// <summary>The scancode of an engine key (a script's key press), or unknown.</summary>
    public static Scancode ToScancode(Key key)
    {
        // The search stops at the lowest index, so Enter, which is stored for both Return and
        // keypad Enter, comes back as Return.
        int i = Array.IndexOf(s_byScancode, key);
        return key == Key.None || i < 0 ? SDL_SCANCODE_UNKNOWN : (Scancode)i;
    }

    static Key[] Build()
    {
        // Right GUI is the highest scancode stored, so it sets the length; storing a higher one
        // needs a longer array.
        var map = new Key[(int)SDL_SCANCODE_RGUI + 1];
        void Set(Scancode s, Key k) => map[(int)s] = k;
        for (int i = 0; i < 26; i++) Set(SDL_SCANCODE_A + i, Key.A + i);
        // the number row runs 1..9, 0
        for (int i = 0; i < 9; i++) Set(SDL_SCANCODE_1 + i, Key.Alpha1 + i);
        Set(SDL_SCANCODE_0, Key.Alpha0);
        for (int i = 0; i < 12; i++) Set(SDL_SCANCODE_F1 + i, Key.F1 + i);
        Set(SDL_SCANCODE_SPACE, Key.Space);
        Set(SDL_SCANCODE_RETURN, Key.Enter);
        Set(SDL_SCANCODE_KP_ENTER, Key.Enter);
        Set(SDL_SCANCODE_ESCAPE, Key.Escape);
        Set(SDL_SCANCODE_BACKSPACE, Key.Backspace);
        Set(SDL_SCANCODE_TAB, Key.Tab);
        Set(SDL_SCANCODE_LEFT, Key.Left);
        Set(SDL_SCANCODE_RIGHT, Key.Right);
        Set(SDL_SCANCODE_UP, Key.Up);
        Set(SDL_SCANCODE_DOWN, Key.Down);
        Set(SDL_SCANCODE_LSHIFT, Key.LeftShift);
        Set(SDL_SCANCODE_RSHIFT, Key.RightShift);
        Set(SDL_SCANCODE_LCTRL, Key.LeftControl);
        Set(SDL_SCANCODE_RCTRL, Key.RightControl);
        Set(SDL_SCANCODE_DELETE, Key.Delete);
        Set(SDL_SCANCODE_HOME, Key.Home);
        Set(SDL_SCANCODE_END, Key.End);
        Set(SDL_SCANCODE_PAGEUP, Key.PageUp);
        Set(SDL_SCANCODE_PAGEDOWN, Key.PageDown);
        Set(SDL_SCANCODE_LGUI, Key.LeftSuper);
        Set(SDL_SCANCODE_RGUI, Key.RightSuper);
        return map;
    }
}
