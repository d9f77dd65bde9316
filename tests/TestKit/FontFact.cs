using System.Reflection;
using SkiaSharp;
using Xunit.Sdk;

namespace TestKit;

public static class Fonts
{
    public static bool For(string sample) => SKFontManager.Default.MatchCharacter(char.ConvertToUtf32(sample, 0)) != null;

    public static string? SkipWithout(string sample) =>
        For(sample) ? null : $"no installed font has '{sample}' (apt-get install fonts-dejavu-core fonts-noto-core fonts-noto-cjk)";
}

/// <summary>A test of text in a script; skipped (not passed) on a machine with no font for it.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute(string sample) { Skip = Fonts.SkipWithout(sample); }
}

/// <summary>One row of a theory on a text sample; the row is skipped on a machine with no font for it.</summary>
public sealed class FontSampleAttribute : DataAttribute
{
    readonly string _sample;
    public FontSampleAttribute(string sample) { _sample = sample; Skip = Fonts.SkipWithout(sample); }
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { new object[] { _sample } };
}
