using System.Numerics;

namespace Engine.Physics;

public static class Physics2D
{
    public static Collider2D[] OverlapPointAll(Vector2 world) => EngineHost.Current.Physics.OverlapPointAll(world);
}
