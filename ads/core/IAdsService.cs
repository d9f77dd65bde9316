using System.Numerics;

namespace Tovi_common.AdsService
{
    /// <summary>The ads service as the game and the cross-promotion view see it.</summary>
    public interface IAdsService
    {
        /// <summary>Raised whenever a banner is put on screen, taken away or replaced by another adapter's.</summary>
        event Action OnBannerStateUpdated;

        /// <summary>closeCallback(true) when the reward was earned; called once, at once with false when nothing can be shown.</summary>
        void ShowReward(Action<bool>? closeCallback);

        /// <summary>closeCallback is called once: after the ad closed, or at once when none is shown.</summary>
        void ShowInterstitial(Action? closeCallback);

        /// <summary>The game's general permission for banners.</summary>
        void ShowBanners();

        /// <summary>Screen-pixel size of the banner on screen; (0, 0) when there is none.</summary>
        Vector2 GetBannerSize();

        /// <summary>Holds back a format on behalf of suspender (compared by identity).</summary>
        void Pause(AdsType adsType, object suspender);

        /// <summary>Releases suspender's hold; the format runs again once nobody holds it.</summary>
        void Resume(AdsType adsType, object suspender);

        /// <summary>A real network (not a fallback) has an ad of this format ready.</summary>
        bool IsReadyForShow_RealAd(AdsType adsType);
    }
}
