using System.Numerics;
using Engine;
using Engine.Platform;

namespace DressUp.Desktop;

/// <summary>
/// The first picture in a new window, shown before the scene loads: the game's background colour
/// and a soft bar in the middle, so the window is never black while the first frame is prepared.
/// </summary>
public static class LoadingFrame
{
    /// <summary>Seconds from process start to the loading frame, once shown.</summary>
    public static double? ShownAfterSeconds => s_shownAt == 0 ? null : Bench.BenchProbe.SecondsSinceProcessStart(s_shownAt);

    // the moment only: working out the process's age costs a start 10-20 ms, so it is left to whoever asks
    static long s_shownAt;

    public static void Show(IRenderBackend renderer, int width, int height)
    {
        var background = new Color(0xfd / 255f, 0xe2 / 255f, 0xf0 / 255f, 1);
        var bar = new Color(1, 1, 1, 0.85f);
        renderer.BeginFrame(width, height, background);
        float w = width * 0.4f, h = Math.Max(8, height * 0.012f);
        float x0 = (width - w) / 2, y0 = (height - h) / 2, x1 = x0 + w, y1 = y0 + h;
        Span<Vertex> v = stackalloc Vertex[6];
        v[0] = new Vertex(new Vector2(x0, y0), Vector2.Zero, bar);
        v[1] = new Vertex(new Vector2(x0, y1), Vector2.Zero, bar);
        v[2] = new Vertex(new Vector2(x1, y1), Vector2.Zero, bar);
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new Vertex(new Vector2(x1, y0), Vector2.Zero, bar);
        renderer.DrawTriangles(null, v);
        renderer.EndFrame();
        // a renderer may show it from another thread, a moment later
        if (renderer is IWindowRenderer window) window.WhenShown(() => s_shownAt = System.Diagnostics.Stopwatch.GetTimestamp());
        else s_shownAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }
}
