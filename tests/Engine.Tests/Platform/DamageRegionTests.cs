/*
 * Tests DamageRegion, which gathers changed screen rectangles into a few that do not overlap.
 * Reset sets the screen size and comes before any Add. Random rectangles check the general rules,
 * and a small fixed case checks joining and area by number.
 */
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public class DamageRegionTests
{
    /// <summary>
    /// Right and bottom edges are exclusive, so rectangles that merely touch share no pixel.
    /// </summary>
    static bool Covers(DamageRegion d, int x, int y)
    {
        for (int i = 0; i < d.Count; i++)
            if (x >= d[i].X && x < d[i].X + d[i].Width && y >= d[i].Y && y < d[i].Y + d[i].Height) return true;
        return false;
    }

    // every pixel of every rectangle added stays covered, whatever joining happens; nothing outside the screen is
    [Theory]
    [InlineData(3, 10, 30)]
    [InlineData(12, 8, 30)]
    [InlineData(40, 30, 30)]
    [InlineData(7, 40, 6)]
    public void Added_rectangles_stay_covered_held_apart_at_most_the_limit_and_cut_to_the_screen(int seed, int adds, int size)
    {
        // A fixed seed makes a failure repeatable.
        var rng = new System.Random(seed);
        var d = new DamageRegion();
        d.Reset(100, 80);
        var added = new List<PixelRect>();
        for (int n = 0; n < adds; n++)
        {
            // Positions reach beyond the 100 by 80 screen on all sides and sizes may be zero, so
            // clipping and empty rectangles are covered too.
            var r = new PixelRect(rng.Next(-20, 110), rng.Next(-20, 90), rng.Next(0, size), rng.Next(0, size));
            d.Add(r);
            added.Add(r);
            Assert.InRange(d.Count, 0, DamageRegion.MaxRects);
        }
        for (int i = 0; i < d.Count; i++)
        {
            var r = d[i];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 100 && r.Y + r.Height <= 80 && r.Width > 0 && r.Height > 0, $"{r} leaves the screen or is empty");
            for (int j = i + 1; j < d.Count; j++)
            {
                var o = d[j];
                Assert.False(r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height, $"{r} overlaps {o}");
            }
        }
        // Only the part on the screen is walked, as the rest is meant to be cut off.
        foreach (var r in added)
            for (int y = Math.Max(0, r.Y); y < Math.Min(80, r.Y + r.Height); y++)
                for (int x = Math.Max(0, r.X); x < Math.Min(100, r.X + r.Width); x++)
                    Assert.True(Covers(d, x, y), $"{x},{y} of {r} was lost");
    }

    [Fact]
    public void Touching_rectangles_become_one_and_apart_ones_stay_apart()
    {
        var d = new DamageRegion();
        d.Reset(100, 100);
        d.Add(new PixelRect(0, 0, 10, 10));
        d.Add(new PixelRect(50, 50, 5, 5));
        Assert.Equal(2, d.Count);
        // 10 * 10 plus 5 * 5.
        Assert.Equal(125, d.Area);
        d.Add(new PixelRect(10, 0, 10, 10));
        Assert.Equal(2, d.Count);
        // The new rectangle shares the edge x = 10 with the first, so they join into 20 by 10: 200
        // + 25.
        Assert.Equal(225, d.Area);
        d.AddAll();
        Assert.Equal((1, 10000L), (d.Count, d.Area));
    }
}
