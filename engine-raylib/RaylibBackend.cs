using Engine.Platform;

namespace Engine.Raylib;

/// <summary>The Raylib window backend: a window with its GPU renderer, input and sound device.</summary>
public static class RaylibBackend
{
    /// <summary>Opens the window and its audio device; throws when no display can be opened.</summary>
    public static Backends Create(WindowOptions options)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        var window = new RaylibWindow(options);
        var times = new BackendTimes { WindowMs = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds };
        var renderer = new RaylibRenderer();
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        var audio = new RaylibAudio();
        times.AudioMs = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        return new Backends { Window = window, Renderer = renderer, Audio = audio, Times = times };
    }
}
