/*
 * Plays the real scene through button taps and checks what the preference store keeps: unlocks,
 * worn outfits and the absence of refused items. A test hands a MemoryPreferenceStore, sometimes
 * filled with keys of an earlier save, to one or more PlayScene instances in turn; disposing one
 * and opening the next acts as a restart, with the store as the shared state. Unlocks are keyed by
 * button, group and character, outfits by a count plus numbered ids. Pick switches the character
 * and UnlockThroughAReward goes through the ad dialog. One test instead assembles GameDressUp by
 * hand on a TestHost.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Game.Tests;

/// <summary>Unlocks per character, the outfit restore with unknown ids, unwearable items and bad default ids, on the real scene.</summary>
public class UnlockAndRestoreTests
{
    // group 5 is a girl's shoes and a boy's hats; button 2 holds a locked item in both
    const int Group5 = 5, Button2 = 2;

    /// <summary>
    /// The 4.5 seconds let the ad play out. Whether the item opens depends on the AdsDouble given
    /// to the scene: with GrantReward false the same taps leave it locked.
    /// </summary>
    static void UnlockThroughAReward(PlayScene s, string marker)
    {
        s.Tap(marker);
        s.Tap("BtnRewardYes");
        s.Host.RunSeconds(4.5);
    }

    static void Pick(PlayScene s, string character)
    {
        // A doll already on stage is reset before the next character is picked. The reset also
        // gives up that character's saved outfit, so a test that compares outfits across restarts
        // should open a new PlayScene instead.
        if (s.Doll != null) s.Tap("BtnReset");
        s.Tap("BtnDoll_" + character);
    }

    [Fact]
    public void An_unlock_opens_one_characters_item_only()
    {
        var prefs = new MemoryPreferenceStore();
        using var s = new PlayScene(prefs, new AdsDouble { GrantReward = true, ReadyAfter = 1 });
        Pick(s, "Girl_1");
        s.SelectGroup(Group5);
        Assert.Equal("Shoes_PartyPurple", s.Game.itemsInSelectedGroup[Button2].name);
        UnlockThroughAReward(s, "Lock" + Button2);
        Assert.Equal(1, prefs.GetInt("Lock2Group5number_doll0")); // the first character keeps the position key
        Assert.False(s.Find("Lock" + Button2).activeSelf);

        Pick(s, "Boy_1");
        s.SelectGroup(Group5);
        Assert.Equal("Hat_CrownGold", s.Game.itemsInSelectedGroup[Button2].name);
        Assert.True(s.Find("Lock" + Button2).activeSelf); // a different item: still locked
        UnlockThroughAReward(s, "Lock" + Button2);
        // Other characters get their id appended to the position key, so the same button and group
        // do not collide.
        Assert.Equal(1, prefs.GetInt("Lock2Group5number_doll0_Boy_1"));

        Pick(s, "Boy_2");
        s.SelectGroup(Group5);
        Assert.True(s.Find("Lock" + Button2).activeSelf);
        Pick(s, "Girl_1");
        s.SelectGroup(Group5);
        Assert.False(s.Find("Lock" + Button2).activeSelf);
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    [Fact]
    public void An_unlocked_item_goes_on_at_once_and_an_early_close_says_why_nothing_opened()
    {
        var prefs = new MemoryPreferenceStore();
        var ads = new AdsDouble { GrantReward = false, ReadyAfter = 1 };
        using var s = new PlayScene(prefs, ads, device: new DeviceInfo { language = "he" });
        Pick(s, "Girl_1");
        s.SelectGroup(Group5);
        var item = s.Game.itemsInSelectedGroup[Button2];
        var hint = s.Find("EarlyCloseHint");

        s.Tap("Lock" + Button2);
        s.Tap("BtnRewardYes");
        // Stepping frame by frame, for 720 at most, stops at the first frame with a finished ad.
        // The hint is gone again within 4 seconds, so a fixed longer wait could miss it.
        for (int f = 0; f < 60 * 12 && ads.Rewards == 0; f++) s.Host.RunFrames(1);
        Assert.Equal(1, ads.Rewards); // closed before the end
        Assert.False(s.Doll!.HasItemEquipped(item));
        Assert.True(hint.activeInHierarchy);
        Assert.Equal("צפו בסרטון עד הסוף כדי לפתוח!", hint.GetComponentInChildren<Text>()!.text);
        s.Host.RunSeconds(4);
        Assert.False(hint.activeInHierarchy);

        ads.GrantReward = true;
        UnlockThroughAReward(s, "Lock" + Button2);
        Assert.True(s.Doll!.HasItemEquipped(item));
        Assert.Contains(item.itemId, s.SavedIds());
        Assert.False(hint.activeInHierarchy);
        // An item fills one table entry for each slot it needs, so its template has to appear
        // exactly neededSlots.Length times.
        Assert.Equal(s.Game.doll!.itemTemplatesForSlots.Count(t => t == item), item.neededSlots.Length);
    }

    [Fact]
    public void Unlocks_of_an_earlier_save_stay_open_for_every_character_and_shared_items_share_theirs()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Lock2Group5number_doll0", 1); // written before characters had keys of their own
        using (var s = new PlayScene(prefs, new AdsDouble { GrantReward = true, ReadyAfter = 1 }))
        {
            Assert.Equal(1, prefs.GetInt(GameDressUp.UNLOCKS_PER_CHARACTER_KEY));
            foreach (var character in new[] { "Girl_1", "Boy_1", "Boy_2" })
            {
                Pick(s, character);
                s.SelectGroup(Group5);
                // locking stays true after an unlock: it says the item is of the lockable kind,
                // while the visibility of the lock button tells whether it is still closed.
                Assert.True(s.Game.itemsInSelectedGroup[Button2].locking);
                Assert.False(s.Find("Lock" + Button2).activeSelf, character);
            }

            // the castle background is one item in every character's scene list: one unlock opens it for all
            Pick(s, "Girl_1");
            s.Tap("BtnCycleList");
            s.SelectGroup(1);
            int castle = s.IndexOfItem("Bg_CastleStage");
            UnlockThroughAReward(s, "Lock" + castle);
            Pick(s, "Boy_1");
            s.Tap("BtnCycleList");
            s.SelectGroup(1);
            Assert.Equal(castle, s.IndexOfItem("Bg_CastleStage"));
            Assert.False(s.Find("Lock" + castle).activeSelf);
        }
        // copied once: an unlock made later under the position key is the first character's alone
        prefs.SetInt("Lock3Group5number_doll0", 1);
        using (var s = new PlayScene(prefs))
        {
            Pick(s, "Girl_2");
            s.SelectGroup(Group5);
            Assert.True(s.Game.itemsInSelectedGroup[3].locking == s.Find("Lock3").activeSelf);
            // The marker set by the first start is still in the store, so the position key written
            // since then is not passed on, and Girl_2 reads 0 for her own key.
            Assert.Equal(0, prefs.GetInt("Lock3Group5number_doll0_Girl_2"));
        }
    }

    [Fact]
    public void Items_that_moved_to_another_group_keep_their_place_in_a_saved_outfit_and_their_unlock()
    {
        var prefs = new MemoryPreferenceStore();
        // A saved outfit is a count plus one id per index. Two of these three ids use group names
        // that the scene no longer gives the items.
        prefs.SetInt("alst_EquippedItemsList_cnt", 3);
        prefs.SetString("alst_EquippedItemsList_0", "Boy_1_Body/Skin_Tone1");
        prefs.SetString("alst_EquippedItemsList_1", "Boy_1_Shoes/Socks_StripedKnee");
        prefs.SetString("alst_EquippedItemsList_2", "Boy_1_Jewellery/Ball_Football");
        // written before the glasses left the girls' accessories (group 7) for the glasses (group 10)
        prefs.SetInt(GameDressUp.UNLOCKS_PER_CHARACTER_KEY, 1);
        // With the marker above already at 1, the general copy of old unlocks is out of play and
        // just the move between groups is tested.
        prefs.SetInt("Lock2Group7number_doll0_Girl_2", 1);  // the heart sunglasses
        prefs.SetInt("Lock4Group10number_doll0_Girl_2", 1); // green square glasses, which stayed
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Boy_1");
            // Shoes becomes Socks and Jewellery becomes Accessories, while the part after the
            // slash and the order stay as saved.
            Assert.Equal(new[] { "Boy_1_Body/Skin_Tone1", "Boy_1_Socks/Socks_StripedKnee", "Boy_1_Accessories/Ball_Football" }, s.WornIds());
            Assert.Equal(s.WornIds(), s.SavedIds()); // saved under today's ids
            Assert.Empty(s.Host.LogCapture.Errors);
        }
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_2");
            Assert.Equal("Girl_2_Glasses", s.Game.viewedItemGroups[10].name);
            s.Game.SelectItemGroup(10);
            int heart = s.IndexOfItem("Glasses_HeartPink"), green = s.IndexOfItem("Glasses_Square_Green");
            Assert.True(s.Game.itemsInSelectedGroup[heart].locking && s.Game.itemsInSelectedGroup[green].locking);
            Assert.False(s.Find("Lock" + heart).activeSelf);
            Assert.False(s.Find("Lock" + green).activeSelf);
            // The unlock moves with the item, from button 2 of group 7 to its present index in
            // group 10, which is looked up by name so that a reordered group does not break the
            // test.
            Assert.Equal(1, prefs.GetInt($"Lock{heart}Group10number_doll0_Girl_2"));
            // nothing else opened at the heart glasses' former button
            Assert.False(prefs.HasKey("Lock2Group7number_doll0_Girl_2"));
            // A leftover key would hide the lock of whichever item took the old place, so each
            // lockable item in this group must show its lock.
            s.Game.SelectItemGroup(7);
            for (int i = 0; i < s.Game.itemsInSelectedGroup.Length; i++)
                Assert.Equal(s.Game.itemsInSelectedGroup[i].locking, s.Find("Lock" + i).activeSelf);
        }
    }

    [Fact]
    public void A_renamed_item_of_this_character_restores_the_entries_before_it_and_no_defaults()
    {
        var prefs = new MemoryPreferenceStore();
        // The unknown second id stops the restore: entry 0 is worn, and Hair_Bob at index 2 is
        // left out although it exists.
        prefs.SetInt("alst_EquippedItemsList_cnt", 3);
        prefs.SetString("alst_EquippedItemsList_0", "Girl_1_Body/Skin_Tone2");
        prefs.SetString("alst_EquippedItemsList_1", "Girl_1_Hair/Renamed");
        prefs.SetString("alst_EquippedItemsList_2", "Girl_1_Hair/Hair_Bob");
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_1");
            Assert.Equal(new[] { "Girl_1_Body/Skin_Tone2" }, s.WornIds());
            Assert.Contains(s.Host.LogCapture.Errors, e => e.Contains("Girl_1_Hair/Renamed", StringComparison.Ordinal));
            // The unknown id carries Girl_1's own prefix, so the list must not be taken for that
            // of another character, which would bring on the defaults.
            Assert.DoesNotContain(s.Host.LogCapture.Infos, e => e.Contains("another character", StringComparison.Ordinal));
            // the saved list now says what is worn, so what is put on next is restored next time
            Assert.Equal(s.WornIds(), s.SavedIds());
            s.SelectGroup(0);
            s.TapItem(s.IndexOfItem("Hair_Ponytail"));
        }
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_1");
            // Had the dead entry stayed in the store, this second start would stop there again and
            // lose the ponytail.
            Assert.Equal(new[] { "Girl_1_Body/Skin_Tone2", "Girl_1_Hair/Hair_Ponytail" }, s.WornIds());
            Assert.Empty(s.Host.LogCapture.Errors);
        }
    }

    [Fact]
    public void Two_characters_keep_their_own_outfits_across_restarts()
    {
        var prefs = new MemoryPreferenceStore();
        // The scene is disposed on return, so an outfit found by a later Start can only have come
        // through prefs.
        List<string> Dress(string character, string hair)
        {
            using var s = new PlayScene(prefs);
            s.Tap("BtnDoll_" + character);
            s.SelectGroup(0);
            s.TapItem(s.IndexOfItem(hair));
            return s.WornIds();
        }
        List<string> Start(string character, bool reset = false)
        {
            using var s = new PlayScene(prefs);
            s.Tap("BtnDoll_" + character);
            // Worn ids are read before the reset, so a run with reset: true still returns the old
            // outfit. Its effect shows in the next Start.
            var worn = s.WornIds();
            if (reset) s.Tap("BtnReset");
            Assert.Empty(s.Host.LogCapture.Errors);
            return worn;
        }
        var girl = Dress("Girl_1", "Hair_Bob");
        var boy = Dress("Boy_2", "Hair_Spiky");
        Assert.Contains("Girl_1_Hair/Hair_Bob", girl);
        Assert.Contains("Boy_2_Hair/Hair_Spiky", boy);
        // Sorting both sides compares the contents without tying the test to the order in which
        // items go on.
        Assert.Equal(girl.Order(), Start("Girl_1").Order());
        Assert.Equal(boy.Order(), Start("Boy_2").Order());
        // a reset starts one character afresh and leaves the other's outfit alone
        Assert.Equal(girl.Order(), Start("Girl_1", reset: true).Order());
        Assert.DoesNotContain("Girl_1_Hair/Hair_Bob", Start("Girl_1"));
        Assert.Equal(boy.Order(), Start("Boy_2").Order());
    }

    [Fact]
    public void The_single_outfit_of_an_earlier_save_stays_with_the_character_wearing_it()
    {
        var prefs = new MemoryPreferenceStore();
        // These keys name no character. The owner shows in the ids: two carry the Boy_1 prefix,
        // while Backgrounds/Bg_Beach could be worn by anyone.
        prefs.SetInt("alst_EquippedItemsList_cnt", 3);
        prefs.SetString("alst_EquippedItemsList_0", "Backgrounds/Bg_Beach");
        prefs.SetString("alst_EquippedItemsList_1", "Boy_1_Body/Skin_Tone1");
        prefs.SetString("alst_EquippedItemsList_2", "Boy_1_Hair/Hair_Spiky");
        using (var s = new PlayScene(prefs))
        {
            // The list belongs to Boy_1, so Girl_1 starts with her defaults, Bg_Park rather than
            // the saved Bg_Beach, and saves them apart from his three entries.
            s.Tap("BtnDoll_Girl_1");
            Assert.Contains("Girl_1_Body/Skin_Tone1", s.WornIds());
            Assert.Contains("Backgrounds/Bg_Park", s.WornIds());
            Assert.Equal(s.WornIds(), s.SavedIds());
        }
        Assert.Equal(3, prefs.GetInt("alst_EquippedItemsList_cnt")); // untouched by the girl's start
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Boy_1");
            Assert.Equal(new[] { "Backgrounds/Bg_Beach", "Boy_1_Body/Skin_Tone1", "Boy_1_Hair/Hair_Spiky" }, s.WornIds());
            Pick(s, "Girl_1");
            Assert.Contains("Backgrounds/Bg_Park", s.WornIds());
            Assert.Empty(s.Host.LogCapture.Errors);
        }
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 144 })]
    [InlineData(new[] { -1, 500 })]
    public void An_item_without_a_slot_in_the_table_is_refused_once_and_never_stacks_copies(int[] slots)
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        s.Tap("BtnDoll_Girl_1");
        s.SelectGroup(0);
        int i = s.IndexOfItem("Hair_Bob");
        var item = s.Game.itemsInSelectedGroup[i];
        // The cast accepts numbers whether or not the enum defines them. It happens after the
        // scene has started, so the refusal has to come from the tap itself.
        item.neededSlots = slots.Select(v => (Slot)v).ToArray();
        int childrenBefore = s.Doll!.transform.childCount;
        var saved = s.SavedIds();

        s.TapItem(i);
        s.TapItem(i);
        s.TapItem(i);

        Assert.Equal(childrenBefore, s.Doll.transform.childCount);
        Assert.Equal(saved, s.SavedIds());
        Assert.Single(s.Host.LogCapture.Errors, e => e.Contains("Hair_Bob", StringComparison.Ordinal) && e.Contains("cannot be worn", StringComparison.Ordinal));
    }

    [Fact]
    public void Unwearable_items_are_reported_when_the_scene_starts()
    {
        using var h = new TestHost();
        var bad = TestHost.Item("NoSlots");
        var group = new SceneObject("G").AddComponent<EquippableItemGroup>();
        group.items = new[] { bad, TestHost.Item("Fine", Slot.Girl_1_Hat) };
        var list = new SceneObject("L").AddComponent<EquippableItemGroupList>();
        list.groups = new[] { group };
        var o = new SceneObject("Game");
        o.AddComponent<Camera>();
        o.AddComponent<TouchScreen>();
        var game = o.AddComponent<GameDressUp>();
        game.itemGroupsLists = new[] { list };
        game.InitEquippableItems();
        Assert.Single(h.Errors, e => e.Contains("NoSlots", StringComparison.Ordinal) && e.Contains("cannot be worn", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Errors, e => e.Contains("Fine", StringComparison.Ordinal));
    }

    /// <summary>
    /// A savable id has one slash between group and item, as in Backgrounds/Bg_Park. The rows break
    /// this with an empty id, two slashes and no slash.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Backgrounds/Bg/Odd")]
    [InlineData("NoSeparator")]
    public void A_default_item_with_an_unsavable_id_is_logged_and_the_rest_go_on(string badId)
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        var bad = TestHost.Item("BadDefault", Slot.Girl_1_FaceExtra_5);
        bad.itemId = badId;
        var game = s.Game;
        // The bad item goes first, so that stopping at it would lose the proper defaults behind
        // it. The array has to change before the doll is tapped, as that is when defaults go on.
        game.itemsEquippedByDefault = new[] { bad }.Concat(game.itemsEquippedByDefault).ToArray();

        s.Tap("BtnDoll_Girl_1");

        Assert.Contains(s.Host.LogCapture.Errors, e => e.Contains("BadDefault", StringComparison.Ordinal));
        Assert.Equal(new[] { "Backgrounds/Bg_Park", "Girl_1_Body/Skin_Tone1", "Girl_1_Hair/Hair_LongWavy", "Girl_1_Tops/Top_TshirtHeart",
            "Girl_1_Bottoms/Skirt_PleatedRed", "Girl_1_Shoes/Shoes_SneakersRed" }, s.WornIds());
        Assert.Equal(s.WornIds(), s.SavedIds());
    }
}
