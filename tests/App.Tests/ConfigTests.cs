/*
 * Covers how configuration JSON becomes settings, how bad input is reported, and how settings are
 * displayed and used to name the app. Most tests pass JSON straight to AppConfigProvider.Parse,
 * whose first argument is only the resource name quoted in errors. Others read the shipped
 * resource through a new provider, or call Load with a path. Parse failures, failed checks and
 * missing resources all surface as AppConfigException, so callers have one type to handle.
 */
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;
using ToviSubmodules.ToviMonetization.WebLinks;

namespace App.Tests;

/// <summary>Reading the app configuration: defaults, the shipped resource, and one clear error for a bad one.</summary>
public sealed class ConfigTests : IDisposable
{
    readonly AdsHost _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Absent_store_keys_take_their_defaults()
    {
        // Only the AppId and one Admob unit are given, so the other values asserted below come
        // from defaults.
        var cfg = AppConfigProvider.Parse("test", """
            { "AppId": "a", "MobileStoreConfigs": { "STORE_GOOGLEPLAY": { "Admob_idBanner": "unit" } } }
            """);
        var s = cfg.MobileStoreConfigs![StoreId.STORE_GOOGLEPLAY];
        Assert.Equal("unit", s.Admob_idBanner);
        Assert.Equal(0, s.BannerCheckDelaySeconds);
        Assert.Equal(0, s.InterstitialColdownSeconds);
        Assert.Equal(AccountId.StudioOne, s.Account);
        // Each pair is the wait in seconds after a normal close and after an error: 1 and 15
        // unless the store says otherwise.
        Assert.Equal((1, 15), (s.Admob_waitLoadAfterNormalSeconds, s.Admob_waitLoadAfterErrorSeconds));
        Assert.Equal((1, 15), (s.VideoAds_waitLoadAfterNormalSeconds, s.VideoAds_waitLoadAfterErrorSeconds));
        Assert.Equal((1, 15), (s.Kidoz_waitLoadAfterNormalSeconds, s.Kidoz_waitLoadAfterErrorSeconds));
        Assert.Equal((1, 15), (s.Huawei_waitLoadAfterNormalSeconds, s.Yandex_waitLoadAfterErrorSeconds));
        Assert.Equal(Engine.Services.ScreenOrientation.Portrait, s.Admob_appOpenOrientation);
        // The list is empty rather than null when its key is absent, so code can loop over it
        // directly.
        Assert.Empty(s.Admob_testDevices);
        Assert.False(s.Admob_useAppOpen);
        // no pacing beyond the cooldown unless the store asks for it
        Assert.Equal((0, 0, 0), (s.Pacing.FirstStartGraceSeconds, s.Pacing.InterstitialsPerHour, s.Pacing.AppOpensPerHour));
    }

    [Fact]
    public void Written_by_hand_reads_names_comments_and_trailing_commas()
    {
        var cfg = AppConfigProvider.Parse("test", """
            {
              // the studio's second account
              "AppId": "a",
              "MobileStoreConfigs": { "STORE_GOOGLEPLAY": { "Account": "StudioTwo", "Admob_appOpenOrientation": "Landscape", "Admob_testDevices": ["d1",], }, },
              "Links": { "STORE_APPSTORE": "https://example.com/a" },
            }
            """);
        var s = cfg.MobileStoreConfigs![StoreId.STORE_GOOGLEPLAY];
        Assert.Equal((AccountId.StudioTwo, Engine.Services.ScreenOrientation.Landscape), (s.Account, s.Admob_appOpenOrientation));
        // The trailing comma after "d1" adds no empty entry.
        Assert.Equal(new[] { "d1" }, s.Admob_testDevices);
        Assert.Equal("https://example.com/a", cfg.Links![StoreId.STORE_APPSTORE]);
        // a number is not a name: an edit that shifts the enum cannot silently pick another account
        var ex = Assert.Throws<AppConfigException>(() => AppConfigProvider.Parse("test",
            """{ "AppId": "a", "MobileStoreConfigs": { "STORE_GOOGLEPLAY": { "Account": 1 } } }"""));
        // The numeric account is rejected by the JSON reader itself, so it is reported as invalid
        // JSON and not by one of the later checks.
        Assert.Contains("is not valid configuration JSON", ex.Message);
    }

    /// <summary>
    /// Guards the resource that ships: an edit that drops an id, a store entry or a pacing value
    /// fails here instead of in a running game.
    /// </summary>
    [Fact]
    public void Shipped_google_play_configuration_is_complete()
    {
        var provider = new AppConfigProvider();
        var cfg = provider.AppConfig;
        var s = cfg.TargetStoreConfig!;
        Assert.False(string.IsNullOrEmpty(cfg.AppId));
        Assert.StartsWith("https://", cfg.RemotePriorityServer);
        foreach (var unit in new[] { s.Admob_idBanner, s.Admob_idInterstitial, s.Admob_idReward, s.Admob_idRewardInterstitial, s.Admob_idAppopen,
                     s.VideoAds_gameId, s.VideoAds_idBanner, s.VideoAds_idInterstitial, s.VideoAds_idReward, s.Kidoz_publisherId, s.Kidoz_securityToken })
            Assert.False(string.IsNullOrEmpty(unit));
        // An absent key would read as 0, so a positive value shows that the resource sets it.
        Assert.True(s.BannerCheckDelaySeconds > 0);
        // the pacing a parent accepts, as shipped
        Assert.Equal((45, 180, 6, 2), (s.InterstitialColdownSeconds, s.Pacing.FirstStartGraceSeconds, s.Pacing.InterstitialsPerHour, s.Pacing.AppOpensPerHour));
        Assert.NotNull(cfg.CrossPromoConfig?.GetPromosList());
        // Each listed promotion needs its own record under AppConfig/BackFill/, because any id in
        // the list can be the one drawn.
        foreach (var id in cfg.CrossPromoConfig!.GetPromosList()!)
            Assert.NotNull(_h.Host.Resources.LoadText("AppConfig/BackFill/" + id));
    }

    /// <summary>
    /// The cases fail at different stages. Broken text and the unknown store name STORE_MARS are
    /// stopped by the JSON reader. The text null is valid JSON but yields no object, so it has its
    /// own message. The rest read well and fail the checks that follow: no entry for the target
    /// store, no AppId, or a pacing value of -1.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid configuration JSON")]
    [InlineData("{ \"AppId\": \"a\" }", "has no \"MobileStoreConfigs\" entry for the target store STORE_GOOGLEPLAY")]
    [InlineData("{ \"MobileStoreConfigs\": { \"STORE_GOOGLEPLAY\": {} } }", "has no \"AppId\"")]
    [InlineData("{ \"AppId\": \"a\", \"MobileStoreConfigs\": { \"STORE_MARS\": {} } }", "is not valid configuration JSON")]
    [InlineData("null", "holds no configuration object")]
    [InlineData("{ \"AppId\": \"a\", \"MobileStoreConfigs\": { \"STORE_GOOGLEPLAY\": { \"Pacing\": { \"InterstitialsPerHour\": -1 } } } }", "has a negative \"Pacing\" value")]
    public void Invalid_configuration_is_one_clear_error_naming_the_resource(string json, string problem)
    {
        var ex = Assert.Throws<AppConfigException>(() => AppConfigProvider.Parse("AppConfig/STORE_GOOGLEPLAY", json));
        // The prefix and the problem form one sentence, for example: Configuration resource
        // 'AppConfig/STORE_GOOGLEPLAY' has no "AppId".
        Assert.StartsWith("Configuration resource 'AppConfig/STORE_GOOGLEPLAY' ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Missing_resource_names_the_path()
    {
        var ex = Assert.Throws<AppConfigException>(() => AppConfigProvider.Load("AppConfig/STORE_NOWHERE"));
        Assert.Equal("Configuration resource 'AppConfig/STORE_NOWHERE' does not exist in the content folder.", ex.Message);
    }

    /// <summary>
    /// Text in a numeric wait makes the parse fail. The same marker also sits in the token field,
    /// so the message may quote neither the value that failed nor the secret next to it, since
    /// errors can end up in logs.
    /// </summary>
    [Fact]
    public void Error_about_a_bad_value_does_not_repeat_the_token()
    {
        var ex = Assert.Throws<AppConfigException>(() => AppConfigProvider.Parse("x", """
            { "AppId": "a", "MobileStoreConfigs": { "STORE_GOOGLEPLAY": { "Kidoz_securityToken": "TOPSECRET-123", "Kidoz_waitLoadAfterErrorSeconds": "TOPSECRET-123" } } }
            """));
        Assert.DoesNotContain("TOPSECRET", ex.Message);
    }

    /// <summary>
    /// A list that exists for the target store wins even when it is empty: the draw gives null and
    /// does not fall back to DEFAULT. Once the key is removed, DEFAULT is used, and its single
    /// entry makes the draw certain to be "d". With no lists at all the result is null too.
    /// </summary>
    [Fact]
    public void Cross_promotion_draw_uses_the_target_store_list_even_when_empty()
    {
        var cfg = new CrossPromoConfig { AvailableCrossPromos = new() { [StoreId.STORE_GOOGLEPLAY] = new(), [StoreId.DEFAULT] = new() { "d" } } };
        Assert.Null(cfg.BackFillAppId);
        cfg.AvailableCrossPromos.Remove(StoreId.STORE_GOOGLEPLAY);
        Assert.Equal("d", cfg.BackFillAppId);
        Assert.Null(new CrossPromoConfig().BackFillAppId);
    }
}

/// <summary>
/// The description is text with one name=value line per setting. The expected texts include the
/// line break, so a value with anything after it, such as 450 for 45, would not match.
/// </summary>
public sealed class ConfigDisplayTests
{
    [Fact]
    public void Described_store_settings_mask_the_token_and_keep_the_rest()
    {
        var s = new MobileStoreConfig { Kidoz_securityToken = "TOPSECRET-123", Kidoz_publisherId = "10001", InterstitialColdownSeconds = 45 };
        var text = ConfigDisplay.Describe(s);
        Assert.DoesNotContain("TOPSECRET", text);
        Assert.Contains("Kidoz_securityToken=" + ConfigDisplay.MASK + "\n", text);
        Assert.Contains("Kidoz_publisherId=10001\n", text);
        Assert.Contains("InterstitialColdownSeconds=45\n", text);
    }
}

/// <summary>The app's name comes from its record unless the platform gave one: the window and the consent form show it.</summary>
public sealed class AppNameTests
{
    // the name the host was given, the record's names, the name shown after the record is read
    public static TheoryData<string?, string, string> Cases => new()
    {
        { null, """{ "de": "Sternenspiel", "en": "Ads Sample" }""", "Ads Sample" },
        { null, """{ "fr": "Studio d'Habillage" }""", "Studio d'Habillage" },
        { null, """{ "en": "  " }""", "Dress Up Studio" },
        { null, "null", "Dress Up Studio" },
        { "Dressy", """{ "en": "Ads Sample" }""", "Dressy" },
    };

    /// <summary>
    /// In the first case "en" wins although "de" comes first; with no "en", another language's name
    /// is used. A blank name or a null record leaves the default "Dress Up Studio", and a name
    /// given by the platform beats the record.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_record_names_an_app_the_platform_did_not(string? given, string names, string shown)
    {
        using var h = new AdsHost(new Engine.Services.DeviceInfo { productName = given });
        // The names are inserted as raw JSON, so the case "null" becomes a real JSON null and not
        // a string.
        var cfg = AppConfigProvider.Parse("test", """{ "AppId": "a", "MobileStoreConfigs": { "STORE_GOOGLEPLAY": {} }, "LocalizedAppName": """ + names + " }");
        AppConfigProvider.NameTheApp(h.Host, cfg);

        Assert.Equal(shown, Engine.Application.productName);
        var window = Assert.IsType<Engine.Platform.HeadlessWindow>(h.Host.Backends.Window);
        // The window title follows the record only when the platform gave no name; in the "Dressy"
        // case it still reads "Dress Up Studio".
        Assert.Equal(given == null ? shown : "Dress Up Studio", window.Title);
    }
}
