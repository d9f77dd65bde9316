using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// Everything put on or placed is seen: each item's drawn bounds, through the camera of its group's
/// framing, lie on the screen and (nearly all for what is worn, wholly for decorations) clear of the
/// panels, their arrows and the top buttons, at phone and desktop shapes in portrait and landscape.
/// </summary>
public class FramingTests
{
    public static readonly TheoryData<int, int> Screens = new() { { 720, 1280 }, { 1080, 1920 }, { 1920, 1080 }, { 2340, 1080 } };

    static readonly string[] Interface =
    {
        "ScrollRectItemGroups", "ScrollRectItems", "BtnItemGroupsUp", "BtnItemGroupsDown", "BtnItemsUp", "BtnItemsDown",
        "BtnMenu", "BtnReset", "BtnCycleList", "BtnScreenshot", "BtnSound",
    };

    /// <summary>Why the displayed item is not fully seen, or null.</summary>
    static string? Hidden(PlayScene s, EquippableItem template, int w, int h, float maxCovered = 0)
    {
        var shown = s.Doll!.displayedItems[template]!;
        var cam = s.Game.camera!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var r in shown.GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.sprite == null) continue;
            r.GetWorldCorners(c);
            foreach (var p in c)
            {
                var q = cam.WorldToScreenPoint(p);
                x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X); y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y);
            }
        }
        var b = Rect.MinMax(x0, y0, x1, y1);
        const float slack = 1;
        if (b.xMin < -slack || b.yMin < -slack || b.xMax > w + slack || b.yMax > h + slack) return $"off the screen at {b}";
        // summed, so overlapping panels count twice: errs on the side of "hidden"
        float covered = 0;
        string under = "";
        foreach (var name in Interface)
        {
            var o = s.Find(name);
            if (!o.activeInHierarchy) continue;
            var r = ((RectTransform)o.transform).screenRect;
            float ox = MathF.Min(b.xMax, r.xMax) - MathF.Max(b.xMin, r.xMin), oy = MathF.Min(b.yMax, r.yMax) - MathF.Max(b.yMin, r.yMin);
            if (ox <= slack || oy <= slack) continue;
            covered += ox * oy;
            under += " " + name;
        }
        float share = covered / MathF.Max(1, b.width * b.height);
        return share > maxCovered ? $"{share:P0} of {b} under{under}" : null;
    }

    /// <summary>A wide hat brim or gown hem may pass under a panel's edge in portrait; the item itself stays in sight.</summary>
    const float WornCovered = 0.25f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_item_shows_in_its_groups_framing(int w, int h)
    {
        var problems = new List<string>();
        var prefs = new MemoryPreferenceStore();
        using var s = new PlayScene(prefs, width: w, height: h);
        foreach (var character in new[] { "Girl_1", "Girl_2", "Boy_1", "Boy_2" })
        {
            if (s.Doll != null) s.Tap("BtnReset");
            s.Tap("BtnDoll_" + character);
            var lists = s.Game.itemGroupsLists;
            for (int l = 0; l < lists.Length; l++)
            {
                s.Game.ViewItemGroupList(l);
                for (int g = 0; g < s.Game.viewedItemGroups.Length; g++)
                {
                    var group = s.Game.viewedItemGroups[g];
                    s.Game.SelectItemGroup(g);
                    s.Host.RunFrames(40); // the camera ease lands
                    foreach (var item in group.items)
                    {
                        // the backdrop fills the scene behind everything
                        if (Array.IndexOf(item.neededSlots, Slot.BackgroundPicture) >= 0) continue;
                        if (!s.Doll!.HasItemEquipped(item)) s.Doll.EquipItem(item);
                        s.Host.RunFrames(1);
                        if (Hidden(s, item, w, h, WornCovered) is string why) problems.Add($"{character} {group.name}/{item.name}: {why}");
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} items not seen at {w}x{h}:\n" + string.Join("\n", problems.Take(60)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_decoration_stands_in_view_and_clear_of_the_panels(int w, int h)
    {
        var problems = new List<string>();
        using var s = new PlayScene(new MemoryPreferenceStore(), width: w, height: h);
        s.Tap("BtnDoll_Boy_2");
        s.Tap("BtnCycleList");
        int decor = Array.FindIndex(s.Game.viewedItemGroups, g => g.name == "Decor");
        s.Game.SelectItemGroup(decor);
        s.Host.RunFrames(40);
        foreach (var item in s.Game.itemsInSelectedGroup)
        {
            s.Doll!.EquipItem(item);
            s.Host.RunFrames(2);
            if (Hidden(s, item, w, h) is string why) problems.Add($"{item.name}: {why}");
        }
        Assert.True(problems.Count == 0, $"{problems.Count} decorations not seen at {w}x{h}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_new_window_shape_frames_the_group_and_moves_the_decorations_again()
    {
        using var s = new PlayScene(new MemoryPreferenceStore(), width: 720, height: 1280);
        s.Tap("BtnDoll_Girl_1");
        s.Tap("BtnCycleList");
        s.Game.SelectItemGroup(Array.FindIndex(s.Game.viewedItemGroups, g => g.name == "Decor"));
        var blocks = Array.Find(s.Game.itemsInSelectedGroup, i => i.name == "Decor_ToyBlocks")!;
        s.Doll!.EquipItem(blocks);
        s.Host.RunFrames(40);
        Assert.Null(Hidden(s, blocks, 720, 1280));
        s.Host.Device.screenWidth = 2340;
        s.Host.Device.screenHeight = 1080;
        s.Host.RunFrames(3);
        Assert.Null(Hidden(s, blocks, 2340, 1080));
        // and back to portrait, on the skin tones' view: the whole figure
        s.Game.SelectItemGroup(Array.FindIndex(s.Game.viewedItemGroups, g => g.name == "Girl_1_Body"));
        s.Host.Device.screenWidth = 720;
        s.Host.Device.screenHeight = 1280;
        s.Host.RunFrames(40);
        var skin = Array.Find(s.Game.itemsInSelectedGroup, i => s.Doll.HasItemEquipped(i))!;
        Assert.Null(Hidden(s, skin, 720, 1280));
        Assert.Null(Hidden(s, blocks, 720, 1280));
    }
}
