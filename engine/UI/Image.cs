using System.Numerics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shows a sprite in its rectangle: stretched (<see cref="Type.Simple"/>), nine-sliced by the
/// sprite's border (<see cref="Type.Sliced"/>) or partly (<see cref="Type.Filled"/>, by
/// <see cref="fillAmount"/>). Without a sprite it is a plain rectangle of its colour.
/// </summary>
public class Image : Graphic
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type
    {
        /// <summary>Stretched over the whole rectangle.</summary>
        Simple,
        /// <summary>Nine-sliced: the corners keep their size, the edges and centre stretch.</summary>
        Sliced,
        /// <summary>Only the part given by <see cref="fillAmount"/> is drawn (a progress bar or a timer).</summary>
        Filled,
    }

    /// <summary>The direction a filled image fills in.</summary>
    public enum FillMethod
    {
        /// <summary>From one side to the other (<see cref="OriginHorizontal"/>).</summary>
        Horizontal,
        /// <summary>From the bottom or the top (<see cref="OriginVertical"/>).</summary>
        Vertical,
        /// <summary>Round the centre, like a clock hand, from <see cref="Origin360"/>.</summary>
        Radial360,
    }

    /// <summary>Where a horizontal fill starts (the value of <see cref="fillOrigin"/>).</summary>
    public enum OriginHorizontal
    {
        /// <summary>Fills from the left edge.</summary>
        Left,
        /// <summary>Fills from the right edge.</summary>
        Right,
    }

    /// <summary>Where a vertical fill starts (the value of <see cref="fillOrigin"/>).</summary>
    public enum OriginVertical
    {
        /// <summary>Fills from the bottom edge.</summary>
        Bottom,
        /// <summary>Fills from the top edge.</summary>
        Top,
    }

    /// <summary>Where a radial fill starts (the value of <see cref="fillOrigin"/>).</summary>
    public enum Origin360
    {
        /// <summary>Starts at the bottom.</summary>
        Bottom,
        /// <summary>Starts at the right.</summary>
        Right,
        /// <summary>Starts at the top.</summary>
        Top,
        /// <summary>Starts at the left.</summary>
        Left,
    }

    /// <summary>The picture drawn; null draws a plain rectangle of <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite;
    /// <summary>Saved as "imageType" (a component's "type" key names its class in scene files).</summary>
    public Type imageType = Type.Simple;
    /// <inheritdoc cref="imageType"/>
    public Type type { get => imageType; set => imageType = value; }
    /// <summary>How a <see cref="Type.Filled"/> image fills.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>The part of a <see cref="Type.Filled"/> image drawn, from 0 (nothing) to 1 (all).</summary>
    public float fillAmount = 1;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Whether a radial fill runs clockwise from its origin.</summary>
    public bool fillClockwise = true;
    /// <summary>Whether a sliced image draws its centre (false: only the frame).</summary>
    public bool fillCenter = true;
    /// <summary>When true, a simple or filled image keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Divides the slice borders (larger values give thinner borders).</summary>
    public float pixelsPerUnitMultiplier = 1;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit => sprite == null ? 1 : sprite.pixelsPerUnit / 100f;

    /// <summary>Sizes the rectangle to the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var ppu = pixelsPerUnit;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width / ppu, sprite.rect.height / ppu);
    }

    /// <summary>The part of the rectangle drawn: all of it, or the sprite's aspect fitted inside when preserving aspect.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || type == Type.Sliced || sprite.rect.height <= 0 || r.height <= 0) return r;
        var spriteRatio = sprite.rect.width / sprite.rect.height;
        var rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    internal override void Draw(RenderContext ctx, float alpha, float pixelScale)
    {
        var col = DrawColor(alpha);
        if (col.a <= 0) return;
        var rt = rectTransform;
        var m = rt.worldMatrix;
        var r = GetDrawingRect();
        var tex = sprite?.texture;
        var uv = sprite?.uv ?? new Rect(0, 0, 1, 1);
        if (sprite != null) sprite.lastDrawnFrame = ctx.frame;
        var v = Scratch;
        int n = 0;
        if (type == Type.Sliced && sprite != null && sprite.border != Vector4.Zero) BuildSliced(v, ref n, m, r, uv, col);
        else if (type == Type.Filled) BuildFilled(v, ref n, m, r, uv, col);
        else AddQuad(v, ref n, m, r.xMin, r.yMin, r.xMax, r.yMax, uv.xMin, uv.yMin, uv.xMax, uv.yMax, col);
        if (n > 0) ctx.DrawTriangles(tex, v.AsSpan(0, n));
    }

    void BuildSliced(Vertex[] v, ref int n, in Matrix4x4 m, Rect r, Rect uv, Color col)
    {
        var s = sprite!;
        var b = s.border; // left, bottom, right, top in sprite pixels
        var toUnits = 1f / (pixelsPerUnit * Math.Max(1e-4f, pixelsPerUnitMultiplier));
        float l = b.X * toUnits, bo = b.Y * toUnits, ri = b.Z * toUnits, t = b.W * toUnits;
        // Borders larger than the rectangle shrink in proportion.
        if (l + ri > r.width && l + ri > 0) { var k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { var k = r.height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float tw = s.texture.width, th = s.texture.height;
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax };
        // v grows downwards: the bottom row of the rectangle is the bottom of the sprite region
        Span<float> vs = stackalloc float[] { uv.yMax, uv.yMax - b.Y / th, uv.yMin + b.W / th, uv.yMin };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
                AddQuad(v, ref n, m, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], col);
            }
    }

    void BuildFilled(Vertex[] v, ref int n, in Matrix4x4 m, Rect r, Rect uv, Color col)
    {
        var f = Math.Clamp(fillAmount, 0f, 1f);
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float x0 = r.xMin, x1 = r.xMax, u0 = uv.xMin, u1 = uv.xMax;
                if (fillOrigin == 1) { x0 = r.xMax - r.width * f; u0 = uv.xMax - uv.width * f; }
                else { x1 = r.xMin + r.width * f; u1 = uv.xMin + uv.width * f; }
                AddQuad(v, ref n, m, x0, r.yMin, x1, r.yMax, u0, uv.yMin, u1, uv.yMax, col);
                break;
            }
            case FillMethod.Vertical:
            {
                float y0 = r.yMin, y1 = r.yMax, vTop = uv.yMin, vBottom = uv.yMax;
                if (fillOrigin == 1) { y0 = r.yMax - r.height * f; vBottom = uv.yMin + uv.height * f; }
                else { y1 = r.yMin + r.height * f; vTop = uv.yMax - uv.height * f; }
                AddQuad(v, ref n, m, r.xMin, y0, r.xMax, y1, uv.xMin, vTop, uv.xMax, vBottom, col);
                break;
            }
            default:
                BuildRadial(v, ref n, m, r, uv, col, f);
                break;
        }
    }

    // A fan from the centre over the part of the rectangle swept from the origin direction.
    void BuildRadial(Vertex[] v, ref int n, in Matrix4x4 m, Rect r, Rect uv, Color col, float f)
    {
        var c = r.center;
        float start = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f;
        float dir = fillClockwise ? -1 : 1;
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0;
        // corners as sweep distances from the start
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMax, r.yMax), new(r.xMin, r.yMax), new(r.xMin, r.yMin), new(r.xMax, r.yMin) };
        for (int i = 0; i < 4; i++)
        {
            var a = MathF.Atan2(corners[i].Y - c.Y, corners[i].X - c.X) * 180f / MathF.PI;
            var d = ((a - start) * dir % 360f + 360f) % 360f;
            if (d > 0 && d < sweep)
            {
                int j = count++;
                while (j > 1 && angles[j - 1] > d) { angles[j] = angles[j - 1]; j--; }
                angles[j] = d;
            }
        }
        angles[count++] = sweep;
        var cv = MakeVertex(m, r, uv, c, col);
        var prev = MakeVertex(m, r, uv, Boundary(r, c, start), col);
        for (int i = 1; i < count; i++)
        {
            var next = MakeVertex(m, r, uv, Boundary(r, c, start + dir * angles[i]), col);
            v[n++] = cv; v[n++] = prev; v[n++] = next;
            prev = next;
        }
    }

    static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hx = r.width / 2, hy = r.height / 2;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.PositiveInfinity;
        return c + d * MathF.Min(tx, ty);
    }

    static Vertex MakeVertex(in Matrix4x4 m, Rect r, Rect uv, Vector2 p, Color col)
    {
        float fx = r.width == 0 ? 0 : (p.X - r.xMin) / r.width, fy = r.height == 0 ? 0 : (p.Y - r.yMin) / r.height;
        return new Vertex(Vector2.Transform(p, m), new Vector2(uv.xMin + fx * uv.width, uv.yMax - fy * uv.height), col);
    }
}
