using Sdks.Sim;

namespace Sdks.VideoAds;

/// <summary>How a VideoAds start is seen by the game.</summary>
internal enum VideoAdsStartReport
{
    /// <summary>The listener reports the start and the "is initialised" flag turns true.</summary>
    [SimName("listener")] Listener,
    /// <summary>Only the flag turns true; the listener says nothing (the game's poll must see it).</summary>
    [SimName("poll")] PollOnly,
}

/// <summary>Completion state a closed VideoAds show reports.</summary>
public enum VideoAdsCompletionSetting
{
    /// <summary>Completed when the countdown ran out before the close, skipped otherwise.</summary>
    [SimName("auto")] Auto,
    /// <summary>Always completed.</summary>
    [SimName("completed")] Completed,
    /// <summary>Always skipped.</summary>
    [SimName("skipped")] Skipped,
    /// <summary>The third state, which tells neither.</summary>
    [SimName("unknown")] Unknown,
}

/// <summary>Settings key "videoads": the network's start, its two full-screen formats and its banner.</summary>
[SimSection("videoads")]
internal sealed class VideoAdsSimSettings : SimNetworkSettings
{
    /// <summary>The SDK's version text.</summary>
    public string version = "4.12.0";
    public VideoAdsStartReport startReport = VideoAdsStartReport.Listener;
    /// <summary>Error kind and message of a failed start (start.fail).</summary>
    public VideoAdsInitError initError = VideoAdsInitError.InternalError;
    public string initErrorMessage = "The game id could not be verified.";
    /// <summary>After a failed start, the SDK comes up by itself this many seconds later (only the flag tells).</summary>
    [SimRange(0, 3600)] public double? upAfterFailSeconds;
    /// <summary>Placements the network knows; any other fails to load with InvalidArgument.</summary>
    public string interstitialPlacement = "Interstitial_Android";
    public string rewardedPlacement = "Rewarded_Android";
    public string bannerPlacement = "Banner_Android";
    /// <summary>Error kind of a load that brings no ad (the message is the format's loadError).</summary>
    public VideoAdsLoadError loadErrorKind = VideoAdsLoadError.NoFill;
    /// <summary>Error kind of a show that fails (the message is the format's showError).</summary>
    public VideoAdsShowError showErrorKind = VideoAdsShowError.VideoPlayerError;
    /// <summary>The completion state of shows of both formats.</summary>
    public VideoAdsCompletionSetting completion = VideoAdsCompletionSetting.Auto;
}
