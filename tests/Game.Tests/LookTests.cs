using Engine.Services;
using Sdks.Screenshot;

namespace Game.Tests;

/// <summary>
/// The drawn scene at a phone and a desktop size: each step of a short play draws what it opened,
/// where it stands (the region of the element changes from the frame before), and the pictures are
/// kept for a look when DRESSUP_SHOTS names a folder.
/// </summary>
public class LookTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void Drawn_scene_shows_the_selection_then_the_dressed_character(int w, int h)
    {
        using var s = new PlayScene(new MemoryPreferenceStore(), width: w, height: h, draw: true);
        var select = Frame(s, $"select_{w}x{h}");
        Assert.True(select.Colours > 50, "the selection frame looks blank");
        var doll = s.ScreenCenterOf("BtnDoll_Girl_2");
        s.Tap("BtnDoll_Girl_2");
        s.Host.RunFrames(25);
        var play = Frame(s, $"play_{w}x{h}");
        Assert.True(play.Colours > 50, "the play frame looks blank");
        AssertDrawnAt(select, play, doll, "the selection panel is still drawn over the character");

        s.Game.SelectItemGroup(3); // dresses, whole figure
        s.Host.RunFrames(25);
        s.TapItem(1);
        var dressed = Frame(s, null);
        s.Tap("BtnMenu");
        Assert.True(Frame(s, $"dress_menu_{w}x{h}").Differs(dressed) > 0.01, "the open menu draws the same frame as before it");
        s.Tap("BtnMenu");
        var closed = Frame(s, null);
        s.TapWorld(new System.Numerics.Vector3(0, 0.5f, 0));
        Assert.True(s.Find("PopupUnequipQ").activeSelf);
        AssertDrawnAt(closed, Frame(s, $"takeoff_{w}x{h}"), s.ScreenCenterOf("PopupUnequipQ"), "the take-off question is not drawn");
        s.Tap("BtnUnequipNo");
        s.Tap("Lock0");
        s.Tap("BtnRewardYes");
        var beforeWait = Frame(s, null);
        Coarse(s, 3.3);
        var wait = Frame(s, $"reward_wait_{w}x{h}");
        Assert.True(wait.Differs(beforeWait) > 0.01, "the rewarded wait draws the same frame as before it");
        Coarse(s, 8);
        s.Tap("BtnCycleList");
        s.SelectGroup(1);
        s.TapItem(2);
        s.Host.RunFrames(25);
        Assert.True(Frame(s, $"scene_{w}x{h}").Colours > 50, "the last frame looks blank");
    }

    // Few large frames: the waits are routines.
    static void Coarse(PlayScene s, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.25) s.Host.Step(0.25);
    }

    sealed record Picture(byte[] Px, int W, int H)
    {
        public int Colours
        {
            get
            {
                var seen = new HashSet<int>();
                for (int i = 0; i < Px.Length; i += 4 * 97) seen.Add(Px[i] << 16 | Px[i + 1] << 8 | Px[i + 2]);
                return seen.Count;
            }
        }

        /// <summary>The share of sampled pixels that differ from <paramref name="other"/>.</summary>
        public double Differs(Picture other, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
        {
            int n = 0, diff = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y += 3)
                for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x += 3)
                {
                    int i = (y * W + x) * 4;
                    n++;
                    if (Math.Abs(Px[i] - other.Px[i]) + Math.Abs(Px[i + 1] - other.Px[i + 1]) + Math.Abs(Px[i + 2] - other.Px[i + 2]) > 24) diff++;
                }
            return n == 0 ? 0 : diff / (double)n;
        }
    }

    /// <summary>Around a point (screen pixels, origin bottom-left) the frame after differs from the frame before.</summary>
    static void AssertDrawnAt(Picture before, Picture after, System.Numerics.Vector2 at, string why)
    {
        int x = (int)at.X, y = after.H - 1 - (int)at.Y, r = Math.Max(12, after.H / 40);
        var share = after.Differs(before, x - r, y - r, x + r, y + r);
        Assert.True(share > 0.2, $"{why}: {share:P0} of the pixels around ({x}, {y}) changed");
    }

    static Picture Frame(PlayScene s, string? name)
    {
        var px = s.Host.Backends.Renderer.ReadPixels(out int w, out int h);
        Assert.NotNull(px);
        var dir = Environment.GetEnvironmentVariable("DRESSUP_SHOTS");
        if (name != null && !string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), ScreenshotManager.EncodePng(px!, w, h));
        }
        return new Picture(px!, w, h);
    }
}
