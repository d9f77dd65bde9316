using System.Collections;
using Engine;

/// <summary>
/// Frame-driven tweens: the callback gets the elapsed seconds and the progress (0..1) once per
/// frame, starting one frame after the routine starts and ending with progress 1.
/// </summary>
public static class Animate
{
    /// <summary>A tween on real time (unaffected by the time scale), to be run with StartRoutine.</summary>
    public static IEnumerator DoRealTime(float allTime, Action<float, float>? func)
    {
        yield return InternalDo(allTime, func, true);
    }

    public static IEnumerator InternalDo(float allTime, Action<float, float>? func, bool unscaledDeltaTime)
    {
        float elapsed = 0f;
        yield return null;
        while (true)
        {
            elapsed += unscaledDeltaTime ? Time.unscaledDeltaTime : Time.deltaTime;
            // A zero or negative length means "jump to the end" rather than a division by zero.
            float progress = allTime > 0f ? Math.Clamp(elapsed / allTime, 0f, 1f) : 1f;
            func?.Invoke(elapsed, progress);
            if (allTime > elapsed) yield return null;
            else yield break;
        }
    }
}

/// <summary>Easing curves.</summary>
public static class Easing
{
    public static class Back
    {
        /// <summary>The overshoot of the curve.</summary>
        public const float s = 1.70158f;

        /// <summary>0 at 0, 1 at 1, briefly above 1 in between (about 1.1 at its peak).</summary>
        public static float Out(float k)
        {
            float j = k - 1f;
            return j * j * ((s + 1f) * j + s) + 1f;
        }
    }
}

public static class ColorExtensions
{
    public static Color WithAlpha(this Color color, float alpha) => new(color.r, color.g, color.b, alpha);
}
