using Engine.Rendering;

/// <summary>Groups shown together; the cycle button steps through lists.</summary>
public class EquippableItemGroupList : CheckedComponent
{
    public Sprite? icon;
    [CanBeEmpty] public EquippableItemGroup[] groups = Array.Empty<EquippableItemGroup>();
}
