using System.Numerics;

namespace Engine.Platform;

/// <summary>One vertex of a drawn triangle: screen pixels (origin top-left), texture coordinates 0..1, colour.</summary>
public struct Vertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public Vertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position; this.uv = uv; this.color = color;
    }
}
