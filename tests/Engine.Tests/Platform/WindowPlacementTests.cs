/*
 * Checks how a window's saved position is read from text, written back, and fitted to the monitors
 * present at the next start. Parse returns null for text it does not accept, and Format must give
 * back the same text for what it does. OnVisibleMonitor returns a placement that can be reached:
 * unchanged where the title bar can be grabbed, otherwise centred on the primary monitor, and
 * shrunk if it is too big.
 */
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public class WindowPlacementTests
{
    [Theory]
    [InlineData("200,100,500,800", 200, 100, 500, 800, false, false)]
    [InlineData("-1700,40,720,1280,maximized", -1700, 40, 720, 1280, true, false)]   // on a monitor left of the primary
    [InlineData("0,0,720,1280,maximized,fullscreen", 0, 0, 720, 1280, true, true)]
    public void A_placement_reads_back_as_it_was_written(string text, int x, int y, int w, int h, bool max, bool full)
    {
        var p = WindowPlacement.Parse(text);
        Assert.Equal(new WindowPlacement(x, y, w, h, max, full), p);
        Assert.Equal(text, p!.Value.Format());
    }

    /// <summary>
    /// Fields are judged as well as counted: 9999999999 does not fit an int, "minimized" is not a
    /// known flag, and 99999 is too wide.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("720x1280")]              // the older size-only value
    [InlineData("1,2,3")]
    [InlineData("0,0,12,12")]             // too small to be a window the player left
    [InlineData("0,0,99999,800")]
    [InlineData("0,0,720,1280,minimized")]
    [InlineData("9999999999,0,720,1280")]
    [InlineData("0,0,720,1280,fullscreen,fullscreen,x")]
    public void Anything_else_is_no_placement(string text) => Assert.Null(WindowPlacement.Parse(text));

    /// <summary>
    /// Primary comes first in the lists below. Left covers x from -1280 up to 0, so a negative x
    /// can be a perfectly visible position.
    /// </summary>
    static readonly PixelRect Primary = new(0, 0, 1920, 1080), Left = new(-1280, 0, 1280, 1024);

    [Fact]
    public void A_window_on_a_monitor_stays_where_it_was()
    {
        var onPrimary = new WindowPlacement(300, 50, 600, 900);
        Assert.Equal(onPrimary, onPrimary.OnVisibleMonitor(new[] { Primary, Left }));
        var onLeft = new WindowPlacement(-1000, 20, 600, 900, Maximized: true);
        Assert.Equal(onLeft, onLeft.OnVisibleMonitor(new[] { Primary, Left }));
    }

    [Fact]
    public void A_window_whose_monitor_is_gone_is_centred_on_the_primary_one()
    {
        var p = new WindowPlacement(-1000, 20, 600, 900, Maximized: true).OnVisibleMonitor(new[] { Primary });
        // Centred on 1920 by 1080: (1920 - 600) / 2 = 660 and (1080 - 900) / 2 = 90. Size and the
        // maximized flag are kept.
        Assert.Equal(new WindowPlacement(660, 90, 600, 900, Maximized: true), p);
    }

    /// <summary>
    /// A moved window lands at 660, 190 because (1920 - 600) / 2 = 660 and (1080 - 700) / 2 = 190.
    /// </summary>
    [Theory]
    [InlineData(1800, 500, 1800, 500)]   // 120 units of its title bar on the screen: enough to grab
    [InlineData(1900, 500, 660, 190)]    // 20 units: not enough
    [InlineData(300, -200, 660, 190)]    // title bar above the screen
    [InlineData(300, 1060, 660, 190)]    // title bar cut by the bottom edge
    public void A_window_is_moved_only_when_its_title_bar_cannot_be_grabbed(int x, int y, int wantX, int wantY)
    {
        var p = new WindowPlacement(x, y, 600, 700).OnVisibleMonitor(new[] { Primary });
        Assert.Equal((wantX, wantY, 600, 700), (p.X, p.Y, p.Width, p.Height));
    }

    [Fact]
    public void A_window_bigger_than_its_monitor_shrinks_keeping_its_shape()
    {
        var p = new WindowPlacement(0, 0, 1440, 2560).OnVisibleMonitor(new[] { Primary });
        Assert.Equal(1080, p.Height);
        // The height sets the scale: 1440 * 1080 / 2560 = 607.5, cut down to 607.
        Assert.Equal(607, p.Width);
    }

    [Fact]
    public void Without_monitor_facts_nothing_moves()
    {
        var p = new WindowPlacement(-5000, -5000, 500, 800);
        // An empty list means the monitors are unknown, not that the window is lost, so even a
        // far-off position is kept.
        Assert.Equal(p, p.OnVisibleMonitor(Array.Empty<PixelRect>()));
    }
}
