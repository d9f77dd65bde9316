/*
 * Plays the part of an ad network by turning calls into KidozSdk events, raised after delays and
 * with outcomes taken from the simulation settings. Init must have succeeded before a load can
 * work; until then each load answers with a failure event. Full-screen ads go from LoadFullScreen
 * into one slot per format, and a show takes the ad out again, so another show needs another load.
 * The banner instead is one object that is created by the first load to get that far and then
 * reused, shown and hidden.
 */
using System.Numerics;
using Engine;
using Sdks.Sim;
using Sdks.VideoAds;
using E = Sdks.Kidoz.KidozSdk.Event;

namespace Sdks.Kidoz;

/// <summary>
/// The simulated Kidoz network, driven by the "kidoz" section of the --sim file (sdks/README.md). The two
/// start events are raised on the main thread; every other event on the stand-ins' thread after its latency.
/// </summary>
internal sealed class KidozStandIn
{
    /// <summary>Bright, playful look: candy pink with a purple accent and a balloon picture.</summary>
    public static readonly SimAdLook Look = new()
    {
        Network = "Kidoz",
        Background = new Color(0.99f, 0.78f, 0.89f),
        Panel = new Color(1f, 0.96f, 0.86f),
        Accent = new Color(0.55f, 0.2f, 0.8f),
        Text = new Color(0.25f, 0.1f, 0.4f),
        Picture = "sdks/kidoz_test",
        Tagline = "Kidoz test ad: safe for kids.",
        ClickUrl = "https://example.com/kidoz-test-ad",
    };

    readonly SimHub _hub;
    readonly object _lock = new();
    /// <summary>
    /// Set inside the delayed start callback and read by the load methods, which may run on another
    /// thread, hence volatile. It differs from _started, which turns true as soon as Init is
    /// called.
    /// </summary>
    volatile bool _initialized;
    bool _started;
    /// <summary>
    /// At most one waiting ad per format. Both slots are written and emptied under _lock, because
    /// loads finish in callbacks while shows come from the caller.
    /// </summary>
    SimFullScreenAd? _interstitial, _rewarded;
    SimBannerAd? _banner;
    KidozBannerPosition _position = KidozBannerPosition.BottomCenter;

    public KidozStandIn() : this(SimHub.Current) { }
    public KidozStandIn(SimHub hub) { _hub = hub; }

    KidozSimSettings S => _hub.Settings.Section<KidozSimSettings>();

    public SimBannerAd? BannerAd => _banner;

    void Raise(double delay, E e, string? text) => _hub.Post(delay, () => KidozSdk.Raise(e, text));

    public void Init(string publisherId, string securityToken)
    {
        if (_started) return; // the SDK starts once; later calls are ignored
        _started = true;
        var s = S;
        // The start then stays unanswered: _initialized remains false, so later loads report that
        // the SDK is not initialized.
        if (s.start.never) return;
        // Only whether a token was given is looked at; its value goes nowhere.
        bool missing = string.IsNullOrWhiteSpace(publisherId) || string.IsNullOrEmpty(securityToken);
        bool offMain = s.start.reportOffMainThread;
        // A missing id or token fails the start whatever the settings say, and its text takes
        // precedence over the configured one.
        bool fails = missing || s.start.fail;
        string errorText = missing ? "Missing publisher id or security token." : s.initErrorMessage;
        // Just one of the two callbacks raises the event. With offMain the first only sets the
        // flag and the second reports; otherwise the second is null and the first does both.
        _hub.Post(s.start.latency, () =>
        {
            if (!fails) _initialized = true;
            if (offMain) return;
            if (fails) KidozSdk.Raise(E.InitError, errorText);
            else KidozSdk.Raise(E.InitSuccess, s.initSuccessText);
        }, !offMain ? null : () => KidozSdk.Raise(fails ? E.InitError : E.InitSuccess, fails ? errorText : s.initSuccessText));
        // Either setting repeats the success, but a failed start is not repeated. With a latency
        // of 1 second the repeat comes at 1.5 seconds, on the same kind of thread as the first.
        if (!fails && (s.secondInitSuccess || s.start.secondCompletion))
        {
            if (offMain) Raise(s.start.latency + 0.5, E.InitSuccess, s.initSuccessText);
            else _hub.Post(s.start.latency + 0.5, () => KidozSdk.Raise(E.InitSuccess, s.initSuccessText), null);
        }
    }

    // ---- full-screen formats ----

    void LoadFullScreen(bool rewarded)
    {
        var s = S;
        var settings = rewarded ? s.rewarded : s.interstitial;
        E ready = rewarded ? E.RewardedReady : E.InterstitialReady;
        E failed = rewarded ? E.RewardedLoadFailed : E.InterstitialLoadFailed;
        E noOffers = rewarded ? E.RewardedNoOffers : E.InterstitialNoOffers;
        if (!_initialized)
        {
            Raise(0.1, failed, "The SDK is not initialized.");
            return;
        }
        var format = rewarded ? "Rewarded" : "Interstitial";
        var random = _hub.Random("kidoz." + format.ToLowerInvariant());
        // No offers is drawn before the load itself and ends it with its own event, not the
        // failure event. A share of 0.25 ends about one load in four here.
        if (random.Chance(rewarded ? s.noOffers.rewarded : s.noOffers.interstitial))
        {
            Raise(settings.loadLatency, noOffers, s.noOffers.message);
            return;
        }
        SimFullScreenAd.Load(_hub, Look, format, rewarded, settings, random, (ad, error) =>
        {
            if (ad == null)
            {
                KidozSdk.Raise(failed, error);
                return;
            }
            // The ad is stored before the ready event, so a handler that shows it at once finds
            // it. The event is raised outside the lock, keeping handlers from running while it is
            // held. A newer ad replaces one still waiting.
            lock (_lock)
            {
                if (rewarded) _rewarded = ad; else _interstitial = ad;
            }
            KidozSdk.Raise(ready, "");
        });
    }

    /// <summary>
    /// Empties the slot even when the ad can no longer be shown, so null means either nothing was
    /// loaded or the ad was unusable. Taking it under the lock keeps two shows from getting the
    /// same ad.
    /// </summary>
    SimFullScreenAd? Take(bool rewarded)
    {
        lock (_lock)
        {
            var ad = rewarded ? _rewarded : _interstitial;
            if (rewarded) _rewarded = null; else _interstitial = null;
            return ad is { CanShow: true } ? ad : null;
        }
    }

    public void LoadInterstitial(bool autoShow)
    {
        LoadFullScreen(false);
        if (autoShow) Log.Info("Kidoz stand-in: showing at load is not simulated; call ShowInterstitial.");
    }

    public void LoadRewarded(bool autoShow)
    {
        LoadFullScreen(true);
        if (autoShow) Log.Info("Kidoz stand-in: showing at load is not simulated; call ShowRewarded.");
    }

    public void ShowInterstitial()
    {
        var ad = Take(false);
        if (ad == null)
        {
            Log.Info("Kidoz stand-in: no interstitial loaded; the show is ignored.");
            return;
        }
        // The handlers are attached before Show so that no event of this ad is missed.
        ad.Opened += () => KidozSdk.Raise(E.InterstitialOpened, "");
        // The SDK has no show-failure event: an ad that cannot open closes at once.
        ad.FailedToOpen += _ => KidozSdk.Raise(E.InterstitialClosed, "");
        ad.Closed += () => KidozSdk.Raise(E.InterstitialClosed, "");
        ad.Show(null);
        LoadBySelf(false);
    }

    public void ShowRewarded()
    {
        var ad = Take(true);
        if (ad == null)
        {
            Log.Info("Kidoz stand-in: no rewarded ad loaded; the show is ignored.");
            return;
        }
        ad.Opened += () =>
        {
            KidozSdk.Raise(E.RewardedOpened, "");
            KidozSdk.Raise(E.RewardedVideoStarted, "");
        };
        ad.FailedToOpen += _ => KidozSdk.Raise(E.RewardedClosed, "");
        ad.Closed += () => KidozSdk.Raise(E.RewardedClosed, "");
        // The callback passed here reports the reward as RewardedDone, apart from the closed
        // event; the interstitial passes null.
        ad.Show(() => KidozSdk.Raise(E.RewardedDone, ""));
        LoadBySelf(true);
    }

    // The real SDK caches its next ad on its own and reports it ready without being asked.
    void LoadBySelf(bool rewarded)
    {
        var s = S;
        // The delay counts from the show call, not from the closing of the ad. With a value of 5
        // an ordinary load starts 5 seconds later, and it can also end in no offers or failure.
        if (s.readyBySelfSeconds is double after) _hub.Post(after, () => LoadFullScreen(rewarded), null);
    }

    // ---- banner ----

    public void LoadBanner(bool autoShow, KidozBannerPosition position)
    {
        // Kept before any check, so even a load that fails changes where the next ShowBanner puts
        // the banner.
        _position = position;
        var s = S;
        if (!_initialized)
        {
            Raise(0.1, E.BannerLoadError, "The SDK is not initialized.");
            return;
        }
        // Drawn before looking at the banner in hand, so a loaded banner can still get a no-offers
        // answer; it is kept and can be shown.
        if (_hub.Random("kidoz.banner.offers").Chance(s.noOffers.banner))
        {
            Raise(s.banner.loadLatency, E.BannerNoOffers, s.noOffers.message);
            return;
        }
        if (_banner is { IsLoaded: true })
        {
            // a load of the banner in hand answers at once with ready again
            Raise(0.05, E.BannerReady, "");
            return;
        }
        if (_banner == null)
        {
            var (w, h) = SimBannerSize.ForScreen();
            _banner = new SimBannerAd(_hub, Look, s.banner, "kidoz.banner", w, h);
            // Hidden before loading, so the banner waits for ShowBanner. autoShow counts only when
            // the banner is created.
            if (!autoShow) _banner.Hide();
            _banner.ReportFirstLoad(() => KidozSdk.Raise(E.BannerReady, ""), message => KidozSdk.Raise(E.BannerLoadError, message));
        }
        _banner.Load();
    }

    public void ShowBanner()
    {
        var s = S;
        if (_banner == null || !_banner.IsLoaded)
        {
            Raise(0.05, E.BannerShowError, "No banner is loaded.");
            return;
        }
        if (_hub.Random("kidoz.banner.shows").Chance(s.bannerShowFailRate))
        {
            Raise(0.05, E.BannerShowError, s.bannerShowError);
            return;
        }
        Place();
        _banner.Show();
    }

    public void HideBanner()
    {
        // Without a banner no closed event follows; with one it is raised even if the banner was
        // already hidden.
        if (_banner == null) return;
        _banner.Hide();
        Raise(0.05, E.BannerClosed, "");
    }

    void Place()
    {
        var strip = _banner?.View?.Strip;
        if (strip == null) return;
        // The anchor runs from 0 at the left and bottom to 1 at the right and top, so TopRight
        // gives (1, 1). BottomCenter and any unlisted value fall to (0.5, 0).
        var anchor = _position switch
        {
            KidozBannerPosition.TopCenter => new Vector2(.5f, 1),
            KidozBannerPosition.TopLeft => new Vector2(0, 1),
            KidozBannerPosition.TopRight => new Vector2(1, 1),
            KidozBannerPosition.BottomLeft => new Vector2(0, 0),
            KidozBannerPosition.BottomRight => new Vector2(1, 0),
            _ => new Vector2(.5f, 0),
        };
        SimBannerSize.PlaceStrip(strip, anchor);
    }
}
