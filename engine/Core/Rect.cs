using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned rectangle: x, y is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>The minimum corner (x, y) and the size; a negative size is not corrected.</summary>
    public float x, y, width, height;

    /// <summary>A rectangle from its minimum corner and its size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    /// <summary>The left edge (x).</summary>
    public readonly float xMin => x;
    /// <summary>The lower edge in a bottom-left space, the upper one in a top-left space (y).</summary>
    public readonly float yMin => y;
    /// <summary>The right edge (x + width).</summary>
    public readonly float xMax => x + width;
    /// <summary>The edge opposite <see cref="yMin"/> (y + height).</summary>
    public readonly float yMax => y + height;
    /// <summary>The middle point.</summary>
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    /// <summary>Width and height.</summary>
    public readonly Vector2 size => new(width, height);
    /// <summary>The minimum corner (xMin, yMin).</summary>
    public readonly Vector2 min => new(x, y);
    /// <summary>The maximum corner (xMax, yMax).</summary>
    public readonly Vector2 max => new(x + width, y + height);

    /// <summary>A rectangle from its two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>True for a point inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>The overlap of both rectangles; an empty rectangle (size 0) when they do not overlap.</summary>
    public readonly Rect Intersect(Rect o)
    {
        var x0 = Math.Max(x, o.x); var y0 = Math.Max(y, o.y);
        var x1 = Math.Min(xMax, o.xMax); var y1 = Math.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>True when corner and size are exactly equal.</summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    /// <summary>True when corner and size are exactly equal.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    /// <summary>True when corner or size differ.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <inheritdoc/>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x}, y:{y}, w:{width}, h:{height})");
}
