using System.Runtime.CompilerServices;
using Engine.Services;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;
using Sim = Sdks.Admob;

namespace ToviSubmodules.ToviCommon.StandIns
{
    /// <summary>The AdMob adapter's SDK on the local stand-in (which follows the running host).</summary>
    internal sealed class StandInAdmobSdk : IAdmobSdk
    {
        /// <summary>
        /// Guards _appState and _listening, since handlers may be added and removed on different
        /// threads.
        /// </summary>
        readonly object _lock = new();
        Action<AdmobAppState>? _appState;
        bool _listening;

        /// <summary>
        /// A null configuration is passed on as null.
        /// </summary>
        public void SetRequestConfiguration(AdmobRequestConfiguration? configuration)
        {
            Sim.AdmobRequestConfiguration? c = null;
            if (configuration != null)
            {
                var b = new Sim.AdmobRequestConfiguration.Builder();
                // Three-valued: true and false are both passed on, while null leaves the builder's
                // setting untouched.
                if (configuration.ChildDirected is bool child) b.SetChildDirected(child);
                b.SetTestDeviceIds(new List<string>(configuration.TestDeviceIds));
                c = b.Build();
            }
            Sim.AdmobSdk.SetRequestConfiguration(c);
        }

        public void Start(Action onComplete) => Sim.AdmobSdk.Start(_ => onComplete());

        public IAdmobConsentSdk Consent { get; } = new StandInAdmobConsentSdk();

        /// <summary>The stand-in's status in the adapter's terms.</summary>
        public static AdmobConsentStatus Status(Sim.AdmobConsentStatus status) => status switch
        {
            Sim.AdmobConsentStatus.NotRequired => AdmobConsentStatus.NotRequired,
            Sim.AdmobConsentStatus.Required => AdmobConsentStatus.Required,
            Sim.AdmobConsentStatus.Obtained => AdmobConsentStatus.Obtained,
            _ => AdmobConsentStatus.Unknown,
        };

        public void LoadInterstitial(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            Sim.AdmobInterstitialAd.Load(adUnitId, Request(request), (ad, e) => answer(Wrap(ad), Error(e)));

        public void LoadRewarded(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            Sim.AdmobRewardedAd.Load(adUnitId, Request(request), (ad, e) => answer(Wrap(ad), Error(e)));

        public void LoadRewardedInterstitial(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            Sim.AdmobRewardedInterstitialAd.Load(adUnitId, Request(request), (ad, e) => answer(Wrap(ad), Error(e)));

        public void LoadAppOpen(string? adUnitId, ScreenOrientation orientation, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            Sim.AdmobAppOpenAd.Load(adUnitId, orientation, Request(request), (ad, e) => answer(Wrap(ad), Error(e)));

        public event Action<AdmobAppState>? AppStateChanged
        {
            add
            {
                lock (_lock)
                {
                    _appState += value;
                    // Leaves the accessor with the handler added; only the caller that sets the
                    // flag goes on to subscribe below.
                    if (_listening) return;
                    _listening = true;
                }
                Sim.AdmobSdk.AppStateChanged += OnAppState;
            }
            remove { lock (_lock) _appState -= value; }
        }

        void OnAppState(Sim.AdmobAppState state)
        {
            Action<AdmobAppState>? handlers;
            // The handler list is copied under the lock and invoked outside it, so a slow handler
            // does not block other threads that subscribe. A handler removed just after the copy
            // can still get this one call.
            lock (_lock) handlers = _appState;
            // Any state other than Foreground is reported as Background.
            handlers?.Invoke(state == Sim.AdmobAppState.Foreground ? AdmobAppState.Foreground : AdmobAppState.Background);
        }

        public AdmobAdSize AnchoredAdaptiveBannerSize(int widthDp, ScreenOrientation orientation)
        {
            var s = Sim.AdmobAdSize.AnchoredAdaptive(widthDp, orientation);
            return new AdmobAdSize(s.Width, s.Height);
        }

        public IAdmobBannerView CreateBannerView(string? adUnitId, AdmobAdSize size, AdmobAdPosition position) =>
            new BannerView(new Sim.AdmobBannerView(adUnitId, new Sim.AdmobAdSize(size.Width, size.Height), Position(position)), size);

        /// <summary>
        /// Bottom has no case of its own: it and any unlisted value fall to the default.
        /// </summary>
        internal static Sim.AdmobAdPosition Position(AdmobAdPosition p) => p switch
        {
            AdmobAdPosition.Top => Sim.AdmobAdPosition.Top,
            AdmobAdPosition.TopLeft => Sim.AdmobAdPosition.TopLeft,
            AdmobAdPosition.TopRight => Sim.AdmobAdPosition.TopRight,
            AdmobAdPosition.BottomLeft => Sim.AdmobAdPosition.BottomLeft,
            AdmobAdPosition.BottomRight => Sim.AdmobAdPosition.BottomRight,
            AdmobAdPosition.Center => Sim.AdmobAdPosition.Center,
            _ => Sim.AdmobAdPosition.Bottom,
        };

        static Sim.AdmobAdRequest? Request(AdmobAdRequest? request)
        {
            if (request == null) return null;
            var b = new Sim.AdmobAdRequest.Builder();
            foreach (var e in request.Extras) b.AddExtra(e.Key, e.Value);
            return b.Build();
        }

        static AdmobError? Error(Sim.AdmobError? e) => e == null ? null : new AdmobError(e.Code, e.Message);

        // One wrapper per stand-in ad, so an ad answered twice is the same ad to the script.
        static readonly ConditionalWeakTable<Sim.AdmobFullScreenAdBase, FullScreenAd> s_wrappers = new();

        /// <summary>
        /// Returns the existing wrapper for an ad seen before, so handlers attached to it keep
        /// working. The table holds its keys weakly and does not keep an ad alive by itself.
        /// </summary>
        static IAdmobAd? Wrap(Sim.AdmobFullScreenAdBase? ad) => ad == null ? null : s_wrappers.GetValue(ad, a => new FullScreenAd(a));

        sealed class FullScreenAd : IAdmobAd
        {
            readonly Sim.AdmobFullScreenAdBase _ad;

            /// <summary>
            /// Each forwarding lambda reads the wrapper's event when it fires, so handlers added
            /// after construction are reached and a cleared event is silent.
            /// </summary>
            public FullScreenAd(Sim.AdmobFullScreenAdBase ad)
            {
                _ad = ad;
                ad.OnAdFullScreenContentOpened += () => OnAdFullScreenContentOpened?.Invoke();
                ad.OnAdFullScreenContentFailed += e => OnAdFullScreenContentFailed?.Invoke(new AdmobError(e.Code, e.Message));
                ad.OnAdFullScreenContentClosed += () => OnAdFullScreenContentClosed?.Invoke();
            }

            public event Action? OnAdFullScreenContentOpened;
            public event Action<AdmobError>? OnAdFullScreenContentFailed;
            public event Action? OnAdFullScreenContentClosed;

            public bool CanShowAd() => _ad.CanShowAd();

            /// <summary>
            /// The type decides which Show applies. Rewarded and rewarded interstitial ads call
            /// onEarnedReward, without the reward's details; interstitial and app-open ads never
            /// call it.
            /// </summary>
            public void Show(Action? onEarnedReward)
            {
                switch (_ad)
                {
                    case Sim.AdmobRewardedAd r: r.Show(_ => onEarnedReward?.Invoke()); break;
                    case Sim.AdmobRewardedInterstitialAd ri: ri.Show(_ => onEarnedReward?.Invoke()); break;
                    case Sim.AdmobInterstitialAd i: i.Show(); break;
                    case Sim.AdmobAppOpenAd o: o.Show(); break;
                }
            }

            public void Destroy()
            {
                // Cleared before the ad is destroyed, so events raised during or after destruction
                // no longer reach the adapter's handlers.
                OnAdFullScreenContentOpened = null; OnAdFullScreenContentFailed = null; OnAdFullScreenContentClosed = null;
                _ad.Destroy();
            }
        }

        /// <summary>
        /// Forwards one banner's calls and events; unlike full-screen ads, each created view gets a
        /// new wrapper and is not looked up in a table.
        /// </summary>
        sealed class BannerView : IAdmobBannerView
        {
            readonly Sim.AdmobBannerView _view;

            public BannerView(Sim.AdmobBannerView view, AdmobAdSize size)
            {
                _view = view;
                Size = size;
                view.OnBannerAdLoaded += () => OnBannerAdLoaded?.Invoke();
                view.OnBannerAdLoadFailed += e => OnBannerAdLoadFailed?.Invoke(new AdmobError(e.Code, e.Message));
                view.OnAdFullScreenContentOpened += () => OnAdFullScreenContentOpened?.Invoke();
                view.OnAdFullScreenContentClosed += () => OnAdFullScreenContentClosed?.Invoke();
                view.OnAdPaid += v => OnAdPaid?.Invoke(v);
            }

            public AdmobAdSize Size { get; }

            public event Action? OnBannerAdLoaded;
            public event Action<AdmobError>? OnBannerAdLoadFailed;
            public event Action? OnAdFullScreenContentOpened;
            public event Action? OnAdFullScreenContentClosed;
            public event Action<long>? OnAdPaid;

            public void LoadAd(AdmobAdRequest? request) => _view.LoadAd(Request(request));
            public void Show() => _view.Show();
            public void Hide() => _view.Hide();

            public void Destroy()
            {
                // Handlers go first, as with full-screen ads, so destroying the view cannot call
                // back into the adapter.
                OnBannerAdLoaded = null; OnBannerAdLoadFailed = null; OnAdFullScreenContentOpened = null; OnAdFullScreenContentClosed = null; OnAdPaid = null;
                _view.Destroy();
            }

            public float GetWidthInPixels() => _view.GetWidthInPixels();
            public float GetHeightInPixels() => _view.GetHeightInPixels();
        }
    }
}
