using System.Numerics;
using Engine;

namespace DressUp.Desktop.Bench;

/// <summary>Sways its object a little every frame, so the benchmark's sprites do per-frame work.</summary>
public sealed class BenchMover : Component
{
    public float phase;
    public float amplitude = 0.1f;
    Vector3 _origin;

    protected override void Start() => _origin = transform.localPosition;

    protected override void Update()
    {
        var t = Time.time + phase;
        transform.localPosition = _origin + new Vector3(MathF.Sin(t) * amplitude, MathF.Cos(t) * amplitude, 0);
    }
}
