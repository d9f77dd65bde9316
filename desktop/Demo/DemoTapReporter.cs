/*
 * Each frame tests a new press against the object's collider in world space, then plays out any
 * bounce still running; without a collider or main camera, presses are ignored.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using EngineInput = Engine.Input.Input;

namespace DressUp.Desktop.Demo;

/// <summary>Demo scene: logs a tap on its object's collider and gives a little bounce.</summary>
public sealed class DemoTapReporter : Component
{
    public float bounce = 0.25f;
    Collider2D? _collider;
    Vector3 _baseScale = Vector3.One;
    float _bounceLeft;
    const float BounceSeconds = 0.3f;

    /// <summary>Taps seen so far.</summary>
    public int taps { get; private set; }

    protected override void Start()
    {
        _collider = GetComponent<Collider2D>();
        // Every bounce multiplies this resting scale, not the current one, so repeated taps don't
        // build up.
        _baseScale = transform.localScale;
    }

    protected override void Update()
    {
        if (_collider != null && EngineInput.GetMouseButtonDown(0) && Camera.main is Camera cam)
        {
            var world = cam.ScreenToWorldPoint(EngineInput.mousePosition);
            if (_collider.OverlapPoint(new Vector2(world.X, world.Y)))
            {
                taps++;
                _bounceLeft = BounceSeconds;
                Log.Info("Demo: tapped " + name);
            }
        }
        if (_bounceLeft > 0)
        {
            // Stopping at exactly 0 makes the last factor 1, which restores the resting scale.
            _bounceLeft = MathF.Max(0, _bounceLeft - Time.deltaTime);
            // With bounce 0.25: 0.3 s left gives 1, 0.15 s gives 1.25, 0 gives 1.
            var k = 1 + bounce * MathF.Sin(MathF.PI * _bounceLeft / BounceSeconds);
            transform.localScale = _baseScale * k;
        }
    }
}
