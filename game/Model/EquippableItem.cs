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
