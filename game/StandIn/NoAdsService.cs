using System.Numerics;
using Engine.DI;
using Tovi_common.AdsService;

/// <summary>
/// Serves no ad: rewards answer false at once, interstitials close at once, no banner.
/// Stand-in until the framework's BootStrapInstaller is wired into the play scene; remove it then.
/// </summary>
public sealed class NoAdsService : IAdsService
{
    public event Action? OnBannerStateUpdated { add { } remove { } }
    public void ShowReward(Action<bool>? closeCallback) => closeCallback?.Invoke(false);
    public void ShowInterstitial(Action? closeCallback) => closeCallback?.Invoke();
    public void ShowBanners() { }
    public Vector2 GetBannerSize() => Vector2.Zero;
    public void Pause(AdsType adsType, object suspender) { }
    public void Resume(AdsType adsType, object suspender) { }
    public bool IsReadyForShow_RealAd(AdsType adsType) => false;
}

/// <summary>Binds the no-ad stand-in; replaced by the framework's BootStrapInstaller when it lands.</summary>
public class GameStandInInstaller : SceneInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        if (container.HasBinding<IAdsService>()) return;
        container.Bind<IAdsService>().To<NoAdsService>().FromNew().AsSingle();
    }
}
