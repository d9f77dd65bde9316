using Engine;
using Engine.Rendering;

/// <summary>
/// An item template: its sprites draw the item on the character at its final place. A copy of it
/// under the doll is the displayed item the player sees and taps.
/// </summary>
public class EquippableItem : CheckedComponent
{
    public Slot[] neededSlots = Array.Empty<Slot>();
    [CanBeEmpty] public Sprite? manualIconSprite;
    [CanBeEmpty] public Sprite? iconSprite;
    public Color iconColor = Color.white;
    /// <summary>Group object name + "/" + item object name; set at scene start.</summary>
    [CanBeEmpty] public string itemId = "";
    public bool locking;
    /// <summary>Ids this item was saved under before it moved to another group; an outfit saved then still finds it.</summary>
    [CanBeEmpty] public string[] formerIds = Array.Empty<string>();
    [NonSerialized] bool _unwearableReported;

    /// <summary>
    /// A group's items are read when first needed: reads this item's file now if it is not read yet,
    /// and checks it as the scene's start checks the others. True when it was read by this call.
    /// </summary>
    public bool EnsureRead()
    {
        if (!sceneObject.isTemplateUnread) return false;
        if (sceneObject.EnsureTemplateRead()) InitCheckedComponent();
        return true;
    }

    /// <summary>True when at least one needed slot is inside the slot table; otherwise the item can never be worn.</summary>
    public bool HasSlotInTable()
    {
        foreach (var s in neededSlots)
            if (s >= 0 && s < Slot.NUM_OF) return true;
        return false;
    }

    /// <summary>One error line per item, however often it is tapped.</summary>
    public void ReportUnwearableOnce()
    {
        if (_unwearableReported) return;
        _unwearableReported = true;
        Log.Error("EquippableItem " + name + ": neededSlots holds no slot of the slot table (0 to " + ((int)Slot.NUM_OF - 1) + "); the item cannot be worn");
    }

    /// <summary>The outfit is saved by id as group/item: an empty id or one with another "/" cannot be.</summary>
    public bool HasSavableId() => !string.IsNullOrEmpty(itemId) && itemId.Split('/').Length == 2;

    /// <summary>Sprite and tint for the item's button; the outputs keep the caller's values when nothing is found.</summary>
    public void GetIcon(ref Sprite? outIconSprite, ref Color outIconColor)
    {
        if (manualIconSprite != null) { outIconSprite = manualIconSprite; outIconColor = iconColor; return; }
        if (iconSprite != null) { outIconSprite = iconSprite; outIconColor = iconColor; return; }
        var r = FirstRenderer(sceneObject);
        if (r != null) { outIconSprite = r.sprite; outIconColor = r.color; }
    }

    // The object itself first, then active children depth-first.
    static SpriteRenderer? FirstRenderer(SceneObject o)
    {
        var r = o.GetComponent<SpriteRenderer>();
        if (r != null) return r;
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var child = o.transform.GetChild(i).sceneObject;
            if (!child.activeSelf) continue;
            var found = FirstRenderer(child);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The nearest item component at or above the renderer's object, or null.</summary>
    public static EquippableItem? GetEquippableItemToWhichSpriteBelongs(SpriteRenderer? spr)
    {
        if (spr == null) return null;
        for (var t = spr.transform; t != null; t = t.parent)
        {
            var item = t.sceneObject.GetComponent<EquippableItem>();
            if (item != null) return item;
        }
        return null;
    }
}
