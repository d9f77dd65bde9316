/*
 * Checks the wardrobe content that ships with the game, without playing it. The Play scene is
 * loaded once, and the tests share its GameDressUp and the flat list of entries (character, group,
 * item, saved id) that WardrobeCatalog builds from it. Most tests filter that list, gather what
 * breaks a rule as text and assert at the end, so one run names every offender. Some also read the
 * item files and picture files on disk, to compare them with what the scene lists.
 */
using Engine.Content;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>
/// The shipped wardrobe as content: every item every character offers must be wearable by that
/// character, drawn, shown on its button, and saved under an id no other item takes.
/// </summary>
public class WardrobeContentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the loaded scene is static
    /// and lazy: the first test to ask pays for it. The tests only read it; one that changed an
    /// item would change it for the others too. A failed load is kept by Lazy and thrown again in
    /// each test that asks.
    /// </summary>
    static readonly Lazy<(GameDressUp Game, List<WardrobeEntry> Entries)> s_play = new(() =>
    {
        var store = new ResourceStore(ContentLocator.Find());
        var roots = SceneLoader.LoadSceneResource("scenes/Play", store);
        // Inactive objects are searched as well, and Single throws unless the scene holds exactly
        // one GameDressUp.
        var game = roots.SelectMany(r => r.GetComponentsInChildren<GameDressUp>(includeInactive: true)).Single();
        return (game, WardrobeCatalog.Entries(game).ToList());
    });

    [Fact]
    public void Every_item_is_drawn_has_an_icon_fits_its_character_and_has_its_own_saved_id()
    {
        var (game, entries) = s_play.Value;
        Assert.Equal(4, game.dolls.Length);
        var problems = new List<string>();
        // Saved ids are compared ordinally, so two ids that differ only in case count as
        // different.
        var byId = new Dictionary<string, EquippableItem>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            var where = $"{e.Character.name}: {e.SavedId}";
            var renderers = e.Item.sceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            if (renderers.Length == 0 || renderers.Any(r => r.sprite == null)) problems.Add(where + ": no picture");
            // The hand-set icon comes first and iconSprite is the fallback; the item fails only
            // when both are null.
            if ((e.Item.manualIconSprite ?? e.Item.iconSprite) == null) problems.Add(where + ": no icon of its own");
            if (e.Item.neededSlots.Length == 0) problems.Add(where + ": no slots");
            foreach (var slot in e.Item.neededSlots)
                if (!WardrobeCatalog.SlotFits(slot, e.Character.name)) problems.Add($"{where}: slot {slot} is outside the character's block");
            // An item may be listed more than once, as scene items can be under several
            // characters, so meeting the same object again under its id is fine. Only a different
            // object with that id is a clash.
            if (byId.TryGetValue(e.SavedId, out var other) && !ReferenceEquals(other, e.Item)) problems.Add(where + ": saved id taken by another item");
            else byId[e.SavedId] = e.Item;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_item_file_is_listed_and_no_default_is_locked()
    {
        var (game, entries) = s_play.Value;
        // The key is item name, "@" and folder: an item X in group Girl_1_Hats of Girl_1 becomes
        // "X@Girl_1", and one in a group without the character's prefix becomes "X@Scene". The
        // folders directly under game/items must carry these same names for the keys to meet.
        var listed = entries.Select(e => e.Item.name + "@" + (e.Group.name.StartsWith(e.Character.name + "_") ? e.Character.name : "Scene")).ToHashSet();
        var dir = Path.Combine(ContentLocator.Find(), "game", "items");
        var unlisted = Directory.GetDirectories(dir)
            .SelectMany(d => Directory.GetFiles(d, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f) + "@" + Path.GetFileName(d)))
            .Where(k => !listed.Contains(k)).ToList();
        Assert.True(unlisted.Count == 0, "item files no group lists: " + string.Join(", ", unlisted));
        // an item not read yet is known (and its outfit restored) by its file's name: the object must carry it
        var misnamed = Directory.GetFiles(dir, "*.yaml", SearchOption.AllDirectories)
            .Where(f => File.ReadLines(f).FirstOrDefault(l => l.StartsWith("  name:", StringComparison.Ordinal))?.Split(':', 2)[1].Trim().Trim('"') != Path.GetFileNameWithoutExtension(f))
            .Select(Path.GetFileName).ToList();
        // The name is taken from the file's first line that starts with two spaces and "name:",
        // cut after the first colon and stripped of blanks and quotes. A file with no such line
        // yields null, which never equals its file name, so it is reported too.
        Assert.True(misnamed.Count == 0, "item files whose object has another name: " + string.Join(", ", misnamed));

        // The characters' own defaults and the scene's are joined into one list. The scene's have
        // no character, so null fills that place and only the item is read afterwards.
        var lockedDefaults = game.dolls.SelectMany(d => d.defaultDollSpecificItems.Select(i => (d, i))).Concat(game.itemsEquippedByDefault.Select(i => ((Doll)null!, i)))
            .Where(x => x.i.locking).Select(x => x.i.name).ToList();
        Assert.Empty(lockedDefaults);
        foreach (var d in game.dolls)
        {
            var mine = entries.Where(e => e.Character == d).ToList();
            // The locked share must lie between 1/11 (about 9.1%) and 1/6 (about 16.7%): of 100
            // entries, 10 to 16 may be locked. Adding many free or many locked items to one
            // character can push it out of the range.
            Assert.InRange(mine.Count(e => e.Item.locking) / (double)mine.Count, 1 / 11.0, 1 / 6.0);
        }
    }

    [Fact]
    public void No_two_items_of_a_group_show_the_same_drawing()
    {
        // a colour variant whose colours did not move is a copy of its cut
        var (_, entries) = s_play.Value;
        var root = ContentLocator.Find();
        var problems = new List<string>();
        // Items are compared only within one character's group, so the same drawing may appear in
        // two groups or on two characters.
        foreach (var g in entries.GroupBy(e => (e.Character, e.Group)))
        {
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var e in g)
            {
                // Only the item's first renderer is compared. An item with no sprite is skipped
                // here because the first test reports it.
                var path = e.Item.sceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).FirstOrDefault()?.sprite?.resourcePath;
                if (path == null) continue;
                // The resource path has no extension, so the file is found by its name plus any
                // extension; First throws if there is none.
                var file = Directory.GetFiles(Path.GetDirectoryName(Path.Combine(root, path))!, Path.GetFileName(path) + ".*").First();
                // The hash covers the file's bytes, so it finds exact copies; the same picture
                // encoded differently would count as another drawing.
                var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
                if (seen.TryGetValue(hash, out var first)) problems.Add($"{e.Character.name}: {e.SavedId} draws the same as {first}");
                else seen[hash] = e.SavedId;
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A character's slot fits that character alone, the background slots fit whoever is asked
    /// about, and the closing enum value NUM_OF is not a slot to wear, so it must be refused.
    /// </summary>
    [Theory]
    [InlineData(Slot.Girl_1_Hair, "Girl_1", true)]
    [InlineData(Slot.Girl_1_Hair, "Girl_2", false)]
    [InlineData(Slot.Boy_2_FaceExtra_5, "Boy_2", true)]
    [InlineData(Slot.Boy_1_Skin, "Girl_2", false)]
    [InlineData(Slot.Girl_2_Swimsuit, "Girl_2", true)]
    [InlineData(Slot.Girl_2_Swimsuit, "Girl_1", false)]
    [InlineData(Slot.Boy_1_Ball, "Boy_1", true)]
    [InlineData(Slot.BackgroundPicture, "Boy_1", true)]
    [InlineData(Slot.BgExtraBottomRight, "Girl_1", true)]
    [InlineData(Slot.NUM_OF, "Girl_1", false)]
    public void A_slot_fits_its_own_character_and_the_shared_scene(Slot slot, string character, bool fits) =>
        Assert.Equal(fits, WardrobeCatalog.SlotFits(slot, character));

    [Theory]
    [InlineData("Glasses", "Glasses")]
    [InlineData("Socks", "Socks")]
    [InlineData("Tights", "Socks")]
    [InlineData("Ball", "Accessories")]
    [InlineData("Shoes", "Shoes")]
    [InlineData("Hair", "Hair")]
    public void Each_kind_of_item_is_in_the_one_group_a_child_looks_in(string slotFamily, string group)
    {
        var (_, entries) = s_play.Value;
        // The underscore makes the whole last part of the slot name count: Girl_1_Tights belongs
        // to the family Tights and must be in Girl_1_Socks. One matching slot is enough to bring
        // an item under the rule.
        var astray = entries.Where(e => e.Item.neededSlots.Any(sl => sl.ToString().EndsWith("_" + slotFamily, StringComparison.Ordinal)))
            .Where(e => e.Group.name != e.Character.name + "_" + group).Select(e => $"{e.Character.name}: {e.SavedId}").ToList();
        Assert.True(astray.Count == 0, $"{slotFamily} outside {group}: " + string.Join(", ", astray));
    }

    [Fact]
    public void Every_character_has_four_or_more_skin_tones_and_icons_of_its_own()
    {
        var (game, entries) = s_play.Value;
        // Gives the name of the picture on a group's button, read from the group's first entry.
        // First throws when the character has no such group, so callers must know that it exists.
        string IconOf(Doll d, string group) => game.dolls.Contains(d)
            ? entries.First(e => e.Character == d && e.Group.name == d.name + "_" + group).Group.icon!.name : "";
        foreach (var d in game.dolls)
        {
            // A skin tone is an item whose only slot is the character's skin; one that takes a
            // further slot is not counted.
            var tones = entries.Where(e => e.Character == d && e.Item.neededSlots.SequenceEqual(new[] { Enum.Parse<Slot>(d.name + "_Skin") })).ToList();
            // Distinct sprite names are counted, so two items sharing one picture make one tone.
            Assert.True(tones.Select(t => t.Item.GetComponentInChildren<SpriteRenderer>()!.sprite!.name).Distinct().Count() >= 4, d.name + " has fewer than four skin tones");
            // the head on the hair and face buttons and the eyes' icons are this character's own
            foreach (var other in game.dolls.Where(o => o != d))
            {
                Assert.NotEqual(IconOf(d, "Hair"), IconOf(other, "Hair"));
                Assert.NotEqual(IconOf(d, "Face"), IconOf(other, "Face"));
                // Each character must offer an item named Eyes_Blue, since First throws without
                // it.
                var eyes = entries.First(e => e.Character == d && e.Item.name == "Eyes_Blue").Item.manualIconSprite!.name;
                Assert.NotEqual(eyes, entries.First(e => e.Character == other && e.Item.name == "Eyes_Blue").Item.manualIconSprite!.name);
            }
        }
        // the other buttons show one of the things that character's group offers (no skirt on a boy's Bottoms)
        foreach (var d in game.dolls)
            foreach (var group in new[] { "Tops", "Bottoms", "Dresses", "Jackets", "Shoes", "Hats", "Socks", "Jewellery", "Body" })
            {
                var mine = entries.Where(e => e.Character == d && e.Group.name == d.name + "_" + group).ToList();
                // A character need not have each of these groups. The check must come before
                // IconOf, which would throw for a missing one.
                if (mine.Count == 0) continue;
                Assert.Contains(IconOf(d, group), mine.Select(e => e.Item.manualIconSprite!.name));
            }
    }
}
