namespace ToviSubmodules.ToviCommon.AdsService.Implementations
{
    /// <summary>Marker base for placeholder adapters; the developer panel makes no buttons for them.</summary>
    internal abstract class ADummyAdsImplementation
    {
    }
}
