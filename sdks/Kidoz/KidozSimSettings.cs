using Sdks.Sim;

namespace Sdks.Kidoz;

/// <summary>Share of loads per format that find no offer for the audience (the "no offers" event).</summary>
internal sealed class KidozNoOffersSettings : SimGroup
{
    [SimRange(0, 1)] public double interstitial;
    [SimRange(0, 1)] public double rewarded;
    [SimRange(0, 1)] public double banner;
    public string message = "No offers available for this audience.";
}

/// <summary>Settings key "kidoz": the network's start, its two full-screen formats and its banner.</summary>
[SimSection("kidoz")]
internal sealed class KidozSimSettings : SimNetworkSettings
{
    /// <summary>Text of the init error event (start.fail).</summary>
    public string initErrorMessage = "Invalid publisher id or security token.";
    /// <summary>Text of the init success event.</summary>
    public string initSuccessText = "Kidoz SDK " + KidozSdk.SDK_VERSION + " initialized";
    /// <summary>The SDK reports init success a second time, half a second after the first.</summary>
    public bool secondInitSuccess;
    public KidozNoOffersSettings noOffers = new();
    /// <summary>Share of banner shows that fail with the show error event.</summary>
    [SimRange(0, 1)] public double bannerShowFailRate;
    public string bannerShowError = "The banner could not be shown.";
    /// <summary>After each full-screen show the SDK loads the next ad by itself and reports it ready this many seconds later (none: only when asked).</summary>
    [SimRange(0, 3600)] public double? readyBySelfSeconds;
}
