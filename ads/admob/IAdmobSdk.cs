using Engine.Services;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>
    /// The AdMob SDK and its consent SDK as the adapter and its format scripts use them: nothing more.
    /// The local stand-ins are one implementation; a binding to the vendor's SDK is another. Every
    /// answer and report may come on a thread of the SDK; the callers hand them to the main thread.
    /// </summary>
    public interface IAdmobSdk
    {
        /// <summary>The global request settings every later request carries.</summary>
        void SetRequestConfiguration(AdmobRequestConfiguration? configuration);

        /// <summary>Starts the SDK; <paramref name="onComplete"/> is its completion report (its status is not examined).</summary>
        void Start(Action onComplete);

        /// <summary>The network's consent SDK (the adapter reads its status; the consent flow drives it).</summary>
        IAdmobConsentSdk Consent { get; }

        /// <summary>One answer per load: the loaded ad, or none and the load error.</summary>
        void LoadInterstitial(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);
        /// <summary>Loads a rewarded ad; one answer, as for <see cref="LoadInterstitial"/>.</summary>
        void LoadRewarded(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);
        /// <summary>Loads a rewarded interstitial; one answer, as for <see cref="LoadInterstitial"/>.</summary>
        void LoadRewardedInterstitial(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);
        /// <summary>Loads an app-open ad for the screen orientation; one answer, as for <see cref="LoadInterstitial"/>.</summary>
        void LoadAppOpen(string? adUnitId, ScreenOrientation orientation, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);

        /// <summary>The application went to the background or came back.</summary>
        event Action<AdmobAppState>? AppStateChanged;

        /// <summary>The network's anchored adaptive banner size at a width in density-independent pixels.</summary>
        AdmobAdSize AnchoredAdaptiveBannerSize(int widthDp, ScreenOrientation orientation);

        /// <summary>Makes a banner view of this size at this screen position; it loads when asked (<see cref="IAdmobBannerView.LoadAd"/>).</summary>
        IAdmobBannerView CreateBannerView(string? adUnitId, AdmobAdSize size, AdmobAdPosition position);
    }

    /// <summary>A loaded full-screen ad: held from its load until destroyed.</summary>
    public interface IAdmobAd
    {
        /// <summary>The ad covers the screen.</summary>
        event Action? OnAdFullScreenContentOpened;
        /// <summary>The ad could not be shown.</summary>
        event Action<AdmobError>? OnAdFullScreenContentFailed;
        /// <summary>The player closed the ad.</summary>
        event Action? OnAdFullScreenContentClosed;

        /// <summary>The ad can still be shown (it has not expired or been shown).</summary>
        bool CanShowAd();

        /// <summary>Shows the ad; the rewarded formats pass <paramref name="onEarnedReward"/>, the earned-reward report.</summary>
        void Show(Action? onEarnedReward);

        /// <summary>Frees the ad; it is not used again.</summary>
        void Destroy();
    }

    /// <summary>A banner view, made at a size and a screen position.</summary>
    public interface IAdmobBannerView
    {
        /// <summary>The size the view was made at.</summary>
        AdmobAdSize Size { get; }

        /// <summary>A banner was loaded into the view.</summary>
        event Action? OnBannerAdLoaded;
        /// <summary>The load failed; the view stays empty.</summary>
        event Action<AdmobError>? OnBannerAdLoadFailed;
        /// <summary>A tap on the banner opened full-screen content.</summary>
        event Action? OnAdFullScreenContentOpened;
        /// <summary>That full-screen content was closed.</summary>
        event Action? OnAdFullScreenContentClosed;
        /// <summary>Paid report, the value in micro-units (not read).</summary>
        event Action<long>? OnAdPaid;

        /// <summary>Loads a banner into the view with this request.</summary>
        void LoadAd(AdmobAdRequest? request);
        /// <summary>Puts the view on screen.</summary>
        void Show();
        /// <summary>Takes the view off screen; it keeps its banner.</summary>
        void Hide();
        /// <summary>Frees the view; it is not used again.</summary>
        void Destroy();
        /// <summary>The view's width in screen pixels.</summary>
        float GetWidthInPixels();
        /// <summary>The view's height in screen pixels.</summary>
        float GetHeightInPixels();
    }

    /// <summary>An error the network reports; only its message is read.</summary>
    public sealed record AdmobError(int Code, string Message);

    /// <summary>One ad request: text extras in the order they were added.</summary>
    public sealed class AdmobAdRequest
    {
        readonly List<KeyValuePair<string, string>> _extras = new();

        /// <summary>The extras added so far, in order.</summary>
        public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

        /// <summary>Adds a text extra; returns this request, for chaining.</summary>
        public AdmobAdRequest AddExtra(string key, string value)
        {
            _extras.Add(new(key, value));
            return this;
        }
    }

    /// <summary>Global request settings: the child-directed tag (null leaves it unspecified) and the test devices.</summary>
    public sealed record AdmobRequestConfiguration(bool? ChildDirected, IReadOnlyList<string> TestDeviceIds);

    /// <summary>A banner size in density-independent pixels.</summary>
    public readonly record struct AdmobAdSize(int Width, int Height);

    /// <summary>Where on the screen a banner view sits.</summary>
    public enum AdmobAdPosition
    {
        /// <summary>Top edge, centred.</summary>
        Top,
        /// <summary>Top left corner.</summary>
        TopLeft,
        /// <summary>Top right corner.</summary>
        TopRight,
        /// <summary>Bottom edge, centred.</summary>
        Bottom,
        /// <summary>Bottom left corner.</summary>
        BottomLeft,
        /// <summary>Bottom right corner.</summary>
        BottomRight,
        /// <summary>The middle of the screen.</summary>
        Center,
    }

    /// <summary>Whether the application is in front of the player.</summary>
    public enum AdmobAppState
    {
        /// <summary>The application came back to the foreground.</summary>
        Foreground,
        /// <summary>The application went to the background.</summary>
        Background,
    }

    /// <summary>The consent SDK's status: printed "Unknown", "NotRequired", "Required", "Obtained".</summary>
    public enum AdmobConsentStatus
    {
        /// <summary>Not yet determined.</summary>
        Unknown,
        /// <summary>No consent is needed where the player is.</summary>
        NotRequired,
        /// <summary>Consent is needed and not yet given.</summary>
        Required,
        /// <summary>The player answered the consent form.</summary>
        Obtained,
    }
}
