using Engine.Services;

namespace Game.Tests;

/// <summary>The wardrobe's item files are read when the game first needs them, not all at the start.</summary>
public class WardrobeReadingTests
{
    static IEnumerable<EquippableItem> ItemsOf(Doll character) =>
        character.GetComponent<DollWardrobe>()!.itemGroupsLists.SelectMany(l => l.groups).SelectMany(g => g.items);

    static int Unread(IEnumerable<EquippableItem> items) => items.Count(i => i.sceneObject.isTemplateUnread);

    [Fact]
    public void A_start_reads_the_items_it_shows_and_wears_and_every_other_item_reads_when_needed()
    {
        using var s = new PlayScene(new MemoryPreferenceStore());
        var dolls = s.Game.dolls;
        var girl = dolls.Single(d => d.name == "Girl_1");
        var boy = dolls.Single(d => d.name == "Boy_2");
        // the character choice needs no item file but the defaults' (read with the characters)
        var boysOthers = ItemsOf(boy).Except(boy.defaultDollSpecificItems).Except(s.Game.itemsEquippedByDefault).ToList();
        Assert.True(boysOthers.Count > 100);
        Assert.Equal(boysOthers.Count, Unread(boysOthers));

        s.Tap("BtnDoll_Girl_1");
        var shown = s.Game.viewedItemGroups[s.Game.selectedItemGroupIndex];
        Assert.Equal(0, Unread(shown.items));
        Assert.All(girl.defaultDollSpecificItems, i => Assert.False(i.sceneObject.isTemplateUnread));
        var hats = s.Game.viewedItemGroups.Single(g => g.name == "Girl_1_Hats");
        Assert.Equal(hats.items.Length, Unread(hats.items));
        Assert.True(Unread(ItemsOf(girl)) > ItemsOf(girl).Count() / 2);

        // putting on an item nobody has shown reads it and wears its art
        var hat = hats.items[3];
        s.Game.ToggleItemEquippedState(hat, needSave: true);
        Assert.Contains("Girl_1_Hats/" + hat.name, s.WornIds());
        Assert.NotNull(s.Doll!.displayedItems[hat]!.GetComponentInChildren<Engine.Rendering.SpriteRenderer>()!.sprite);

        s.Game.SelectItemGroup(Array.IndexOf(s.Game.viewedItemGroups, hats));
        Assert.Equal(0, Unread(hats.items));
        Assert.Equal(hats.items.Count(i => i.locking), hats.items.Where((_, k) => s.Find("Lock" + k).activeSelf).Count());
        Assert.Equal(boysOthers.Count, Unread(boysOthers));
        Assert.Empty(s.Host.LogCapture.Errors);
    }
}
