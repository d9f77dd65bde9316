/*
 * Pins down how the cross-promotion texts choose a language. TestHost sets the device's language,
 * CrossPromoLocalizator reads it and picks a key from the maps it is given, in their order. The
 * first class tests the choice with small maps made here, the second with the real table of words
 * for the install button.
 */
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

public class LocalizatorTests
{
    /// <summary>
    /// Each code maps to itself, so the text that comes back names the code that was picked.
    /// </summary>
    static Dictionary<string, string> Keys(params string[] codes) => codes.ToDictionary(c => c, c => c);

    /// <summary>
    /// The cases show the order of preference: an exact region beats the bare language (zh-CN over
    /// zh), then the language alone (pt for pt_BR), then a relative (pt-BR for pt-AO), then
    /// English. Old codes are matched to new ones, such as iw to he. Case counts: PT does not serve
    /// pt-BR, so en is taken.
    /// </summary>
    [Theory]
    [InlineData("pt_BR", "pt,en", "pt")]
    [InlineData("zh_CN_#Hans", "zh,zh-CN,zh-Hans", "zh-CN")]
    [InlineData("zh-TW-#Hant", "zh,zh-TW", "zh-TW")]
    [InlineData("pt-AO", "pt-BR,pt-PT,en", "pt-BR")]
    [InlineData("iw-IL", "he,en", "he")]
    [InlineData("in-ID", "id,en", "id")]
    [InlineData("no-NO", "nb,en", "nb")]
    [InlineData("ja-JP", "de,en-US", "en-US")]
    [InlineData("fi", "fi-FI,en", "fi-FI")]
    [InlineData("pt-BR", "PT,en", "en")]
    [InlineData("de-DE", "de-AT,de,en", "de")]
    public void Picks_the_documented_code(string device, string keys, string expected)
    {
        using var host = TestHost.Make(device);
        var loc = new CrossPromoLocalizator();
        Assert.True(loc.Localize(new() { Keys(keys.Split(',')) }, out var text));
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// With English missing as well there is nothing left to fall back on, so the answer is false
    /// and the text null.
    /// </summary>
    [Fact]
    public void Nothing_fits_reports_failure()
    {
        using var host = TestHost.Make("ja-JP");
        Assert.False(new CrossPromoLocalizator().Localize(new() { Keys("de", "fr") }, out var text));
        Assert.Null(text);
    }

    [Fact]
    public void Earlier_map_wins_and_missing_maps_are_skipped()
    {
        using var host = TestHost.Make("fr-FR");
        var store = new Dictionary<string, string> { ["fr"] = "Magasin" };
        var general = new Dictionary<string, string> { ["fr"] = "Général", ["en"] = "General" };
        var loc = new CrossPromoLocalizator();
        Assert.True(loc.Localize(new() { null, store, general }, out var text));
        Assert.Equal("Magasin", text);
    }

    [Fact]
    public void Device_locale_is_given_in_the_phone_form()
    {
        using var host = TestHost.Make("pt_BR");
        Assert.Equal("pt-BR", new CrossPromoLocalizator().CurrentLangCode);
    }

    [Fact]
    public void No_host_means_no_code_and_english_is_used()
    {
        // Built without a running host (a thread of its own has none): the platform cannot say, so the lookup answers as for English.
        string? code = "unset", text = null;
        // The start values differ from the expected results, so the asserts prove that the thread
        // really ran and wrote them.
        bool found = false;
        var t = new Thread(() =>
        {
            var loc = new CrossPromoLocalizator();
            code = loc.CurrentLangCode;
            found = loc.Localize(new() { Keys("de", "en") }, out text);
        });
        t.Start();
        // Join must come before the asserts, which read what the thread wrote. They stay out of
        // the thread because an exception there would end the test process instead of failing this
        // test.
        t.Join();
        Assert.Null(code);
        Assert.True(found);
        Assert.Equal("en", text);
    }

    [Fact]
    public void All_langs_are_unique_and_prefixes_sort_first()
    {
        var loc = new CrossPromoLocalizator();
        var all = loc.GetAllLangs(new() { Keys("zh-CN", "en", "zh"), null, Keys("zh", "de") });
        Assert.Equal(new[] { "de", "en", "zh", "zh-CN" }, all);
    }

    /// <summary>
    /// The flag allows old codes to be tried under their new name: iw finds he only with it. For xx
    /// the answer is null although en is in the list, so the English fallback is not made in this
    /// method.
    /// </summary>
    [Theory]
    [InlineData("pt-AO", true, "pt-BR")]
    [InlineData("iw", true, "he")]
    [InlineData("iw", false, null)]
    [InlineData("xx", true, null)]
    public void Similar_code(string find, bool alt, string? expected)
    {
        var all = new List<string> { "en", "he", "pt-BR", "pt-PT" };
        Assert.Equal(expected, new CrossPromoLocalizator().GetSimilarCode(find, alt, all));
    }
}

public class InstallWordTests
{
    /// <summary>
    /// These cases go through the whole lookup with the real table. A language that it does not
    /// serve, as with is-IS, ends at the English word.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", "安裝")]
    [InlineData("zh-HK", "安裝")]
    [InlineData("zh-Hant", "安裝")]
    [InlineData("zh", "安装")]
    [InlineData("zh-Hans", "安装")]
    [InlineData("zh-CN", "安裝")]
    [InlineData("zh_TW_#Hant", "安裝")]
    [InlineData("iw-IL", "להתקין")]
    [InlineData("in-ID", "Install")]
    [InlineData("no-NO", "Installer")]
    [InlineData("is-IS", "Install")]
    [InlineData("ar-EG", "ثَبَّتَ")]
    [InlineData("pt_BR", "Instalar")]
    public void Install_word_for_device(string device, string expected)
    {
        using var host = TestHost.Make(device);
        var loc = new ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo.CrossPromoLocalizator();
        Assert.True(loc.Localize(new() { ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo.InstallWordTable.Create() }, out var text));
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Guards against a language being dropped or added unnoticed; change the number together with
    /// the table.
    /// </summary>
    [Fact]
    public void Table_has_the_37_languages() =>
        Assert.Equal(37, ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo.InstallWordTable.Create().Count);
}
