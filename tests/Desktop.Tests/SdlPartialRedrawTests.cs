/*
 * Plays 240 frames of randomly changing pieces through the SDL renderer and checks that partial
 * redrawing gives the same picture as drawing everything. Each frame changes one or two things in
 * the shared list of pieces, sends the ground and then the pieces through Emit, and ends the
 * frame. The renderer is then read twice, once for what it shows and once for the frame drawn
 * whole, and the two are compared byte by byte. All random choices come from one generator with a
 * fixed seed, so adding or reordering a draw from it changes the whole sequence that follows.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.Sdl;

namespace Desktop.Tests;

/// <summary>A frame drawn only where it changed shows the same pixels as the same frame drawn whole.</summary>
[Collection("SDL video")]
public class SdlPartialRedrawTests
{
    /// <summary>
    /// One drawn rectangle. It is a class, so changing a piece picked from the list changes the
    /// scene itself. x and y are its centre, angle is in radians, a null texture means plain
    /// colour, and clip is an index into the test's clip rectangles or -1 for none.
    /// </summary>
    sealed class Piece
    {
        public Texture? texture;
        public float x, y, w, h, angle;
        public Color color;
        public int clip = -1;
    }

    static Texture Pattern(Random rng, string name, int w, int h, bool opaque)
    {
        var px = new byte[w * h * 4];
        byte r0 = (byte)rng.Next(256), g0 = (byte)rng.Next(256);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // The casts wrap past 255, which gives hard colour steps, and the xor makes
                // neighbouring pixels differ, so a sample taken slightly off is likely to show.
                px[i] = (byte)(r0 + x * 7); px[i + 1] = (byte)(g0 + y * 5); px[i + 2] = (byte)((x ^ y) * 9);
                // Alpha runs from clear at the top left towards solid: in a 16 by 16 picture, x =
                // y = 8 gives 16 * 255 / 32 = 127.
                px[i + 3] = opaque ? (byte)255 : (byte)((x + y) * 255 / (w + h));
            }
        return new Texture(name, w, h, px);
    }

    static void Emit(SdlRenderer r, Piece p)
    {
        float c = MathF.Cos(p.angle), s = MathF.Sin(p.angle);
        Vector2 At(float u, float v)
        {
            // The corner is measured from the centre and then rotated. For a 40 by 20 piece the
            // corner 0,0 lies at -20,-10; a quarter turn (cosine 0, sine 1) moves it to 10,-20.
            float dx = (u - 0.5f) * p.w, dy = (v - 0.5f) * p.h;
            return new Vector2(p.x + dx * c - dy * s, p.y + dx * s + dy * c);
        }
        Vertex V(float u, float v) => new(At(u, v), new Vector2(u, v), p.color);
        r.DrawTriangles(p.texture, new[] { V(0, 0), V(1, 0), V(1, 1), V(0, 0), V(1, 1), V(0, 1) });
    }

    [Fact]
    public void Random_changing_frames_drawn_in_their_changed_places_match_the_same_frames_drawn_whole()
    {
        // a GPU renderer, as the game's window has
        var bk = SdlBackend.Create(new WindowOptions { Width = 160, Height = 120, SizeInPixels = true }, "offscreen", "opengl", sound: false);
        var r = (SdlRenderer)bk.Renderer;
        try
        {
            var rng = new Random(28);
            int width = 160, height = 120;
            var textures = new List<Texture>
            {
                Pattern(rng, "ground", 300, 200, opaque: true),   // its own texture, drawn without blending
                Pattern(rng, "a", 16, 16, opaque: false), Pattern(rng, "b", 24, 12, opaque: false),
                Pattern(rng, "c", 9, 30, opaque: true), Pattern(rng, "d", 40, 40, opaque: false),
            };
            var clips = new[] { new PixelRect(20, 10, 70, 60), new PixelRect(90, 40, 50, 70) };
            Piece Random()
            {
                // The range is one longer than the list, so one result in six stands for no
                // texture.
                int k = rng.Next(textures.Count + 1);
                return new Piece
                {
                    texture = k < textures.Count ? textures[k] : null,
                    x = rng.Next(-20, width + 20), y = rng.Next(-20, height + 20), w = rng.Next(3, 50), h = rng.Next(3, 50),
                    angle = rng.Next(4) == 0 ? (float)rng.NextDouble() * 3 : 0,
                    color = new Color(1, 1, 1, rng.Next(3) == 0 ? (float)rng.NextDouble() : 1),
                    clip = rng.Next(4) == 0 ? rng.Next(clips.Length) : -1,
                };
            }
            var ground = new Piece { texture = textures[0], x = width / 2f, y = height / 2f, w = width, h = height, color = new Color(1, 1, 1, 1) };
            var pieces = Enumerable.Range(0, 14).Select(_ => Random()).ToList();
            int partial = 0, frames = 0;
            for (int f = 0; f < 240; f++)
            {
                // one or two changes a frame, as a game's frame has; now and then a large one
                for (int n = rng.Next(1, 3); n > 0; n--)
                {
                    var p = pieces[rng.Next(pieces.Count)];
                    switch (rng.Next(12))
                    {
                        case 0: case 1: case 2: p.x += rng.Next(-6, 7); p.y += rng.Next(-6, 7); break;
                        case 3: p.color = new Color(1, 1, 1, (float)rng.NextDouble()); break;
                        case 4: p.angle += 0.2f; break;
                        case 5: pieces.Remove(p); break;
                        case 6: pieces.Insert(rng.Next(pieces.Count + 1), Random()); break;
                        case 7: p.clip = p.clip >= 0 ? -1 : rng.Next(clips.Length); break;
                        // Starts at 1 to leave the ground's picture alone. The pixels are replaced
                        // inside the same Texture with the same opacity, so nothing in the draw
                        // calls reveals the change.
                        case 8: { var t = textures[rng.Next(1, textures.Count)]; var np = Pattern(rng, "x", t.width, t.height, t.opaque); t.SetPixels(t.width, t.height, np.pixels!); break; }
                        case 9: (p.w, p.h) = (p.h, p.w); break;
                        // Shifting the ground alters nearly the whole screen and bares the clear
                        // colour at the left: centred at 80 with width 160, its edge moves from 0
                        // to 30.
                        case 10: if (rng.Next(8) == 0) ground.x += 30; break;
                        // A new frame size means the previous frame no longer fits. The ground is
                        // centred again, which also undoes earlier shifts.
                        case 11: if (rng.Next(10) == 0) { width = width == 160 ? 150 : 160; ground.x = width / 2f; } break;
                    }
                }
                // The next frame picks a piece by index, so the list must not stay empty.
                if (pieces.Count == 0) pieces.Add(Random());
                r.BeginFrame(width, height, new Color(0.1f, 0.2f, 0.3f, 1));
                Emit(r, ground);
                int current = -1;
                foreach (var p in pieces)
                {
                    // The clip stays in force between draw calls, so it is set just when it
                    // differs from the previous piece's.
                    if (p.clip != current) { r.SetClip(p.clip >= 0 ? clips[p.clip] : null); current = p.clip; }
                    Emit(r, p);
                }
                if (current >= 0) r.SetClip(null);
                r.EndFrame();
                frames++;
                if (r.LastFrameRedrawn < 1) partial++;

                var shown = r.ReadPixels(out int w, out int h)!;
                var whole = r.ReadPixels(out int w2, out int h2, SdlRenderer.PixelsOf.DrawnWhole)!;
                Assert.Equal((w2, h2), (w, h));
                int bad = 0, firstBad = -1;
                // All four channels are compared, alpha included, and dividing the byte index by 4
                // gives the pixel.
                for (int i = 0; i < shown.Length; i++)
                    if (Math.Abs(shown[i] - whole[i]) > 2) { bad++; if (firstBad < 0) firstBad = i / 4; }
                Assert.True(bad == 0, $"frame {f}: {bad} channel values differ from the frame drawn whole, the first at pixel {firstBad % w},{firstBad / w} (redrew {r.LastFrameRedrawn:P1} of the screen)");
            }
            // most frames took the partial path, so it was the one checked
            Assert.True(partial > frames / 2, $"only {partial} of {frames} frames were drawn in part");
        }
        finally { r.Dispose(); bk.Window.Dispose(); }
    }
}
