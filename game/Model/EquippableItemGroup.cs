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

/// <summary>Groups shown together; the cycle button steps through lists.</summary>
public class EquippableItemGroupList : CheckedComponent
{
    public Sprite? icon;
    [CanBeEmpty] public EquippableItemGroup[] groups = Array.Empty<EquippableItemGroup>();
}

/// <summary>Base of scene controllers: remembers when it was created.</summary>
public abstract class Game : CheckedComponent
{
    public float timestampAtGameCreated;

    public override void OnAwake()
    {
        timestampAtGameCreated = Engine.Time.time;
        base.OnAwake();
    }
}
