/*
 * Renders one promotion window for each language and screen shape, checks that its texts were
 * translated and drawn, then saves the frame as a PNG. The window is shown with a banner under the
 * same view and run past its timer before the pixels are read. The automatic checks catch missing
 * text and empty frames; the look itself is left to the person who opens the files.
 */
using Engine;
using SkiaSharp;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

/// <summary>
/// Draws windows in right-to-left and CJK languages with the software renderer and keeps the
/// frames as PNG files (folder from PROMO_SHOTS, else the temp folder) for a person to look at.
/// </summary>
public class ScreenshotTests
{
    /// <summary>
    /// A blank variable counts as unset. Creating the folder does nothing if it already exists.
    /// </summary>
    static string ShotDir()
    {
        var dir = Environment.GetEnvironmentVariable("PROMO_SHOTS");
        if (string.IsNullOrWhiteSpace(dir)) dir = Path.Combine(Path.GetTempPath(), "promo-shots");
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData("ar-SA", "cupcake_bakery", "CrossPromoInterstitial_1", "interstitial_ar.png")]
    [InlineData("zh-CN", "pony_salon", "CrossPromoReward", "reward_zh.png")]
    [InlineData("he-IL", "space_puzzle", "CrossPromoInterstitial_2", "interstitial_he_tall.png", 540, 1200)]
    [InlineData("ru-RU", "pony_salon", "CrossPromoRewardedInterstitial", "rewarded_interstitial_ru_wide.png", 1200, 900)]
    public void Window_draws_its_name_and_install_word(string lang, string app, string window, string file, int width = 720, int height = 1280)
    {
        using var s = new PromoScene(new[] { app }, language: lang, width: width, height: height, draw: true, step: 0.1);
        s.View.Init();
        var w = (CrossPromoAdsWindowFullScreen)s.Window(window);
        w.Init(null, null);
        w.Show();
        s.View.ShowBanner();
        // Waits 1.2 s beyond the window's own timer, so the frame is taken after the countdown has
        // ended. The coarse step of 0.1 s keeps the number of drawn frames low.
        s.Host.RunSeconds(w.TimerSeconds() + 1.2);

        var install = w.GetComponentInChildren<IndependentTranslationForInstall>()!.text!;
        // Every language in the data is other than English, so the English word here would mean
        // that no translation was applied.
        Assert.NotEqual("Install", install.text);
        Assert.NotNull(w.appNameText!.texture);
        Assert.NotNull(install.texture);
        Assert.DoesNotContain("Can't localize", w.appNameText.text);

        var pixels = s.Host.Backends.Renderer.ReadPixels(out var w2, out var h2)!;
        Assert.Equal((width, height), (w2, h2));
        Assert.True(DistinctColours(pixels) > 200, "the frame should show the pictures, not a flat fill");
        // Four bytes per pixel with no padding between rows, hence the row length of w2 * 4 below.
        var info = new SKImageInfo(w2, h2, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, pixels, w2 * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(ShotDir(), file), data.ToArray());
    }

    /// <summary>
    /// Samples one pixel in 97, a step of 388 bytes, and ignores alpha. A 720 x 1280 frame gives
    /// 9502 samples; as 720 is not a multiple of 97, they shift sideways from row to row instead of
    /// staying in the same columns.
    /// </summary>
    static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 97) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }
}
