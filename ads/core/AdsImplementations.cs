using Engine.DI;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;

namespace ToviSubmodules.ToviAds.AdsService.Implementations
{
    /// <summary>Makes the network adapters the build carries, in built order: AdMob, Kidoz, VideoAds.</summary>
    internal static class AdsImplementations
    {
        /// <summary>The networks of this build, one small factory each, in the order of the adapter set.</summary>
        static readonly Func<DiContainer, IAdsImplementation>[] s_networks =
        {
            container => new AdmobImplementation(container),
            container => new KidozImplementation(container),
            container => new VideoAdsImplementation(container),
        };

        public static IAdsImplementation[] Create(DiContainer container)
        {
            var list = new IAdsImplementation[s_networks.Length];
            for (int i = 0; i < s_networks.Length; i++) list[i] = s_networks[i](container);
            return list;
        }
    }
}

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>Marks the publisher's own cross-promotion adapters, which stand in when no network has an ad.</summary>
    internal interface IFallbackAdsImplementation : IAdsImplementation
    {
    }

    /// <summary>Which adapters are real networks and which are the publisher's own cross-promotion.</summary>
    internal static class AdsImplementationKinds
    {
        /// <summary>False for the fallback adapters; an absent adapter counts as real.</summary>
        public static bool IsRealAd(IAdsImplementation? impl) => impl is not IFallbackAdsImplementation;
    }
}
