using System.Collections;
using Engine;

namespace ToviSubmodules.ToviCommon.Tweens;

/// <summary>
/// Frame-driven tweens: the callback gets the elapsed seconds and the progress (0..1) once per
/// frame, starting one frame after the routine starts and ending with progress 1.
/// </summary>
internal static class Animate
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
