/*
 * Checks the Skia renderer by drawing small scenes into a 64 by 48 frame and reading single pixels
 * back. Each test makes its own SkiaRenderBackend, and most pass their draw calls to Frame, which
 * wraps them in BeginFrame and EndFrame and returns the finished RGBA bytes for At to sample. The
 * clear colour is blue, so a blue sample means that nothing was drawn there. Some tests also read
 * the backend's counters to see whether triangles were taken as a quad or as a mesh, and whether
 * its image cache holds what it should.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;

namespace Desktop.Tests;

public class SkiaRenderBackendTests
{
    const int W = 64, H = 48;
    static readonly Color Clear = new(0, 0, 1, 1);

    /// <summary>
    /// The row length is the constant W, so this fits pixels that come from Frame, which asserts
    /// that size.
    /// </summary>
    static (byte r, byte g, byte b, byte a) At(byte[] px, int x, int y)
    {
        int i = (y * W + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Two triangles over an axis-aligned rectangle, written as the engine writes sprites (top-left origin).</summary>
    static Vertex[] Quad(float x0, float y0, float x1, float y1, Color c, Rect? uv = null)
    {
        // Without a uv rectangle the whole texture is used. A negative width puts xMax left of
        // xMin, which mirrors the picture.
        var u = uv ?? new Rect(0, 0, 1, 1);
        var tl = new Vertex(new Vector2(x0, y0), new Vector2(u.xMin, u.yMin), c);
        var bl = new Vertex(new Vector2(x0, y1), new Vector2(u.xMin, u.yMax), c);
        var br = new Vertex(new Vector2(x1, y1), new Vector2(u.xMax, u.yMax), c);
        var tr = new Vertex(new Vector2(x1, y0), new Vector2(u.xMax, u.yMin), c);
        return new[] { tl, bl, br, tl, br, tr };
    }

    /// <summary>Left half red, right half green, 4x2 pixels.</summary>
    static Texture Halves()
    {
        var px = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                if (x < 2) px[i] = 255; else px[i + 1] = 255;
                px[i + 3] = 255;
            }
        return new Texture("halves", 4, 2, px);
    }

    /// <summary>
    /// Draw calls belong between BeginFrame and EndFrame, and the pixels are read after the frame
    /// has ended.
    /// </summary>
    static byte[] Frame(SkiaRenderBackend r, Action draw)
    {
        r.BeginFrame(W, H, Clear);
        draw();
        r.EndFrame();
        var px = r.ReadPixels(out var w, out var h)!;
        Assert.Equal((W, H), (w, h));
        return px;
    }

    [Fact]
    public void A_coloured_quad_fills_its_rectangle_and_leaves_the_clear_colour_around()
    {
        using var r = new SkiaRenderBackend();
        var px = Frame(r, () => r.DrawTriangles(null, Quad(10, 10, 30, 20, new Color(1, 0, 0, 1))));
        Assert.Equal((255, 0, 0, 255), At(px, 20, 15));
        Assert.Equal((0, 0, 255, 255), At(px, 5, 5));
        Assert.Equal((0, 0, 255, 255), At(px, 35, 15));
        // The two triangles must be recognised as one rectangle, so they count as one quad and no
        // mesh.
        Assert.Equal(1, r.QuadsLastFrame);
        Assert.Equal(0, r.MeshesLastFrame);
    }

    [Fact]
    public void Texture_pixels_land_where_their_uv_says_and_vertex_colour_multiplies_them()
    {
        using var r = new SkiaRenderBackend();
        var tex = Halves();
        var px = Frame(r, () =>
        {
            // Each of the four texels covers 10 pixels, so x = 5 and x = 35 lie well away from the
            // colour border at x = 20, where filtering could mix red and green.
            r.DrawTriangles(tex, Quad(0, 0, 40, 20, Color.white));
            // right half only (green), tinted to half brightness
            r.DrawTriangles(tex, Quad(0, 24, 40, 44, new Color(0.5f, 0.5f, 0.5f, 1), new Rect(0.5f, 0, 0.5f, 1)));
        });
        Assert.Equal((255, 0, 0, 255), At(px, 5, 10));
        Assert.Equal((0, 255, 0, 255), At(px, 35, 10));
        var (rr, gg, bb, aa) = At(px, 20, 34);
        Assert.Equal(0, rr);
        // Full green times 0.5 is 127.5; the range leaves room for rounding.
        Assert.InRange(gg, 120, 135);
        Assert.Equal((0, 255), (bb, aa));
    }

    [Fact]
    public void Mirrored_uv_flips_the_picture()
    {
        using var r = new SkiaRenderBackend();
        var tex = Halves();
        // With x 1 and width -1, u runs from 1 at the left edge to 0 at the right, so green comes
        // first.
        var px = Frame(r, () => r.DrawTriangles(tex, Quad(0, 0, 40, 20, Color.white, new Rect(1, 0, -1, 1))));
        Assert.Equal((0, 255, 0, 255), At(px, 5, 10));
        Assert.Equal((255, 0, 0, 255), At(px, 35, 10));
    }

    [Fact]
    public void Half_transparent_colour_blends_over_what_is_below()
    {
        using var r = new SkiaRenderBackend();
        var px = Frame(r, () => r.DrawTriangles(Texture.Solid("white", 2, 2, Color.white), Quad(0, 0, W, H, new Color(1, 1, 1, 0.5f))));
        var (rr, gg, bb, aa) = At(px, 30, 20);
        // Half of white over blue gives 0.5 * 255 + 0.5 * 0 = 127.5 in red and green, while blue
        // and alpha stay at 255.
        Assert.InRange(rr, 120, 135);
        Assert.InRange(gg, 120, 135);
        Assert.Equal((255, 255), (bb, aa));
    }

    [Fact]
    public void A_lone_triangle_goes_through_the_mesh_path_with_its_texture()
    {
        using var r = new SkiaRenderBackend();
        var tex = Halves();
        // All three corners use the same uv, inside the green half, so the triangle is plain green
        // wherever it is sampled. Three vertices cannot form a rectangle, which forces the mesh
        // path.
        var tri = new[]
        {
            new Vertex(new Vector2(0, 0), new Vector2(0.75f, 0.5f), Color.white),
            new Vertex(new Vector2(60, 0), new Vector2(0.75f, 0.5f), Color.white),
            new Vertex(new Vector2(0, 40), new Vector2(0.75f, 0.5f), Color.white),
        };
        var px = Frame(r, () => r.DrawTriangles(tex, tri));
        Assert.Equal((0, 255, 0, 255), At(px, 10, 10));
        // The long edge runs from 60,0 to 0,40. At 55,35 the sum 55 / 60 + 35 / 40 is about 1.8,
        // above 1 and therefore outside; at 10,10 it is about 0.42, inside.
        Assert.Equal((0, 0, 255, 255), At(px, 55, 35));
        Assert.Equal((0, 1), (r.QuadsLastFrame, r.MeshesLastFrame));
    }

    [Fact]
    public void A_rotated_rectangle_takes_the_image_path_and_covers_its_own_area()
    {
        using var r = new SkiaRenderBackend();
        // a diamond around (32, 24)
        var c = Color.white;
        // The corners follow the same order as in Quad, turned by 45 degrees, so the backend can
        // still see one rectangle.
        var top = new Vertex(new Vector2(32, 4), new Vector2(0, 0), c);
        var left = new Vertex(new Vector2(12, 24), new Vector2(0, 1), c);
        var bottom = new Vertex(new Vector2(32, 44), new Vector2(1, 1), c);
        var right = new Vertex(new Vector2(52, 24), new Vector2(1, 0), c);
        var px = Frame(r, () => r.DrawTriangles(Texture.Solid("red", 2, 2, Color.red), new[] { top, left, bottom, top, bottom, right }));
        Assert.Equal((255, 0, 0, 255), At(px, 32, 24));
        // This point is inside the diamond's bounding box (12 to 52 by 4 to 44) but outside the
        // diamond: 18 + 18 = 36 from the centre, against a reach of 20. Filling the box would turn
        // it red.
        Assert.Equal((0, 0, 255, 255), At(px, 14, 6));
        Assert.Equal((1, 0), (r.QuadsLastFrame, r.MeshesLastFrame));
    }

    [Fact]
    public void Clip_limits_drawing_until_cleared()
    {
        using var r = new SkiaRenderBackend();
        var px = Frame(r, () =>
        {
            // The red quad covers the full frame, so blue at 20,20 can come just from the clip.
            // The green quad lies wholly outside the clip and proves that null lifted it.
            r.SetClip(new PixelRect(0, 0, 10, 10));
            r.DrawTriangles(null, Quad(0, 0, W, H, Color.red));
            r.SetClip(null);
            r.DrawTriangles(null, Quad(40, 40, W, H, Color.green));
        });
        Assert.Equal((255, 0, 0, 255), At(px, 5, 5));
        Assert.Equal((0, 0, 255, 255), At(px, 20, 20));
        Assert.Equal((0, 255, 0, 255), At(px, 50, 45));
    }

    [Fact]
    public void A_changed_texture_is_drawn_anew_and_a_released_one_leaves_the_cache()
    {
        using var r = new SkiaRenderBackend();
        var tex = Texture.Solid("t", 2, 2, Color.red);
        var px = Frame(r, () => r.DrawTriangles(tex, Quad(0, 0, W, H, Color.white)));
        Assert.Equal((255, 0, 0, 255), At(px, 10, 10));

        var green = Texture.Solid("g", 2, 2, Color.green);
        // The pixels change inside a texture the backend has already cached. The new colour shows
        // that the old image is not reused, and the count of 1 shows that it was replaced, not
        // kept beside the new one.
        tex.SetPixels(2, 2, green.pixels!);
        px = Frame(r, () => r.DrawTriangles(tex, Quad(0, 0, W, H, Color.white)));
        Assert.Equal((0, 255, 0, 255), At(px, 10, 10));
        Assert.Equal(1, r.CachedImageCount);

        r.ReleaseTexture(tex);
        Assert.Equal(0, r.CachedImageCount);
        tex.DropCpuPixels();
        // without pixels there is nothing to draw; the frame must still come out
        px = Frame(r, () => r.DrawTriangles(tex, Quad(0, 0, W, H, Color.white)));
        Assert.Equal((0, 0, 255, 255), At(px, 10, 10));
    }

    [Fact]
    public void A_new_size_gives_a_new_surface_and_nothing_is_read_before_the_first_frame()
    {
        using var r = new SkiaRenderBackend();
        Assert.Null(r.ReadPixels(out _, out _));
        // Frame is not used here because it asserts the size 64 by 48.
        r.BeginFrame(10, 20, Clear);
        r.EndFrame();
        Assert.NotNull(r.ReadPixels(out var w, out var h));
        Assert.Equal((10, 20), (w, h));
    }
}
