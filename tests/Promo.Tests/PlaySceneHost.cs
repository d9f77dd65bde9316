using Engine;
using Engine.Content;
using Engine.DI;
using Engine.Services;
using Engine.UI;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

/// <summary>
/// The real play scene, from the real content folder and with its own composition root, on a
/// headless host with no ad network reachable: every ad shown is our own promotion.
/// </summary>
sealed class PlaySceneHost : IDisposable
{
    public readonly EngineHost Host;

    public PlaySceneHost(string language = "en-US", Rect? safeArea = null, bool draw = false, double step = 1.0 / 60)
    {
        // Scene files name components; the loader only sees assemblies already loaded.
        _ = typeof(GameDressUp).Assembly;
        var device = new DeviceInfo { screenWidth = 720, screenHeight = 1280, language = language, safeAreaOverride = safeArea };
        Host = new EngineHost(new HostOptions
        {
            Device = device,
            ContentRoot = ContentLocator.Find(),
            HttpHandler = new OfflineHttp(),
            FixedStep = step,
            Backends = draw ? Engine.Platform.HeadlessBackend.Create(device, new OnDemandRenderer()) : null,
        });
        var roots = SceneLoader.LoadSceneResource("scenes/Play", Host.Resources);
        Host.NewScene("scenes/Play");
        // Nothing is patched: a scene without the framework's installer has no ads and fails here.
        Assert.Contains(roots, r => r.GetComponentsInChildren<TestAds.Core.BootStrapInstaller>(true).Length > 0);
        SceneStarter.Start(Host, roots);
    }

    public CrossPromoAdsView View => Host.Scene.FindComponent<CrossPromoAdsView>(includeInactive: true)!;
    public IEnumerable<CrossPromoAdsWindow> Active => View.AdsWindows.Where(w => w.sceneObject.activeInHierarchy);

    public void Tap(string name) => Tap(SceneObject.Find(name) ?? throw new InvalidOperationException("no object " + name));

    public void Tap(SceneObject target)
    {
        Assert.True(UiLocator.TryGetScreenCenter(target, out var p), target.name + " is not on screen");
        Host.TapAt(p);
    }

    public void Dispose() => Host.Dispose();
}
