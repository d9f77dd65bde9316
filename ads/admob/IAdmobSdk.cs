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
        void LoadRewarded(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);
        void LoadRewardedInterstitial(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);
        void LoadAppOpen(string? adUnitId, ScreenOrientation orientation, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer);

        /// <summary>The application went to the background or came back.</summary>
        event Action<AdmobAppState>? AppStateChanged;

        /// <summary>The network's anchored adaptive banner size at a width in density-independent pixels.</summary>
        AdmobAdSize AnchoredAdaptiveBannerSize(int widthDp, ScreenOrientation orientation);

        IAdmobBannerView CreateBannerView(string? adUnitId, AdmobAdSize size, AdmobAdPosition position);
    }

    /// <summary>A loaded full-screen ad: held from its load until destroyed.</summary>
    public interface IAdmobAd
    {
        event Action? OnAdFullScreenContentOpened;
        event Action<AdmobError>? OnAdFullScreenContentFailed;
        event Action? OnAdFullScreenContentClosed;

        bool CanShowAd();

        /// <summary>Shows the ad; the rewarded formats pass <paramref name="onEarnedReward"/>, the earned-reward report.</summary>
        void Show(Action? onEarnedReward);

        void Destroy();
    }

    /// <summary>A banner view, made at a size and a screen position.</summary>
    public interface IAdmobBannerView
    {
        AdmobAdSize Size { get; }

        event Action? OnBannerAdLoaded;
        event Action<AdmobError>? OnBannerAdLoadFailed;
        event Action? OnAdFullScreenContentOpened;
        event Action? OnAdFullScreenContentClosed;
        /// <summary>Paid report, the value in micro-units (not read).</summary>
        event Action<long>? OnAdPaid;

        void LoadAd(AdmobAdRequest? request);
        void Show();
        void Hide();
        void Destroy();
        float GetWidthInPixels();
        float GetHeightInPixels();
    }

    /// <summary>An error the network reports; only its message is read.</summary>
    public sealed record AdmobError(int Code, string Message);

    /// <summary>One ad request: text extras in the order they were added.</summary>
    public sealed class AdmobAdRequest
    {
        readonly List<KeyValuePair<string, string>> _extras = new();

        public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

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

    public enum AdmobAdPosition { Top, TopLeft, TopRight, Bottom, BottomLeft, BottomRight, Center }

    public enum AdmobAppState { Foreground, Background }

    /// <summary>The consent SDK's status: printed "Unknown", "NotRequired", "Required", "Obtained".</summary>
    public enum AdmobConsentStatus { Unknown, NotRequired, Required, Obtained }
}
