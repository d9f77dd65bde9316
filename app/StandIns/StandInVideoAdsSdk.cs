using System.Runtime.CompilerServices;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;
using Sim = Sdks.VideoAds;

namespace ToviSubmodules.ToviCommon.StandIns
{
    /// <summary>The VideoAds adapter's SDK on the local stand-in (which follows the running host).</summary>
    internal sealed class StandInVideoAdsSdk : IVideoAdsSdk
    {
        public string Version => Sim.VideoAdsSdk.version;
        public bool IsInitialized => Sim.VideoAdsSdk.isInitialized;

        public void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener listener) =>
            Sim.VideoAdsSdk.Initialize(gameId, testMode, Relay.Of(listener));

        public void Load(string placementId, IVideoAdsLoadListener listener) => Sim.VideoAdsSdk.Load(placementId, Relay.Of(listener));
        public void Show(string placementId, IVideoAdsShowListener listener) => Sim.VideoAdsSdk.Show(placementId, Relay.Of(listener));

        public void SetBannerPosition(VideoAdsBannerPosition position) => Sim.VideoAdsSdk.Banner.SetPosition((Sim.VideoAdsBannerPosition)(int)position);

        public void LoadBanner(string placementId, Action onLoaded, Action<string> onError) =>
            Sim.VideoAdsSdk.Banner.Load(placementId, new Sim.VideoAdsBannerLoadOptions { loadCallback = onLoaded, errorCallback = onError });

        public void ShowBanner(string placementId, Action onClicked, Action onShown, Action onHidden) =>
            Sim.VideoAdsSdk.Banner.Show(placementId, new Sim.VideoAdsBannerShowOptions { clickCallback = onClicked, showCallback = onShown, hideCallback = onHidden });

        public void HideBanner(bool destroy) => Sim.VideoAdsSdk.Banner.Hide(destroy);

        // The stand-in's enumerations list the same kinds in the same order (a test holds them to it).
        sealed class Relay : Sim.IVideoAdsInitializationListener, Sim.IVideoAdsLoadListener, Sim.IVideoAdsShowListener
        {
            // One relay per listener: the stand-in sees the same listener each time a script passes itself.
            static readonly ConditionalWeakTable<object, Relay> s_relays = new();

            readonly IVideoAdsInitializationListener? _init;
            readonly IVideoAdsLoadListener? _load;
            readonly IVideoAdsShowListener? _show;

            /// <summary>
            /// Takes a plain object because one script may play several roles. A role it does not
            /// implement stays null, and the callbacks of that role then do nothing.
            /// </summary>
            Relay(object listener)
            {
                _init = listener as IVideoAdsInitializationListener;
                _load = listener as IVideoAdsLoadListener;
                _show = listener as IVideoAdsShowListener;
            }

            /// <summary>
            /// A null listener stays null rather than becoming an empty relay. Otherwise the first
            /// call makes the relay and later ones find it: a script passing itself to Load and
            /// then to Show gets one relay with both _load and _show set.
            /// </summary>
            public static Relay? Of(object? listener) => listener == null ? null : s_relays.GetValue(listener, l => new Relay(l));

            public void OnInitializationComplete() => _init?.OnInitializationComplete();
            /// <summary>
            /// Error and state values cross by number here and in the callbacks below, so a member
            /// inserted into just one of the paired enums would shift the meaning of those after
            /// it.
            /// </summary>
            public void OnInitializationFailed(Sim.VideoAdsInitError error, string message) => _init?.OnInitializationFailed((VideoAdsInitError)(int)error, message);
            public void OnAdLoaded(string placementId) => _load?.OnAdLoaded(placementId);
            public void OnAdFailedToLoad(string placementId, Sim.VideoAdsLoadError error, string message) => _load?.OnAdFailedToLoad(placementId, (VideoAdsLoadError)(int)error, message);
            public void OnShowStart(string placementId) => _show?.OnShowStart(placementId);
            public void OnShowClick(string placementId) => _show?.OnShowClick(placementId);
            public void OnShowComplete(string placementId, Sim.VideoAdsCompletionState state) => _show?.OnShowComplete(placementId, (VideoAdsCompletionState)(int)state);
            public void OnShowFailure(string placementId, Sim.VideoAdsShowError error, string message) => _show?.OnShowFailure(placementId, (VideoAdsShowError)(int)error, message);
        }
    }
}
