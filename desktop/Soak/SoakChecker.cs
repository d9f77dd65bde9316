using System.Globalization;
using Engine;
using Sdks.Admob;
using Sdks.Sim;
using Sdks.VideoAds;
using Tovi_common.AdsService;

namespace DressUp.Desktop.Soak;

/// <summary>One broken invariant.</summary>
public sealed record SoakFailure(int Invariant, double Time, string Problem);

/// <summary>What one stand-in full-screen ad did, from the stand-in's side (the ground truth).</summary>
public sealed class StandInShow
{
    public required string Network { get; init; }
    public required string Format { get; init; }
    public required double ShownAt { get; init; }
    public SimFullScreenAdView? View;
    public double? EarnedAt, ClosedAt, GoneAt, FailedAt;
    /// <summary>The last of the close reports that came while the late-reward wait of the one before still ran.</summary>
    public double? LastClosedAt;
    /// <summary>When the full-screen state it started had to be over (null while it may still run).</summary>
    public double? EndBy;
    public int Closes;
    public bool CountdownDone;
    /// <summary>The emergency way out ended its state before any close report came.</summary>
    public bool EndedByEmergency;
    /// <summary>VideoAds: its completion setting when the close was reported (it decides the reward then).</summary>
    public VideoAdsCompletionSetting? CompletionAtClose;
    /// <summary>Its caller was answered before any close report came (judged then, on what the network had reported).</summary>
    public bool AnsweredBeforeClose;
    public SoakCall? Call;
    public bool Judged;

    public string Key => Network + " " + Format;
}

/// <summary>A show request of the game or the player, with its callback's answers.</summary>
public sealed class SoakCall
{
    public required AdsType Type { get; init; }
    public required double At { get; init; }
    public required string Caller { get; init; }
    public int Answers;
    public bool? Result;
    public double? AnsweredAt;
    public StandInShow? Show;
    /// <summary>The fallback's own window answered it (its format).</summary>
    public AdsType? FallbackWindow;
    public double? FallbackGoneAt;
    /// <summary>The unlock this request was made for (the game's rewarded request after an accepted offer).</summary>
    public SoakOffer? Offer;
    public int UnlockWrites;
    public bool Returned;
    /// <summary>When its full-screen state had to be over, for a request no stand-in ever reported on.</summary>
    public double? EndBy;
    /// <summary>The stand-in ad the request asked to show, before its outcome is known.</summary>
    public SimFullScreenAd? Asked;
    /// <summary>A rewarded request still waiting after the emergency way out: when its answer is due at the latest.</summary>
    public double? DueBy;

    public bool ForGame => Caller.StartsWith("game", StringComparison.Ordinal);
}

/// <summary>An accepted unlock offer: the key the oracle expects the unlock under.</summary>
public sealed record SoakOffer(double At, string ExpectedKey, string Item, string Character);

/// <summary>
/// The ad invariants, checked at the end of every frame. Its truth comes only from the stand-ins'
/// own reports (loads, shows, rewards, closes, as their observer), the game's outputs (the audio
/// switch, preference writes, what is on screen, the answers its own show requests get), and the
/// shipped configuration and priority list it reads itself; never from the ads service's state.
/// </summary>
public sealed class SoakChecker : ISimAdObserver, ILogSink
{
    public const double LateRewardWindow = 0.25;
    /// <summary>Seconds after an ad's end within which its callback must have come.</summary>
    public const double AnswerDeadline = 3;
    /// <summary>Seconds an ad may be loaded before its network's adapter must know (the report hops to the main thread).</summary>
    public const double ReadyGrace = 0.5;
    /// <summary>Seconds the full-screen state (paused audio) may outlast the stand-in's last report.</summary>
    public const double EndGrace = 0.5;
    /// <summary>
    /// Seconds a rewarded caller may still wait once the emergency way out has let its ad go: as long as
    /// a show is given to report its close before that way out is offered.
    /// </summary>
    public const double ReleasedCloseWait = SoakTruth.EmergencySeconds;

    readonly SoakRun _run;
    public SoakTruth Truth { get; }
    readonly List<StandInShow> _visible = new();
    readonly List<StandInShow> _open = new();
    readonly List<SoakCall> _calls = new();
    readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    readonly Dictionary<SimFullScreenAd, StandInShow> _tracked = new(ReferenceEqualityComparer.Instance);
    readonly List<string> _errors = new();
    // read without the lock every frame: most frames log no error
    volatile int _errorCount;
    readonly object _errorLock = new();
    readonly SoakLoads _loads;
    SoakCall? _calling;
    SoakCall? _answering;
    int _mainThread;
    double _attachedAt;
    double _lastInterstitialEnd = double.NegativeInfinity;
    double _lastInterstitialShown = double.NegativeInfinity;
    /// <summary>Show times of interstitials and app-open ads (for the hourly caps).</summary>
    readonly List<double> _interstitialTimes = new(), _appOpenTimes = new();
    /// <summary>When the last full-screen ad's state had to be over.</summary>
    double _lastEndBy = double.NegativeInfinity;
    AdsType? _fallbackUp;
    SoakCall? _fallbackCall;
    bool _consentSeen;

    public SoakChecker(SoakRun run, SoakTruth truth)
    {
        _run = run;
        Truth = truth;
        _loads = new SoakLoads(this, truth);
    }

    public List<SoakFailure> Failures { get; } = new();
    public long ChecksPassed { get; private set; }
    public Dictionary<string, int> ShowsPerNetworkFormat { get; } = new(StringComparer.Ordinal);
    public int RewardsEarned { get; private set; }
    public int RewardsGranted { get; private set; }
    /// <summary>Granted by the publisher's own fallback window, which no network rule covers.</summary>
    public int RewardsGrantedByFallback { get; private set; }
    /// <summary>Rewarded callers answered with no close report of their ad (after the emergency way out).</summary>
    public int AnsweredWithoutClose { get; private set; }
    /// <summary>Rewarded callers still waiting, within their bound, when a restart or the run's end came.</summary>
    public int WaitingAtRestart => _waitingAtDetach + _rewardedWaiting.Count(c => c.Answers == 0);
    int _waitingAtDetach;

    /// <summary>The game's and the player's rewarded requests handed to an adapter and not answered yet.</summary>
    readonly List<SoakCall> _rewardedWaiting = new();

    /// <summary>
    /// Rewarded callers whose ad the emergency way out let go before any close: each must be answered at
    /// the latest when its format (network and format) begins its next show.
    /// </summary>
    readonly List<(string Key, SoakCall Call)> _released = new();
    /// <summary>Rewards where either answer is right: reported on the very frame the late-reward wait ends.</summary>
    public int EdgeCases { get; private set; }
    public int Unlocks { get; private set; }
    public int RequestsServed { get; private set; }
    public int RequestsRefusedAsDue { get; private set; }
    /// <summary>Game-audio pause spans (simulated seconds), for the timeline.</summary>
    public List<(double from, double to)> AudioPaused { get; } = new();
    /// <summary>Spans in which the oracle held the full-screen state to be on, for the timeline.</summary>
    public List<(double from, double to)> FullScreenSpans { get; } = new();
    double? _pausedSince, _fullSince;

    /// <summary>The priority order in force in this process (priority ids), once the list is known.</summary>
    public string[]? Order { get; private set; }
    double _orderAt;
    /// <summary>The last list the server answered with: the one saved on the device.</summary>
    public string[]? SavedOrder { get; set; }

    double Now => _run.Now;
    internal SoakRun Run => _run;
    /// <summary>When the stand-in ad on screen came up.</summary>
    public double? VisibleShownAt => _visible.Count > 0 ? _visible[0].ShownAt : null;

    internal void Fail(int invariant, string problem)
    {
        if (Failures.Count < 20) Failures.Add(new SoakFailure(invariant, Now, problem));
        _run.Timeline.Add(new TimelineMark(Now, "invariant", null, null, "invariant " + invariant + ": " + problem));
    }

    /// <summary>A new host (start or restart): its stand-ins report to us, its log comes to us.</summary>
    public void Attach(EngineHost host)
    {
        _mainThread = Environment.CurrentManagedThreadId;
        SimHub.For(host).Observer = this;
        host.Log.AddSink(this);
        _visible.Clear();
        // the cooldown outlives a restart: it still counts from the last interstitial this soak saw shown or closed
        _lastEndBy = double.NegativeInfinity;
        _fallbackUp = null;
        _fallbackCall = null;
        _consentSeen = false;
        Order = null;
        _loads.Reset();
        // an unlock granted in an earlier run stays granted
        foreach (var key in _granted)
            if (host.Prefs.GetInt(key, 0) != 1) Fail(3, "item unlock '" + key + "' was granted before the restart but is locked after it");
        _attachedAt = Now;
    }

    /// <summary>The host is about to go: shows still open are closed with it.</summary>
    public void Detach()
    {
        foreach (var s in _open) s.Judged = true;
        _open.Clear();
        _tracked.Clear();
        _visible.Clear();
        _calls.Clear();
        _waitingAtDetach += _rewardedWaiting.Count(c => c.Answers == 0);
        _rewardedWaiting.Clear();
        _released.Clear();
        _askedBy.Clear();
        _calling = _answering = null;
        if (_pausedSince is double p) { AudioPaused.Add((p, Now)); _pausedSince = null; }
        if (_fullSince is double f) { FullScreenSpans.Add((f, Now)); _fullSince = null; }
    }

    /// <summary>The priority server answered (on the request's thread): the list in force once the download ends.</summary>
    public void PriorityAnswered(string[]? answered)
    {
        lock (_errorLock)
        {
            var order = answered ?? SavedOrder ?? Truth.ShippedOrder;
            if (answered != null) SavedOrder = answered;
            Order = order;
            _orderAt = Now;
        }
    }

    // ---- the stand-ins' reports (main thread) ----

    public void Load(string network, string format, bool answered, SimFullScreenAd? ad)
    {
        if (!answered && network == AdmobSdk.NetworkName && !AdmobMayRequest())
            Fail(9, "AdMob asked for a " + format + " ad before the player's consent was settled (consent status " + AdmobConsentInformation.ConsentStatus + ")");
        _loads.Load(network, format, answered, ad);
    }

    public void Destroyed(SimFullScreenAd ad) => _loads.Destroyed(ad);

    public void ShowAsked(SimFullScreenAd ad)
    {
        // the outcome (on screen or failed) follows; until then the request counts as served
        if (_calling != null) _calling.Asked = ad;
        _askedBy[ad] = (_calling, Now);
        // a show asked for starts the cooldown whether or not the ad then opens
        if (ad.Format == "Interstitial") InterstitialAsked(ad.Network + " Interstitial");
    }

    readonly Dictionary<SimFullScreenAd, (SoakCall? call, double at)> _askedBy = new(ReferenceEqualityComparer.Instance);

    bool AdmobMayRequest()
    {
        var status = AdmobConsentInformation.ConsentStatus;
        if (status is AdmobConsentStatus.Obtained or AdmobConsentStatus.NotRequired) _consentSeen = true;
        return _consentSeen;
    }

    public void Report(SimFullScreenAd ad, SimAdReport report)
    {
        var t = Now;
        var show = _tracked.TryGetValue(ad, out var found) ? found : null;
        switch (report)
        {
            case SimAdReport.Shown:
                _askedBy.Remove(ad);
                var s = new StandInShow { Network = ad.Network, Format = ad.Format, ShownAt = t, View = ad.View, Call = _calling };
                NextShowOf(s.Key);
                _tracked[ad] = s;
                _loads.Shown(ad);
                if (_calling != null) _calling.Show = s;
                else if (s.Format != "App open") Fail(2, s.Key + " came on screen though nobody asked for one");
                // 1: one full-screen ad at a time, and no app-open over another
                if (_visible.Count > 0) Fail(1, s.Key + " came on screen while " + _visible[0].Key + " was up");
                if (_fallbackUp != null) Fail(1, s.Key + " came on screen while the fallback's window was up");
                _visible.Add(s);
                _open.Add(s);
                ShowsPerNetworkFormat.TryGetValue(s.Key, out var n);
                ShowsPerNetworkFormat[s.Key] = n + 1;
                _run.Timeline.Add(new TimelineMark(t, "show", s.Network, s.Format, null));
                ShowStarted(TypeOf(s.Format), s.Network, s.Key);
                break;
            case SimAdReport.ShowFailed:
                _loads.ShowFailed(ad);
                if (ad.Format == "Interstitial") _lastInterstitialEnd = t;
                if (_askedBy.Remove(ad, out var asking) && asking.call is { Show: null })
                    asking.call.Show = new StandInShow { Network = ad.Network, Format = ad.Format, ShownAt = t, Call = asking.call, FailedAt = t };
                _lastEndBy = Math.Max(_lastEndBy, t);
                _run.Timeline.Add(new TimelineMark(t, "show failed", ad.Network, ad.Format, null));
                break;
            case SimAdReport.Earned:
                if (show != null) { show.EarnedAt ??= t; RewardsEarned++; }
                _run.Timeline.Add(new TimelineMark(t, "earned", ad.Network, ad.Format, null));
                break;
            case SimAdReport.Closed:
                if (show != null)
                {
                    // a second close inside the late-reward wait starts the wait again (the scripts' rule)
                    if (show.LastClosedAt is double lc && t - lc <= LateRewardWindow && show.EarnedAt == null) show.LastClosedAt = t;
                    if (show.ClosedAt == null && show.Network == "VideoAds") show.CompletionAtClose = _run.Live.Section<VideoAdsSimSettings>().completion;
                    if (show.ClosedAt == null)
                    {
                        // the cooldown counts from the ad's closing
                        if (show.Format == "Interstitial") _lastInterstitialEnd = t;
                        // a close after the emergency way out finds the script already released
                        if (!show.EndedByEmergency && !EmergencyBeforeClose(show, t)) _loads.Closed(ad, t);
                    }
                    show.ClosedAt ??= t;
                    show.LastClosedAt ??= t;
                    show.Closes++;
                    if (show.Closes == 1 && !show.EndedByEmergency) SetEnd(show, (show.LastClosedAt ?? t) + LateWait(show));
                }
                break;
            case SimAdReport.Gone:
                if (show != null)
                {
                    show.GoneAt = t;
                    show.CountdownDone = show.View?.CountdownDone == true;
                    show.View = null;
                    _visible.Remove(show);
                }
                break;
        }
    }

    static double LateWait(StandInShow s) => s.Format == "Rewarded" && s.Network is "AdMob" or "Kidoz" ? LateRewardWindow : 0;

    void SetEnd(StandInShow s, double endBy)
    {
        s.EndBy = endBy;
        _lastEndBy = Math.Max(_lastEndBy, endBy);
    }

    static AdsType TypeOf(string format) => format switch
    {
        "Interstitial" => AdsType.Interstitial,
        "Rewarded" => AdsType.Reward,
        "Rewarded interstitial" => AdsType.RewardedInterstitial,
        "App open" => AdsType.AppOpen,
        _ => AdsType.Unknown,
    };

    static string FormatOf(AdsType type) => type switch
    {
        AdsType.Interstitial => "Interstitial",
        AdsType.Reward => "Rewarded",
        AdsType.RewardedInterstitial => "Rewarded interstitial",
        AdsType.AppOpen => "App open",
        _ => type.ToString(),
    };

    /// <summary>A full-screen ad came up (a network's or the fallback's): the pacing rules and the priority order.</summary>
    void ShowStarted(AdsType type, string? network, string what)
    {
        var t = Now;
        if (type == AdsType.Interstitial && network == null) InterstitialAsked(what);
        if (type == AdsType.AppOpen) Capped(_appOpenTimes, Truth.AppOpensPerHour, what, "app-open ads");
        // 8: the first ready network of the order serves
        if (type == AdsType.AppOpen && network == null) return;
        var format = FormatOf(type);
        var order = Order;
        if (network != null && order == null) { Fail(8, what + " came on screen before the priority list was known"); return; }
        if (order == null) return;
        if (network != null && !order.Any(id => SoakTruth.NetworkOf(id) == network)) { Fail(8, what + " came on screen though the priority list [" + string.Join(", ", order) + "] leaves " + network + " out"); return; }
        // a list that just came in may not be in force yet
        if (t - _orderAt < 1) return;
        foreach (var id in order)
        {
            var n = SoakTruth.NetworkOf(id);
            if (n == network) break;
            // Kidoz loading by itself fills the SDK's shelf behind its script's back
            if (n == "Kidoz" && _run.Schedule.Touching(_attachedAt, t).Any(w => w.Network == "kidoz" && w.Kind == FaultKind.StaleAds)) continue;
            if (_loads.ReadySince(n, format) is double since && t - since >= ReadyGrace)
                Fail(8, what + " served though " + n + ", before it in the priority list [" + string.Join(", ", order) + "], had a " + format + " ad ready since " + F(since));
        }
    }

    void InterstitialAsked(string what)
    {
        var t = Now;
        // 4: the cooldown starts with a show and again with its ad's closing
        double since = t - Math.Max(_lastInterstitialShown, _lastInterstitialEnd);
        if (Truth.CooldownSeconds > 0 && since < Truth.CooldownSeconds - 2 * _run.FrameSeconds)
            Fail(4, what + " was shown " + F(since) + " s after the last interstitial " + (_lastInterstitialEnd >= _lastInterstitialShown ? "closed" : "was shown")
                + " (the configured cooldown is " + F(Truth.CooldownSeconds) + " s)");
        _lastInterstitialShown = t;
        Capped(_interstitialTimes, Truth.InterstitialsPerHour, what, "interstitials");
        if (Truth.FirstStartGraceSeconds > 0 && _run.FirstStartAt is double first && t - first < Truth.FirstStartGraceSeconds)
            Fail(4, what + " came " + F(t - first) + " s after the first start (grace " + F(Truth.FirstStartGraceSeconds) + " s)");
    }

    void Capped(List<double> times, int cap, string what, string kind)
    {
        var t = Now;
        times.Add(t);
        if (cap <= 0) return;
        // the game's clock and ours may differ by a frame at the hour's edge
        int inHour = times.Count(x => t - x < 3600 - 2 * _run.FrameSeconds);
        if (inHour > cap) Fail(4, what + ": " + inHour + " " + kind + " within an hour (the configured cap is " + cap + ")");
    }

    // ---- the show requests (through the watcher) ----

    internal SoakCall Asking(AdsType type, string caller)
    {
        if (Environment.CurrentManagedThreadId != _mainThread) Fail(2, caller + " asked for a " + type + " off the main thread");
        var call = new SoakCall { Type = type, At = Now, Caller = caller };
        if (type == AdsType.Reward && caller.StartsWith("game", StringComparison.Ordinal) && _run.PendingOffer is { } offer)
        {
            call.Offer = offer;
            _run.PendingOffer = null;
        }
        _calls.Add(call);
        _calling = call;
        return call;
    }

    internal void Asked(SoakCall call)
    {
        _calling = null;
        call.Returned = true;
        var t = Now;
        // the fallback's window opens within the call
        _run.Layout.Rescan();
        var window = _run.Layout.FallbackWindowType;
        bool wasUp = _fallbackUp != null;
        if (call.Show == null && window != null && !wasUp)
        {
            call.FallbackWindow = window;
            _fallbackUp = window;
            _fallbackCall = call;
            if (_visible.Count > 0) Fail(1, "the fallback's window came up while " + _visible[0].Key + " was on screen");
            ShowStarted(window.Value, null, "the fallback's " + window + " window");
            _run.Timeline.Add(new TimelineMark(t, "show", "Fallback", FormatOf(window.Value), null));
            ShowsPerNetworkFormat.TryGetValue("Fallback " + FormatOf(window.Value), out var n);
            ShowsPerNetworkFormat["Fallback " + FormatOf(window.Value)] = n + 1;
        }
        // handed to an adapter: something came up, or the answer is still to come (an SDK may fail a show
        // without its ad ever being asked, as with an ad that expired)
        bool shown = call.Show != null || call.FallbackWindow != null || call.Asked != null || call.Answers == 0;
        // an interstitial handed to an adapter whose SDK showed nothing still started the cooldown
        if (call.Type == AdsType.Interstitial && call.Answers == 0 && call.Show == null && call.FallbackWindow == null && call.Asked == null)
            InterstitialAsked("an interstitial handed to an adapter whose SDK showed nothing");
        if (shown) RequestsServed++;
        if (call.Type is AdsType.Reward or AdsType.RewardedInterstitial && call.Answers == 0 && call.FallbackWindow == null) _rewardedWaiting.Add(call);
        // 10: with nothing on screen and no wait due, a request is served (the fallback is always ready)
        if (!shown && Due(call.Type, t, out var why))
        {
            RequestsRefusedAsDue++;
            Fail(10, "a " + call.Type + " asked by " + call.Caller + " was refused at once though " + why);
        }
    }

    /// <summary>Whether a request of this format must be served now, and why.</summary>
    bool Due(AdsType type, double t, out string why)
    {
        why = "";
        if (t - _attachedAt < 3 || _visible.Count > 0 || _fallbackUp != null || Engine.Audio.AudioListener.pause) return false;
        if (t - _lastEndBy < EndGrace + 0.5) return false;
        foreach (var s in _open) if (s.EndBy == null) return false;
        if (type == AdsType.Interstitial)
        {
            if (t - Math.Max(_lastInterstitialShown, _lastInterstitialEnd) < Truth.CooldownSeconds + 0.5) return false;
            // a cap reached refuses too (counted over the last hour, restarts included)
            if (Truth.InterstitialsPerHour > 0 && _interstitialTimes.Count(x => t - x < 3600 + 1) >= Truth.InterstitialsPerHour) return false;
            if (Truth.FirstStartGraceSeconds > 0 && _run.FirstStartAt is double first && t - first < Truth.FirstStartGraceSeconds + 1) return false;
            why = "no ad was up, nothing was closing and the last interstitial ended " + F(t - Math.Max(_lastInterstitialShown, _lastInterstitialEnd)) + " s before (cooldown " + F(Truth.CooldownSeconds) + " s)";
            return true;
        }
        why = "no ad was up and nothing was closing (the fallback always has one)";
        return type == AdsType.Reward;
    }

    internal void Answered(SoakCall call, bool? result, Action? forward)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            Fail(2, "the close callback of a " + call.Type + " came on thread " + Environment.CurrentManagedThreadId + ", not the main thread");
        call.Answers++;
        if (call.Answers > 1)
        {
            Fail(2, "the close callback of the " + call.Type + " " + call.Caller + " asked for at " + F(call.At) + " was called " + call.Answers + " times");
            return;
        }
        call.Result = result;
        call.AnsweredAt = Now;
        // the full-screen state of the request ends with its answer at the latest
        if (call.Returned) _lastEndBy = Math.Max(_lastEndBy, Now);
        if (result == true)
        {
            RewardsGranted++;
            if (call.Show == null) RewardsGrantedByFallback++;
            _run.Timeline.Add(new TimelineMark(Now, "granted", call.Show?.Network ?? "Fallback", call.Show?.Format ?? FormatOf(call.Type), null));
            // known at once only for a request that is still being made; a fallback window is seen when the call returns
            if (call.Returned && call.Show == null && call.FallbackWindow == null)
                Fail(3, "a " + call.Type + " that was never shown granted a reward");
            if (call.Show?.FailedAt != null) Fail(3, "a " + call.Show.Key + " that failed to open granted a reward");
        }
        if (call.Returned && call.Type is AdsType.Reward or AdsType.RewardedInterstitial && call.FallbackWindow == null
            && (call.Show == null || call.Show is { ClosedAt: null, FailedAt: null }))
            AnsweredWithNoClose(call, result);
        var before = _answering;
        _answering = call;
        try { forward?.Invoke(); }
        finally { _answering = before; }
        // 3: the game's reward answer opens exactly the offered item
        if (call.Offer is { } offer)
        {
            if (result == true && call.UnlockWrites == 0) Fail(3, "the game was granted a reward for '" + offer.Item + "' (" + offer.Character + ") and unlocked nothing");
            if (result != true && call.UnlockWrites > 0) Fail(3, "the game unlocked an item though its rewarded ad earned nothing");
        }
    }

    /// <summary>The game wrote an item's unlock. It must answer the game's granted reward, under the offered item's key, once.</summary>
    public void UnlockWritten(string key)
    {
        // the first frames of a start copy old keys to each character: not an unlock
        if (Now - _attachedAt < 1 && _answering == null) { _granted.Add(key); return; }
        var call = _answering;
        if (call == null || !call.ForGame || call.Type != AdsType.Reward)
            Fail(3, "item '" + key + "' was unlocked with no rewarded answer to the game");
        else if (call.Result != true)
            Fail(3, "item '" + key + "' was unlocked by an answer that granted no reward");
        else
        {
            call.UnlockWrites++;
            if (call.UnlockWrites > 1) Fail(3, "one reward unlocked " + call.UnlockWrites + " items ('" + key + "')");
            if (call.Offer is { } offer && key != offer.ExpectedKey)
                Fail(3, "the reward for '" + offer.Item + "' of " + offer.Character + " (offered at " + F(offer.At) + ") was written under '" + key + "', not '" + offer.ExpectedKey + "'"
                    + (_run.Host is { } h && SoakOffers.Describe(h) is { } now ? "; the game shows " + now : ""));
            if (call.Offer == null) Fail(3, "item '" + key + "' was unlocked by a rewarded ad the player did not accept an offer for");
            Unlocks++;
        }
        _granted.Add(key);
    }

    // ---- the log ----

    public void Write(in LogEntry e)
    {
        if (e.Level != LogLevel.Error) return;
        // with drawing off there is no picture to save
        if (!_run.Draws && e.Text.StartsWith("Screenshot:", StringComparison.Ordinal)) return;
        lock (_errorLock)
        {
            _errors.Add(e.Text);
            _errorCount = _errors.Count;
        }
    }

    // ---- every frame ----

    public void Check(EngineHost host)
    {
        var t = Now;
        int before = Failures.Count;
        using var scope = EngineHost.Enter(host);
        AdmobMayRequest();

        // the fallback's window: its end ends its full-screen state
        var window = _run.Layout.FallbackWindowType;
        if (_fallbackUp != null && window == null)
        {
            if (_fallbackUp == AdsType.Interstitial) _lastInterstitialEnd = t;
            _lastEndBy = Math.Max(_lastEndBy, t);
            if (_fallbackCall != null) _fallbackCall.FallbackGoneAt = t;
            _fallbackUp = null;
            _fallbackCall = null;
        }
        else if (_fallbackUp == null && window != null && _calling == null)
        {
            // one that opened outside a request (an app-open start of the fallback)
            _fallbackUp = window;
            if (window != AdsType.AppOpen) Fail(2, "the fallback's " + window + " window came up though nobody asked for one");
        }
        // 1: a network's ad never shares the screen with the fallback's own full-screen window
        if (_visible.Count > 0 && window != null)
            Fail(1, _visible[0].Key + " is on screen together with the fallback's full-screen window");

        // an ad gone without a close report: only the first press 10 s after it came up ends its state
        foreach (var s in _open)
            if (s.EndBy == null && s.GoneAt != null && s.ClosedAt == null && _run.FirstPressSince(s.ShownAt + SoakTruth.EmergencySeconds + 0.1) is double press)
            {
                SetEnd(s, press + SoakTruth.EmergencyEndSeconds);
                s.EndedByEmergency = true;
            }

        // 5: game audio is paused exactly while a full-screen ad is up or closing
        bool paused = Engine.Audio.AudioListener.pause;
        if (paused && _pausedSince == null) _pausedSince = t;
        else if (!paused && _pausedSince is double p) { AudioPaused.Add((p, t)); _pausedSince = null; }
        bool up = _visible.Count > 0 || window != null;
        bool pending = false;
        foreach (var s in _open) if (s.EndBy == null || t <= s.EndBy + EndGrace) pending = true;
        // a show asked for whose outcome has not been reported yet (one the stand-in refuses outright is never reported: 5 s)
        foreach (var (ad, a) in _askedBy)
            if (t - a.at < 5) pending = true;
        // a request handed to an adapter whose SDK then said nothing: only the emergency way out ends it
        foreach (var c in _calls)
            if (c.Returned && c.Answers == 0 && c.Show == null && c.FallbackWindow == null)
            {
                if (c.EndBy == null && _run.FirstPressSince(c.At + SoakTruth.EmergencySeconds + 0.1) is double cp)
                {
                    c.EndBy = cp + SoakTruth.EmergencyEndSeconds;
                    _lastEndBy = Math.Max(_lastEndBy, c.EndBy.Value);
                }
                if (c.EndBy == null || t <= c.EndBy + EndGrace) pending = true;
            }
        bool full = up || pending || t <= _lastEndBy + EndGrace;
        if (full && _fullSince == null) _fullSince = t;
        else if (!full && _fullSince is double fs) { FullScreenSpans.Add((fs, t)); _fullSince = null; }
        if (_visible.Count > 0 && !paused) Fail(5, "game audio plays while " + _visible[0].Key + " is on screen");
        if (paused && !full && _pausedSince is double since && t - since > 1.5 * _run.FrameSeconds)
            Fail(5, "the full-screen state outlived its ad: game audio is still paused " + F(t - Math.Max(_lastEndBy, since)) + " s after the last full-screen ad ended (paused since " + F(since) + ")");

        // 2, 3: closes and rewards of finished shows
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var s = _open[i];
            if (s.GoneAt is not double gone) continue;
            double last = Math.Max(gone, Math.Max(s.ClosedAt ?? 0, s.EarnedAt ?? 0));
            if (s.ClosedAt == null)
            {
                if (s.EndBy is not double end) continue;
                last = Math.Max(last, end);
            }
            if (t - last < AnswerDeadline) continue;
            Judge(s);
            _open.RemoveAt(i);
        }
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Answers > 0 && (c.Show == null || c.Show.Judged || c.Show.FailedAt != null)) { _calls.RemoveAt(i); continue; }
            if (c.Show == null && c.FallbackWindow == null && c.Answers == 0 && c.EndBy is double ended && t - ended > AnswerDeadline)
            {
                // an interstitial's caller is answered by the emergency way out; a rewarded one's is not
                if (c.Type == AdsType.Interstitial) Fail(2, "the " + c.Type + " " + c.Caller + " asked for at " + F(c.At) + " showed nothing and was never answered");
                // with no stand-in asked nothing tells which format owes the answer: only its bound holds it
                else if (c.Asked is { } asked) _released.Add((asked.Network + " " + asked.Format, c));
                _calls.RemoveAt(i);
            }
            else if (c.Show?.FailedAt is double failedAt && c.Answers == 0 && t - failedAt > AnswerDeadline)
            {
                Fail(2, "the " + c.Type + " " + c.Caller + " asked for at " + F(c.At) + " failed to open and was never answered");
                _calls.RemoveAt(i);
            }
            else if (c.FallbackGoneAt is double g && c.Answers == 0 && t - g > AnswerDeadline)
            {
                Fail(2, "the " + c.Type + " " + c.Caller + " asked for at " + F(c.At) + " was shown by the fallback and never answered");
                _calls.RemoveAt(i);
            }
        }

        // 2: a rewarded caller is answered within its bound after the emergency way out, close or no close
        for (int i = _rewardedWaiting.Count - 1; i >= 0; i--)
        {
            var c = _rewardedWaiting[i];
            if (c.Answers > 0) { _rewardedWaiting.RemoveAt(i); continue; }
            if (c.DueBy == null)
            {
                // the way out takes the first press 10 s after the request and ends the state within a second of it
                if (_run.FirstPressSince(c.At + SoakTruth.EmergencySeconds + 0.1) is not double press) continue;
                c.DueBy = press + SoakTruth.EmergencyEndSeconds + ReleasedCloseWait + LateRewardWindow + EndGrace;
            }
            if (t <= c.DueBy) continue;
            Fail(2, "the " + c.Type + " " + c.Caller + " asked for at " + F(c.At) + " was still unanswered " + F(t - (c.DueBy.Value - ReleasedCloseWait - LateRewardWindow - EndGrace))
                + " s after the emergency way out let " + (c.Show?.Key ?? (c.Asked is { } a ? a.Network + " " + a.Format : "its ad")) + " go"
                + (c.Show is { } shown ? " (the network" + Reports(shown) + ")" : " (no stand-in reported on it)"));
            _rewardedWaiting.RemoveAt(i);
        }

        // 11, 12: loads by the networks' rules, every format ready again after its faults
        _loads.Check(t);

        // 6: the banner stays below the bottom panels
        _run.Layout.Check(this);

        // 7: error lines only where the schedule provoked that fault
        if (_errorCount > 0)
        {
            lock (_errorLock)
            {
                foreach (var line in _errors)
                    if (!SoakErrors.IsProvoked(line, _run.Schedule, t, _attachedAt))
                    {
                        Fail(7, "unexpected error line: " + line);
                        break;
                    }
                _errors.Clear();
                _errorCount = 0;
            }
        }

        if (Failures.Count == before) ChecksPassed++;
    }

    public void LayoutFailed(string problem) => Fail(6, problem);

    /// <summary>Whether the network's rule grants this show's reward.</summary>
    public bool? ExpectedReward(StandInShow s)
    {
        switch (s.Network, s.Format)
        {
            case ("AdMob", "Rewarded") or ("Kidoz", "Rewarded"):
                if (s.EarnedAt is double e && s.LastClosedAt is double c)
                {
                    // on the wait's last frame either answer follows the rule
                    if (Math.Abs(e - (c + LateRewardWindow)) < 1.5 * _run.FrameSeconds) { EdgeCases++; return null; }
                    // the same wait follows a close that comes after the emergency way out let the ad go
                    return e <= c + LateRewardWindow;
                }
                return false;
            case ("AdMob", "Rewarded interstitial"):
                return s.EarnedAt is double e2 && s.ClosedAt is double c2 && e2 < c2;
            case ("VideoAds", "Rewarded"):
                if (s.ClosedAt == null || s.CompletionAtClose is not { } setting) return false;
                return setting == VideoAdsCompletionSetting.Completed || (setting == VideoAdsCompletionSetting.Auto && s.CountdownDone);
            default: return null;
        }
    }

    /// <summary>
    /// 3: a rewarded caller answered before its ad reported a close gets the reward the network had reported
    /// by then (VideoAds reports it only in its close), none otherwise; a reward reported in the last few
    /// frames may not have reached the adapter yet, so either answer is right then.
    /// </summary>
    void AnsweredWithNoClose(SoakCall call, bool? result)
    {
        AnsweredWithoutClose++;
        if (call.Show is not { } s) return;
        s.AnsweredBeforeClose = true;
        bool? want = s.Network == "VideoAds" || s.EarnedAt == null ? false : Now - s.EarnedAt < 3 * _run.FrameSeconds ? null : true;
        if (want == null) EdgeCases++;
        else if (result is bool got && got != want)
            Fail(3, s.Key + " shown at " + F(s.ShownAt) + ", answered at " + F(Now) + " before any close report: reward " + (got ? "granted" : "not granted") + " but the network" + Reports(s));
    }

    /// <summary>2: a format's new show may not begin while the caller of its released ad still waits.</summary>
    void NextShowOf(string key)
    {
        for (int i = _released.Count - 1; i >= 0; i--)
        {
            var (k, call) = _released[i];
            if (call.Answers > 0) { _released.RemoveAt(i); continue; }
            if (k != key) continue;
            Fail(2, "the " + call.Type + " " + call.Caller + " asked for at " + F(call.At) + " (its " + key + " let go by the emergency way out) was still unanswered when the next " + key + " began");
            _released.RemoveAt(i);
        }
    }

    void Judge(StandInShow s)
    {
        s.Judged = true;
        var expected = ExpectedReward(s);
        if (s.Call is not { } call) return;
        if (call.Answers == 0)
        {
            // a rewarded ad that never reported its close (or only after the emergency way out) leaves its caller without an answer
            if ((s.ClosedAt == null || EmergencyBeforeClose(s)) && call.Type != AdsType.Interstitial) _released.Add((s.Key, call));
            else Fail(2, "the close callback of " + s.Key + " (shown at " + F(s.ShownAt) + ", asked by " + call.Caller + ") was never called");
        }
        else if (!s.AnsweredBeforeClose && expected is bool want && call.Result is bool got && want != got)
            Fail(3, s.Key + " shown at " + F(s.ShownAt) + ": reward " + (got ? "granted" : "not granted") + " but the network" + Reports(s));
    }

    /// <summary>A press the emergency way out may have taken came well before the close report: the script had let the ad go by then.</summary>
    bool EmergencyBeforeClose(StandInShow s, double? closedAt = null) =>
        (closedAt ?? s.ClosedAt) is double c && _run.FirstPressSince(s.ShownAt + SoakTruth.EmergencySeconds - 0.1) is double p && c > p + 0.4;

    static string Reports(StandInShow s) =>
        (s.EarnedAt is double e ? " reported the reward at " + F(e) : " never reported a reward") + (s.ClosedAt is double c ? ", the close at " + F(c) : ", no close")
        + (s.Closes > 1 ? " (" + s.Closes + " close reports, the last counted at " + F(s.LastClosedAt ?? 0) + ")" : "");

    internal static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// Error lines that the injected faults bring about on purpose: each pattern with the kinds of fault
/// that provoke it. A line is allowed only while such a fault is on, a little after (its reports
/// come late), or for the whole process a start-time fault started.
/// </summary>
public static class SoakErrors
{
    public const double Grace = 30;

    static readonly (string pattern, FaultKind[] kinds)[] s_provoked =
    {
        // the device came back with the list's request still waiting on it
        ("RemotePriority - downloading is very long! We must confirm init system!", new[] { FaultKind.NetworkGone }),
        ("RemotePriority - DOWNLOAD ERROR: request.result=ProtocolError (HTTP 503 Service Unavailable)", new[] { FaultKind.PriorityUnreachable }),
    };

    public static bool IsProvoked(string line, FaultSchedule schedule, double t, double processStart)
    {
        var on = new List<FaultWindow>();
        foreach (var w in schedule.Windows)
        {
            if (w.Start > t) break;
            if (w.End >= t - Grace || FaultSchedule.BitesAtStart(w.Kind) && w.Start <= processStart + Grace && w.End >= processStart) on.Add(w);
        }
        foreach (var (pattern, kinds) in s_provoked)
        {
            if (!line.Contains(pattern, StringComparison.Ordinal)) continue;
            if (on.Any(w => kinds.Contains(w.Kind))) return true;
        }
        return false;
    }
}
