/*
 * Moves its object a little each frame by speed times frame time, so the pace doesn't depend on
 * frame rate; a zero speed leaves that motion out.
 */
using Engine;

namespace DressUp.Desktop.Demo;

/// <summary>Demo scene: turns slowly, or drifts sideways and wraps around.</summary>
public sealed class DemoDrift : Component
{
    public float degreesPerSecond;
    public float unitsPerSecond;
    public float wrapHalfWidth = 7;

    protected override void Update()
    {
        if (degreesPerSecond != 0) transform.localRotation += degreesPerSecond * Time.deltaTime;
        if (unitsPerSecond != 0)
        {
            var p = transform.localPosition;
            p.X += unitsPerSecond * Time.deltaTime;
            // Past 7 it restarts at exactly -7, dropping any overshoot.
            if (p.X > wrapHalfWidth) p.X = -wrapHalfWidth;
            transform.localPosition = p;
        }
    }
}
