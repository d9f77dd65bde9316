/*
 * Fills in the partial method that adds the VideoAds network, built from the container, to the
 * given list.
 */
using Engine.DI;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;

namespace ToviSubmodules.ToviAds.AdsService.Implementations
{
    public static partial class AdsImplementations
    {
        static partial void CreateVideoAds(DiContainer container, List<IAdsImplementation> into) => into.Add(new VideoAdsImplementation(container));
    }
}
