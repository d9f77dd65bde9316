using System.Numerics;
using Engine;

namespace ToviSubmodules.ToviCommon.Tweens;

/// <summary>Scales its object back and forth between two scales on a sine wave.</summary>
internal class PulseBySin : Component
{
    /// <summary>Scale at the low point.</summary>
    public Vector3 start = Vector3.One;
    /// <summary>Scale at the high point.</summary>
    public Vector3 target = new(1.1f, 1.1f, 1f);
    /// <summary>Pulses per second.</summary>
    public float time = 1f;
    /// <summary>Follow real time, so the pulse goes on while the game is paused.</summary>
    public bool useUnscaledTime = true;
    [SerializeField] float a;

    const float TwoPi = MathF.PI * 2f;

    protected override void Update()
    {
        a += (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * time * TwoPi;
        a %= TwoPi;
        if (a < 0f) a += TwoPi;
        float f = Math.Clamp((MathF.Sin(a) + 1f) / 2f, 0f, 1f);
        transform.localScale = start + (target - start) * f;
    }
}
