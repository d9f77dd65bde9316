/*
 * Plays the dress-up scene from start to finish and checks what the player would see and what is
 * stored. Each test builds a PlayScene, drives it by tapping objects found by name, then compares
 * the worn ids, saved ids, preference keys and state of scene objects. A character is picked
 * before groups and items are tapped, because that tap puts the doll and its default outfit in
 * place. A restart is imitated by disposing one PlayScene and building another on the same stored
 * preferences. AdsDouble stands in for the ads service, so a test decides whether a reward is
 * granted and when an ad is ready.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Game.Tests;

/// <summary>The real play scene, played through its interface by name.</summary>
public class ScenarioTests
{
    /// <summary>
    /// Compared as a sequence with both the worn and the saved ids, so the order counts as much as
    /// the content: background, body, hair, top, bottom, shoes. Each id is a folder and an item
    /// name joined by a slash.
    /// </summary>
    static readonly string[] Girl1Defaults =
    {
        "Backgrounds/Bg_Park", "Girl_1_Body/Skin_Tone1", "Girl_1_Hair/Hair_LongWavy", "Girl_1_Tops/Top_TshirtHeart",
        "Girl_1_Bottoms/Skirt_PleatedRed", "Girl_1_Shoes/Shoes_SneakersRed",
    };

    // group indexes of a girl's clothes list
    const int Hair = 0, Tops = 1, Bottoms = 2, Dresses = 3;

    [Fact]
    public void The_scenes_own_installer_runs_with_the_ads_double_in_place_of_the_ads_service()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        // the rest of the composition root is the framework's own
        Assert.NotNull(s.Host.Scene.FindComponent<ToviSubmodules.ToviCommon.General.Scripts.ApplicationEventService>());
        // Inactive objects are searched too, so a real ads service that was merely switched off
        // would still fail the test.
        Assert.Empty(s.Host.Scene.FindComponents<ToviSubmodules.ToviCommon.AdsService.AdsService>(includeInactive: true));
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// Follows the first launch: the selection panel is up and "hasentered" is 0 until a character
    /// is tapped, and that single tap must dress the doll, save the outfit and lay out the group
    /// buttons.
    /// </summary>
    [Fact]
    public void Start_pick_a_character_defaults_on_and_saved()
    {
        var prefs = new MemoryPreferenceStore();
        using var s = new PlayScene(prefs);
        Assert.Empty(s.Host.LogCapture.Errors);
        Assert.True(s.Find("PanelDollSelection").activeSelf);
        Assert.Equal(0, prefs.GetInt("hasentered"));
        // The banner is asked for at start, before any character is chosen.
        Assert.Equal(1, s.Ads.BannerRequests);

        s.Tap("BtnDoll_Girl_1");

        Assert.False(s.Find("PanelDollSelection").activeSelf);
        Assert.Equal(1, prefs.GetInt("hasentered"));
        Assert.Equal(Girl1Defaults, s.WornIds());
        // No separate save step exists in the test: picking the character must already have stored
        // the defaults.
        Assert.Equal(Girl1Defaults, s.SavedIds());
        Assert.Equal("Girl_1", s.Doll!.name);
        // twelve groups: the two scene buttons and ten copies, placed one step apart
        Assert.Equal(12, s.Game.btnItemGroups.Count);
        Assert.Equal("BtnItemGroup11", s.Game.btnItemGroups[11].name);
        var step = s.Game.itemGroupsButtonsStep;
        // A button's place is the first button's position plus its index times the step, so index
        // 5 lies five steps away.
        Assert.Equal(s.Game.itemGroup0LocalPos + step * 5, s.Game.btnItemGroups[5].transform.localPosition);
        // The panel is as tall as twelve whole steps, not the eleven gaps between twelve buttons;
        // with a step of -100 that is 1200. The absolute value is needed because the step may
        // point downwards, while a height may not be negative.
        Assert.Equal(MathF.Abs(step.Y) * 12, ((RectTransform)s.Game.panelItemGroups!.transform).sizeDelta.Y, 3);
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// One long sequence on one doll, where each stage starts from the outfit the stage before left
    /// behind: the tutu replaces the red skirt, the dress removes tutu and T-shirt, the tutu
    /// removes the dress, and a second tap removes the tutu. Moving or dropping a stage changes
    /// what the later assertions see.
    /// </summary>
    [Fact]
    public void Tapping_items_puts_them_on_and_off_and_slots_conflict()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_1");

        s.SelectGroup(Bottoms);
        // Looked up while Bottoms is shown and reused after the visit to Dresses, so the group
        // must list its items in the same order when it is shown again.
        int tutu = s.IndexOfItem("Skirt_TutuPink");
        s.TapItem(tutu);
        Assert.Contains("Girl_1_Bottoms/Skirt_TutuPink", s.WornIds());
        Assert.DoesNotContain("Girl_1_Bottoms/Skirt_PleatedRed", s.WornIds());
        var bg = s.Find("BtnItem" + tutu).GetComponent<Image>()!;
        Assert.Equal("item_bg_equipped", bg.sprite!.name);

        // a dress on Top and Skirt takes off both
        s.SelectGroup(Dresses);
        int sundress = s.IndexOfItem("Dress_SundressYellow");
        s.TapItem(sundress);
        Assert.Contains("Girl_1_Dresses/Dress_SundressYellow", s.WornIds());
        Assert.DoesNotContain("Girl_1_Bottoms/Skirt_TutuPink", s.WornIds());
        Assert.DoesNotContain("Girl_1_Tops/Top_TshirtHeart", s.WornIds());

        // a skirt wanted on one of the dress's slots takes the whole dress off
        s.SelectGroup(Bottoms);
        s.TapItem(tutu);
        Assert.DoesNotContain("Girl_1_Dresses/Dress_SundressYellow", s.WornIds());
        // Taking the dress off does not bring back the T-shirt it displaced: the top slot stays
        // empty until the player fills it.
        Assert.Null(s.Doll!.itemTemplatesForSlots[(int)Slot.Girl_1_Top]);

        // tapping a worn item takes it off; the button shows it
        s.TapItem(tutu);
        Assert.DoesNotContain("Girl_1_Bottoms/Skirt_TutuPink", s.WornIds());
        Assert.Equal("item_bg", bg.sprite!.name);
        // Checked after several changes, so the saved list must have followed each of them, in the
        // same order as the worn one.
        Assert.Equal(s.WornIds(), s.SavedIds());

        // the body cannot be taken off without a replacement
        s.Tap("BtnCycleList");
        // The button moves to the second list of groups. Group 0 now holds the body's skin tones,
        // which is why the next line passes a plain 0 and not Hair.
        Assert.Equal(1, s.Prefs.GetInt("number_doll"));
        s.SelectGroup(0);
        // Skin_Tone1 is already worn, so this tap would take off any ordinary item; here it must
        // change nothing. Tapping Skin_Tone2 then swaps the two in one go, so the doll is not left
        // without a body.
        s.TapItem(s.IndexOfItem("Skin_Tone1"));
        Assert.Contains("Girl_1_Body/Skin_Tone1", s.WornIds());
        s.TapItem(s.IndexOfItem("Skin_Tone2"));
        Assert.Contains("Girl_1_Body/Skin_Tone2", s.WornIds());
        Assert.DoesNotContain("Girl_1_Body/Skin_Tone1", s.WornIds());
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// An outfit (and an item unlocked by a reward) comes back in a second run: on the same store
    /// object, and from the preferences file read afresh as a restarted game reads it.
    /// </summary>
    [Theory]
    [InlineData(false, "Girl_1", Hair, "Hair_Bob", null)]
    [InlineData(true, "Girl_2", Tops, "Top_StripedShirt", "Top_TankRainbow")]
    public void The_outfit_and_unlocks_come_back_in_the_next_run(bool fromFile, string character, int group, string item, string? unlock)
    {
        // Made for both rows, though only the file row keeps its store there. The finally block
        // removes it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("dressup-test-").FullName;
        var memory = new MemoryPreferenceStore();
        IPreferenceStore Store() => fromFile ? new SqlitePreferenceStore(Path.Combine(dir, "prefs.db")) : memory;
        try
        {
            List<string> before;
            // ReadyAfter 0 together with a granted reward keeps the wait short, so the two seconds
            // run below are enough for the unlock to finish.
            using (var s = new PlayScene(Store(), new AdsDouble { GrantReward = true, ReadyAfter = 0 }))
            {
                s.Tap("BtnDoll_" + character);
                s.SelectGroup(group);
                s.TapItem(s.IndexOfItem(item));
                if (unlock != null)
                {
                    s.Tap("Lock" + s.IndexOfItem(unlock));
                    s.Tap("BtnRewardYes");
                    s.Host.RunSeconds(2);
                }
                before = s.WornIds();
                // an item unlocked goes on at once, in place of the one tapped before
                var worn = unlock ?? item;
                // Ids have the form character_Group/item, and the group's folder name is not among
                // the test's parameters, so only both ends are matched. "Girl_2" with
                // "Top_TankRainbow" accepts Girl_2_Tops/Top_TankRainbow.
                Assert.Contains(before, id => id.StartsWith(character + "_", StringComparison.Ordinal) && id.EndsWith("/" + worn, StringComparison.Ordinal));
            }
            using (var s = new PlayScene(Store()))
            {
                // A saved outfit does not skip the selection panel: the player picks the character
                // again, and only then is the outfit restored.
                Assert.True(s.Find("PanelDollSelection").activeSelf);
                s.Tap("BtnDoll_" + character);
                Assert.Equal(before, s.WornIds());
                Assert.Equal(before, s.SavedIds());
                s.SelectGroup(group);
                if (unlock != null) Assert.False(s.Find("Lock" + s.IndexOfItem(unlock)).activeSelf);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The expected distance is measured from the laid-out rows and not written as a number, so the
    /// test survives a change of row size. A fraction of a notch must move the list by the same
    /// fraction: with rows 120 apart, 0.25 gives 30.
    /// </summary>
    [Theory]
    [InlineData("ScrollRectItems", "PanelItems", 1f)]
    [InlineData("ScrollRectItems", "PanelItems", 0.25f)] // a touchpad's fraction of a notch
    [InlineData("ScrollRectItemGroups", "PanelItemGroups", 1f)]
    public void A_wheel_notch_scrolls_a_list_by_one_row(string view, string panel, float notches)
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_1");
        var content = (RectTransform)s.Find(panel).transform;
        var row = (RectTransform)s.Find(panel == "PanelItems" ? "BtnItem1" : "BtnItemGroup1").transform;
        // Distance between the first two rows, spacing included; the absolute value drops the
        // direction in which rows are laid out.
        float rowHeight = MathF.Abs(row.localPosition.Y - ((RectTransform)s.Find(panel == "PanelItems" ? "BtnItem0" : "BtnItemGroup0").transform).localPosition.Y);
        var at = s.ScreenCenterOf(view);
        // down first (negative wheel), so the list is off its top end
        float before = content.anchoredPosition.Y;
        // Pointer position and wheel are set in one queued action, so the wheel movement is read
        // with the pointer already over the list under test.
        s.Host.Input.Enqueue(st => { st.SetMousePosition(at); st.AddScroll(-notches); });
        s.Host.Step();
        // Scrolling down raises the content's anchored Y, hence after minus before gives a
        // positive distance.
        Assert.Equal(rowHeight * notches, content.anchoredPosition.Y - before, 1);
    }

    [Fact]
    public void Another_character_starts_with_its_own_defaults_and_a_corrupt_outfit_is_replaced()
    {
        var prefs = new MemoryPreferenceStore();
        // Leaves the girl's outfit in the store, so the next run can show that the boy does not
        // inherit it.
        using (var s = new PlayScene(prefs)) s.Tap("BtnDoll_Girl_1");
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Boy_1");
            Assert.Contains("Boy_1_Body/Skin_Tone1", s.WornIds());
            Assert.DoesNotContain(s.WornIds(), id => id.StartsWith("Girl_1", StringComparison.Ordinal));
        }
        // the count promises more elements than there are (the boy's own list: the first list is the girl's)
        prefs.SetInt("alst_EquippedItemsList_Boy_1_cnt", prefs.GetInt("alst_EquippedItemsList_Boy_1_cnt") + 2);
        // With the count two too high, loading must log the corruption, fall back to the defaults
        // and store a list that matches the worn outfit again. Without that last step the same
        // error would return at the next start.
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Boy_1");
            Assert.Contains(s.Host.LogCapture.Errors, e => e.Contains("corrupted", StringComparison.Ordinal));
            Assert.Contains("Boy_1_Body/Skin_Tone1", s.WornIds());
            Assert.Equal(s.WornIds(), s.SavedIds());
        }
    }

    [Fact]
    public void Tapping_a_worn_item_on_the_character_offers_to_take_it_off()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_1");
        s.SelectGroup(Tops);
        // A point in the world, not on the interface: the tap has to hit the T-shirt on the figure
        // itself, so it depends on where the doll stands and how Tops frames it.
        var chest = new Vector3(0, 1.0f, 0);

        s.TapWorld(chest);
        Assert.True(s.Find("PopupUnequipQ").activeSelf);
        Assert.Equal("Top_TshirtHeart", s.Game.displayedItemToUnequip!.name);
        Assert.Equal("top_tshirt_heart", s.Find("ImgItemToUnequip").GetComponent<Image>()!.sprite!.name);

        s.Tap("BtnUnequipNo");
        Assert.False(s.Find("PopupUnequipQ").activeSelf);
        Assert.Contains("Girl_1_Tops/Top_TshirtHeart", s.WornIds());

        s.TapWorld(chest);
        s.Tap("BtnUnequipYes");
        Assert.False(s.Find("PopupUnequipQ").activeSelf);
        Assert.DoesNotContain("Girl_1_Tops/Top_TshirtHeart", s.WornIds());
        Assert.DoesNotContain("Girl_1_Tops/Top_TshirtHeart", s.SavedIds());
        // Removal through the figure must refresh the item list as well: Tops is still the group
        // on show, and its first button has to carry the plain background.
        Assert.Equal("item_bg", s.Find("BtnItem0").GetComponent<Image>()!.sprite!.name);

        // the body underneath cannot be taken off: no question
        s.TapWorld(chest);
        Assert.False(s.Find("PopupUnequipQ").activeSelf);
    }

    [Fact]
    public void Reset_puts_the_defaults_back_and_asks_for_one_interstitial()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_1");
        s.SelectGroup(Hair);
        s.TapItem(s.IndexOfItem("Hair_Bob"));
        // Kept from before the reset, because s.Doll may no longer lead to the old doll afterwards
        // and the test must ask that very object whether it was destroyed.
        var firstDoll = s.Doll!;

        s.Tap("BtnReset");
        Assert.Equal(1, s.Ads.Interstitials);
        Assert.False(firstDoll.IsAlive());
        Assert.True(s.Find("PanelDollSelection").activeSelf);
        Assert.Equal(0, s.Prefs.GetInt("hasentered"));
        // The girl's list uses keys without a character name, unlike the boy's. Both the count and
        // the first element are checked, so a reset that only zeroed the count and left old
        // elements behind would fail.
        Assert.Equal(0, s.Prefs.GetInt("alst_EquippedItemsList_cnt"));
        Assert.False(s.Prefs.HasKey("alst_EquippedItemsList_0"));

        s.Tap("BtnDoll_Girl_1");
        Assert.Equal(Girl1Defaults, s.WornIds());
        Assert.Equal(Girl1Defaults, s.SavedIds());
        // Still one: picking a character after the reset must not ask for another interstitial.
        Assert.Equal(1, s.Ads.Interstitials);
    }

    [Fact]
    public void Locked_item_unlocked_by_a_granted_reward_stays_unlocked_after_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        var ads = new AdsDouble { GrantReward = true, ReadyAfter = 3 };
        int braid;
        using (var s = new PlayScene(prefs, ads))
        {
            s.Tap("BtnDoll_Girl_1");
            s.SelectGroup(Hair);
            braid = s.IndexOfItem("Hair_Braid");
            var marker = s.Find("Lock" + braid);
            Assert.True(marker.activeSelf);

            s.Tap("Lock" + braid);
            Assert.True(s.Find("DialogReward").activeSelf);
            s.Tap("BtnRewardYes");
            // While the ad is awaited the dialog shows its download state and "No" is disabled, so
            // the player cannot back out of a request under way.
            Assert.True(s.Find("DialogReward").GetComponent<Animator>()!.GetBool("inDownload"));
            Assert.False(s.Find("BtnRewardNo").GetComponent<Button>()!.interactable);
            s.Host.RunSeconds(5);

            Assert.Equal(1, ads.Rewards);
            // The key is built from the item's index, the group's index and the list number; were
            // the braid item 4, it would be Lock4Group0number_doll0. Saved unlocks therefore match
            // their items only while the order of items, groups and lists stays the same.
            Assert.Equal(1, prefs.GetInt($"Lock{braid}Group{Hair}number_doll0"));
            Assert.False(s.Find("DialogReward").activeSelf);
            // The marker leaves through an animation: the flag is set first, and the object must
            // be inactive by the end of the next 2.5 seconds.
            Assert.True(marker.GetComponent<Animator>()!.GetBool("StarExit"));
            s.Host.RunSeconds(2.5);
            Assert.False(marker.activeSelf);
        }
        // A new double with nothing granted: the marker can be hidden here only because of the
        // stored key.
        using (var s = new PlayScene(prefs, new AdsDouble()))
        {
            s.Tap("BtnDoll_Girl_1");
            s.SelectGroup(Hair);
            Assert.False(s.Find("Lock" + braid).activeSelf);
            // put on when it opened, so restored with the outfit
            Assert.Contains("Girl_1_Hair/Hair_Braid", s.WornIds());
            // The bob goes on first because a tap on the worn braid would take it off; after the
            // swap, the tap shows that the unlocked braid can be put on from the list.
            s.TapItem(s.IndexOfItem("Hair_Bob"));
            s.TapItem(braid);
            Assert.Contains("Girl_1_Hair/Hair_Braid", s.WornIds());
        }
    }

    [Fact]
    public void Refused_reward_leaves_the_item_locked_after_about_ten_seconds_of_waiting()
    {
        var prefs = new MemoryPreferenceStore();
        // With ReadyAfter null no ad ever reports ready, so the wait runs its full length; the
        // reward is still requested once at the end, and refused.
        var ads = new AdsDouble { GrantReward = false, ReadyAfter = null };
        using var s = new PlayScene(prefs, ads);
        s.Tap("BtnDoll_Girl_1");
        s.SelectGroup(Hair);
        int braid = s.IndexOfItem("Hair_Braid");
        s.Tap("Lock" + braid);
        s.Tap("BtnRewardYes");
        var fill = s.Find("FillLoading").GetComponent<Image>()!;

        s.Host.RunSeconds(5.5);
        Assert.Equal(0, ads.Rewards);
        // The bar fills by a tenth a second, so after 5.5 seconds it stands near 0.5. Another 5.5
        // seconds bring the total to 11, just past the ten the wait lasts.
        Assert.InRange(fill.fillAmount, 0.45f, 0.55f);
        s.Host.RunSeconds(5.5);

        Assert.Equal(1, ads.Rewards);
        Assert.Equal(0, prefs.GetInt($"Lock{braid}Group{Hair}number_doll0"));
        Assert.True(s.Find("Lock" + braid).activeSelf);
        Assert.False(s.Find("DialogReward").activeSelf);
        s.TapItem(braid); // the marker still covers the button: the tap opens the offer again
        Assert.DoesNotContain("Girl_1_Hair/Hair_Braid", s.WornIds());
        Assert.True(s.Find("DialogReward").activeSelf);
        // The reopened offer must start from an empty bar, not from where the last wait ended.
        Assert.Equal(0, fill.fillAmount);
    }

    [Fact]
    public void Progress_climbs_a_tenth_a_second_and_the_ad_is_asked_for_once_one_is_ready()
    {
        var ads = new AdsDouble { GrantReward = false, ReadyAfter = 3 };
        using var s = new PlayScene(new MemoryPreferenceStore(), ads);
        s.Tap("BtnDoll_Girl_1");
        s.SelectGroup(Hair);
        s.Tap("Lock" + s.IndexOfItem("Hair_Braid"));
        var fill = s.Find("FillLoading").GetComponent<Image>()!;
        var seen = new List<float>();
        s.Tap("BtnRewardYes");
        double start = s.Host.Clock.timeAsDouble;
        // The limit of 12 seconds is longer than the full wait, so a request that never comes ends
        // in a failed assertion and not an endless loop.
        while (ads.Rewards == 0 && s.Host.Clock.timeAsDouble - start < 12)
        {
            s.Host.Step();
            // Records a value only when it differs from the last one, which turns many frames into
            // a list of steps. The first entry is the bar before it moves, so seen[1] is the first
            // tenth, seen[2] the second and seen[3] the third.
            if (seen.Count == 0 || MathF.Abs(seen[^1] - fill.fillAmount) > 1e-4f) seen.Add(fill.fillAmount);
        }
        double waited = s.Host.Clock.timeAsDouble - start;
        Assert.Equal(1, ads.Rewards);
        // The upper bound lies well below ten seconds, which proves that a ready ad cuts the wait
        // short.
        Assert.InRange(waited, 3.5, 5.5);
        Assert.InRange(seen[1], 0.09f, 0.12f);
        Assert.InRange(seen[2], 0.19f, 0.22f);
        Assert.InRange(seen[3], 0.29f, 0.32f);
        // after the request the overlay is reset for the next offer
        Assert.Equal(0, fill.fillAmount);
        Assert.True(s.Find("BtnRewardNo").GetComponent<Button>()!.interactable);
    }
}
