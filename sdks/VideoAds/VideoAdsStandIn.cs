/*
 * Plays the VideoAds network for the game: it checks the start and the placement ids, then answers
 * through callbacks posted on the hub with a delay. Initialize has to succeed first, because Load
 * and LoadBanner report an error until the initialized flag is true. A loaded full-screen ad waits
 * in a dictionary under its placement id until Show takes it out, so one load serves one show.
 * There is a single banner, loaded hidden, and its position and callback options are kept apart
 * from it so they can be set before it exists or replaced later.
 */
using System.Numerics;
using Engine;
using Sdks.Sim;

namespace Sdks.VideoAds;

/// <summary>
/// The simulated VideoAds network, driven by the "videoads" section of the --sim file (sdks/README.md).
/// The start is answered on the main thread; loads and shows on the stand-ins' thread, each after its latency.
/// </summary>
internal sealed class VideoAdsStandIn
{
    /// <summary>Dark cinema look with a teal accent and a play-button picture.</summary>
    public static readonly SimAdLook Look = new()
    {
        Network = "VideoAds",
        Background = new Color(0.06f, 0.07f, 0.09f),
        Panel = new Color(0.12f, 0.14f, 0.17f),
        Accent = new Color(0.1f, 0.85f, 0.7f),
        Text = new Color(0.92f, 0.95f, 0.96f),
        Picture = "sdks/videoads_test",
        Tagline = "A VideoAds test video.",
        ClickUrl = "https://example.com/videoads-test-ad",
    };

    readonly SimHub _hub;
    readonly object _lock = new();
    readonly Dictionary<string, SimFullScreenAd> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Volatile because it is set in posted actions and may be polled from another thread.
    /// </summary>
    volatile bool _initialized;
    /// <summary>
    /// Set by the first Initialize, whatever its outcome, so a failed start can't be retried by
    /// calling again.
    /// </summary>
    bool _started;
    SimBannerAd? _banner;
    VideoAdsBannerPosition _position = VideoAdsBannerPosition.BottomCenter;
    VideoAdsBannerShowOptions? _showOptions;
    /// <summary>
    /// The banner's handlers read this field when they fire, so they reach the options of the
    /// latest LoadBanner.
    /// </summary>
    VideoAdsBannerLoadOptions? _loadOptions;

    public VideoAdsStandIn() : this(SimHub.Current) { }
    public VideoAdsStandIn(SimHub hub) { _hub = hub; }

    VideoAdsSimSettings S => _hub.Settings.Section<VideoAdsSimSettings>();

    public string Version => S.version;
    public bool IsInitialized => _initialized;
    /// <summary>The banner's view while loaded (tests and screenshots).</summary>
    public SimBannerAd? BannerAd => _banner;

    public void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener? listener)
    {
        if (_started) return; // the SDK starts once; later calls are ignored
        _started = true;
        var s = S;
        if (s.start.never) return;
        // A blank id fails after the usual latency, on the main thread whatever the settings say,
        // and leaves the flag false.
        if (string.IsNullOrWhiteSpace(gameId))
        {
            _hub.Post(s.start.latency, () => listener?.OnInitializationFailed(VideoAdsInitError.InvalidArgument, "No game id given."), null);
            return;
        }
        bool offMain = s.start.reportOffMainThread;
        // The first action changes the state and, by default, also reports. With
        // reportOffMainThread it stays silent, and the second action does the reporting.
        _hub.Post(s.start.latency, () =>
        {
            if (s.start.fail)
            {
                if (!offMain) listener?.OnInitializationFailed(s.initError, s.initErrorMessage);
                // Counted from the failure, not from the call: a latency of 0.3 and a value of 5
                // raise the flag 5.3 seconds after Initialize, with no word to the listener.
                if (s.upAfterFailSeconds is double up) _hub.Post(up, () => _initialized = true, null);
                return;
            }
            // Raised before the listener is called, so a load started from that callback passes
            // the check.
            _initialized = true;
            if (!offMain && s.startReport == VideoAdsStartReport.Listener) listener?.OnInitializationComplete();
        }, !offMain ? null : () =>
        {
            if (s.start.fail) listener?.OnInitializationFailed(s.initError, s.initErrorMessage);
            else if (s.startReport == VideoAdsStartReport.Listener) listener?.OnInitializationComplete();
        });
        // Repeats only a success that the listener was told of: with a latency of 0.3 the second
        // report is due at 0.8 seconds, on the same kind of thread as the first.
        if (s.start.secondCompletion && !s.start.fail && s.startReport == VideoAdsStartReport.Listener)
        {
            if (offMain) _hub.Post(s.start.latency + 0.5, () => listener?.OnInitializationComplete());
            else _hub.Post(s.start.latency + 0.5, () => listener?.OnInitializationComplete(), null);
        }
    }

    (string format, bool rewarded, SimFullScreenSettings settings)? Format(string placementId)
    {
        // The interstitial id is compared first and wins if both settings hold the same id. Null
        // means not a full-screen placement, which includes the banner's.
        var s = S;
        if (placementId == s.interstitialPlacement) return ("Interstitial", false, s.interstitial);
        if (placementId == s.rewardedPlacement) return ("Rewarded", true, s.rewarded);
        return null;
    }

    public void Load(string placementId, IVideoAdsLoadListener? listener)
    {
        if (!_initialized)
        {
            _hub.Post(0.1, () => listener?.OnAdFailedToLoad(placementId, VideoAdsLoadError.Initialization, "The SDK is not initialized."));
            return;
        }
        if (Format(placementId) is not { } f)
        {
            _hub.Post(0.1, () => listener?.OnAdFailedToLoad(placementId, VideoAdsLoadError.InvalidArgument, "Placement '" + placementId + "' is not configured."));
            return;
        }
        // Read now, so the delayed callback reports the kind that was set when the load began.
        var errorKind = S.loadErrorKind;
        SimFullScreenAd.Load(_hub, Look, f.format, f.rewarded, f.settings, _hub.Random("videoads." + f.format.ToLowerInvariant()), (ad, error) =>
        {
            if (ad == null)
            {
                listener?.OnAdFailedToLoad(placementId, errorKind, error ?? "");
                return;
            }
            // Stored before the report, so the listener can call Show straight away. A second load
            // of the same placement replaces the first ad.
            lock (_lock) _loaded[placementId] = ad;
            listener?.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IVideoAdsShowListener? listener)
    {
        SimFullScreenAd? ad;
        lock (_lock)
        {
            // The ad leaves the dictionary even when it can no longer be shown, so after a
            // NotReady answer the placement needs a new load.
            if (_loaded.Remove(placementId, out ad) && !ad.CanShow) ad = null;
        }
        if (ad == null)
        {
            _hub.Post(0.05, () => listener?.OnShowFailure(placementId, VideoAdsShowError.NotReady, "Placement '" + placementId + "' is not ready."));
            return;
        }
        var s = S;
        SimFullScreenAdView? view = null;
        // Handlers are attached before ad.Show so that events raised during that call are not
        // missed.
        ad.Opened += () => listener?.OnShowStart(placementId);
        ad.FailedToOpen += message => listener?.OnShowFailure(placementId, s.showErrorKind, message);
        // The view is looked at when the ad closes, not now. Under Auto, a close after the
        // countdown gives Completed; an earlier close, or no view at all, gives Skipped.
        ad.Closed += () => listener?.OnShowComplete(placementId, Completion(s.completion, view?.CountdownDone == true));
        ad.Show(null);
        view = ad.View;
    }

    internal static VideoAdsCompletionState Completion(VideoAdsCompletionSetting setting, bool watchedToTheEnd) => setting switch
    {
        VideoAdsCompletionSetting.Completed => VideoAdsCompletionState.Completed,
        VideoAdsCompletionSetting.Skipped => VideoAdsCompletionState.Skipped,
        VideoAdsCompletionSetting.Unknown => VideoAdsCompletionState.Unknown,
        _ => watchedToTheEnd ? VideoAdsCompletionState.Completed : VideoAdsCompletionState.Skipped,
    };

    public void SetBannerPosition(VideoAdsBannerPosition position)
    {
        // Remembered even without a banner; ShowBanner applies it later.
        _position = position;
        Place();
    }

    public void LoadBanner(string placementId, VideoAdsBannerLoadOptions options)
    {
        if (!_initialized)
        {
            _hub.Post(0.1, () => options.errorCallback?.Invoke("The SDK is not initialized."));
            return;
        }
        if (placementId != S.bannerPlacement)
        {
            _hub.Post(0.1, () => options.errorCallback?.Invoke("Placement '" + placementId + "' is not configured."));
            return;
        }
        _loadOptions = options;
        // Made once and reused by later loads until HideBanner destroys it, so the handlers are
        // attached only once per banner.
        if (_banner == null)
        {
            var (w, h) = SimBannerSize.ForScreen();
            _banner = new SimBannerAd(_hub, Look, S.banner, "videoads.banner", w, h);
            // loaded hidden: the game shows it when it wants it
            _banner.Hide();
            _banner.ReportFirstLoad(() => _loadOptions?.loadCallback?.Invoke(), message => _loadOptions?.errorCallback?.Invoke(message));
            _banner.Opened += () => _showOptions?.clickCallback?.Invoke();
        }
        _banner.Load();
    }

    public void ShowBanner(string placementId, VideoAdsBannerShowOptions options)
    {
        // Kept even when no banner is loaded. In that case nothing is shown and showCallback
        // doesn't run.
        _showOptions = options;
        if (_banner == null || !_banner.IsLoaded) return;
        Place();
        _banner.Show();
        _hub.Post(0.05, () => options.showCallback?.Invoke());
    }

    public void HideBanner(bool destroy)
    {
        if (_banner == null) return;
        _banner.Hide();
        // Copied so that a ShowBanner within the next 0.05 seconds can't redirect this hide report
        // to its own options.
        var options = _showOptions;
        _hub.Post(0.05, () => options?.hideCallback?.Invoke());
        // Without destroy the banner stays loaded for another ShowBanner. After a destroy, the
        // null field makes the next LoadBanner build a new one.
        if (!destroy) return;
        _banner.Destroy();
        _banner = null;
    }

    void Place()
    {
        var strip = _banner?.View?.Strip;
        // No banner or no view yet: the position simply waits in its field.
        if (strip == null) return;
        // Anchors run from 0 to 1, left to right and bottom to top, so (1, 0) is the bottom right
        // corner. The default arm covers BottomCenter.
        var anchor = _position switch
        {
            VideoAdsBannerPosition.TopLeft => new Vector2(0, 1),
            VideoAdsBannerPosition.TopCenter => new Vector2(.5f, 1),
            VideoAdsBannerPosition.TopRight => new Vector2(1, 1),
            VideoAdsBannerPosition.BottomLeft => new Vector2(0, 0),
            VideoAdsBannerPosition.BottomRight => new Vector2(1, 0),
            VideoAdsBannerPosition.Center => new Vector2(.5f, .5f),
            _ => new Vector2(.5f, 0),
        };
        SimBannerSize.PlaceStrip(strip, anchor);
    }
}
