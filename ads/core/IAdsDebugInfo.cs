namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>What the developer panel reads from the ads service: the live lists, not copies.</summary>
    internal interface IAdsDebugInfo
    {
        List<IAdsImplementation> Implementations { get; }
        List<IAdsImplementation> ImplementationsToTrack { get; }
    }
}
