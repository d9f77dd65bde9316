using Engine.Platform;

namespace Engine.Sdl;

/// <summary>The SDL3 window backend: a window with its GPU renderer, input and sound device.</summary>
public static class SdlBackend
{
    /// <summary>Opens the window, its renderer and the sound device; throws when no display can be opened.</summary>
    /// <param name="videoDriver">SDL's video driver, or null for the system's ("offscreen" opens a window on no display).</param>
    /// <param name="renderDriver">SDL's renderer by name ("opengl", "software", ...), or null for its first choice.</param>
    /// <param name="sound">false: a silent backend instead of the sound device.</param>
    public static Backends Create(WindowOptions options, string? videoDriver = null, string? renderDriver = null, bool sound = true) =>
        Create(() => options, videoDriver, renderDriver, sound);

    /// <summary>As the other, with the window's settings asked of <paramref name="settings"/> once the window system has started.</summary>
    public static Backends Create(Func<WindowOptions> settings, string? videoDriver = null, string? renderDriver = null, bool sound = true)
    {
        var times = new BackendTimes();
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        var window = new SdlWindow(settings, videoDriver, times, forGl: ForGl(renderDriver));
        times.WindowMs = Lap(ref t) - times.VideoMs;
        SdlRenderer renderer;
        try { renderer = new SdlRenderer(window, renderDriver); }
        catch { window.Dispose(); throw; }
        times.RendererMs = Lap(ref t);
        IAudioBackend audio = sound ? new SdlAudio() : new NullAudioBackend();
        times.AudioMs = Lap(ref t);
        return new Backends { Window = window, Renderer = renderer, Audio = audio, Times = times };
    }

    // SDL's first choice on these systems is its GL renderer: a window made for GL from the start is not
    // made a second time when the renderer comes (DRESSUP_SDL_GL_WINDOW=0 leaves it to SDL, to compare)
    static bool ForGl(string? renderDriver)
    {
        if (Environment.GetEnvironmentVariable("DRESSUP_SDL_GL_WINDOW") == "0") return false;
        renderDriver = SdlRenderer.ChosenDriver(renderDriver);
        return renderDriver is "opengl" or "opengles2" || renderDriver == null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
    }

    static double Lap(ref long t)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t, now).TotalMilliseconds;
        t = now;
        return ms;
    }
}
