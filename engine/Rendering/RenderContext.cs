using System.Numerics;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>Drawing helpers handed to layers; coordinates are screen pixels, origin bottom-left (as input).</summary>
public sealed class RenderContext
{
    readonly Vertex[] _quad = new Vertex[6];
    internal IRenderBackend? backend;
    // what the layers draw goes to the backend at the frame's end, without what is hidden
    internal readonly OverdrawPass overdraw = new();
    /// <summary>Width of this frame's drawing area in pixels.</summary>
    public int width { get; internal set; }
    /// <summary>Height of this frame's drawing area in pixels.</summary>
    public int height { get; internal set; }
    /// <summary>Quads and triangle runs drawn so far this frame (before hidden ones are cut).</summary>
    public int drawCalls { get; internal set; }
    /// <summary>Counts drawn frames; sprites remember the last one they were drawn in.</summary>
    public int frame { get; internal set; }

    /// <summary>Draws a textured quad; corners bottom-left, bottom-right, top-right, top-left in screen pixels (origin bottom-left).</summary>
    public void DrawQuad(Texture? texture, Rect uv, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color)
    {
        if (backend == null) return;
        float h = height;
        // uv is top-left origin: v grows downwards.
        var vBL = new Vertex(new Vector2(bl.X, h - bl.Y), new Vector2(uv.xMin, uv.yMax), color);
        var vBR = new Vertex(new Vector2(br.X, h - br.Y), new Vector2(uv.xMax, uv.yMax), color);
        var vTR = new Vertex(new Vector2(tr.X, h - tr.Y), new Vector2(uv.xMax, uv.yMin), color);
        var vTL = new Vertex(new Vector2(tl.X, h - tl.Y), new Vector2(uv.xMin, uv.yMin), color);
        _quad[0] = vTL; _quad[1] = vBL; _quad[2] = vBR;
        _quad[3] = vTL; _quad[4] = vBR; _quad[5] = vTR;
        overdraw.Add(texture, _quad);
        drawCalls++;
    }

    /// <summary>Axis-aligned quad in screen pixels (origin bottom-left).</summary>
    public void DrawRect(Rect r, Texture? texture, Rect uv, Color color) =>
        DrawQuad(texture, uv, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax), color);

    /// <summary>Fills a rectangle in screen pixels (origin bottom-left) with a flat colour.</summary>
    public void FillRect(Rect r, Color color) => DrawRect(r, null, new Rect(0, 0, 1, 1), color);

    /// <summary>Raw triangles in screen pixels, origin bottom-left; converted in place.</summary>
    public void DrawTriangles(Texture? texture, Span<Vertex> vertices)
    {
        if (backend == null) return;
        for (int i = 0; i < vertices.Length; i++) vertices[i].position.Y = height - vertices[i].position.Y;
        overdraw.Add(texture, vertices);
        drawCalls++;
    }

    /// <summary>Clips to a rectangle in screen pixels (origin bottom-left); null clears.</summary>
    public void SetClip(Rect? r)
    {
        if (backend == null) return;
        if (r is not Rect c) { overdraw.AddClip(null); return; }
        int x0 = (int)MathF.Floor(c.xMin), x1 = (int)MathF.Ceiling(c.xMax);
        int yTop = (int)MathF.Floor(height - c.yMax), yBottom = (int)MathF.Ceiling(height - c.yMin);
        overdraw.AddClip(new PixelRect(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop)));
    }
}
