/// <summary>One item as a character offers it: where it is listed and the id it is saved under.</summary>
public readonly record struct WardrobeEntry(Doll Character, EquippableItemGroupList List, EquippableItemGroup Group, EquippableItem Item)
{
    /// <summary>Group object name + "/" + item object name, as the controller registers it.</summary>
    public string SavedId => Group.name + "/" + Item.name;
}

/// <summary>
/// Walks the wardrobes of the characters a controller offers, in display order: character, list,
/// group, item. For content checks and the command-line listing; the game itself does not use it.
/// </summary>
public static class WardrobeCatalog
{
    public static IEnumerable<WardrobeEntry> Entries(GameDressUp game)
    {
        foreach (var doll in game.dolls)
        {
            if (doll == null) continue;
            var wardrobe = doll.GetComponent<DollWardrobe>();
            var lists = wardrobe != null && wardrobe.itemGroupsLists.Length > 0 ? wardrobe.itemGroupsLists : game.itemGroupsLists;
            foreach (var list in lists)
            {
                if (list == null) continue;
                foreach (var group in list.groups ?? Array.Empty<EquippableItemGroup>())
                {
                    if (group == null) continue;
                    foreach (var item in group.items ?? Array.Empty<EquippableItem>())
                    {
                        if (item == null) continue;
                        item.EnsureRead();
                        yield return new WardrobeEntry(doll, list, group, item);
                    }
                }
            }
        }
    }

    /// <summary>The listing line: character, group, saved id, "locked" or "open", tab-separated.</summary>
    public static string Line(WardrobeEntry e) =>
        string.Join('\t', e.Character.name, e.Group.name, e.SavedId, e.Item.locking ? "locked" : "open");

    /// <summary>The first and last slot value of a character's body block (Girl_1 1–31, ..., Boy_2 94–124), or null for an unknown name.</summary>
    public static (int First, int Last)? BodyBlock(string character)
    {
        if (!Enum.TryParse<Slot>(character + "_Skin", out var skin)) return null;
        return ((int)skin, (int)skin + 30);
    }

    /// <summary>Whether a slot belongs to the character: its body block, its later additions (swimsuit, gloves, ball) or a shared scene slot.</summary>
    public static bool SlotFits(Slot slot, string character)
    {
        var name = slot.ToString();
        int v = (int)slot;
        if (v < 0 || v >= (int)Slot.NUM_OF) return false;
        if (slot == Slot.BackgroundPicture || (v >= (int)Slot.FloorLeft && v <= (int)Slot.BgExtraBottomRight)) return true;
        if (BodyBlock(character) is (int first, int last) && v >= first && v <= last) return true;
        return v >= (int)Slot.Girl_1_Swimsuit && name.StartsWith(character + "_", StringComparison.Ordinal);
    }
}
