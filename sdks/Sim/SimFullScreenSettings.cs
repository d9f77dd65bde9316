namespace Sdks.Sim;

/// <summary>One full-screen format of one network.</summary>
public sealed class SimFullScreenSettings : SimGroup
{
    /// <summary>The defaults.</summary>
    public SimFullScreenSettings() { }
    /// <summary>The defaults with a countdown of this length.</summary>
    public SimFullScreenSettings(double countdownSeconds) { this.countdownSeconds = countdownSeconds; }

    /// <summary>Seconds from a load request to its answer.</summary>
    [SimRange(0, 3600)] public double loadLatency = 0.5;
    /// <summary>Share of loads that bring an ad (drawn from the seeded stream of this format).</summary>
    [SimRange(0, 1)] public double fillRate = 1;
    /// <summary>Message of a load that brings no ad.</summary>
    public string loadError = "No fill.";
    /// <summary>Share of shows that fail to open.</summary>
    [SimRange(0, 1)] public double showFailRate = 0;
    /// <summary>Message of a show that fails to open.</summary>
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
