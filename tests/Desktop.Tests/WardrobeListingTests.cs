/*
 * Runs the wardrobe listing through the game's entry point with string writers in place of the
 * console, so no process is started. One test splits the printed rows into character, group, saved
 * id and lock state and checks them; the other checks the exit code and message for a scene that
 * has no wardrobe to list.
 */
using DressUp.Desktop;

namespace Desktop.Tests;

public class WardrobeListingTests
{
    [Fact]
    public void Wardrobe_prints_one_tab_separated_item_a_line_for_every_character()
    {
        var output = new StringWriter();
        var err = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(new[] { "--wardrobe" }, output, err));
        Assert.Equal("", err.ToString());
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r').Split('\t')).ToList();
        Assert.All(rows, r =>
        {
            Assert.Equal(4, r.Length);
            Assert.Contains(r[3], new[] { "locked", "open" });
            // For Girl_1_Hair/Hair_LongWavy the slash is at index 11, which leaves Girl_1_Hair. An
            // id without a slash makes the range throw, which also fails the test.
            Assert.Equal(r[1], r[2][..r[2].IndexOf('/')]); // the saved id starts with its group
        });
        // Distinct keeps the order of first appearance, so this fixes the order of the characters
        // too, and fails on an empty listing.
        Assert.Equal(new[] { "Girl_1", "Girl_2", "Boy_1", "Boy_2" }, rows.Select(r => r[0]).Distinct());
        Assert.Contains(rows, r => r.SequenceEqual(new[] { "Girl_1", "Girl_1_Hair", "Girl_1_Hair/Hair_LongWavy", "open" }));
        Assert.Contains(rows, r => r.SequenceEqual(new[] { "Boy_2", "Backgrounds", "Backgrounds/Bg_Park", "open" }));
        // each character's own ids are listed once
        Assert.All(rows.GroupBy(r => r[0]), g => Assert.Equal(g.Count(), g.Select(r => r[2]).Distinct().Count()));
    }

    [Fact]
    public void Wardrobe_of_a_scene_without_a_dress_up_controller_fails_with_a_message()
    {
        var err = new StringWriter();
        Assert.Equal(1, DesktopApp.Run(new[] { "--wardrobe", "--scene", "scenes/Demo" }, new StringWriter(), err));
        Assert.Contains("no dress-up controller", err.ToString());
    }
}
