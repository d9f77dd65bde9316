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
}
