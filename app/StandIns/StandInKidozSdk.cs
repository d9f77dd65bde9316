/*
 * Passes the adapter's Kidoz calls on to the static members of Sim.KidozSdk and hooks the
 * adapter's handlers onto that class's static events. The object holds no state of its own, so two
 * instances drive the same SDK and share its subscribers. Requests go in through the methods and
 * outcomes come back through the events, so a caller should subscribe before it makes the request
 * it wants to hear about. Only the banner position is translated on the way, because the two sides
 * declare separate enums.
 */
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using Sim = Sdks.Kidoz;

namespace ToviSubmodules.ToviCommon.StandIns
{
    /// <summary>The Kidoz adapter's SDK on the local stand-in (its events are the running host's).</summary>
    internal sealed class StandInKidozSdk : IKidozSdk
    {
        public void Init(string publisherId, string securityToken) => Sim.KidozSdk.Init(publisherId, securityToken);
        /// <summary>
        /// The flag is handed on untouched; nothing here calls ShowInterstitial after a load, so
        /// showing on arrival is left to the SDK behind.
        /// </summary>
        public void LoadInterstitial(bool autoShow) => Sim.KidozSdk.LoadInterstitial(autoShow);
        public void ShowInterstitial() => Sim.KidozSdk.ShowInterstitial();
        public void LoadRewarded(bool autoShow) => Sim.KidozSdk.LoadRewarded(autoShow);
        public void ShowRewarded() => Sim.KidozSdk.ShowRewarded();
        /// <summary>
        /// The position has to go through Position first: the two KidozBannerPosition types share a
        /// name but are unrelated to the compiler.
        /// </summary>
        public void LoadBanner(bool autoShow, KidozBannerPosition position) => Sim.KidozSdk.LoadBanner(autoShow, Position(position));
        public void ShowBanner() => Sim.KidozSdk.ShowBanner();
        public void HideBanner() => Sim.KidozSdk.HideBanner();

        /// <summary>
        /// Matches by member name, not by number, so the two enums may order their members
        /// differently. Whatever has no arm of its own falls to BottomCenter instead of throwing: a
        /// cast such as (KidozBannerPosition)99 gives BottomCenter, and so would a newly added
        /// member until it gets an arm here.
        /// </summary>
        public static Sim.KidozBannerPosition Position(KidozBannerPosition p) => p switch
        {
            KidozBannerPosition.TopCenter => Sim.KidozBannerPosition.TopCenter,
            KidozBannerPosition.TopLeft => Sim.KidozBannerPosition.TopLeft,
            KidozBannerPosition.TopRight => Sim.KidozBannerPosition.TopRight,
            KidozBannerPosition.BottomLeft => Sim.KidozBannerPosition.BottomLeft,
            KidozBannerPosition.BottomRight => Sim.KidozBannerPosition.BottomRight,
            _ => Sim.KidozBannerPosition.BottomCenter,
        };

        /// <summary>
        /// The accessors store nothing here: the handler lands directly on the static event. It
        /// therefore outlives this object until it is removed with an equal delegate, and this
        /// class cannot raise the event itself.
        /// </summary>
        public event Action<string>? InitSuccess { add => Sim.KidozSdk.initSuccess += value; remove => Sim.KidozSdk.initSuccess -= value; }
        public event Action<string>? InitError { add => Sim.KidozSdk.initError += value; remove => Sim.KidozSdk.initError -= value; }
        public event Action<string>? InterstitialReady { add => Sim.KidozSdk.interstitialReady += value; remove => Sim.KidozSdk.interstitialReady -= value; }
        public event Action<string>? InterstitialLoadFailed { add => Sim.KidozSdk.interstitialLoadFailed += value; remove => Sim.KidozSdk.interstitialLoadFailed -= value; }
        /// <summary>
        /// Forwarded as an event of its own, so a handler on InterstitialLoadFailed is not attached
        /// to this one; a caller that treats both as a failed load must subscribe to both.
        /// </summary>
        public event Action<string>? InterstitialNoOffers { add => Sim.KidozSdk.interstitialNoOffers += value; remove => Sim.KidozSdk.interstitialNoOffers -= value; }
        public event Action<string>? InterstitialOpened { add => Sim.KidozSdk.interstitialOpened += value; remove => Sim.KidozSdk.interstitialOpened -= value; }
        public event Action<string>? InterstitialClosed { add => Sim.KidozSdk.interstitialClosed += value; remove => Sim.KidozSdk.interstitialClosed -= value; }
        public event Action<string>? RewardedReady { add => Sim.KidozSdk.rewardedReady += value; remove => Sim.KidozSdk.rewardedReady -= value; }
        public event Action<string>? RewardedLoadFailed { add => Sim.KidozSdk.rewardedLoadFailed += value; remove => Sim.KidozSdk.rewardedLoadFailed -= value; }
        public event Action<string>? RewardedNoOffers { add => Sim.KidozSdk.rewardedNoOffers += value; remove => Sim.KidozSdk.rewardedNoOffers -= value; }
        public event Action<string>? RewardedOpened { add => Sim.KidozSdk.rewardedOpened += value; remove => Sim.KidozSdk.rewardedOpened -= value; }
        public event Action<string>? RewardedClosed { add => Sim.KidozSdk.rewardedClosed += value; remove => Sim.KidozSdk.rewardedClosed -= value; }
        public event Action<string>? RewardedVideoStarted { add => Sim.KidozSdk.rewardedVideoStarted += value; remove => Sim.KidozSdk.rewardedVideoStarted -= value; }
        public event Action<string>? RewardedDone { add => Sim.KidozSdk.rewardedDone += value; remove => Sim.KidozSdk.rewardedDone -= value; }
        public event Action<string>? BannerReady { add => Sim.KidozSdk.bannerReady += value; remove => Sim.KidozSdk.bannerReady -= value; }
        public event Action<string>? BannerLoadError { add => Sim.KidozSdk.bannerLoadError += value; remove => Sim.KidozSdk.bannerLoadError -= value; }
        public event Action<string>? BannerClosed { add => Sim.KidozSdk.bannerClosed += value; remove => Sim.KidozSdk.bannerClosed -= value; }
        public event Action<string>? BannerShowError { add => Sim.KidozSdk.bannerShowError += value; remove => Sim.KidozSdk.bannerShowError -= value; }
        public event Action<string>? BannerNoOffers { add => Sim.KidozSdk.bannerNoOffers += value; remove => Sim.KidozSdk.bannerNoOffers -= value; }
    }
}
