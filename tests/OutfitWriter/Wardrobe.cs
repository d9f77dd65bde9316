using Engine;
using Engine.Rendering;
using Engine.Services;

namespace OutfitWriter;

/// <summary>
/// A small character and wardrobe made in code, played by the real controller: backgrounds and skins
/// (slots that cannot be empty), dresses that take the top and skirt slots, tops, skirts, hats.
/// </summary>
public sealed class Wardrobe
{
    public const string ListCount = "alst_EquippedItemsList_cnt";
    public static readonly Slot[] CantBeEmpty = { Slot.BackgroundPicture, Slot.Girl_1_Skin };

    public readonly Dictionary<string, EquippableItem> Items = new(StringComparer.Ordinal);
    public GameDressUp Game { get; }

    public Wardrobe(EngineHost host)
    {
        Add("Backgrounds", "Bg", 4, Slot.BackgroundPicture);
        Add("Skins", "Skin", 3, Slot.Girl_1_Skin);
        Add("Dresses", "Dress", 3, Slot.Girl_1_Top, Slot.Girl_1_Skirt);
        Add("Tops", "Top", 3, Slot.Girl_1_Top);
        Add("Skirts", "Skirt", 3, Slot.Girl_1_Skirt);
        Add("Hats", "Hat", 2, Slot.Girl_1_Hat);

        var dollTemplate = new SceneObject("Girl").AddComponent<Doll>();
        var cam = new SceneObject("Camera");
        Game = cam.AddComponent<GameDressUp>();
        Game.dollInsteadOfSelector = dollTemplate;
        Game.slotsThatCantBeEmpty = CantBeEmpty;
        Game.itemsEquippedByDefault = new[] { Items["Backgrounds/Bg0"], Items["Skins/Skin0"] };
        foreach (var (id, item) in Items) Game.restoreDict[id] = item;
        host.Scene.Add(cam);
    }

    void Add(string group, string prefix, int count, params Slot[] slots)
    {
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject(prefix + i);
            var item = o.AddComponent<EquippableItem>();
            item.neededSlots = slots;
            item.itemId = group + "/" + o.name;
            var art = new SceneObject("Art");
            art.transform.SetParent(o.transform, false);
            art.AddComponent<SpriteRenderer>().sprite = Sprite.FromTexture(Texture.Solid(o.name, 4, 4, Color.white));
            Items.Add(item.itemId, item);
        }
    }

    /// <summary>What is wrong with the saved outfit: a count that disagrees with its entries, unknown or doubled ids, two items on one slot, an empty slot that must be filled.</summary>
    public List<string> Problems(IPreferenceStore store)
    {
        var problems = new List<string>();
        int n = store.GetInt(ListCount, 0);
        if (n == 0) return problems; // nothing saved: the defaults go on at the next start
        var filled = new Dictionary<Slot, string>();
        for (int i = 0; i < n; i++)
        {
            var key = "alst_EquippedItemsList_" + i;
            if (!store.HasKey(key)) { problems.Add($"entry {i} of {n} is missing"); continue; }
            var id = store.GetString(key);
            if (!Items.TryGetValue(id, out var item)) { problems.Add($"unknown id '{id}'"); continue; }
            foreach (var s in item.neededSlots)
                if (!filled.TryAdd(s, id)) problems.Add($"{id} and {filled[s]} share {s}");
        }
        if (store.HasKey("alst_EquippedItemsList_" + n)) problems.Add($"an entry past the count {n} is left");
        foreach (var s in CantBeEmpty)
            if (!filled.ContainsKey(s)) problems.Add($"{s} is empty in a saved outfit of {n} items");
        return problems;
    }
}
