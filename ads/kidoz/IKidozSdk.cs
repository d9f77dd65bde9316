namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    /// <summary>
    /// The Kidoz SDK as the adapter and its format scripts use it. Its notifications are events of the
    /// whole SDK carrying one text each: the two start events come on the main thread, the others on
    /// the SDK's own threads. The local stand-ins are one implementation; a vendor binding another.
    /// </summary>
    public interface IKidozSdk
    {
        /// <summary>The token is a credential: an implementation keeps it in memory only and never logs, shows or writes it.</summary>
        void Init(string publisherId, string securityToken);
        void LoadInterstitial(bool autoShow);
        void ShowInterstitial();
        void LoadRewarded(bool autoShow);
        void ShowRewarded();
        void LoadBanner(bool autoShow, KidozBannerPosition position);
        void ShowBanner();
        void HideBanner();

        event Action<string>? InitSuccess;
        event Action<string>? InitError;

        event Action<string>? InterstitialReady;
        event Action<string>? InterstitialLoadFailed;
        event Action<string>? InterstitialNoOffers;
        event Action<string>? InterstitialOpened;
        event Action<string>? InterstitialClosed;

        event Action<string>? RewardedReady;
        event Action<string>? RewardedLoadFailed;
        event Action<string>? RewardedNoOffers;
        event Action<string>? RewardedOpened;
        event Action<string>? RewardedClosed;
        event Action<string>? RewardedVideoStarted;
        /// <summary>The reward of the current show was earned.</summary>
        event Action<string>? RewardedDone;

        event Action<string>? BannerReady;
        event Action<string>? BannerLoadError;
        event Action<string>? BannerClosed;
        event Action<string>? BannerShowError;
        event Action<string>? BannerNoOffers;
    }

    /// <summary>Where the Kidoz banner can sit (no centre row).</summary>
    public enum KidozBannerPosition { TopCenter, BottomCenter, TopLeft, TopRight, BottomLeft, BottomRight }
}
