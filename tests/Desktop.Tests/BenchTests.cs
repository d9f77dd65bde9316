/*
 * Checks the bench from two sides: one scenario measured directly for allocations, and the whole
 * bench command run through the app's entry point with its printed table captured.
 */
using DressUp.Desktop;
using DressUp.Desktop.Bench;

namespace Desktop.Tests;

public class BenchTests
{
    [Fact]
    public void A_steady_frame_of_moving_sprites_allocates_nothing()
    {
        var options = LaunchOptions.Parse(new[] { "--headless" });
        var figures = BenchMode.MeasureFrames("500 sprites", options, 500, null);
        Assert.Equal(0, figures.BytesPerFrame);
        // Guards the zero above: a run that measured no frames could report zero bytes too.
        Assert.Equal(BenchMode.MeasuredFrames, figures.Frames);
    }

    // every row of the bench measured for real (thousands of frames, some drawn): a long check
    [LongFact, Trait("Category", "Long")]
    public void Bench_mode_prints_its_table()
    {
        var output = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(new[] { "--bench", "--scene", "scenes/Demo" }, output, new StringWriter()));
        var text = output.ToString();
        Assert.Contains("bytes/frame", text);
        Assert.Contains("500 sprites", text);
        Assert.Contains("start-up to first drawn frame (scenes/Demo)", text);
    }
}
