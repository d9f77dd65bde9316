using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.Sdl;

namespace Desktop.Tests;

/// <summary>Small pictures share textures: places never overlap, edges never take a neighbour's colour, changes and releases show.</summary>
[Collection("SDL video")]
public class SdlAtlasTests
{
    [Fact]
    public void Places_stay_on_the_page_never_overlap_are_reused_once_freed_and_a_full_page_says_so()
    {
        var p = new ShelfPacker(256);
        var sizes = new (int w, int h)[] { (100, 40), (60, 40), (90, 30), (256, 10), (10, 100), (50, 50), (50, 50), (120, 60), (30, 30), (1, 1) };
        var placed = new List<(int x, int y, int w, int h)>();
        foreach (var (w, h) in sizes)
        {
            Assert.True(p.TryPlace(w, h, out int x, out int y), $"{w}x{h} found no place");
            Assert.True(x >= 0 && y >= 0 && x + w <= 256 && y + h <= 256, $"{w}x{h} at {x},{y} leaves the page");
            foreach (var o in placed)
                Assert.False(x < o.x + o.w && o.x < x + w && y < o.y + o.h && o.y < y + h, $"{w}x{h} at {x},{y} overlaps {o}");
            placed.Add((x, y, w, h));
        }
        Assert.False(p.TryPlace(257, 1, out _, out _));
        while (p.TryPlace(64, 64, out int fx, out int fy)) placed.Add((fx, fy, 64, 64));
        // full: a freed place takes a picture that fits in it, and only one
        var freed = placed[5];
        p.Free(freed.x, freed.y, freed.w, freed.h);
        Assert.True(p.TryPlace(40, 50, out int rx, out int ry));
        Assert.Equal((freed.x, freed.y), (rx, ry));
        Assert.False(p.TryPlace(40, 50, out _, out _));
        // every place freed: the whole page is free again
        for (int i = 0; i < placed.Count; i++) p.Free(0, 0, 1, 1);
        Assert.Equal(0, p.Live);
        Assert.True(p.TryPlace(256, 256, out _, out _));
    }

    [Fact]
    public void The_border_around_a_picture_repeats_its_own_edge_pixels()
    {
        // 2x2: each pixel its own value
        byte[] px = { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4 };
        int pad = SdlAtlas.Pad, side = 2 + 2 * pad;
        var into = new byte[side * side * 4];
        SdlAtlas.PadEdges(px, 2, 2, into);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int sx = Math.Clamp(x - pad, 0, 1), sy = Math.Clamp(y - pad, 0, 1);
                Assert.Equal(1 + sy * 2 + sx, into[(y * side + x) * 4]);
            }
    }

    static Vertex[] Quad(float x, float y, float size)
    {
        var c = new Color(1, 1, 1, 1);
        Vertex V(float px, float py, float u, float v) => new(new Vector2(px, py), new Vector2(u, v), c);
        return new[] { V(x, y, 0, 0), V(x + size, y, 1, 0), V(x + size, y + size, 1, 1), V(x, y, 0, 0), V(x + size, y + size, 1, 1), V(x, y + size, 0, 1) };
    }

    static Texture Solid(string name, int side, byte r, byte g, byte b)
    {
        var px = new byte[side * side * 4];
        for (int i = 0; i < side * side; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = 255; }
        return new Texture(name, side, side, px);
    }

    static void Set(Texture t, int side, byte r, byte g, byte b) => t.SetPixels(side, side, Solid("x", side, r, g, b).pixels!);

    [Fact]
    public void Small_pictures_drawn_large_keep_their_own_colours_to_the_edge_and_show_changes_and_releases()
    {
        // a GPU renderer: it filters linearly, as the game's window does (the software one samples the nearest pixel)
        var bk = SdlBackend.Create(new WindowOptions { Width = 200, Height = 100, SizeInPixels = true }, "offscreen", "opengl", sound: false);
        var r = (SdlRenderer)bk.Renderer;
        try
        {
            // neighbours on one page, each drawn 8 times its size
            var red = Solid("red", 8, 255, 0, 0);
            var green = Solid("green", 8, 0, 255, 0);
            var big = Solid("big", 600, 0, 0, 255);
            void Frame(params (Texture t, float x)[] draws)
            {
                r.BeginFrame(200, 100, Color.black);
                foreach (var (t, x) in draws) r.DrawTriangles(t, Quad(x, 0, 64));
                r.EndFrame();
            }
            void Expect(string what, (float x, byte r, byte g, byte b)[] quads)
            {
                var px = r.ReadPixels(out int w, out _)!;
                foreach (var (x, er, eg, eb) in quads)
                    foreach (var (qx, qy) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (32, 32), (31, 0), (0, 31), (63, 31), (31, 63) })
                    {
                        int at = (qy * w + (int)x + qx) * 4;
                        Assert.True(Math.Abs(px[at] - er) <= 2 && Math.Abs(px[at + 1] - eg) <= 2 && Math.Abs(px[at + 2] - eb) <= 2,
                            $"{what}: pixel {qx},{qy} of the quad at {x} is ({px[at]}, {px[at + 1]}, {px[at + 2]}), not ({er}, {eg}, {eb})");
                    }
            }

            Frame((red, 0), (green, 64));
            Assert.Equal(1, r.AtlasPageCount);
            Assert.Equal(1, r.LastFrameBatches);
            Expect("two neighbours", new[] { (0f, (byte)255, (byte)0, (byte)0), (64f, (byte)0, (byte)255, (byte)0) });

            // a large picture between them has its own texture and splits the call
            Frame((red, 0), (big, 64), (green, 128));
            Assert.Equal(3, r.LastFrameBatches);

            // new colours, the same size then another size
            Set(red, 8, 255, 255, 0);
            Set(green, 20, 255, 0, 255);
            Frame((red, 0), (green, 64));
            Expect("after new colours", new[] { (0f, (byte)255, (byte)255, (byte)0), (64f, (byte)255, (byte)0, (byte)255) });

            // a released picture's place goes to a new one, which shows its own colours
            r.ReleaseTexture(red);
            var white = Solid("white", 8, 255, 255, 255);
            Frame((white, 0), (green, 64));
            Expect("after a release", new[] { (0f, (byte)255, (byte)255, (byte)255), (64f, (byte)255, (byte)0, (byte)255) });

            // nothing left on a page: the page goes
            r.ReleaseTexture(white); r.ReleaseTexture(green); r.ReleaseTexture(big);
            Assert.Equal(0, r.AtlasPageCount);
        }
        finally { r.Dispose(); bk.Window.Dispose(); }
    }

    [Fact]
    public void A_shared_page_holds_no_more_than_4_MB_so_a_few_pictures_never_cost_a_16_MB_texture()
    {
        var bk = SdlBackend.Create(new WindowOptions { Width = 200, Height = 100, SizeInPixels = true }, "offscreen", "opengl", sound: false);
        var r = (SdlRenderer)bk.Renderer;
        try
        {
            // four 500x500 pictures (with their borders) fill a 1024x1024 page; a fifth opens another
            var pictures = Enumerable.Range(0, 5).Select(i => Solid("p" + i, 500, (byte)(40 * i), 0, 0)).ToArray();
            r.BeginFrame(200, 100, Color.black);
            foreach (var t in pictures) r.DrawTriangles(t, Quad(0, 0, 32));
            r.EndFrame();
            Assert.Equal(2, r.AtlasPageCount);
            foreach (var t in pictures) r.ReleaseTexture(t);
            Assert.Equal(0, r.AtlasPageCount);
        }
        finally { r.Dispose(); bk.Window.Dispose(); }
    }
}
