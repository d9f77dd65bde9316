using Engine.Services;
using Sdks.Screenshot;

namespace Game.Tests;

/// <summary>The drawn scene at a phone and a desktop size: not blank, and kept as pictures for a look.</summary>
public class LookTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void Drawn_scene_shows_the_selection_then_the_dressed_character(int w, int h)
    {
        using var s = new PlayScene(new MemoryPreferenceStore(), width: w, height: h, draw: true);
        Save(s, $"select_{w}x{h}");
        s.Tap("BtnDoll_Girl_2");
        s.Host.RunFrames(25);
        var colours = Save(s, $"play_{w}x{h}");
        Assert.True(colours > 50, "the frame looks blank");

        s.Game.SelectItemGroup(3); // dresses, whole figure
        s.Host.RunFrames(25);
        s.TapItem(1);
        s.Tap("BtnMenu");
        Save(s, $"dress_menu_{w}x{h}");
        s.Tap("BtnMenu");
        s.TapWorld(new System.Numerics.Vector3(0, 0.5f, 0));
        Assert.True(s.Find("PopupUnequipQ").activeSelf);
        Save(s, $"takeoff_{w}x{h}");
        s.Tap("BtnUnequipNo");
        s.Tap("Lock0");
        s.Tap("BtnRewardYes");
        Coarse(s, 3.3);
        Save(s, $"reward_wait_{w}x{h}");
        Coarse(s, 8);
        s.Tap("BtnCycleList");
        s.SelectGroup(1);
        s.TapItem(2);
        s.Host.RunFrames(25);
        Save(s, $"scene_{w}x{h}");
    }

    // Few large frames: the waits are routines, and drawing each frame is what costs here.
    static void Coarse(PlayScene s, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.25) s.Host.Step(0.25);
    }

    static int Save(PlayScene s, string name)
    {
        var px = s.Host.Backends.Renderer.ReadPixels(out int w, out int h);
        Assert.NotNull(px);
        var dir = Environment.GetEnvironmentVariable("DRESSUP_SHOTS");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), ScreenshotManager.EncodePng(px!, w, h));
        }
        var seen = new HashSet<int>();
        for (int i = 0; i < px!.Length; i += 4 * 97) seen.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        return seen.Count;
    }
}
