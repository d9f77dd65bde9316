namespace Sdks.Sim;

/// <summary>What most network sections share: the start, the two common full-screen formats and the banner.</summary>
internal abstract class SimNetworkSettings : SimGroup
{
    public SimStartSettings start = new();
    public SimFullScreenSettings interstitial = new(countdownSeconds: 5);
    public SimFullScreenSettings rewarded = new(countdownSeconds: 8);
    public SimBannerSettings banner = new();
}
