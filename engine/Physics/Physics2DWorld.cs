using System.Numerics;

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
        var hits = new List<Collider2D>();
        foreach (var c in _colliders) if (c.OverlapPoint(world)) hits.Add(c);
        return hits.ToArray();
    }
}
