/*
 * Fills in the partial hook that adds a Kidoz adapter, built from the container, to the caller's
 * list.
 */
using Engine.DI;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;

namespace ToviSubmodules.ToviAds.AdsService.Implementations
{
    public static partial class AdsImplementations
    {
        static partial void CreateKidoz(DiContainer container, List<IAdsImplementation> into) => into.Add(new KidozImplementation(container));
    }
}
