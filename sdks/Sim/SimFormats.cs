namespace Sdks.Sim;

/// <summary>How a network's SDK start behaves.</summary>
public sealed class SimStartSettings : SimGroup
{
    /// <summary>Seconds from the start call to its completion report.</summary>
    [SimRange(0, 3600)] public double latency = 0.3;
    /// <summary>The completion reports a failed start (the ads still load, as on a phone).</summary>
    public bool fail;
    /// <summary>The start never completes.</summary>
    public bool never;
    /// <summary>The completion is reported a second time, half a second after the first.</summary>
    public bool secondCompletion;
    /// <summary>VideoAds and Kidoz: the start is reported on the SDK's thread instead of the main thread.</summary>
    public bool reportOffMainThread;
}

/// <summary>When a rewarded format reports the earned reward, relative to its closed report.</summary>
public enum SimRewardTiming
{
    /// <summary>When the countdown ends, before the close.</summary>
    [SimName("before")] BeforeClose,
    [SimName("after0.1")] After100ms,
    [SimName("after0.3")] After300ms,
    [SimName("never")] Never,
}

/// <summary>One full-screen format of one network.</summary>
public sealed class SimFullScreenSettings : SimGroup
{
    public SimFullScreenSettings() { }
    public SimFullScreenSettings(double countdownSeconds) { this.countdownSeconds = countdownSeconds; }

    /// <summary>Seconds from a load request to its answer.</summary>
    [SimRange(0, 3600)] public double loadLatency = 0.5;
    /// <summary>Share of loads that bring an ad (drawn from the seeded stream of this format).</summary>
    [SimRange(0, 1)] public double fillRate = 1;
    /// <summary>Message of a load that brings no ad.</summary>
    public string loadError = "No fill.";
    /// <summary>Share of shows that fail to open.</summary>
    [SimRange(0, 1)] public double showFailRate = 0;
    public string showError = "The ad could not be shown.";
    /// <summary>Seconds from a show, a close or a reward to its report.</summary>
    [SimRange(0, 60)] public double reportLatency = 0.05;
    /// <summary>Length of the ad's countdown; a rewarded ad earns when it ends.</summary>
    [SimRange(0, 3600)] public double countdownSeconds = 5;
    /// <summary>The simulated player taps close after this many seconds on screen; none waits for a real tap.</summary>
    [SimRange(0, 3600)] public double? closeAfterSeconds;
    /// <summary>When the earned reward is reported (rewarded formats only).</summary>
    public SimRewardTiming reward = SimRewardTiming.BeforeClose;
    /// <summary>The closed report is sent twice.</summary>
    public bool secondClose;
    /// <summary>Seconds between the two closed reports of <see cref="secondClose"/>; 0 sends both in the same frame.</summary>
    [SimRange(0, 60)] public double secondCloseDelay = 0.05;
    /// <summary>The ad goes away on close but its closed report never comes.</summary>
    public bool neverCloses;
    /// <summary>The opened report comes after the closed one (closed before opened).</summary>
    public bool openedAfterClosed;
    /// <summary>Every loaded report is sent twice.</summary>
    public bool duplicateLoaded;
    /// <summary>A load asked for while another load of the format is still pending is answered with an error.</summary>
    public bool failLoadWhilePending;
    /// <summary>A loaded ad expires this many seconds after its load: it can no longer be shown (none: never).</summary>
    [SimRange(0, 86400)] public double? expiresAfterSeconds;
}

/// <summary>The banner of one network.</summary>
public sealed class SimBannerSettings : SimGroup
{
    [SimRange(0, 3600)] public double loadLatency = 0.5;
    [SimRange(0, 1)] public double fillRate = 1;
    public string loadError = "No fill.";
    /// <summary>This many first loads fail whatever the fill rate.</summary>
    [SimRange(0, 1000000)] public int failFirstLoads;
    /// <summary>Seconds between two refreshes of a loaded banner's content.</summary>
    [SimRange(1, 3600)] public double refreshSeconds = 30;
    /// <summary>Share of refreshes that fail (the banner keeps its content).</summary>
    [SimRange(0, 1)] public double refreshFailRate = 0;
    /// <summary>Every refresh is reported as a new load to the game (not only the first load).</summary>
    public bool reportRefreshes;
}

/// <summary>What most network sections share: the start, the two common full-screen formats and the banner.</summary>
public abstract class SimNetworkSettings : SimGroup
{
    public SimStartSettings start = new();
    public SimFullScreenSettings interstitial = new(countdownSeconds: 5);
    public SimFullScreenSettings rewarded = new(countdownSeconds: 8);
    public SimBannerSettings banner = new();
}
