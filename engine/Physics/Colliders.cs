using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A 2D shape on a scene object, found by point queries while active and enabled.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Where the shape's centre sits from the object's origin, in the object's local units.</summary>
    public Vector2 offset;

    /// <inheritdoc/>
    protected internal override void OnEnable() => EngineHost.Current.Physics.Register(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => EngineHost.Current.Physics.Unregister(this);

    /// <summary>True when the world point lies inside the shape.</summary>
    public virtual bool OverlapPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>True when a point in the shape's own space (object-local, offset taken off) lies inside the shape.</summary>
    protected abstract bool ContainsLocal(Vector2 local);
}

/// <summary>An axis-aligned rectangle in the object's local space, centred on <see cref="Collider2D.offset"/>.</summary>
public class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 size = Vector2.One;

    /// <inheritdoc/>
    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
}

/// <summary>A circle in the object's local space, centred on <see cref="Collider2D.offset"/>.</summary>
public class CircleCollider2D : Collider2D
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    /// <inheritdoc/>
    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}

/// <summary>Takes the opaque pixels of the sprite on the same object as its shape.</summary>
public class SpriteShapeCollider2D : Collider2D
{
    /// <summary>Pixels with alpha above this count as solid.</summary>
    public int alphaThreshold = 16;

    /// <inheritdoc/>
    public override bool OverlapPoint(Vector2 world)
    {
        var r = GetComponent<SpriteRenderer>();
        return r != null && r.HitsOpaquePixel(world - offset, (byte)Math.Clamp(alphaThreshold, 0, 255));
    }

    /// <inheritdoc/>
    protected override bool ContainsLocal(Vector2 local) => false;
}
