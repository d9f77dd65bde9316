namespace Ads.Tests.Support.Fallbacks;

/// <summary>Stands in for the cross-promotion adapter: the service tells fallbacks apart by this class name.</summary>
public sealed class BackFillImplementation : FakeAdapter
{
    public BackFillImplementation() : base("BackFill", "backfill") { }
}
