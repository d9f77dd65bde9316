using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A 2D shape on a scene object, found by point queries while active and enabled.</summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;

    protected internal override void OnEnable() => EngineHost.Current.Physics.Register(this);
    protected internal override void OnDisable() => EngineHost.Current.Physics.Unregister(this);

    /// <summary>True when the world point lies inside the shape.</summary>
    public virtual bool OverlapPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    protected abstract bool ContainsLocal(Vector2 local);
}

public class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
}

public class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}

/// <summary>Takes the opaque pixels of the sprite on the same object as its shape.</summary>
public class SpriteShapeCollider2D : Collider2D
{
    /// <summary>Pixels with alpha above this count as solid.</summary>
    public int alphaThreshold = 16;

    public override bool OverlapPoint(Vector2 world)
    {
        var r = GetComponent<SpriteRenderer>();
        return r != null && r.HitsOpaquePixel(world - offset, (byte)Math.Clamp(alphaThreshold, 0, 255));
    }

    protected override bool ContainsLocal(Vector2 local) => false;
}
