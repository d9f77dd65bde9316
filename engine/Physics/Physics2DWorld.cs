using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Point queries over the enabled colliders of the running scene.</summary>
public sealed class Physics2DWorld
{
    readonly List<Collider2D> _colliders = new();

    internal void Register(Collider2D c) => _colliders.Add(c);
    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    /// <summary>Every collider containing the point, in the order they were enabled.</summary>
    public Collider2D[] OverlapPointAll(Vector2 world)
    {
        // a picture's shape is known once it is made: pictures not drawn yet are made together, on every core
        List<Sprite>? toMake = null;
        foreach (var c in _colliders)
            if (c is SpriteShapeCollider2D && c.GetComponent<SpriteRenderer>() is { sprite: { isLoaded: false } s } && !(toMake ??= new()).Contains(s)) toMake.Add(s);
        if (toMake != null) Sprite.LoadAll(toMake);

        var hits = new List<Collider2D>();
        foreach (var c in _colliders) if (c.OverlapPoint(world)) hits.Add(c);
        return hits.ToArray();
    }
}
