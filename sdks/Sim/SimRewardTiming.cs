namespace Sdks.Sim;

/// <summary>When a rewarded format reports the earned reward, relative to its closed report.</summary>
public enum SimRewardTiming
{
    /// <summary>When the countdown ends, before the close.</summary>
    [SimName("before")] BeforeClose,
    [SimName("after0.1")] After100ms,
    [SimName("after0.3")] After300ms,
    [SimName("never")] Never,
}
