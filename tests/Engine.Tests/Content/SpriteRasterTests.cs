using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public class SpriteRasterTests
{
    static string Art => Path.Combine(ContentLocator.Find(), "art");

    public static IEnumerable<object[]> ArtFiles() =>
        Directory.GetFiles(Art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => new object[] { Path.GetRelativePath(Art, f) });

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void Drawing_only_the_covered_region_gives_the_pixels_of_the_whole_canvas(string file)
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
