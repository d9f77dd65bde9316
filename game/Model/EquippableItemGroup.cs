using Engine.Rendering;

/// <summary>One category of items, one button in the group panel. A camera on or below it frames the character while selected.</summary>
public class EquippableItemGroup : CheckedComponent
{
    public Sprite? icon;
    public Sprite? bg;
    public Sprite? bgSelected;
    public Sprite? itemBg;
    public Sprite? itemBgEquipped;
    [CanBeEmpty] public EquippableItem[] items = Array.Empty<EquippableItem>();
}
