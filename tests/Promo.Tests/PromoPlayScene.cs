using Engine;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace Promo.Tests;

/// <summary>
/// The real play scene, from the real content folder and with its own composition root, on a
/// headless host with no ad network reachable: every ad shown is our own promotion.
/// </summary>
sealed class PromoPlayScene : PlaySceneHost
{
    public PromoPlayScene(string language = "en-US", Rect? safeArea = null, bool draw = false, double step = 1.0 / 60)
        : base(Options(width: 720, height: 1280, language: language, safeArea: safeArea, http: new OfflineHttp(), step: step, prefs: ReturningPlayer.Store(),
            renderer: draw ? new Engine.Platform.OnDemandRenderBackend() : null))
    {
    }

    public CrossPromoAdsView View => Host.Scene.FindComponent<CrossPromoAdsView>(includeInactive: true)!;
    public IEnumerable<CrossPromoAdsWindow> Active => View.AdsWindows.Where(w => w.sceneObject.activeInHierarchy);
}
