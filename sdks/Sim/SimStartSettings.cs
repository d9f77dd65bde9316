namespace Sdks.Sim;

/// <summary>How a network's SDK start behaves.</summary>
internal sealed class SimStartSettings : SimGroup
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
