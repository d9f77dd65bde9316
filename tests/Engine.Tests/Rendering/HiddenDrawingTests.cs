using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>What reaches the backend once drawing nobody would see is cut: off the screen, outside a clip, under an opaque quad.</summary>
public class HiddenDrawingTests
{
    const int W = 100, H = 80;
    static readonly Texture Opaque = Texture.Solid("opaque", 4, 4, new Color(1, 0, 0, 1));
    static readonly Texture Soft = Texture.Solid("soft", 4, 4, new Color(1, 0, 0, 0.5f));

    // the order the layers write a rectangle in: top-left, bottom-left, bottom-right, top-left, bottom-right, top-right
    static Vertex[] Quad(float x0, float y0, float x1, float y1, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1, float alpha = 1)
    {
        var c = new Color(1, 1, 1, alpha);
        Vertex V(float x, float y, float u, float v) => new(new Vector2(x, y), new Vector2(u, v), c);
        return new[] { V(x0, y0, u0, v0), V(x0, y1, u0, v1), V(x1, y1, u1, v1), V(x0, y0, u0, v0), V(x1, y1, u1, v1), V(x1, y0, u1, v0) };
    }

    static List<(Texture? texture, Vertex[] vertices)> Run(Action<OverdrawPass> draw, bool enabled = true)
    {
        var pass = new OverdrawPass { enabled = enabled };
        var backend = new RecordingRenderer();
        backend.BeginFrame(W, H, Color.black);
        pass.Begin(W, H);
        draw(pass);
        pass.End(backend);
        backend.EndFrame();
        return backend.draws;
    }

    [Fact]
    public void A_quad_over_the_edge_is_cut_at_the_screen_with_its_texture_coordinates_moved_along()
    {
        // 200 px wide from x = -50: the left quarter is off screen, so is everything right of x = 100
        var draws = Run(p => p.Add(Opaque, Quad(-50, 10, 150, 30)));
        var q = Assert.Single(draws).vertices;
        Assert.Equal(new Vector2(0, 10), q[0].position);
        Assert.Equal(new Vector2(100, 30), q[2].position);
        Assert.Equal(0.25f, q[0].uv.X, 5);
        Assert.Equal(0.75f, q[2].uv.X, 5);
        Assert.Equal(0f, q[0].uv.Y, 5);
        Assert.Equal(1f, q[2].uv.Y, 5);
        Assert.Equal(q[0].position, q[3].position);
        Assert.Equal(new Vector2(100, 10), q[5].position);
        Assert.Equal(new Vector2(0.75f, 0f), q[5].uv);
    }

    [Fact]
    public void A_mirrored_picture_keeps_its_mirroring_when_cut()
    {
        // the texture runs right to left: the screen's left edge (x = 0) is three quarters along it
        var q = Assert.Single(Run(p => p.Add(Opaque, Quad(-50, 10, 150, 30, u0: 1, u1: 0)))).vertices;
        Assert.Equal(0.75f, q[0].uv.X, 5);
        Assert.Equal(0.25f, q[2].uv.X, 5);
    }

    [Fact]
    public void A_quad_inside_the_screen_reaches_the_backend_unchanged()
    {
        var quad = Quad(10.3f, 20.7f, 60.1f, 70.9f, 0.1f, 0.2f, 0.9f, 0.8f);
        var q = Assert.Single(Run(p => p.Add(Soft, quad))).vertices;
        Assert.Equal(quad, q);
    }

    [Theory]
    [InlineData(-30, 10, -1, 30)]   // left of the screen
    [InlineData(101, 10, 140, 30)]  // right of it
    [InlineData(10, 80, 30, 120)]   // below it (y grows downwards)
    public void A_quad_wholly_off_the_screen_is_not_drawn(float x0, float y0, float x1, float y1) =>
        Assert.Empty(Run(p => p.Add(Opaque, Quad(x0, y0, x1, y1))));

    [Fact]
    public void Quads_are_cut_to_the_clip_in_force_and_not_after_it_is_cleared()
    {
        var draws = Run(p =>
        {
            p.AddClip(new PixelRect(20, 0, 30, H));
            p.Add(Soft, Quad(0, 10, 100, 20));
            p.Add(Soft, Quad(60, 10, 90, 20)); // wholly outside the clip
            p.AddClip(null);
            p.Add(Soft, Quad(0, 30, 100, 40));
        });
        Assert.Equal(2, draws.Count);
        Assert.Equal(20f, draws[0].vertices[0].position.X);
        Assert.Equal(50f, draws[0].vertices[2].position.X);
        Assert.Equal(0.2f, draws[0].vertices[0].uv.X, 5);
        Assert.Equal(0f, draws[1].vertices[0].position.X);
        Assert.Equal(100f, draws[1].vertices[2].position.X);
    }

    public static TheoryData<string, Texture?, float, float, float, bool> Covers => new()
    {
        // what lies under, what lies above: (name, texture above, its alpha, above's rectangle x0, x1), drawn below?
        { "opaque picture over it", Opaque, 1f, 0, 100, false },
        { "plain colour over it", null, 1f, 0, 100, false },
        { "translucent tint", Opaque, 0.8f, 0, 100, true },
        { "picture with soft pixels", Soft, 1f, 0, 100, true },
        { "opaque but covering only part", Opaque, 1f, 30, 100, true },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_quad_is_left_out_only_when_an_opaque_quad_drawn_later_covers_all_of_it(string what, Texture? above, float alpha, float x0, float x1, bool drawnBelow)
    {
        var draws = Run(p =>
        {
            p.Add(Soft, Quad(20, 20, 60, 50));
            p.Add(above, Quad(x0, 10, x1, 60, alpha: alpha));
        });
        Assert.True(draws.Count == (drawnBelow ? 2 : 1), what);
        Assert.Same(above, draws[^1].texture);
    }

    [Fact]
    public void Only_what_is_under_counts_an_opaque_quad_covers_nothing_drawn_after_it()
    {
        var draws = Run(p =>
        {
            p.Add(Opaque, Quad(0, 0, 100, 80));
            p.Add(Soft, Quad(20, 20, 60, 50));
        });
        Assert.Equal(2, draws.Count);
    }

    [Fact]
    public void An_opaque_quad_hides_only_what_is_under_it_within_its_clip()
    {
        var draws = Run(p =>
        {
            p.Add(Soft, Quad(10, 10, 40, 40));
            p.Add(Soft, Quad(60, 10, 90, 40));
            // a full-screen picture clipped to the left half: it covers the first quad only
            p.AddClip(new PixelRect(0, 0, 50, H));
            p.Add(Opaque, Quad(0, 0, 100, 80));
        });
        Assert.Equal(2, draws.Count);
        Assert.Equal(60f, draws[0].vertices[0].position.X);
    }

    [Fact]
    public void Within_one_call_a_later_quad_covers_an_earlier_one_and_lone_triangles_keep_their_place()
    {
        var one = new List<Vertex>();
        var tri = Quad(70, 60, 80, 70)[..3];
        one.AddRange(tri);                       // a lone triangle first shifts the quads off multiples of six
        one.AddRange(Quad(10, 10, 30, 30));      // under the next one
        one.AddRange(Quad(0, 0, 50, 50));
        var d = Assert.Single(Run(p => p.Add(null, one.ToArray()))).vertices;
        Assert.Equal(9, d.Length);
        Assert.Equal(tri, d[..3]);
        Assert.Equal(new Vector2(50, 50), d[5].position);
    }

    [Fact]
    public void Switched_off_everything_is_passed_on_as_drawn()
    {
        var quads = new[] { Quad(-50, 10, 150, 30), Quad(20, 20, 60, 50), Quad(0, 0, 100, 80) };
        var draws = Run(p => { foreach (var q in quads) p.Add(Opaque, q); }, enabled: false);
        Assert.Equal(quads, draws.Select(d => d.vertices).ToArray());
    }

    [Fact]
    public void Fill_is_counted_as_drawn_and_as_sent()
    {
        var pass = new OverdrawPass();
        var backend = new RecordingRenderer();
        backend.BeginFrame(W, H, Color.black);
        pass.Begin(W, H);
        pass.Add(Soft, Quad(-100, 0, 200, 80));   // three screens wide, one on screen
        pass.Add(Soft, Quad(10, 10, 30, 30));      // under the next
        pass.Add(Opaque, Quad(0, 0, 50, 40));      // a quarter screen
        pass.End(backend);
        Assert.Equal(3 + 400.0 / (W * H) + 0.25, pass.fillBefore, 6);
        Assert.Equal(1.25, pass.fillAfter, 6);
    }
}
