using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public class SpriteRasterTests
{
    static string Art => Path.Combine(ContentLocator.Find(), "art");

    static List<string> All() =>
        Directory.GetFiles(Art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(Art, f)).ToList();

    /// <summary>Every run: the first picture of each folder and every 25th after it (the kinds of art there are).</summary>
    static bool InSample(List<string> all, int i) =>
        i % 25 == 0 || i == 0 || Path.GetDirectoryName(all[i]) != Path.GetDirectoryName(all[i - 1]);

    public static IEnumerable<object[]> SampleFiles()
    {
        var all = All();
        return Enumerable.Range(0, all.Count).Where(i => InSample(all, i)).Select(i => new object[] { all[i] });
    }

    public static IEnumerable<object[]> OtherFiles()
    {
        var all = All();
        return Enumerable.Range(0, all.Count).Where(i => !InSample(all, i)).Select(i => new object[] { all[i] });
    }

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void Drawing_only_the_covered_region_gives_the_pixels_of_the_whole_canvas(string file) => Check(file);

    /// <summary>The rest of the art, in CI.</summary>
    [LongTheory, Trait("Category", "Long")]
    [MemberData(nameof(OtherFiles))]
    public void Every_other_picture_too(string file) => Check(file);

    static void Check(string file)
    {
        var path = Path.Combine(Art, file);
        foreach (var scale in new[] { 1f, 2f })
        {
            var part = SpriteImport.MakeSvg(path, "a", scale, null);
            var whole = SpriteImport.MakeSvg(path, "b", scale, null, wholeCanvas: true);
            Assert.Equal(whole.rect, part.rect);
            Assert.Equal(whole.pivot, part.pivot);
            var a = part.texture.pixels!; var b = whole.texture.pixels!;
            // the same art shifted by whole pixels: coverage at a few edges (seams between touching shapes
            // above all) rounds differently with the coordinates, and the dither of a smooth gradient
            // follows the pixel grid (one level, over the gradient's area); nothing else may change
            int diff = 0, beyondOne = 0, worst = 0;
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i] == b[i]) continue;
                diff++;
                if (Math.Abs(a[i] - b[i]) > 1) beyondOne++;
                worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            }
            Assert.True(beyondOne * 200L <= a.Length && diff * 33L <= a.Length, $"{file} at {scale}x: {diff} of {a.Length} bytes differ ({beyondOne} by more than one), by up to {worst}");
        }
    }
}
