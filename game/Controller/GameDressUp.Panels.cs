/*
 * Fills the group panel and the item panel and reacts to presses on their buttons. Control runs
 * downwards: choosing a list shows its groups and selects the first, and selecting a group loads
 * its items, fills the item buttons and moves the camera. Both panels reuse their buttons, adding
 * copies of button 0 when short and hiding the surplus. A button's place in btnItemGroups or
 * btnItems is the index of the group or item it shows, so those lists must keep their order.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

// Lists, the group panel and the item panel.
public partial class GameDressUp
{
    public void CycleItemGroupList(SceneObject btnCycle)
    {
        if (itemGroupsLists.Length == 0) return;
        // Wraps to the first list after the last: with 3 lists, index 2 becomes (2 + 1) % 3 = 0.
        // The check above keeps the divisor from being zero.
        viewedItemGroupListIndex = (viewedItemGroupListIndex + 1) % itemGroupsLists.Length;
        _btnCycle = btnCycle;
        ShowListIconOnCycleButton();
        ViewItemGroupList(viewedItemGroupListIndex);
    }

    // The cycle button as last pressed; until then it shows the scene's own icon, which is list 0's.
    SceneObject? _btnCycle;

    void ShowListIconOnCycleButton()
    {
        if (_btnCycle == null || viewedItemGroupListIndex >= itemGroupsLists.Length) return;
        var icon = FirstChildImage(_btnCycle);
        if (icon != null) icon.sprite = itemGroupsLists[viewedItemGroupListIndex].icon;
    }

    public void ViewItemGroupList(int index)
    {
        // Stored before the buttons are filled, because UnlockKeyOfButton reads the list index
        // back from this preference when the lock markers are checked.
        Prefs.SetInt("number_doll", index);
        viewedItemGroupListIndex = index;
        viewedItemGroups = itemGroupsLists[index].groups ?? Array.Empty<EquippableItemGroup>();
        PopulateItemGroupsButtons();
        if (viewedItemGroups.Length > 0) SelectItemGroup(0);
        CheckingUnlockItem(_itemIndex); // lock point L3
    }

    public void PopulateItemGroupsButtons()
    {
        AdjustItemGroupsPanelSize();
        ResetItemGroupsScrollRect();
        if (btnItemGroups.Count < viewedItemGroups.Length) CreateNewItemGroupsButtons();
        // Runs over the buttons, not the groups: surplus buttons get hidden, and if the templates
        // are missing and no copies were made, nothing is indexed past the end.
        for (int i = 0; i < btnItemGroups.Count; i++)
        {
            if (i < viewedItemGroups.Length)
            {
                btnItemGroups[i].SetActive(true);
                UpdateItemGroupBtnPos(i);
                UpdateItemGroupBtnImage(i);
            }
            else btnItemGroups[i].SetActive(false);
        }
    }

    public void AdjustItemGroupsPanelSize()
    {
        if (panelItemGroups == null || btnItemGroup0 == null || btnItemGroup1 == null) return;
        // The spacing is measured between the first two buttons, so the panel follows their
        // layout, whether a row or a column.
        var step = btnItemGroup1.transform.localPosition - btnItemGroup0.transform.localPosition;
        SetPanelSize(panelItemGroups, step, viewedItemGroups.Length);
    }

    public void ResetItemGroupsScrollRect() => ResetScroll(scrollRectItemGroups);

    public void CreateNewItemGroupsButtons()
    {
        for (int i = btnItemGroups.Count; i < viewedItemGroups.Length; i++) CreateNewItemGroupButton(i);
    }

    public void CreateNewItemGroupButton(int itemGroupIndex)
    {
        if (btnItemGroup0 == null || panelItemGroups == null) return;
        var copy = SceneObject.Instantiate(btnItemGroup0, panelItemGroups.transform);
        copy.name = "BtnItemGroup" + itemGroupIndex;
        // Added before positioning, since UpdateItemGroupBtnPos looks the button up in this list
        // by index.
        btnItemGroups.Add(copy);
        UpdateItemGroupBtnPos(itemGroupIndex);
    }

    public void UpdateItemGroupBtnPos(int itemGroupIndex) =>
        btnItemGroups[itemGroupIndex].transform.localPosition = itemGroup0LocalPos + itemGroupsButtonsStep * itemGroupIndex;

    public void UpdateItemGroupBtnImage(int itemGroupIndex)
    {
        var icon = FirstChildImage(btnItemGroups[itemGroupIndex]);
        if (icon != null) icon.sprite = viewedItemGroups[itemGroupIndex].icon;
    }

    public void OnItemGroupBtnPressed(SceneObject btnItemGroup)
    {
        int i = btnItemGroups.IndexOf(btnItemGroup);
        if (i >= 0) SelectItemGroup(i);
    }

    public void SelectItemGroup(int groupIndex)
    {
        // Set before the item buttons are filled: the unlock key of each item is built from this
        // group index.
        if (Locking.Instance != null) Locking.Instance.index_group = groupIndex; // lock point L1
        selectedItemGroupIndex = groupIndex;
        // Has to come before the buttons are filled, which use each item's icon and lock flag.
        EnsureItemsRead(viewedItemGroups[groupIndex]);
        itemsInSelectedGroup = viewedItemGroups[groupIndex].items ?? Array.Empty<EquippableItem>();
        RefreshSelectedStateOfItemGroupsPanel();
        PopulateItemsButtons();
        SetCameraParamsForItemGroup(groupIndex);
        // the icons of the group left behind go once the new group has been drawn
        Engine.Content.Resources.ReleaseUnshown();
    }

    public void RefreshSelectedStateOfItemGroupsPanel()
    {
        for (int i = 0; i < viewedItemGroups.Length && i < btnItemGroups.Count; i++)
        {
            var bg = btnItemGroups[i].GetComponent<Image>();
            if (bg != null) bg.sprite = i == selectedItemGroupIndex ? viewedItemGroups[i].bgSelected : viewedItemGroups[i].bg;
        }
    }

    public void PopulateItemsButtons()
    {
        // The panel is sized before the scroll is reset, as a normalized position is relative to
        // the content's size.
        AdjustItemsPanelSize();
        ResetItemsScrollRect();
        if (btnItems.Count < itemsInSelectedGroup.Length) CreateNewItemsButtons();
        for (int i = 0; i < btnItems.Count; i++)
        {
            if (i < itemsInSelectedGroup.Length)
            {
                btnItems[i].SetActive(true);
                UpdateItemBtnPos(i);
                UpdateItemBtnImage(i);
            }
            else btnItems[i].SetActive(false);
        }
        // Covers hidden buttons too, and comes after the loop above has checked each shown item's
        // lock.
        foreach (var btn in btnItems) LockMarkerOf(btn)?.DefaultSettings(); // lock point L2
        RefreshEquipStateOfItemsPanel();
    }

    public void CreateNewItemsButtons()
    {
        for (int i = btnItems.Count; i < itemsInSelectedGroup.Length; i++) CreateNewItemButton(i);
    }

    public void CreateNewItemButton(int itemIndex)
    {
        if (btnItem0 == null || panelItems == null) return;
        var copy = SceneObject.Instantiate(btnItem0, panelItems.transform);
        copy.name = "BtnItem" + itemIndex;
        // The marker's name is part of the unlock key. Copies keeping the template's marker name
        // would share one key within a group, so unlocking one item would open the others.
        if (copy.transform.childCount > 1) copy.transform.GetChild(1).name = "Lock" + itemIndex;
        btnItems.Add(copy);
        UpdateItemBtnPos(itemIndex);
    }

    public void UpdateItemBtnPos(int itemIndex) =>
        btnItems[itemIndex].transform.localPosition = item0LocalPos + itemsButtonsStep * itemIndex;

    public void UpdateItemBtnImage(int itemIndex)
    {
        // GetIcon receives these by reference, so no sprite and plain white stand wherever it
        // leaves them unchanged.
        Sprite? sprite = null;
        var color = Color.white;
        itemsInSelectedGroup[itemIndex].GetIcon(ref sprite, ref color);
        var icon = FirstChildImage(btnItems[itemIndex]);
        if (icon != null) { icon.sprite = sprite; icon.color = color; }
        CheckingUnlockItem(itemIndex); // lock point L4
        // Remembers the last button drawn, which ViewItemGroupList checks once more at its end.
        _itemIndex = itemIndex;
    }

    public void AdjustItemsPanelSize()
    {
        if (panelItems != null) SetPanelSize(panelItems, itemsButtonsStep, itemsInSelectedGroup.Length);
    }

    public void ResetItemsScrollRect() => ResetScroll(scrollRectItems);

    public void OnItemBtnPressed(SceneObject btnItem)
    {
        // An unknown button gives -1 and is ignored, as is one beyond the current group's items.
        int i = btnItems.IndexOf(btnItem);
        if (i >= 0 && i < itemsInSelectedGroup.Length) ToggleItemEquippedState(itemsInSelectedGroup[i], needSave: true);
    }

    public void RefreshEquipStateOfItemsPanel()
    {
        // The backgrounds come from the selected group, so nothing is redrawn while the selection
        // lies outside the viewed list. Without a doll, each item gets the unworn background.
        if (selectedItemGroupIndex < 0 || selectedItemGroupIndex >= viewedItemGroups.Length) return;
        var group = viewedItemGroups[selectedItemGroupIndex];
        for (int i = 0; i < itemsInSelectedGroup.Length && i < btnItems.Count; i++)
        {
            var bg = btnItems[i].GetComponent<Image>();
            if (bg == null) continue;
            bool worn = doll != null && doll.HasItemEquipped(itemsInSelectedGroup[i]);
            bg.sprite = worn ? group.itemBgEquipped : group.itemBg;
        }
    }

    // ---- helpers ----
    static Image? FirstChildImage(SceneObject button) =>
        button.transform.childCount > 0 ? button.transform.GetChild(0).sceneObject.GetComponent<Image>() : null;

    /// <summary>
    /// Buttons have a fixed child order: the icon is child 0 and the lock marker child 1. A button
    /// without a second child has no marker and gives null.
    /// </summary>
    static LockItemScript? LockMarkerOf(SceneObject button) =>
        button.transform.childCount > 1 ? button.transform.GetChild(1).sceneObject.GetComponent<LockItemScript>() : null;

    /// <summary>
    /// Makes room for n buttons along the step. A column with step (0, -120) and 5 buttons gives 0
    /// by 600; the absolute value is needed because a downward step is negative.
    /// </summary>
    static void SetPanelSize(SceneObject panel, Vector3 step, int n)
    {
        if (panel.transform is RectTransform rt)
            rt.sizeDelta = new Vector2(MathF.Abs(step.X * n), MathF.Abs(step.Y * n));
    }

    static void ResetScroll(ScrollRect? scroll)
    {
        if (scroll == null) return;
        // Horizontal 0 is the left edge and vertical 1 is the top, so a new list starts at its
        // first button.
        scroll.horizontalNormalizedPosition = 0;
        scroll.verticalNormalizedPosition = 1;
    }
}
