/*
 * Turns a tap on the character into a question about taking off the worn item under it. The tap
 * handler, attached to the touch screen in OnEnable, finds the frontmost sprite at that point and
 * the item it belongs to, then opens the popup. That item waits in displayedItemToUnequip until
 * OnUnequipItemA receives the answer.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

// Taps on the character and the take-off question.
public partial class GameDressUp
{
    public void HandleOnTouchDownEvent(Vector3 tapPos)
    {
        displayedItemToUnequip = EquippableItem.GetEquippableItemToWhichSpriteBelongs(GetFrontmostSpriteAtTapPos(tapPos));
        // An item needing any slot listed in slotsThatCantBeEmpty can only be replaced, so tapping
        // it opens no popup.
        if (displayedItemToUnequip == null || doll == null || !doll.HasDisplayedItemEquipped(displayedItemToUnequip)
            || !CanUnequipItemWithoutReplacement(displayedItemToUnequip))
            return;
        popupUnequipQ?.SetActive(true);
        Sprite? sprite = null;
        var color = Color.white;
        displayedItemToUnequip.GetIcon(ref sprite, ref color);
        if (imgItemToUnequip != null) { imgItemToUnequip.sprite = sprite; imgItemToUnequip.color = color; }
    }

    public SpriteRenderer? GetFrontmostSpriteAtTapPos(Vector3 tapPos)
    {
        if (camera == null) return null;
        var world = camera.ScreenToWorldPoint(tapPos);
        return GetFrontmostSpriteFromColliders(Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)));
    }

    public SpriteRenderer? GetFrontmostSpriteFromColliders(Collider2D[] colliders)
    {
        SpriteRenderer? kept = null;
        foreach (var c in colliders)
        {
            var r = c.GetComponent<SpriteRenderer>();
            if (r == null) continue;
            // The strict comparison keeps the earlier collider on a tie: orders 3, 5, 5 yield the
            // second.
            if (kept == null || r.sortingOrder > kept.sortingOrder) kept = r;
        }
        return kept;
    }

    public void OnUnequipItemA(bool wantsToUnequip)
    {
        popupUnequipQ?.SetActive(false);
        if (wantsToUnequip && doll != null && displayedItemToUnequip != null)
        {
            // Groups the preference writes of the removal into one change, ending with this block.
            using var batch = Engine.Services.Prefs.BeginBatch();
            doll.UnequipDisplayedItem(displayedItemToUnequip);
            RefreshEquipStateOfItemsPanel();
        }
        displayedItemToUnequip = null;
    }
}
