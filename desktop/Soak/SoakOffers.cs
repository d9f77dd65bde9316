using System.Globalization;
using Engine;

namespace DressUp.Desktop.Soak;

/// <summary>
/// The key an unlock offer's item must be written under, worked out by the soak from what the
/// player tapped and the characters' wardrobes: marker + "Group" + group + "number_doll" + list,
/// with "_" + the character's name unless the item is the first character's at that place.
/// </summary>
public static class SoakOffers
{
    public static SoakOffer? Of(EngineHost host, SceneObject marker, double now)
    {
        var game = host.Scene.FindComponent<GameDressUp>();
        if (game == null || marker.transform.parent?.sceneObject is not { } button) return null;
        int index = game.btnItems.IndexOf(button);
        int group = game.selectedItemGroupIndex, list = game.viewedItemGroupListIndex;
        if (index < 0 || group < 0) return null;
        var key = marker.name + "Group" + group.ToString(CultureInfo.InvariantCulture) + "number_doll" + list.ToString(CultureInfo.InvariantCulture);
        var character = CharacterOf(game);
        var first = game.dolls.Length > 0 ? game.dolls[0] : null;
        var item = ItemAt(character, game, list, group, index);
        var name = character?.sceneObject.name ?? "no character";
        bool own = character != null && first != null && !ReferenceEquals(character, first) && character.GetComponent<DollWardrobe>() != null
            && !(item != null && ReferenceEquals(item, ItemAt(first, game, list, group, index)));
        return new SoakOffer(now, own ? key + "_" + name : key, item?.name ?? "item " + index, name);
    }

    /// <summary>The character, list and group on screen, for a failure report.</summary>
    public static string? Describe(EngineHost host)
    {
        var game = host.Scene.FindComponent<GameDressUp>();
        if (game == null) return null;
        return (CharacterOf(game)?.sceneObject.name ?? "no character") + ", list " + game.viewedItemGroupListIndex + ", group " + game.selectedItemGroupIndex;
    }

    /// <summary>The character template the one on screen was made from.</summary>
    static Doll? CharacterOf(GameDressUp game)
    {
        if (game.doll == null || !game.doll.IsAlive()) return null;
        var n = game.doll.sceneObject.name;
        foreach (var d in game.dolls)
            if (d != null && (n == d.sceneObject.name || n.StartsWith(d.sceneObject.name + " ", StringComparison.Ordinal) || n == d.sceneObject.name + "(Clone)")) return d;
        return null;
    }

    static EquippableItem? ItemAt(Doll? character, GameDressUp game, int list, int group, int index)
    {
        var lists = character?.GetComponent<DollWardrobe>()?.itemGroupsLists ?? game.itemGroupsLists;
        if (list < 0 || list >= lists.Length || lists[list] is not { } l) return null;
        if (group < 0 || group >= l.groups.Length || l.groups[group] is not { } g) return null;
        return index >= 0 && index < g.items.Length ? g.items[index] : null;
    }
}
