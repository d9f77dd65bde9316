using System.Numerics;

namespace Engine.Physics;

/// <summary>Point queries over the colliders of the running host's scene.</summary>
public static class Physics2D
{
    /// <summary>Every active, enabled collider containing the world point, in the order they were enabled; empty when none. Pictures used as shapes are made first if they are not yet.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 world) => EngineHost.Current.Physics.OverlapPointAll(world);
}
