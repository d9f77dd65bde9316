namespace Sdks.Sim;

/// <summary>When a rewarded format reports the earned reward, relative to its closed report.</summary>
public enum SimRewardTiming
{
    /// <summary>When the countdown ends, before the close.</summary>
    [SimName("before")] BeforeClose,
    /// <summary>0.1 s after the close.</summary>
    [SimName("after0.1")] After100ms,
    /// <summary>0.3 s after the close.</summary>
    [SimName("after0.3")] After300ms,
    /// <summary>Never: the reward is lost.</summary>
    [SimName("never")] Never,
}
