using System.Numerics;
using Engine;
using Engine.Input;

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
    /// <summary>
    /// Seconds of real time without any input after which the pulse finishes its swing and holds
    /// still at the low point until the next input (0: it never rests). A screen left alone then
    /// stops changing, so the window stops drawing it.
    /// </summary>
    public float restAfterIdle;

    const float TwoPi = MathF.PI * 2f;
    // the low point of the wave: sin is -1, the scale exactly start
    const float Low = MathF.PI * 1.5f;
    long _seenInput = -1;
    double _inputAt;
    bool _resting, _holding;

    /// <summary>Whether the pulse is holding still, waiting for input.</summary>
    public bool holding => _holding;

    protected override void OnEnable()
    {
        _seenInput = -1;
        _resting = _holding = false;
    }

    protected override void Update()
    {
        if (restAfterIdle > 0)
        {
            long seen = Input.changeCount;
            double now = Time.realtimeSinceStartupAsDouble;
            if (seen != _seenInput) { _seenInput = seen; _inputAt = now; _resting = _holding = false; }
            else if (!_resting && now - _inputAt >= restAfterIdle) _resting = true;
            if (_holding) return;
        }
        float step = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * time * TwoPi;
        if (_resting && step >= 0)
        {
            float toLow = Low - a;
            if (toLow < 0) toLow += TwoPi;
            if (step >= toLow)
            {
                a = Low;
                _holding = true;
                transform.localScale = start;
                return;
            }
        }
        a += step;
        a %= TwoPi;
        if (a < 0f) a += TwoPi;
        float f = Math.Clamp((MathF.Sin(a) + 1f) / 2f, 0f, 1f);
        transform.localScale = start + (target - start) * f;
    }
}
