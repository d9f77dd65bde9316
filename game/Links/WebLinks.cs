/*
 * Supplies the addresses for rating the game, more games and the privacy policy, and opens them.
 * The first read of Settings loads the JSON resource, keeps the result and fills the three
 * more-games strings from it. RateGameUrl and MoreGamesUrl choose by the platform they are given,
 * and both go through Settings first so that the load has happened. Opening goes through Open,
 * which turns blank addresses away.
 */
using Engine;
using Engine.Services;

/// <summary>
/// Outbound addresses of the menu, chosen by platform. The values are settings in
/// content/game/links.json, read on first use.
/// </summary>
public static class WebLinks
{
    public const string SETTINGS_RESOURCE = "game/links";

    static readonly HostSlot<string> s_androidMoreGamesSlot = new(static () => "");
    /// <summary>
    /// Overwritten when Settings first loads, so a value assigned before then is lost; one assigned
    /// later is what MoreGamesUrl returns on Android.
    /// </summary>
    public static string ANDROID_MORE_GAMES { get => s_androidMoreGamesSlot.Value; set => s_androidMoreGamesSlot.Value = value; }
    static readonly HostSlot<string> s_androidMoreGamesWebSlot = new(static () => "");
    public static string ANDROID_MORE_GAMES_WEB { get => s_androidMoreGamesWebSlot.Value; set => s_androidMoreGamesWebSlot.Value = value; }
    static readonly HostSlot<string> s_iosMoreGamesSlot = new(static () => "");
    public static string IOS_MORE_GAMES { get => s_iosMoreGamesSlot.Value; set => s_iosMoreGamesSlot.Value = value; }
    static readonly HostSlot<LinkSettings?> s_settingsSlot = new();
    static LinkSettings? s_settings { get => s_settingsSlot.Value; set => s_settingsSlot.Value = value; }

    public sealed class LinkSettings
    {
        public string androidPackageId { get; set; } = "";
        public string iosAppStoreId { get; set; } = "";
        public string androidStoreWebPage { get; set; } = "";
        public string publisherDeveloperName { get; set; } = "";
        public string androidMoreGamesWeb { get; set; } = "";
        public string iosMoreGames { get; set; } = "";
        public string privacyPolicyUrl { get; set; } = "";
    }

    public static LinkSettings Settings
    {
        get
        {
            if (s_settings != null) return s_settings;
            var text = Engine.Content.Resources.LoadText(SETTINGS_RESOURCE);
            LinkSettings? loaded = null;
            if (text == null) Log.Error("WebLinks: no link settings at " + SETTINGS_RESOURCE);
            else
            {
                try { loaded = Engine.Content.ContentFileException.ReadJson<LinkSettings>(SETTINGS_RESOURCE, text); }
                catch (Engine.Content.ContentFileException ex) { Log.Error("WebLinks: link settings are not readable: " + ex.Message); }
            }
            // A missing or unreadable file is kept as blank settings, so the error is logged once
            // and later reads return at the top without trying again.
            s_settings = loaded ?? new LinkSettings();
            // Spaces become plus signs for the query: the name "Two Words" ends the address with
            // pub:Two+Words.
            ANDROID_MORE_GAMES = "market://search?q=pub:" + s_settings.publisherDeveloperName.Replace(" ", "+");
            ANDROID_MORE_GAMES_WEB = s_settings.androidMoreGamesWeb;
            IOS_MORE_GAMES = s_settings.iosMoreGames;
            return s_settings;
        }
    }

    public static string RateGameUrl(PlatformKind platform)
    {
        var s = Settings;
        // The market and itms-apps schemes need a store app to open them, so other platforms get
        // the web page.
        return platform switch
        {
            PlatformKind.Android => "market://details?id=" + s.androidPackageId,
            PlatformKind.IPhone => "itms-apps://itunes.apple.com/app/id" + s.iosAppStoreId,
            _ => s.androidStoreWebPage,
        };
    }

    public static string MoreGamesUrl(PlatformKind platform)
    {
        // Read for its side effect: the strings below are filled by the first load.
        _ = Settings;
        return platform switch
        {
            PlatformKind.Android => ANDROID_MORE_GAMES,
            PlatformKind.IPhone => IOS_MORE_GAMES,
            _ => ANDROID_MORE_GAMES_WEB,
        };
    }

    public static void RateGame() => Open(RateGameUrl(Application.platform));

    public static void OpenMoreGames() => Open(MoreGamesUrl(Application.platform));

    internal static void Open(string url)
    {
        // After a failed load the addresses taken straight from the settings are blank; they are
        // logged here instead of being passed to the platform.
        if (string.IsNullOrWhiteSpace(url)) { Log.Error("WebLinks: no address configured"); return; }
        Application.OpenURL(url);
    }
}
