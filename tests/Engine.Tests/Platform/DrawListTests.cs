/*
 * Checks how DrawList records a frame as commands over one run of vertices, and how two frames are
 * compared. Build fills a fresh list through a callback, and Tri makes a triangle whose x position
 * identifies it in the assertions. The comparison test builds a reference frame and a varied one,
 * then asks SameAs in both directions. Merging matters to that comparison, because a frame split
 * over several draws has to end up with the same commands.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Platform;

public class DrawListTests
{
    static readonly Texture A = new("a", 1, 1, new byte[4]), B = new("b", 1, 1, new byte[4]);

    static Vertex[] Tri(float x, float alpha = 1) =>
        new[] { new Vertex(new(x, 0), Vector2.Zero, new Color(1, 1, 1, alpha)), new Vertex(new(x + 1, 0), Vector2.UnitX, new Color(1, 1, 1, alpha)),
                new Vertex(new(x, 1), Vector2.UnitY, new Color(1, 1, 1, alpha)) };

    static DrawList Build(Action<DrawList> fill) { var l = new DrawList(); fill(l); return l; }

    // a frame drawn in two calls is the frame drawn in one: consecutive draws of one texture merge
    [Fact]
    public void Consecutive_draws_of_one_texture_become_one_command_and_a_clip_or_another_texture_breaks_it()
    {
        // The first two draws merge into command 0 with vertices 0 to 5. The clip is command 1 and
        // holds no vertices, so the third draw starts at vertex 6 although its texture is the
        // same, and B starts at 9.
        var l = Build(l => { l.Add(A, Tri(0)); l.Add(A, Tri(1)); l.AddClip(new PixelRect(0, 0, 5, 5)); l.Add(A, Tri(2)); l.Add(B, Tri(3)); });
        Assert.Equal(4, l.CommandCount);
        Assert.Equal((0, 6), (l[0].first, l[0].count));
        Assert.True(l[1].isClip);
        Assert.Equal((6, 3, (Texture?)A), (l[2].first, l[2].count, l[2].texture));
        Assert.Equal((9, 3, (Texture?)B), (l[3].first, l[3].count, l[3].texture));
        Assert.Equal(3f, l.Vertices(l[3])[0].position.X);
    }

    [Theory]
    [InlineData("the same frame", true)]
    [InlineData("split into two draws", true)]
    [InlineData("moved a little", false)]
    [InlineData("fainter", false)]
    [InlineData("another texture", false)]
    [InlineData("clipped elsewhere", false)]
    [InlineData("one more triangle", false)]
    [InlineData("after clearing", false)]
    public void A_frame_is_the_same_as_another_only_when_its_commands_and_vertices_are(string change, bool same)
    {
        Vertex[] two = [.. Tri(0), .. Tri(4)];
        var shown = Build(l => { l.AddClip(new PixelRect(0, 0, 8, 8)); l.Add(A, two); });
        var now = Build(l =>
        {
            l.AddClip(change == "clipped elsewhere" ? new PixelRect(1, 0, 8, 8) : new PixelRect(0, 0, 8, 8));
            switch (change)
            {
                // Two draws of three vertices merge into one command of six, which is what the
                // reference frame holds.
                case "split into two draws": l.Add(A, Tri(0)); l.Add(A, Tri(4)); break;
                case "moved a little": l.Add(A, [.. Tri(0), .. Tri(4.01f)]); break;
                case "fainter": l.Add(A, [.. Tri(0), .. Tri(4, 0.99f)]); break;
                case "another texture": l.Add(B, two); break;
                case "one more triangle": l.Add(A, [.. two, .. Tri(9)]); break;
                // Reached by "the same frame", "clipped elsewhere" and "after clearing", whose
                // difference, if any, is made outside the switch.
                default: l.Add(A, two); break;
            }
            if (change == "after clearing") l.Clear();
        });
        Assert.Equal(same, now.SameAs(shown));
        // Asked both ways round, since a check that walks just its own commands would call a
        // shorter frame the same as a longer one.
        Assert.Equal(same, shown.SameAs(now));
    }

    [Fact]
    public void It_grows_past_its_first_buffers_and_keeps_every_vertex()
    {
        var l = new DrawList();
        // Alternating textures stop the merging, so each triangle keeps its own command: 3000
        // commands and 3000 * 3 = 9000 vertices.
        for (int i = 0; i < 3000; i++) { l.Add(i % 2 == 0 ? A : B, Tri(i)); }
        Assert.Equal(3000, l.CommandCount);
        Assert.Equal(9000, l.VertexCount);
        Assert.Equal(2999f, l.Vertices(l[2999])[0].position.X);
    }
}
