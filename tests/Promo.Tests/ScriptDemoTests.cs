using DressUp.Desktop.Script;
using Engine;

namespace Promo.Tests;

/// <summary>
/// Plays scripts/promo_fallback.txt through the executable's script runner on the real scene, in
/// Arabic and in Chinese, keeping its screenshots (folder from PROMO_SHOTS, else the temp folder).
/// </summary>
public class ScriptDemoTests
{
    [Theory]
    [InlineData("ar-SA")]
    [InlineData("zh-CN")]
    public void Fallback_demo_script_runs_to_the_end(string lang)
    {
        var dir = Environment.GetEnvironmentVariable("PROMO_SHOTS");
        if (string.IsNullOrWhiteSpace(dir)) dir = Path.Combine(Path.GetTempPath(), "promo-shots");
        Directory.CreateDirectory(dir);
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scripts", "promo_fallback.txt"))
            .Replace("promo-shots/", Path.Combine(dir, lang + "_").Replace('\\', '/'), StringComparison.Ordinal);

        using var play = new PromoPlayScene(lang, safeArea: new Rect(0, 40, 720, 1200), draw: true, step: 1.0 / 30);
        new ScriptRunner(play.Host, GameScript.Parse(text)).Run();

        foreach (var shot in new[] { "1_banner_at_start", "2_interstitial", "3_interstitial_close_ready", "4_rewarded", "5_unlocked" })
            Assert.True(File.Exists(Path.Combine(dir, lang + "_" + shot + ".png")), shot);
        Assert.Contains(play.Host.LogCapture.Infos, l => l == "CrossPromo lang - " + lang);
        Assert.DoesNotContain(play.Active, w => w.AdsType != Tovi_common.AdsService.AdsType.Banner);
    }
}
