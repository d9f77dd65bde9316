using Engine;

/// <summary>
/// A character. Worn items fill the slot table; each worn item has one live displayed copy
/// under the doll object, and no two worn items share a slot.
/// </summary>
public class Doll : CheckedComponent
{
    [CanBeEmpty] public EquippableItem[] defaultDollSpecificItems = Array.Empty<EquippableItem>();
    [CanHaveNullElements] public EquippableItem?[] itemTemplatesForSlots = new EquippableItem?[(int)Slot.NUM_OF];
    // Template → displayed copy (null once taken off); the key stays, so insertion order holds.
    public readonly Dictionary<EquippableItem, EquippableItem?> displayedItems = new(ReferenceEqualityComparer.Instance);

    public bool HasItemEquipped(EquippableItem item)
    {
        for (int i = 0; i < itemTemplatesForSlots.Length; i++)
            if (ReferenceEquals(itemTemplatesForSlots[i], item)) return true;
        return false;
    }

    public void EquipItem(EquippableItem newItem, bool needSave = false)
    {
        newItem.EnsureRead();
        // Worn means held by a slot: an item with none would only stack copies on every tap.
        if (!newItem.HasSlotInTable())
        {
            newItem.ReportUnwearableOnce();
            return;
        }
        foreach (var slot in newItem.neededSlots)
        {
            var worn = SlotEntry(slot);
            if (worn != null) UnequipItem(worn, needSave);
        }
        foreach (var slot in newItem.neededSlots) SetSlotEntry(slot, newItem);

        var copy = SceneObject.Instantiate(newItem.sceneObject);
        copy.transform.SetParent(transform, worldPositionStays: true);
        displayedItems[newItem] = copy.GetComponent<EquippableItem>();

        if (needSave) RestoringDollState.Inst.AddToSaved(newItem);
    }

    public void UnequipAllItemsSharingSlotWith(EquippableItem item, bool needSave = false)
    {
        foreach (var slot in item.neededSlots)
        {
            var worn = SlotEntry(slot);
            if (worn != null) UnequipItem(worn, needSave);
        }
    }

    public void UnequipItem(EquippableItem item, bool needSave = false)
    {
        foreach (var slot in item.neededSlots) SetSlotEntry(slot, null);
        if (displayedItems.TryGetValue(item, out var shown) && shown.IsAlive())
        {
            if (needSave) RestoringDollState.Inst.RemoveFromSaved(item);
            SceneObject.Destroy(shown!.sceneObject);
            displayedItems[item] = null;
        }
    }

    public void UnequipDisplayedItem(EquippableItem displayedItem)
    {
        foreach (var pair in displayedItems)
        {
            if (!ReferenceEquals(pair.Value, displayedItem)) continue;
            UnequipItem(pair.Key, needSave: true);
            return;
        }
    }

    public bool HasDisplayedItemEquipped(EquippableItem displayedItem)
    {
        foreach (var shown in displayedItems.Values)
            if (ReferenceEquals(shown, displayedItem) && shown.IsAlive()) return true;
        return false;
    }

    public void EquipDefaultDollSpecificItems()
    {
        foreach (var template in defaultDollSpecificItems)
        {
            if (template == null) continue;
            if (!template.HasSavableId())
            {
                Log.Error("Doll " + name + ": default item " + template.name + " has the id '" + template.itemId + "', which cannot be saved (it needs group/item); skipped");
                continue;
            }
            EquipItem(template, needSave: true);
        }
    }

    // Slots outside the table (NUM_OF, corrupt values) are ignored rather than crashing the frame.
    EquippableItem? SlotEntry(Slot s) => (uint)s < (uint)itemTemplatesForSlots.Length ? itemTemplatesForSlots[(int)s] : null;

    void SetSlotEntry(Slot s, EquippableItem? item)
    {
        if ((uint)s < (uint)itemTemplatesForSlots.Length) itemTemplatesForSlots[(int)s] = item;
        else Log.Error($"Slot {(int)s} of {item?.name ?? "an item"} is outside the slot table of {name}");
    }
}
