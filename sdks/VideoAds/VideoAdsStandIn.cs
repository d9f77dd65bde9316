namespace Sdks.VideoAds;

/// <summary>The simulated VideoAds network (see sdks/README.md).</summary>
public sealed class VideoAdsStandIn : IVideoAdsBackend
{
    public string Version => "4.12.0";
    public bool IsInitialized => false;
    public void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener? listener) { }
    public void Load(string placementId, IVideoAdsLoadListener? listener) { }
    public void Show(string placementId, IVideoAdsShowListener? listener) { }
    public void SetBannerPosition(VideoAdsBannerPosition position) { }
    public void LoadBanner(string placementId, VideoAdsBannerLoadOptions options) { }
    public void ShowBanner(string placementId, VideoAdsBannerShowOptions options) { }
    public void HideBanner(bool destroy) { }
}
