using DressUp.Desktop;
using Engine.Services;

namespace Desktop.Tests;

public class WindowSettingsTests
{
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
        Assert.Equal(255, icon.Rgba[(icon.Height / 2 * icon.Width + icon.Width / 2) * 4 + 3]);
        Assert.Null(WindowSettings.LoadIcon("/nonexistent/icon.png"));
    }
}
