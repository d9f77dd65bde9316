/*
 * Checks which adapters IsRealAd counts as real ads and which ones the Google Play builder
 * returns, in what order. The first test works on plain instances from a table. The second starts
 * the service first, since the builder is handed the host's container, which is nullable until
 * then.
 */
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.ExternalCmds;

namespace Ads.Tests;

/// <summary>The Google Play adapter set and the real/fallback split the service relies on.</summary>
public sealed class AdapterSetTests : IDisposable
{
    readonly AdsHost _h = new();

    public void Dispose() => _h.Dispose();

    sealed class DerivedBackFill : ToviSubmodules.ToviCommon.AdsService.Implementations.BackFill.BackFillImplementation
    {
        public DerivedBackFill() : base(null) { }
    }

    /// <summary>
    /// The subclass of BackFillImplementation is listed to show that a derived fallback is refused
    /// too, so an exact type comparison would fail here. A null adapter counts as real.
    /// </summary>
    public static TheoryData<object?, bool> Kinds => new()
    {
        { new ToviSubmodules.ToviCommon.AdsService.Implementations.BackFill.BackFillImplementation(null), false },
        { new ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo.CrossPromoImplementation(null), false },
        { new DerivedBackFill(), false },
        { new FakeAdapter("Admob", "admob"), true },
        { null, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_the_cross_promotion_adapters_are_fallbacks(object? impl, bool real)
    {
        Assert.Equal(real, AdsImplementationKinds.IsRealAd((IAdsImplementation?)impl));
    }

    [Fact]
    public void Google_play_set_is_the_three_networks_then_the_fallback_and_building_makes_the_bridge()
    {
        var svc = _h.StartAdsService(AdsHost.Config());
        var builder = new AdsImplementationsSetBuilder();
        var list = builder.Build(null, _h.Container!);

        // Arrays compare element by element, so a changed order fails even when the same adapters
        // are present.
        Assert.Equal(new[] { "Admob", "Kidoz", "VideoAds", "BackFill" }, list.Select(i => i.ImplId).ToArray());
        Assert.Equal(new[] { "admob", "kidoz_standalone", "videoads_standalone", "backfill" }, list.Select(i => i.PriorityId).ToArray());
        Assert.True(_h.Container!.IsMade<IExternalCmdsService>());
        Assert.NotNull(builder.ExternalCmdsService);
        Assert.NotNull(svc);
    }
}
