using Engine.DI;

namespace ToviSubmodules.ToviAds.AdsService.Implementations
{
    /// <summary>
    /// Makes the network adapters, in priority-free built order: AdMob, Kidoz, VideoAds. Each network
    /// folder supplies its step by implementing the matching partial method; a network not built yet
    /// simply contributes nothing.
    /// </summary>
    public static partial class AdsImplementations
    {
        public static IAdsImplementation[] Create(DiContainer container)
        {
            var list = new List<IAdsImplementation>(3);
            CreateAdmob(container, list);
            CreateKidoz(container, list);
            CreateVideoAds(container, list);
            return list.ToArray();
        }

        static partial void CreateAdmob(DiContainer container, List<IAdsImplementation> into);
        static partial void CreateKidoz(DiContainer container, List<IAdsImplementation> into);
        static partial void CreateVideoAds(DiContainer container, List<IAdsImplementation> into);
    }
}

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>Which adapters are real networks and which are the publisher's own cross-promotion.</summary>
    public static class AdsImplementationKinds
    {
        static readonly string[] s_fallbackTypeNames = { "BackFillImplementation", "CrossPromoImplementation" };

        /// <summary>False for the cross-promotion adapters and anything derived from them; an absent adapter counts as real.</summary>
        public static bool IsRealAd(IAdsImplementation? impl)
        {
            if (impl == null) return true;
            // Matched by class name so the core does not depend on the cross-promotion code.
            for (var t = impl.GetType(); t != null && t != typeof(object); t = t.BaseType)
            {
                var name = t.Name;
                for (int i = 0; i < s_fallbackTypeNames.Length; i++)
                    if (name == s_fallbackTypeNames[i]) return false;
            }
            return true;
        }
    }
}
