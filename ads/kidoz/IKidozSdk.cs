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
        /// <summary>Loads an interstitial; with autoShow it is shown as soon as it is ready.</summary>
        void LoadInterstitial(bool autoShow);
        /// <summary>Shows the loaded interstitial.</summary>
        void ShowInterstitial();
        /// <summary>Loads a rewarded ad; with autoShow it is shown as soon as it is ready.</summary>
        void LoadRewarded(bool autoShow);
        /// <summary>Shows the loaded rewarded ad.</summary>
        void ShowRewarded();
        /// <summary>Loads the banner at a position; with autoShow it is shown as soon as it is ready.</summary>
        void LoadBanner(bool autoShow, KidozBannerPosition position);
        /// <summary>Puts the loaded banner on screen.</summary>
        void ShowBanner();
        /// <summary>Takes the banner off screen.</summary>
        void HideBanner();

        /// <summary>The SDK started.</summary>
        event Action<string>? InitSuccess;
        /// <summary>The SDK could not start; the text says why.</summary>
        event Action<string>? InitError;

        /// <summary>An interstitial is loaded.</summary>
        event Action<string>? InterstitialReady;
        /// <summary>The interstitial load failed.</summary>
        event Action<string>? InterstitialLoadFailed;
        /// <summary>The network has no interstitial to give now.</summary>
        event Action<string>? InterstitialNoOffers;
        /// <summary>The interstitial covers the screen.</summary>
        event Action<string>? InterstitialOpened;
        /// <summary>The interstitial was closed.</summary>
        event Action<string>? InterstitialClosed;

        /// <summary>A rewarded ad is loaded.</summary>
        event Action<string>? RewardedReady;
        /// <summary>The rewarded load failed.</summary>
        event Action<string>? RewardedLoadFailed;
        /// <summary>The network has no rewarded ad to give now.</summary>
        event Action<string>? RewardedNoOffers;
        /// <summary>The rewarded ad covers the screen.</summary>
        event Action<string>? RewardedOpened;
        /// <summary>The rewarded ad was closed.</summary>
        event Action<string>? RewardedClosed;
        /// <summary>The rewarded ad's video began to play.</summary>
        event Action<string>? RewardedVideoStarted;
        /// <summary>The reward of the current show was earned.</summary>
        event Action<string>? RewardedDone;

        /// <summary>The banner is loaded.</summary>
        event Action<string>? BannerReady;
        /// <summary>The banner load failed.</summary>
        event Action<string>? BannerLoadError;
        /// <summary>The banner was taken off screen.</summary>
        event Action<string>? BannerClosed;
        /// <summary>The banner could not be shown.</summary>
        event Action<string>? BannerShowError;
        /// <summary>The network has no banner to give now.</summary>
        event Action<string>? BannerNoOffers;
    }

    /// <summary>Where the Kidoz banner can sit (no centre row).</summary>
    public enum KidozBannerPosition
    {
        /// <summary>Top edge, centred.</summary>
        TopCenter,
        /// <summary>Bottom edge, centred.</summary>
        BottomCenter,
        /// <summary>Top left corner.</summary>
        TopLeft,
        /// <summary>Top right corner.</summary>
        TopRight,
        /// <summary>Bottom left corner.</summary>
        BottomLeft,
        /// <summary>Bottom right corner.</summary>
        BottomRight,
    }
}
