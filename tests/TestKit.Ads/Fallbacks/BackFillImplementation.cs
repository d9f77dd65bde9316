using ToviSubmodules.ToviCommon.AdsService;

namespace TestKit.Fallbacks;

/// <summary>Stands in for the cross-promotion adapter: the service tells fallbacks apart by the interface they implement.</summary>
internal sealed class BackFillImplementation : FakeAdapter, IFallbackAdsImplementation
{
    public BackFillImplementation() : base("BackFill", "backfill") { }
}
