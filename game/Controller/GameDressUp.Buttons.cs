using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

// Scroll arrows, reset, mute, menu, links and the lock markers.
public partial class GameDressUp
{
    const float ScrollPush = 500f;

    public void ScrollUpItemGroupsList() => Push(scrollRectItemGroups, new Vector2(0, -ScrollPush));
    public void ScrollDownItemGroupsList() => Push(scrollRectItemGroups, new Vector2(0, ScrollPush));
    public void ScrollLeftItemGroupsList() => Push(scrollRectItemGroups, new Vector2(ScrollPush, 0));
    public void ScrollRightItemGroupsList() => Push(scrollRectItemGroups, new Vector2(-ScrollPush, 0));
    public void ScrollUpItemsList() => Push(scrollRectItems, new Vector2(0, -ScrollPush));
    public void ScrollDownItemsList() => Push(scrollRectItems, new Vector2(0, ScrollPush));
    public void ScrollLeftItemsList() => Push(scrollRectItems, new Vector2(ScrollPush, 0));
    public void ScrollRightItemsList() => Push(scrollRectItems, new Vector2(-ScrollPush, 0));

    void Push(ScrollRect? scroll, Vector2 velocity)
    {
        if (scroll == null) return;
        CorrectScrollPos(scroll);
        scroll.velocity += velocity;
    }

    public void CorrectScrollPos(ScrollRect scrollRect)
    {
        const float eps = 1e-4f;
        var r = scrollRect.transform is RectTransform rt ? rt.rect : default;
        if (r.width > r.height)
            scrollRect.horizontalNormalizedPosition = Math.Clamp(scrollRect.horizontalNormalizedPosition, eps, 1 - eps);
        else
            scrollRect.verticalNormalizedPosition = Math.Clamp(scrollRect.verticalNormalizedPosition, eps, 1 - eps);
    }

    public void OnBtnResetPressed()
    {
        // the cleared outfit and the defaults that follow are saved together
        using var batch = Prefs.BeginBatch();
        RestoringDollState.Inst.ClearSaved();
        if (doll.IsAlive()) SceneObject.Destroy(doll!.sceneObject);
        doll = null;
        ResetDressUp();
        _adsService?.ShowInterstitial(null);
    }

    public void menuActive()
    {
        foreach (var b in btnsMenu)
            if (b != null) b.SetActive(!b.activeInHierarchy);
    }

    public void MuteAudio(bool state) => AudioListener.pause = state;

    public void MainCameraSize()
    {
        var main = Camera.main;
        if (main == null || camera == null) return;
        int h = main.pixelHeight, w = main.pixelWidth;
        camera.orthographicSize = h / 35f - (h == 0 ? 0 : w / h) - 2;
    }

    public void OnBtnGiveRatingPressed() => WebLinks.RateGame();

    public void OnBtnMoreGamesPressed() => WebLinks.OpenMoreGames();

    /// <summary>Shows or hides the lock marker of an item button from the item's lock flag and its unlock key.</summary>
    public void CheckingUnlockItem(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= btnItems.Count || itemIndex >= itemsInSelectedGroup.Length) return;
        var btn = btnItems[itemIndex];
        if (btn.transform.childCount < 2) return;
        var marker = btn.transform.GetChild(1).sceneObject;
        var key = UnlockKeyOfButton(marker.name, itemIndex);
        if (Prefs.GetInt(key, 0) == 0)
        {
            marker.SetActive(itemsInSelectedGroup[itemIndex].locking);
            marker.GetComponent<Animator>()?.SetBool("StarExit", false);
        }
        else marker.SetActive(false);
    }

    /// <summary>The item a reward has just opened goes on at once: the player asked for it.</summary>
    public void PutOnUnlockedItem(SceneObject marker)
    {
        var button = marker.transform.parent?.sceneObject;
        int i = button != null ? btnItems.IndexOf(button) : -1;
        if (doll == null || i < 0 || i >= itemsInSelectedGroup.Length) return;
        var item = itemsInSelectedGroup[i];
        if (!doll.HasItemEquipped(item)) ToggleItemEquippedState(item, needSave: true);
    }

    // ---- unlock keys ----
    // The key names a button position (marker, group, list). Saves written before characters had
    // wardrobes of their own hold that key, so the first character keeps it, and so does an item of
    // another character standing at the same place in the first character's wardrobe (a shared
    // background); every other item's key carries its character's name, so an unlock opens one item.

    /// <summary>Set once every character has keys of its own; the old keys were copied to each then.</summary>
    public const string UNLOCKS_PER_CHARACTER_KEY = "unlocks_per_character";

    /// <summary>Unlock key of the item on button <paramref name="itemIndex"/> of the viewed group and list.</summary>
    public string UnlockKeyOfButton(string markerName, int itemIndex)
    {
        int d = Prefs.GetInt("number_doll", 0);
        int g = Locking.Instance != null ? Locking.Instance.index_group : 0;
        var item = itemIndex >= 0 && itemIndex < itemsInSelectedGroup.Length ? itemsInSelectedGroup[itemIndex] : null;
        return UnlockKeyFor(_dollTemplate, markerName, d, g, itemIndex, item);
    }

    /// <summary>Unlock key of a marker inside one of the item buttons (used by the unlock itself).</summary>
    public string UnlockKeyOfMarker(SceneObject marker)
    {
        var button = marker.transform.parent?.sceneObject;
        int i = button != null ? btnItems.IndexOf(button) : -1;
        return UnlockKeyOfButton(marker.name, i);
    }

    string UnlockKeyFor(Doll? character, string markerName, int list, int group, int itemIndex, EquippableItem? item)
    {
        var key = Locking.UnlockKey(markerName, group, list);
        return KeepsPositionKey(character, list, group, itemIndex, item) ? key : key + "_" + character!.name;
    }

    bool KeepsPositionKey(Doll? character, int list, int group, int itemIndex, EquippableItem? item)
    {
        var first = dolls.Length > 0 ? dolls[0] : null;
        if (character == null || first == null || ReferenceEquals(character, first)) return true;
        if (character.GetComponent<DollWardrobe>() == null) return true;
        var firstItem = ItemAt(first.GetComponent<DollWardrobe>(), list, group, itemIndex);
        return item != null && ReferenceEquals(firstItem, item);
    }

    static EquippableItem? ItemAt(DollWardrobe? wardrobe, int list, int group, int itemIndex)
    {
        if (wardrobe == null || list < 0 || list >= wardrobe.itemGroupsLists.Length) return null;
        var groups = wardrobe.itemGroupsLists[list]?.groups;
        if (groups == null || group < 0 || group >= groups.Length) return null;
        var items = groups[group]?.items;
        return items != null && itemIndex >= 0 && itemIndex < items.Length ? items[itemIndex] : null;
    }

    string MarkerNameOf(int itemIndex) =>
        itemIndex < btnItems.Count && btnItems[itemIndex].transform.childCount > 1
            ? btnItems[itemIndex].transform.GetChild(1).name
            : "Lock" + itemIndex;

    /// <summary>Set once the unlocks of a store are where the groups' items stand today.</summary>
    public const string UNLOCKS_FOLLOW_MOVES_KEY = "unlocks_follow_moved_items";

    /// <summary>
    /// Once per store: in every group whose items moved (it lists its former order), each unlock is
    /// read at the item's former button and written at its button of today, so an unlocked item stays
    /// open and no other item opens in its place.
    /// </summary>
    void MoveUnlocksWithTheirItems()
    {
        if (Prefs.GetInt(UNLOCKS_FOLLOW_MOVES_KEY, 0) == 1) return;
        using var batch = Prefs.BeginBatch();
        foreach (var character in dolls)
        {
            var wardrobe = character != null ? character.GetComponent<DollWardrobe>() : null;
            if (wardrobe == null) continue;
            var open = new HashSet<string>(StringComparer.Ordinal);
            var moved = new List<(int list, int group, EquippableItemGroup g)>();
            for (int d = 0; d < wardrobe.itemGroupsLists.Length; d++)
            {
                var groups = wardrobe.itemGroupsLists[d]?.groups;
                if (groups == null) continue;
                for (int g = 0; g < groups.Length; g++)
                {
                    if (groups[g] == null || groups[g].formerItems.Length == 0) continue;
                    moved.Add((d, g, groups[g]));
                    for (int i = 0; i < groups[g].formerItems.Length; i++)
                        if (Prefs.GetInt(UnlockKeyFor(character, MarkerNameOf(i), d, g, i, null), 0) == 1) open.Add(groups[g].formerItems[i]);
                }
            }
            foreach (var (d, g, group) in moved)
            {
                int n = Math.Max(group.items.Length, group.formerItems.Length);
                for (int i = 0; i < n; i++)
                {
                    var key = UnlockKeyFor(character, MarkerNameOf(i), d, g, i, null);
                    if (i < group.items.Length && group.items[i] != null && open.Contains(group.items[i].name)) Prefs.SetInt(key, 1);
                    else if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
                }
            }
        }
        Prefs.SetInt(UNLOCKS_FOLLOW_MOVES_KEY, 1);
    }

    /// <summary>
    /// Once per store: an unlock saved under a position key may have been earned with any character,
    /// so every character whose locked item stands at that position gets it under its own key.
    /// Nothing that showed unlocked before stops showing so; later unlocks stay with their item.
    /// </summary>
    void GiveEachCharacterItsUnlocks()
    {
        if (Prefs.GetInt(UNLOCKS_PER_CHARACTER_KEY, 0) == 1) return;
        using var batch = Prefs.BeginBatch();
        foreach (var character in dolls)
        {
            var wardrobe = character != null ? character.GetComponent<DollWardrobe>() : null;
            if (wardrobe == null) continue;
            for (int d = 0; d < wardrobe.itemGroupsLists.Length; d++)
            {
                var groups = wardrobe.itemGroupsLists[d]?.groups;
                if (groups == null) continue;
                for (int g = 0; g < groups.Length; g++)
                {
                    var items = groups[g]?.items;
                    if (items == null) continue;
                    for (int i = 0; i < items.Length; i++)
                    {
                        if (items[i] == null) continue;
                        var marker = MarkerNameOf(i);
                        // only a position that holds an unlock needs the item's file (whether it locks)
                        if (Prefs.GetInt(Locking.UnlockKey(marker, g, d), 0) != 1) continue;
                        if (items[i].EnsureRead()) RegisterRead(items[i]);
                        if (!items[i].locking || KeepsPositionKey(character, d, g, i, items[i])) continue;
                        Prefs.SetInt(UnlockKeyFor(character, marker, d, g, i, items[i]), 1);
                    }
                }
            }
        }
        Prefs.SetInt(UNLOCKS_PER_CHARACTER_KEY, 1);
    }
}
