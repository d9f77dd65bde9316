/*
 * Checks how the desktop window's opening state is chosen from several sources that can disagree.
 * A --screen argument beats everything, then comes a placement kept in the data folder, then one
 * in the preference store, then the older stored size, and last a 720x1280 default. The tests fill
 * a fresh in-memory store, or a file in a temporary folder, and pass it with parsed arguments to
 * WindowSettings.Options. Size parsing, the icon and the fullscreen key are checked directly,
 * without opening a window.
 */
using DressUp.Desktop;
using Engine.Services;

namespace Desktop.Tests;

public class WindowSettingsTests
{
    /// <summary>
    /// A width of 0 in a row stands for a null result, so "800x" must give null and not a size of
    /// (0, 0).
    /// </summary>
    [Theory]
    [InlineData("705x1254", 705, 1254)]
    [InlineData("1440x2560", 1440, 2560)]
    [InlineData("", 0, 0)]
    [InlineData("12x12", 0, 0)]         // too small to be a window the player left
    [InlineData("800x", 0, 0)]
    [InlineData("-5x900", 0, 0)]
    [InlineData("99999x900", 0, 0)]
    public void A_remembered_size_is_read_only_when_it_is_a_real_window_size(string text, int w, int h) =>
        Assert.Equal(w == 0 ? null : (w, h), WindowSettings.ParseSize(text));

    [Theory]
    [InlineData(new string[0], "900x1500", 900, 1500, true)]                    // the size left last time, as it was
    [InlineData(new[] { "--screen", "600x800" }, "900x1500", 600, 800, false)]  // --screen wins, scaled for the display
    [InlineData(new string[0], "", 720, 1280, false)]                           // first run: the default
    public void The_window_opens_at_the_given_size_else_the_remembered_one(string[] args, string remembered, int w, int h, bool inPixels)
    {
        var prefs = new MemoryPreferenceStore();
        // An empty string leaves the key unset, so the first-run row tests a missing entry and not
        // an empty stored value.
        if (remembered != "") prefs.SetString(WindowSettings.SizeKey, remembered);
        var o = WindowSettings.Options(LaunchOptions.Parse(args), prefs);
        Assert.Equal((w, h, inPixels), (o.Width, o.Height, o.SizeInPixels));
    }

    [Fact]
    public void The_window_icon_is_built_next_to_the_executable_and_reads_as_rgba()
    {
        var icon = WindowSettings.LoadIcon(Path.Combine(AppContext.BaseDirectory, WindowSettings.IconFile));
        Assert.NotNull(icon);
        Assert.Equal(icon!.Width * icon.Height * 4, icon.Rgba.Length);
        // the corners are see-through, the middle is not
        Assert.Equal(0, icon.Rgba[3]);
        // Four bytes a pixel, alpha last: in a 64x64 icon the middle pixel is 32 * 64 + 32 = 2080,
        // so its alpha is byte 8323.
        Assert.Equal(255, icon.Rgba[(icon.Height / 2 * icon.Width + icon.Width / 2) * 4 + 3]);
        // A missing file must give null, not an exception.
        Assert.Null(WindowSettings.LoadIcon("/nonexistent/icon.png"));
    }
}

public class WindowPlacementSettingsTests
{
    [Fact]
    public void A_remembered_place_reopens_in_logical_units_and_wins_over_the_older_size()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(WindowSettings.SizeKey, "1440x2560");
        // Both keys are set with different sizes, so a result of 720x1280 can only have come from
        // the placement.
        prefs.SetString(WindowSettings.PlacementKey, "200,100,720,1280,maximized");
        var o = WindowSettings.Options(LaunchOptions.Parse(Array.Empty<string>()), prefs);
        // the window scales these for the display it opens on: 720 wide at scale 1, 1440 at scale 2
        Assert.False(o.SizeInPixels);
        Assert.Equal(new Engine.Platform.WindowPlacement(200, 100, 720, 1280, Maximized: true), o.Placement);
        Assert.Equal((720, 1280), (o.Width, o.Height));

        // The store still holds both entries here; the argument alone must drop the placement.
        var given = WindowSettings.Options(LaunchOptions.Parse(new[] { "--screen", "600x800" }), prefs);
        Assert.Null(given.Placement);
    }

    [Fact]
    public void The_place_kept_in_the_data_folder_opens_the_window_and_an_unreadable_one_leaves_it_to_the_store()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-kept-").FullName;
        try
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetString(WindowSettings.PlacementKey, "200,100,720,1280");
            var none = LaunchOptions.Parse(Array.Empty<string>());
            Assert.Null(WindowSettings.ReadKeptPlacement(dir));
            File.WriteAllText(Path.Combine(dir, WindowSettings.PlacementFile), "40,30,500,800\n");
            var kept = WindowSettings.ReadKeptPlacement(dir);
            // The file and the store name different places, which shows which one won; the file's
            // trailing newline must not spoil the parse.
            Assert.Equal(new Engine.Platform.WindowPlacement(40, 30, 500, 800), WindowSettings.Options(none, prefs, kept).Placement);
            // Only the file changes: kept still holds the placement parsed earlier, and the last
            // assertion relies on that.
            File.WriteAllText(Path.Combine(dir, WindowSettings.PlacementFile), "half a line");
            Assert.Equal(new Engine.Platform.WindowPlacement(200, 100, 720, 1280), WindowSettings.Options(none, prefs, WindowSettings.ReadKeptPlacement(dir)).Placement);
            Assert.Null(WindowSettings.Options(LaunchOptions.Parse(new[] { "--screen", "600x800" }), prefs, kept).Placement);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(Engine.Input.Key.F11, false, false, false, true)]
    [InlineData(Engine.Input.Key.F11, true, false, false, true)]
    [InlineData(Engine.Input.Key.F, true, true, true, true)]     // Control+Command+F on a Mac
    [InlineData(Engine.Input.Key.F, false, true, true, false)]   // elsewhere that is no shortcut
    [InlineData(Engine.Input.Key.F, true, true, false, false)]
    [InlineData(Engine.Input.Key.F10, false, false, false, false)]
    public void The_fullscreen_key_is_the_systems_own(Engine.Input.Key key, bool mac, bool control, bool command, bool toggles)
    {
        var input = new Engine.Input.InputState();
        input.BeginFrame();
        if (control) input.PressKey(Engine.Input.Key.LeftControl);
        // Command goes down as the right-hand key, so the Mac row passes only if that side counts
        // too.
        if (command) input.PressKey(Engine.Input.Key.RightSuper);
        input.PressKey(key);
        Assert.Equal(toggles, WindowSettings.FullscreenKeyPressed(input, mac));
    }
}
