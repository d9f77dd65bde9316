/*
 * Exercises the dress-up controller on the play scene: list cycling, camera easing, scroll arrows,
 * outfit restore, lock markers, rewarded unlocks and reset. A test builds a PlayScene over an
 * in-memory preference store, often through Playing, which also picks a character. It then acts by
 * taps, direct controller calls or ad callbacks, and lets time pass by stepping the host. Results
 * are read back from the worn ids, the stored keys, the camera and the buttons. Locking.Instance
 * is process-wide, so tests read it only once their scene exists.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Game.Tests;

/// <summary>Controller rules on the real scene that the play-through does not reach.</summary>
public class ControllerTests
{
    /// <summary>
    /// Makes a scene over a fresh store and taps a character button, so the caller starts past the
    /// selection with nothing carried over from another scene. The caller owns the scene and must
    /// dispose it.
    /// </summary>
    static PlayScene Playing(string doll = "BtnDoll_Girl_1", int width = 720, int height = 1280)
    {
        var s = new PlayScene(new MemoryPreferenceStore(), width: width, height: height);
        s.Tap(doll);
        return s;
    }

    [Fact]
    public void Cycling_three_lists_wraps_and_writes_the_list_index_each_time()
    {
        using var s = Playing();
        var g = s.Game;
        var boyClothes = Resources3("game/lists/Boy_1_Clothes");
        // A third list, borrowed from a boy's template, is added so that stepping forward and
        // wrapping round give different indexes.
        g.itemGroupsLists = new[] { g.itemGroupsLists[0], g.itemGroupsLists[1], boyClothes };
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            s.Tap("BtnCycleList");
            seen.Add(s.Prefs.GetInt("number_doll"));
        }
        // Play starts on list 0, so the taps store 1, then 2, and the third wraps from 2 back to
        // 0.
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        Assert.Equal(g.itemGroupsLists[0].icon, s.Find("BtnCycleList").transform.GetChild(0).sceneObject.GetComponent<Image>()!.sprite);
        // the scene list has three groups: surplus buttons are hidden, not destroyed
        s.Tap("BtnCycleList");
        // The fourth tap goes from list 0 to list 1. All 12 buttons still exist but 3 are active,
        // so 9 are merely hidden, and the selection is back at the first group.
        Assert.Equal(12, g.btnItemGroups.Count);
        Assert.Equal(3, g.btnItemGroups.Count(b => b.activeSelf));
        Assert.Equal(0, s.Game.selectedItemGroupIndex);
    }

    /// <summary>
    /// Reads the list component straight from a template. A wrong path or a template without the
    /// component fails in the test that asked for it.
    /// </summary>
    static EquippableItemGroupList Resources3(string path) =>
        Engine.Content.Resources.LoadTemplate(path)!.GetComponent<EquippableItemGroupList>()!;

    [Fact]
    public void Camera_eases_to_the_group_framing_and_a_new_selection_eases_on_from_where_it_is()
    {
        using var s = Playing();
        var g = s.Game;
        s.Host.RunSeconds(1);
        // where a framing lands: its area fitted between the panels (what that shows is checked in FramingTests)
        (Vector3 pos, float size) Landing(int group)
        {
            // The group's own camera supplies just a position here, and its FramedArea the size to
            // fit. TryFitToStage turns the two into the position and orthographic size where the
            // controller's camera should come to rest.
            var framing = g.viewedItemGroups[group].sceneObject.GetComponentInChildren<Camera>(true)!;
            Assert.True(g.TryFitToStage(framing.transform.position, framing.GetComponent<FramedArea>()!.size, out var p, out var z));
            return (p, z);
        }
        // Picking the character has already selected group 0, and the second run above lets that
        // ease finish, so exact equality can be asked for.
        var hair = Landing(0);
        Assert.Equal(hair.pos, g.transform.position);
        Assert.Equal(hair.size, g.camera!.orthographicSize);

        g.SelectItemGroup(5); // shoes, low
        // Five frames leave the ease partway, which the strict comparison below proves: the height
        // is under the hair framing and still above the shoes framing.
        s.Host.RunFrames(5);
        var mid = g.transform.position;
        var shoes = Landing(5);
        Assert.True(mid.Y < hair.pos.Y && mid.Y > shoes.pos.Y);
        g.SelectItemGroup(1); // tops: from the point reached
        s.Host.Step();
        // One step after the new selection the camera may have moved less than half a unit from
        // the midpoint. An ease that began from some distant framing would show up here as a jump.
        Assert.True(MathF.Abs(g.transform.position.Y - mid.Y) < 0.5f);
        s.Host.RunSeconds(1);
        Assert.Equal(Landing(1).pos, g.transform.position);

        // a group without framing goes back to the whole figure, at once when the duration is 0
        g.cameraTransitionDurationSec = 0;
        // No ease time is run after this tap, so the camera must already stand at the default
        // framing when it is compared.
        s.Tap("BtnCycleList");
        g.DefaultFraming(out var wholePos, out var wholeSize);
        Assert.Equal(wholePos, g.transform.position);
        Assert.Equal(wholeSize, g.camera.orthographicSize);
    }

    /// <summary>
    /// The shape decides the size: 400 by 700 is a ratio of about 0.57 and expects 18, while 700 by
    /// 350 is a ratio of 2 and expects 6.
    /// </summary>
    [Theory]
    [InlineData(400, 700, 18f)]
    [InlineData(700, 350, 6f)]
    public void Camera_size_from_the_screen(int w, int h, float expected)
    {
        using var s = new PlayScene(new MemoryPreferenceStore(), width: w, height: h);
        s.Game.MainCameraSize();
        Assert.Equal(expected, s.Game.camera!.orthographicSize);
    }

    /// <summary>
    /// Each row names a controller method and the velocity it must leave on its scroll view.
    /// Vertical pushes belong to the items list and horizontal ones to the groups list.
    /// </summary>
    [Theory]
    [InlineData("ScrollDownItemsList", 0, 500)]
    [InlineData("ScrollUpItemsList", 0, -500)]
    [InlineData("ScrollLeftItemGroupsList", 500, 0)]
    [InlineData("ScrollRightItemGroupsList", -500, 0)]
    public void Arrows_move_the_view_off_its_end_and_push_it(string method, float vx, float vy)
    {
        using var s = Playing();
        s.Game.SelectItemGroup(0); // the hairstyles: far longer than the view
        s.Host.RunFrames(2);
        var scroll = method.Contains("ItemGroups") ? s.Game.scrollRectItemGroups! : s.Game.scrollRectItems!;
        scroll.StopMovement();
        scroll.verticalNormalizedPosition = 1;
        // The method is found by the name in the row, so renaming it breaks this test at run time,
        // not at compile time. The velocity is read before another frame runs, so scrolling has
        // had no chance to change it.
        typeof(GameDressUp).GetMethod(method)!.Invoke(s.Game, null);
        Assert.Equal(new Vector2(vx, vy), scroll.velocity);
        // The view was set to exactly 1, its end, and the arrow must bring it to 1 - 0.0001 or
        // less. The extra 0.000001 only absorbs float rounding.
        Assert.InRange(scroll.verticalNormalizedPosition, 1e-4f, 1 - 1e-4f + 1e-6f);
    }

    [Fact]
    public void Arrow_buttons_scroll_the_long_group_list()
    {
        using var s = Playing();
        var scroll = s.Game.scrollRectItemGroups!;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        s.Tap("BtnItemGroupsDown");
        s.Host.RunSeconds(1);
        Assert.True(scroll.verticalNormalizedPosition < 0.9f);
    }

    [Fact]
    public void Buttons_outside_the_panels_do_nothing_and_a_renamed_item_ends_the_restore_without_defaults()
    {
        var prefs = new MemoryPreferenceStore();
        // This scene gets its own store from Playing, so nothing it saves reaches the prefs used
        // further down.
        using (var s = Playing())
        {
            var before = s.WornIds();
            // The reset button is neither an item button nor a group button, so both handlers must
            // leave the outfit as it was.
            s.Game.OnItemBtnPressed(s.Find("BtnReset"));
            s.Game.OnItemGroupBtnPressed(s.Find("BtnReset"));
            Assert.Equal(before, s.WornIds());
        }
        // A saved outfit is a count plus one id per index. The unknown id sits between two known
        // ones, so the result shows whether the restore stops there or skips on to Hair_Bob.
        prefs.SetInt("alst_EquippedItemsList_cnt", 3);
        prefs.SetString("alst_EquippedItemsList_0", "Girl_1_Body/Skin_Tone2");
        prefs.SetString("alst_EquippedItemsList_1", "Girl_1_Hair/Renamed");
        prefs.SetString("alst_EquippedItemsList_2", "Girl_1_Hair/Hair_Bob");
        using (var s = new PlayScene(prefs))
        {
            s.Tap("BtnDoll_Girl_1");
            // an id nobody knows is this character's renamed item: what came before it stays, no defaults
            Assert.Equal(new[] { "Girl_1_Body/Skin_Tone2" }, s.WornIds());
            Assert.Contains(s.Host.LogCapture.Errors, e => e.Contains("Girl_1_Hair/Renamed", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Restore_stops_at_an_unknown_id_of_this_characters_wardrobe()
    {
        var prefs = new MemoryPreferenceStore();
        // The first scene saves the default outfit and is disposed before the second one opens on
        // the same store.
        using (var s = new PlayScene(prefs)) s.Tap("BtnDoll_Girl_1");
        using (var s = new PlayScene(prefs))
        {
            // the third saved id is unknown to the controller (as after an item object got another name)
            prefs.SetString("alst_EquippedItemsList_2", "Girl_1_Hair/Hair_Bob");
            // The item itself still exists. Only its entry in the lookup is removed, before the
            // tap that starts the restore.
            s.Game.restoreDict.Remove("Girl_1_Hair/Hair_Bob");
            s.Tap("BtnDoll_Girl_1");
            Assert.Contains(s.Host.LogCapture.Errors, e => e.Contains("Girl_1_Hair/Hair_Bob", StringComparison.Ordinal));
            // Ids 0 and 1 were put on before the failure at index 2, and they stay. Nothing after
            // that index is worn.
            Assert.Equal(new[] { "Backgrounds/Bg_Park", "Girl_1_Body/Skin_Tone1" }, s.WornIds());
        }
    }

    /// <summary>
    /// The lock marker is the second child of the item button. The buttons are shared by the
    /// groups, so the same marker stands for another item once another group is selected.
    /// </summary>
    static SceneObject MarkerOf(PlayScene s, int button) => s.Find("BtnItem" + button).transform.GetChild(1).sceneObject;

    /// <summary>
    /// Hair_LongWavy is not locked and shows no marker whatever its key holds. Hair_Braid is locked
    /// and shows one at 0, while 1 and 7 both count as opened.
    /// </summary>
    [Theory]
    [InlineData("Hair_LongWavy", 0, false)]
    [InlineData("Hair_LongWavy", 1, false)]
    [InlineData("Hair_LongWavy", 7, false)]
    [InlineData("Hair_Braid", 0, true)]
    [InlineData("Hair_Braid", 1, false)]
    [InlineData("Hair_Braid", 7, false)]
    public void Marker_shows_only_for_a_locked_item_whose_key_holds_zero(string item, int keyValue, bool shown)
    {
        using var s = Playing();
        int i = s.IndexOfItem(item);
        var marker = MarkerOf(s, i);
        // The key must be taken while the hair group is shown, because KeyOf answers for the item
        // now at that button. Leaving the group and returning then refreshes the marker from the
        // stored value.
        s.Prefs.SetInt(Locking.Instance!.KeyOf(marker), keyValue);
        s.SelectGroup(1);
        s.SelectGroup(0);
        Assert.Equal(shown, marker.activeSelf);
    }

    [Fact]
    public void Another_group_picked_within_two_seconds_of_an_unlock_leaves_the_hide_to_the_next_refresh()
    {
        var ads = new AdsDouble { GrantReward = true, ReadyAfter = 1 };
        using var s = new PlayScene(new MemoryPreferenceStore(), ads);
        s.Tap("BtnDoll_Girl_1");
        int braid = s.IndexOfItem("Hair_Braid");
        var marker = MarkerOf(s, braid);
        s.Tap(marker.name);
        s.Tap("BtnRewardYes");
        // The step limit makes an ad that never comes fail at the assertion below instead of
        // hanging the test.
        for (int n = 0; n < 600 && ads.Rewards == 0; n++) s.Host.Step();
        Assert.Equal(1, ads.Rewards);
        Assert.True(marker.activeSelf); // the unlock animation plays, the hide is 2 s away

        s.SelectGroup(1); // tops: the same button now shows another item
        var topAtThatButton = s.Game.itemsInSelectedGroup[braid];
        s.Host.RunSeconds(2.5);
        // By now the delayed hide has come due. The marker must follow the top now at that button,
        // whose key is still unset, and not the hairstyle that was unlocked.
        Assert.Equal(topAtThatButton.locking, marker.activeSelf);

        s.SelectGroup(0);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void A_reward_that_comes_after_another_group_was_picked_unlocks_the_item_offered()
    {
        var ads = new AdsDouble { HoldRewards = true, ReadyAfter = 1 };
        using var s = new PlayScene(new MemoryPreferenceStore(), ads);
        s.Tap("BtnDoll_Girl_1");
        int braid = s.IndexOfItem("Hair_Braid");
        var marker = MarkerOf(s, braid);
        // Kept from the moment of the offer, since the same marker gives a different key after the
        // group changes.
        var offeredKey = Locking.Instance!.KeyOf(marker);
        s.Tap(marker.name);
        s.Tap("BtnRewardYes");
        for (int n = 0; n < 600 && ads.Rewards == 0; n++) s.Host.Step();
        Assert.NotNull(ads.Held);

        // the ad is closing while the player already picks tops; then the reward arrives
        s.SelectGroup(1);
        var keyThereNow = Locking.Instance.KeyOf(marker);
        // HoldRewards parks the callback in the ads double, so the test decides when the reward
        // arrives. It must be credited to the key offered, not to the one the marker gives now.
        ads.Held!(true);

        Assert.NotEqual(offeredKey, keyThereNow);
        Assert.Equal(1, s.Prefs.GetInt(offeredKey));
        Assert.Equal(0, s.Prefs.GetInt(keyThereNow));
    }

    [Fact]
    public void A_late_reward_after_the_player_said_yes_to_another_offer_unlocks_its_own_item_only()
    {
        var ads = new AdsDouble { HoldRewards = true, ReadyAfter = 1 };
        using var s = new PlayScene(new MemoryPreferenceStore(), ads);
        s.Tap("BtnDoll_Girl_1");
        var first = MarkerOf(s, s.IndexOfItem("Hair_Braid"));
        var firstKey = Locking.Instance!.KeyOf(first);
        s.Tap(first.name);
        s.Tap("BtnRewardYes");
        for (int n = 0; n < 600 && ads.Rewards == 0; n++) s.Host.Step();

        // the first ad's answer is still out (its close never came) when the player says yes to a locked top
        s.SelectGroup(1);
        int locked = Array.FindIndex(s.Game.itemsInSelectedGroup, i => i.locking);
        var second = MarkerOf(s, locked);
        var secondKey = Locking.Instance.KeyOf(second);
        s.Tap(second.name);
        s.Tap("BtnRewardYes");
        // One reward request is already counted, so this waits for the second. Both callbacks are
        // then held, in the order the offers were accepted.
        for (int n = 0; n < 600 && ads.Rewards == 1; n++) s.Host.Step();
        Assert.Equal(2, ads.AllHeld.Count);

        // The older offer is granted while the newer one is pending, then the newer is refused:
        // only the first key may become 1.
        ads.AllHeld[0]!(true);
        Assert.Equal(1, s.Prefs.GetInt(firstKey));
        Assert.Equal(0, s.Prefs.GetInt(secondKey));
        Assert.True(second.activeSelf); // the offer on screen is not the one that opened
        ads.AllHeld[1]!(false);
        Assert.Equal(0, s.Prefs.GetInt(secondKey));
        s.SelectGroup(0);
        Assert.False(MarkerOf(s, s.IndexOfItem("Hair_Braid")).activeSelf); // open where it stands
    }

    [Fact]
    public void Reset_with_a_fixed_character_starts_it_again_with_its_defaults_saved_and_one_interstitial()
    {
        using var s = Playing();
        var g = s.Game;
        var defaults = s.WornIds();
        s.TapItem(s.IndexOfItem("Hair_Bob"));
        Assert.NotEqual(defaults, s.WornIds());
        // With a fixed character set, the reset starts it directly and the selection panel stays
        // closed. The outfit was changed first, so getting the defaults back proves a real
        // restart.
        g.dollInsteadOfSelector = g.dolls[0];
        var before = s.Doll!;

        s.Tap("BtnReset");

        Assert.False(before.IsAlive());
        Assert.True(s.Doll.IsAlive());
        // The new character may carry the suffix of an instantiated copy, which is stripped before
        // comparing names.
        Assert.Equal("Girl_1", s.Doll!.name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.False(s.Find("PanelDollSelection").activeSelf);
        Assert.Equal(1, s.Prefs.GetInt("hasentered"));
        Assert.Equal(defaults, s.WornIds());
        Assert.Equal(defaults, s.SavedIds());
        Assert.Equal(1, s.Ads.Interstitials);
    }

    /// <summary>
    /// Never finishes by itself, so if it is no longer running, something stopped it.
    /// </summary>
    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Selecting_the_group_already_framed_starts_no_ease()
    {
        using var s = Playing();
        var g = s.Game;
        // The opening ease has to finish first, so that group 0 really is the framing in place
        // when it is selected again.
        s.Host.RunSeconds(1);
        var framed = g.transform.position;
        var sentinel = g.StartRoutine(Forever());

        g.SelectItemGroup(0);
        s.Host.Step();
        Assert.True(sentinel.IsRunning); // an ease would have stopped every routine of the controller
        Assert.Equal(framed, g.transform.position);

        g.SelectItemGroup(5);
        s.Host.Step();
        // Group 5 has another framing, so an ease starts and ends the sentinel. This shows that
        // the sentinel can detect one, which gives the check above its meaning.
        Assert.False(sentinel.IsRunning);
    }

    [Fact]
    public void After_a_reset_the_cycle_button_shows_the_first_lists_icon()
    {
        using var s = Playing();
        var icon = s.Find("BtnCycleList").transform.GetChild(0).sceneObject.GetComponent<Image>()!;
        var first = s.Game.itemGroupsLists[0].icon;
        Assert.Same(first, icon.sprite);
        s.Tap("BtnCycleList");
        Assert.Same(s.Game.itemGroupsLists[1].icon, icon.sprite);

        s.Tap("BtnReset");
        s.Tap("BtnDoll_Boy_1");
        Assert.Equal(0, s.Game.viewedItemGroupListIndex);
        // The lists are read again here because another character was picked after the reset; the
        // icon has to match that character's first list.
        Assert.Same(s.Game.itemGroupsLists[0].icon, icon.sprite);
    }
}
