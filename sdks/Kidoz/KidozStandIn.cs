namespace Sdks.Kidoz;

/// <summary>The simulated Kidoz network (see sdks/README.md).</summary>
public sealed class KidozStandIn : IKidozBackend
{
    public void Init(string publisherId, string securityToken) { }
    public void LoadInterstitial(bool autoShow) { }
    public void ShowInterstitial() { }
    public void LoadRewarded(bool autoShow) { }
    public void ShowRewarded() { }
    public void LoadBanner(bool autoShow, KidozBannerPosition position) { }
    public void ShowBanner() { }
    public void HideBanner() { }
}
