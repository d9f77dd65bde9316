using Engine.Rendering;

/// <summary>One category of items, one button in the group panel. A camera on or below it frames the character while selected.</summary>
public class EquippableItemGroup : CheckedComponent
{
    public Sprite? icon;
    public Sprite? bg;
    public Sprite? bgSelected;
    public Sprite? itemBg;
    public Sprite? itemBgEquipped;
    // each item's file is read when the group is first shown or the item first worn
    [CanBeEmpty, Engine.ReadWhenNeeded] public EquippableItem[] items = Array.Empty<EquippableItem>();
    /// <summary>
    /// The item object names in the order the group had before items moved in or out of it. Unlocks
    /// are kept by button position, so a store written then has its unlocks moved with their items.
    /// </summary>
    [CanBeEmpty] public string[] formerItems = Array.Empty<string>();

    /// <summary>Reads the files of the items not read yet (see <see cref="EquippableItem.EnsureRead"/>); returns how many were read now.</summary>
    public int EnsureItemsRead()
    {
        int read = 0;
        foreach (var item in items)
            if (item != null && item.EnsureRead()) read++;
        return read;
    }
}
