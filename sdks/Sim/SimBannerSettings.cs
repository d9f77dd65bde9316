namespace Sdks.Sim;

/// <summary>The banner of one network.</summary>
internal sealed class SimBannerSettings : SimGroup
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
