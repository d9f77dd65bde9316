namespace Sdks.Sim;

/// <summary>
/// One loaded full-screen ad of a stand-in network. The network's SDK class wraps it with its own
/// names; this holds the behaviour every network shares: show, the countdown, the reward, the
/// close, and the faults the settings switch on. Every report is sent through the hub, so it
/// arrives after its latency on the stand-ins' thread.
/// </summary>
public sealed class SimFullScreenAd
{
    readonly SimHub _hub;
    readonly SimAdLook _look;
    readonly SimFullScreenSettings _settings;
    readonly SimRandom _random;
    readonly string _format;
    readonly bool _rewarded;
    readonly double _loadedAt;
    bool _shown, _destroyed;
    SimFullScreenAdView? _view;

    /// <summary>A loaded ad of a format, ready once the load latency of its settings has passed.</summary>
    public SimFullScreenAd(SimHub hub, SimAdLook look, string format, bool rewarded, SimFullScreenSettings settings, SimRandom random)
    {
        _hub = hub; _look = look; _format = format; _rewarded = rewarded; _settings = settings; _random = random;
        _loadedAt = hub.Now + settings.loadLatency;
    }

    /// <summary>Reports, called on the stand-ins' thread.</summary>
    public event Action? Opened;
    /// <summary>The ad could not be shown, with the message; on the stand-ins' thread.</summary>
    public event Action<string>? FailedToOpen;
    /// <summary>The player closed the ad; on the stand-ins' thread.</summary>
    public event Action? Closed;

    /// <summary>The format's name ("Interstitial", "Reward", ...).</summary>
    public string Format => _format;
    /// <summary>The network that served it.</summary>
    public string Network => _look.Network;
    /// <summary>Watching it to its end earns a reward.</summary>
    public bool Rewarded => _rewarded;
    /// <summary>Its view is on screen.</summary>
    public bool IsShowing => _view != null && _view.IsAlive;

    /// <summary>An ad shows once: after that, after destroy, or once expired it can no longer be shown.</summary>
    public bool CanShow => !_shown && !_destroyed && !IsExpired;

    /// <summary>True once the ad is older than the format's expiry age.</summary>
    public bool IsExpired => _settings.expiresAfterSeconds is double age && _hub.Now - _loadedAt >= age - 1e-9;

    /// <summary>Shows the ad over the game. <paramref name="onEarned"/> is the earned-reward report (rewarded formats).</summary>
    public void Show(Action? onEarned)
    {
        var s = _settings;
        _hub.Observer?.ShowAsked(this);
        if (!CanShow)
        {
            var why = _destroyed ? "The ad was destroyed." : _shown ? "The ad was already shown." : "The ad has expired.";
            _hub.Post(s.reportLatency, () => FailedToOpen?.Invoke(why));
            return;
        }
        _shown = true;
        if (_random.Chance(s.showFailRate))
        {
            _hub.Post(s.reportLatency, Watched(SimAdReport.ShowFailed), () => FailedToOpen?.Invoke(s.showError));
            return;
        }
        bool earned = false;
        _view = SimFullScreenAdView.Show(_hub, _look, _format, _rewarded, s.countdownSeconds, s.closeAfterSeconds,
            onCountdownEnded: () =>
            {
                if (!_rewarded || s.reward == SimRewardTiming.Never) return;
                earned = true;
                if (s.reward == SimRewardTiming.BeforeClose) _hub.Post(s.reportLatency, Watched(SimAdReport.Earned), () => onEarned?.Invoke());
            },
            onClosed: () =>
            {
                _view = null;
                _hub.Observer?.Report(this, SimAdReport.Gone);
                if (earned && s.reward == SimRewardTiming.After100ms) _hub.Post(s.reportLatency + 0.1, Watched(SimAdReport.Earned), () => onEarned?.Invoke());
                if (earned && s.reward == SimRewardTiming.After300ms) _hub.Post(s.reportLatency + 0.3, Watched(SimAdReport.Earned), () => onEarned?.Invoke());
                if (s.neverCloses) return;
                _hub.Post(s.reportLatency, Watched(SimAdReport.Closed), () => Closed?.Invoke());
                if (s.secondClose) _hub.Post(s.reportLatency + s.secondCloseDelay, Watched(SimAdReport.Closed), () => Closed?.Invoke());
                if (s.openedAfterClosed) _hub.Post(s.reportLatency + 0.01, Watched(SimAdReport.Opened), () => Opened?.Invoke());
            });
        _hub.Observer?.Report(this, SimAdReport.Shown);
        if (!s.openedAfterClosed) _hub.Post(s.reportLatency, Watched(SimAdReport.Opened), () => Opened?.Invoke());
    }

    // Tells the run's observer of a report on the main thread, just before the SDK thread sends it.
    Action? Watched(SimAdReport report) => _hub.Observer == null ? null : () => _hub.Observer?.Report(this, report);

    /// <summary>The view on screen, while shown.</summary>
    public SimFullScreenAdView? View => _view;

    /// <summary>Frees the ad; it can no longer be shown.</summary>
    public void Destroy()
    {
        if (!_destroyed && !_shown) _hub.Observer?.Destroyed(this);
        _destroyed = true;
        Opened = null; FailedToOpen = null; Closed = null;
    }

    /// <summary>
    /// Answers a load of this format after its latency: a new ad, or no ad and the error message,
    /// drawn from the format's stream. <paramref name="answer"/> runs on the stand-ins' thread.
    /// </summary>
    public static void Load(SimHub hub, SimAdLook look, string format, bool rewarded, SimFullScreenSettings settings, SimRandom random,
        Action<SimFullScreenAd?, string?> answer)
    {
        var key = look.Network + "." + format;
        if (!hub.BeginPending(key) && settings.failLoadWhilePending)
        {
            hub.EndPending(key);
            hub.Post(0.05, () => answer(null, "A load of this format is already in progress."));
            return;
        }
        bool fill = random.Chance(settings.fillRate);
        var ad = fill ? new SimFullScreenAd(hub, look, format, rewarded, settings, random) : null;
        hub.Observer?.Load(look.Network, format, false, null);
        hub.Post(settings.loadLatency, () => { hub.EndPending(key); hub.Observer?.Load(look.Network, format, true, ad); },
            () => answer(ad, fill ? null : settings.loadError));
        if (fill && settings.duplicateLoaded) hub.Post(settings.loadLatency, () => answer(ad, null));
    }
}
