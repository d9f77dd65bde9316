using System.Numerics;

namespace Engine.Platform;

/// <summary>One vertex of a drawn triangle: screen pixels (origin top-left), texture coordinates 0..1, colour.</summary>
public struct Vertex
{
    /// <summary>Screen position in pixels, origin top-left, y growing downwards.</summary>
    public Vector2 position;
    /// <summary>Texture coordinates from 0 to 1, origin at the texture's top-left.</summary>
    public Vector2 uv;
    /// <summary>Multiplied into the texture's colour (the colour itself when there is no texture).</summary>
    public Color color;

    /// <summary>A vertex at <paramref name="position"/> (pixels, top-left origin) sampling <paramref name="uv"/>, tinted by <paramref name="color"/>.</summary>
    public Vertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position; this.uv = uv; this.color = color;
    }
}
