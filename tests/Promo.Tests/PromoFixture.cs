/*
 * Supplies the two disposable fixtures behind the promotion tests: a throwaway content folder and
 * a headless scene holding just the promotion view. A test that needs unusual content fills the
 * folder first and passes its root to the scene, which then loads templates and pictures from
 * there. The scene builds its own config from the list of promoted ids and hands it to every
 * window before the first frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SkiaSharp;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace Promo.Tests;

/// <summary>
/// A private copy of the content the promotion needs (templates, UI art, the promoted apps), so a
/// test can add broken records or odd pictures, or delete files after a first show.
/// </summary>
sealed class TempContent : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each instance its own folder, so tests running side by side do not
    /// overwrite each other's records.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "promo-content-" + Guid.NewGuid().ToString("N"));

    public TempContent()
    {
        var real = Engine.Content.ContentLocator.Find();
        foreach (var dir in new[] { "crosspromo", "art/ui", "AppConfig/BackFill" })
            ContentCopy.CopyDir(Path.Combine(real, dir), Path.Combine(Root, dir));
        File.Copy(Path.Combine(real, "content.yaml"), Path.Combine(Root, "content.yaml"));
    }

    public string BackFill(string file) => Path.Combine(Root, "AppConfig", "BackFill", file);

    /// <summary>
    /// The values are joined into the JSON as they are, so names must be a complete JSON object
    /// such as { "en": "My app" }. With withGooglePlayLink false the record has only an App Store
    /// link, which gives a test an app with no link for the store that PromoScene configures.
    /// </summary>
    public void WriteRecord(string id, string appId, bool withGooglePlayLink = true, string? names = null)
    {
        var links = withGooglePlayLink
            ? "{ \"STORE_GOOGLEPLAY\": \"https://play.google.com/store/apps/details?id=com.studio." + appId + "\" }"
            : "{ \"STORE_APPSTORE\": \"https://apps.apple.com/app/" + appId + "\" }";
        File.WriteAllText(BackFill(id + ".json"),
            "{ \"AppId\": \"" + appId + "\", \"Links\": " + links + ", \"LocalizedAppName\": " + (names ?? "{ \"en\": \"Test " + appId + "\" }") + " }");
    }

    /// <summary>
    /// Writes a picture of one flat colour, so only its size matters. The file name needs its
    /// extension, since BackFill adds none.
    /// </summary>
    public void WritePng(string file, int w, int h)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(SKColors.HotPink);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(BackFill(file), data.ToArray());
    }

    public void Dispose()
    {
        // A file still held open, or a folder already gone, raises an IOException; it is swallowed
        // so that cleanup cannot fail a test that passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>The promotion view copied from its template into a headless scene, wired to fakes.</summary>
sealed class PromoScene : IDisposable
{
    public readonly EngineHost Host;
    public readonly FakeAdsService Ads = new();
    public readonly CrossPromoAdsView View;
    public readonly AppConfig Config;
    public RecordingUrlOpener Opener => (RecordingUrlOpener)Host.UrlOpener;

    public PromoScene(string[] promos, bool skippable = false, string language = "en-US", string? contentRoot = null,
        int width = 1080, int height = 1920, Rect? safeArea = null, bool draw = false, double step = 1.0 / 60)
    {
        Host = new EngineHost(HeadlessHost.Options(language: language, width: width, height: height, safeArea: safeArea, step: step,
            contentRoot: contentRoot, renderer: draw ? new Engine.Platform.OnDemandRenderBackend() : null)).EnterUntilDisposed();
        // The skippable flag and the promoted ids are both filed under STORE_GOOGLEPLAY; an entry
        // under another store would be a different dictionary key.
        Config = new AppConfig
        {
            AppId = "com.studio.dressup",
            MobileStoreConfigs = new() { [StoreId.STORE_GOOGLEPLAY] = new MobileStoreConfig { BackFill_skippableReward = skippable } },
            CrossPromoConfig = new CrossPromoConfig { AvailableCrossPromos = new() { [StoreId.STORE_GOOGLEPLAY] = promos.ToList() } },
        };
        var provider = AppConfigProvider.FromConfig(Config);
        var template = Host.Resources.LoadTemplate("crosspromo/CrossPromoView") ?? throw new InvalidOperationException("no view template");
        var copy = SceneObject.Instantiate(template);
        View = copy.GetComponent<CrossPromoAdsView>()!;
        // The view gets its ads service and the windows their config before the first Step, so
        // code run by that frame finds them set. Inactive windows are included, because a window
        // that is still hidden needs the config when it is shown later.
        View.Construct(Ads);
        foreach (var w in copy.GetComponentsInChildren<CrossPromoAdsWindow>(includeInactive: true)) w.appConfigProvider = provider;
        Host.Step();
    }

    /// <summary>
    /// Finds hidden windows too, and throws if no window has that name, so a misspelt name fails at
    /// once.
    /// </summary>
    public CrossPromoAdsWindow Window(string name) =>
        View.AdsWindows.First(w => w.name == name);

    public IEnumerable<CrossPromoAdsWindow> Active => View.AdsWindows.Where(w => w.sceneObject.activeInHierarchy);

    public void Dispose() => Host.Dispose();
}
