/*
 * Converts between 2D and 3D vectors by dropping or supplying Z.
 */
using System.Numerics;

namespace Engine;

internal static class VectorExt
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0) => new(v.X, v.Y, z);
}
