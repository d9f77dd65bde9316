/*
 * Checks a doll's outfit bookkeeping without the play scene. Item templates are equipped or taken
 * off through the doll, and the tests read back three views that have to agree: the template held
 * in each slot, the map from a template to its displayed copy, and the saved list of ids. The
 * template is the key and the copy is the value, so identity is asked of the template and liveness
 * of the copy. Two further tests cover choosing an item's icon and tracing a sprite back to its
 * item.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests;

public class ModelTests
{
    [Fact]
    public void Item_sharing_one_slot_with_a_worn_dress_takes_the_whole_dress_off()
    {
        using var t = new TestHost();
        var doll = t.Doll();
        // The dress fills two slots and the skirt competes for only one of them, so the top slot
        // is emptied because the dress leaves as a whole, not because something replaced it there.
        var dress = TestHost.Item("Dress", Slot.Girl_1_Top, Slot.Girl_1_Skirt);
        var skirt = TestHost.Item("Skirt", Slot.Girl_1_Skirt);
        doll.EquipItem(dress, needSave: true);
        // Held now, because the map gives null for the dress after the swap and the old copy could
        // no longer be reached.
        var shownDress = doll.displayedItems[dress]!;

        doll.EquipItem(skirt, needSave: true);

        Assert.False(doll.HasItemEquipped(dress));
        Assert.Null(doll.itemTemplatesForSlots[(int)Slot.Girl_1_Top]);
        Assert.Same(skirt, doll.itemTemplatesForSlots[(int)Slot.Girl_1_Skirt]);
        Assert.False(shownDress.IsAlive());
        Assert.Null(doll.displayedItems[dress]);
        Assert.Equal(new[] { "Group/Skirt" }, t.SavedIds());
        // the copy stands under the doll, the template never enters the scene
        Assert.Same(doll.transform, doll.displayedItems[skirt]!.transform.parent);
        Assert.Null(skirt.sceneObject.scene);
    }

    [Fact]
    public void Equipping_a_worn_item_again_replaces_its_copy_and_saves_it_once_at_the_end()
    {
        using var t = new TestHost();
        var doll = t.Doll();
        var hat = TestHost.Item("Hat", Slot.Girl_1_Hat);
        var top = TestHost.Item("Top", Slot.Girl_1_Top);
        doll.EquipItem(hat, true);
        doll.EquipItem(top, true);
        var first = doll.displayedItems[hat]!;

        doll.EquipItem(hat, true);

        Assert.False(first.IsAlive());
        Assert.True(doll.displayedItems[hat].IsAlive());
        // The list went Hat, Top and must now read Top, Hat: the old entry is dropped and the id
        // is appended again, so there is no duplicate.
        Assert.Equal(new[] { "Group/Top", "Group/Hat" }, t.SavedIds());
        // No frame runs in this test, so the replaced copy must leave the doll's children during
        // the call itself.
        Assert.Equal(2, doll.transform.childCount);
    }

    [Fact]
    public void Taking_off_without_saving_or_without_a_live_copy_leaves_the_saved_outfit()
    {
        using var t = new TestHost();
        var doll = t.Doll();
        var hat = TestHost.Item("Hat", Slot.Girl_1_Hat);
        var scarf = TestHost.Item("Scarf", Slot.Girl_1_Scarf);
        doll.EquipItem(hat, true);
        doll.EquipItem(scarf, true);

        // With needSave false the hat leaves the doll while its id stays in the saved list.
        doll.UnequipItem(hat, needSave: false);
        Assert.False(doll.HasItemEquipped(hat));
        Assert.Equal(new[] { "Group/Hat", "Group/Scarf" }, t.SavedIds());

        // Destroys the copy behind the doll's back. The next call then finds a worn template
        // without a live copy: it frees the slot but leaves the list alone, even with needSave
        // true.
        SceneObject.Destroy(doll.displayedItems[scarf]!.sceneObject);
        doll.UnequipItem(scarf, needSave: true);
        Assert.Null(doll.itemTemplatesForSlots[(int)Slot.Girl_1_Scarf]);
        Assert.Equal(new[] { "Group/Hat", "Group/Scarf" }, t.SavedIds());
    }

    [Fact]
    public void Taking_off_by_displayed_item_saves_and_ignores_strangers()
    {
        using var t = new TestHost();
        var doll = t.Doll();
        var hat = TestHost.Item("Hat", Slot.Girl_1_Hat);
        doll.EquipItem(hat, true);
        // Shares the hat's slot but never went through the doll, so a lookup by slot instead of by
        // displayed copy would wrongly take the hat off.
        var stranger = t.AddToScene(TestHost.Item("Stranger", Slot.Girl_1_Hat).sceneObject).GetComponent<EquippableItem>()!;

        doll.UnequipDisplayedItem(stranger);
        Assert.True(doll.HasItemEquipped(hat));
        Assert.False(doll.HasDisplayedItemEquipped(stranger));

        var shown = doll.displayedItems[hat]!;
        Assert.True(doll.HasDisplayedItemEquipped(shown));
        doll.UnequipDisplayedItem(shown);
        Assert.False(doll.HasItemEquipped(hat));
        Assert.Empty(t.SavedIds());
    }

    [Fact]
    public void Later_default_replaces_an_earlier_one_on_the_same_slot()
    {
        using var t = new TestHost();
        var doll = t.Doll();
        var a = TestHost.Item("HairA", Slot.Boy_1_Hair);
        var b = TestHost.Item("HairB", Slot.Boy_1_Hair);
        var skin = TestHost.Item("Skin", Slot.Boy_1_Skin);
        // HairA and HairB both need Boy_1_Hair. Items go on in array order, so HairB evicts HairA,
        // whose id must also vanish from the saved list.
        doll.defaultDollSpecificItems = new[] { skin, a, b };

        doll.EquipDefaultDollSpecificItems();

        Assert.Equal(new[] { "Group/Skin", "Group/HairB" }, t.SavedIds());
        Assert.Same(b, doll.itemTemplatesForSlots[(int)Slot.Boy_1_Hair]);
    }

    public static TheoryData<string, string?, Color> IconCases => new()
    {
        // which sprites are set → expected sprite name and colour
        { "manual+icon", "manual", new Color(1, 0, 0, 1) },
        { "icon", "icon", new Color(1, 0, 0, 1) },
        { "renderer", "Hat", new Color(0, 1, 0, 1) },
        { "nothing", null, Color.white },
    };

    [Theory, MemberData(nameof(IconCases))]
    public void Icon_prefers_manual_then_icon_then_the_first_renderer(string setup, string? expectedSprite, Color expectedColor)
    {
        using var t = new TestHost();
        var item = TestHost.Item("Hat", Slot.Girl_1_Hat);
        item.iconColor = new Color(1, 0, 0, 1);
        var renderer = item.sceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
        renderer.color = new Color(0, 1, 0, 1);
        Sprite Named(string n) => Sprite.FromTexture(Texture.Solid(n, 2, 2, Color.white));
        if (setup == "manual+icon") { item.manualIconSprite = Named("manual"); item.iconSprite = Named("icon"); }
        if (setup == "icon") item.iconSprite = Named("icon");
        if (setup == "nothing") SceneObject.Destroy(renderer.sceneObject);

        // Both start at the values the "nothing" case expects back, so an item without any sprite
        // must not put anything else in them.
        Sprite? sprite = null;
        var color = Color.white;
        item.GetIcon(ref sprite, ref color);

        Assert.Equal(expectedSprite, sprite?.name);
        Assert.Equal(expectedColor, color);
    }

    [Fact]
    public void Owner_of_a_sprite_is_the_nearest_item_above_it()
    {
        using var t = new TestHost();
        var doll = t.Doll();
        var hat = TestHost.Item("Hat", Slot.Girl_1_Hat);
        var deep = new SceneObject("Deep");
        var deeper = new SceneObject("Deeper");
        // Nested under the template before equipping, so that the displayed copy contains these
        // objects too and can be searched by path below.
        deep.transform.SetParent(hat.transform.GetChild(0), false);
        deeper.transform.SetParent(deep.transform, false);
        deeper.AddComponent<SpriteRenderer>();
        doll.EquipItem(hat);
        var shown = doll.displayedItems[hat]!;
        var renderer = shown.transform.Find("Art/Deep/Deeper")!.sceneObject.GetComponent<SpriteRenderer>();

        // The answer must be the copy on the doll, found several levels up, and not the template
        // it was made from.
        Assert.Same(shown, EquippableItem.GetEquippableItemToWhichSpriteBelongs(renderer));
        var loose = t.AddToScene(new SceneObject("Loose")).AddComponent<SpriteRenderer>();
        Assert.Null(EquippableItem.GetEquippableItemToWhichSpriteBelongs(loose));
        Assert.Null(EquippableItem.GetEquippableItemToWhichSpriteBelongs(null));
    }
}
