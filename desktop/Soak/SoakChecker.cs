using System.Globalization;
using Engine;
using Sdks.Sim;
using Sdks.VideoAds;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;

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
    public int Closes;
    public bool CountdownDone;
    /// <summary>VideoAds: its completion setting when the close was reported (it decides the reward then).</summary>
    public VideoAdsCompletionSetting? CompletionAtClose;
    /// <summary>The soak's own call that showed it; null when the game asked (an unlock offer).</summary>
    public SoakCall? Call;
    /// <summary>The game's own rewarded show (an accepted unlock offer asked for it).</summary>
    public bool ForGame;
    /// <summary>Items the game unlocked while this show's answer was due.</summary>
    public int UnlockWrites;
    public bool Judged;

    public string Key => Network + " " + Format;
}

/// <summary>A show the soak asked the ads service for, with its callback's answers.</summary>
public sealed class SoakCall
{
    public required AdsType Type { get; init; }
    public required double At { get; init; }
    public int Answers;
    public bool? Result;
    public double? AnsweredAt;
    public StandInShow? Show;
    public string? ServedBy;
}


/// <summary>
/// The ad invariants, checked at the end of every frame against what the stand-ins really did. It
/// watches the stand-ins' reports (as their observer), the ads service's decision record and state,
/// the game's audio switch, the banner and the bottom panels, and the log.
/// </summary>
public sealed class SoakChecker : ISimAdObserver, ILogSink
{
    public const double LateRewardWindow = 0.25;
    /// <summary>Seconds after an ad's last report within which its callback must have come.</summary>
    public const double AnswerDeadline = 3;

    readonly SoakRun _run;
    readonly List<StandInShow> _visible = new();
    readonly List<StandInShow> _open = new();
    readonly List<SoakCall> _calls = new();
    readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    // accepted offers not yet matched with a show, and rewards the fallback window may grant
    int _offersWaiting;
    double _lastOfferAt = double.NegativeInfinity;
    int _fallbackRewardsDue;
    double _attachedAt;
    int _ownFallbackRewards;
    bool _fallbackInterstitialUp;

    static bool IsFallback(string? implId) => implId is "BackFill" or "CrossPromo";
    readonly List<string> _errors = new();
    readonly object _errorLock = new();
    SoakCall? _calling;
    int _mainThread;
    long _decisionVersion;
    float _lastCooldownLeft;
    double _noFullScreenSince = -1;
    double _lastInterstitialEnd = double.NegativeInfinity;
    double _lastInterstitialShown = double.NegativeInfinity;
    bool _wasFullScreen;
    public float CooldownSeconds { get; private set; }

    public SoakChecker(SoakRun run) { _run = run; }

    public List<SoakFailure> Failures { get; } = new();
    public long ChecksPassed { get; private set; }
    public Dictionary<string, int> ShowsPerNetworkFormat { get; } = new(StringComparer.Ordinal);
    public int RewardsEarned { get; private set; }
    public int RewardsGranted { get; private set; }
    /// <summary>Granted by the publisher's own fallback window, which no network rule covers.</summary>
    public int RewardsGrantedByFallback { get; private set; }
    public int UnansweredNeverClosed { get; private set; }
    /// <summary>Rewards reported on the very frame the late-reward wait ends: either answer is right.</summary>
    public int EdgeCases { get; private set; }
    /// <summary>Game-audio pause spans (simulated seconds), for the timeline.</summary>
    public List<(double from, double to)> AudioPaused { get; } = new();
    double? _pausedSince;

    /// <summary>A planted fault (tests): every rewarded close callback the soak receives comes a second time, as from a broken stack.</summary>
    public bool PlantRewardCallbackTwice { get; set; }

    double Now => _run.Now;

    void Fail(int invariant, string problem)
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
        _decisionVersion = 0;
        _visible.Clear();
        _noFullScreenSince = -1;
        _wasFullScreen = false;
        // the cooldown lives in the running process: a restart starts without one
        _lastInterstitialEnd = _lastInterstitialShown = double.NegativeInfinity;
        _lastCooldownLeft = 0;
        _fallbackInterstitialUp = false;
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
        foreach (var c in _calls) c.Answers = Math.Max(c.Answers, 1);
        _calls.Clear();
        _offersWaiting = 0;
        _fallbackRewardsDue = 0;
        _ownFallbackRewards = 0;
        _calling = null;
        if (_pausedSince is double p) { AudioPaused.Add((p, Now)); _pausedSince = null; }
    }

    // ---- the stand-ins' reports (main thread) ----

    public void Report(SimFullScreenAd ad, SimAdReport report)
    {
        var t = Now;
        var show = Find(ad);
        switch (report)
        {
            case SimAdReport.Shown:
                var s = new StandInShow { Network = ad.Network, Format = ad.Format, ShownAt = t, View = ad.View, Call = _calling };
                _tracked[ad] = s;
                if (_calling != null) _calling.Show = s;
                else if (ad.Rewarded && ad.Format == "Rewarded" && _offersWaiting > 0)
                {
                    // the game's own rewarded show, asked for by an accepted unlock offer
                    _offersWaiting--;
                    s.ForGame = true;
                }
                // 1: one full-screen ad at a time, and no app-open over another
                if (_visible.Count > 0)
                    Fail(1, s.Key + " came on screen while " + _visible[0].Key + " was up");
                _visible.Add(s);
                _open.Add(s);
                ShowsPerNetworkFormat.TryGetValue(s.Key, out var n);
                ShowsPerNetworkFormat[s.Key] = n + 1;
                _run.Timeline.Add(new TimelineMark(t, "show", s.Network, s.Format, null));
                break;
            case SimAdReport.ShowFailed:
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
                    show.ClosedAt ??= t;
                    show.LastClosedAt ??= t;
                    // the cooldown counts from the ad's closing; an ad that never reports one leaves it counting from the show
                    if (show.Format == "Interstitial") _lastInterstitialEnd = t;
                    show.Closes++;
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

    readonly Dictionary<SimFullScreenAd, StandInShow> _tracked = new(ReferenceEqualityComparer.Instance);

    StandInShow? Find(SimFullScreenAd ad) => _tracked.TryGetValue(ad, out var s) ? s : null;

    // ---- the soak's own show calls ----

    public void Call(AdsService ads, AdsType type)
    {
        var call = new SoakCall { Type = type, At = Now };
        _calls.Add(call);
        long version = ads.Decisions.Version;
        _calling = call;
        try
        {
            switch (type)
            {
                case AdsType.Interstitial: ads.ShowInterstitial(() => Answer(call, null)); break;
                case AdsType.Reward: ads.ShowReward(r => Answer(call, r)); break;
                case AdsType.RewardedInterstitial: ads.ShowRewardedInterstitial(r => Answer(call, r)); break;
            }
        }
        finally { _calling = null; }
        var rec = ads.Decisions;
        if (rec.Version != version && rec.Count > 0 && rec[rec.Count - 1] is { shown: true } d && d.adsType == type)
        {
            call.ServedBy = d.implId;
            if (type == AdsType.Reward && IsFallback(d.implId)) _ownFallbackRewards++;
        }
    }

    void Answer(SoakCall call, bool? result)
    {
        Receive(call, result);
        if (PlantRewardCallbackTwice && call.Type != AdsType.Interstitial) Receive(call, result);
    }

    void Receive(SoakCall call, bool? result)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            Fail(2, "the close callback of a " + call.Type + " came on thread " + Environment.CurrentManagedThreadId + ", not the main thread");
        call.Answers++;
        if (call.Answers > 1) { Fail(2, "the close callback of a " + call.Type + " asked at " + F(call.At) + " was called " + call.Answers + " times"); return; }
        call.Result = result;
        call.AnsweredAt = Now;
        if (result == true)
        {
            RewardsGranted++;
            if (call.Show == null) RewardsGrantedByFallback++;
            _run.Timeline.Add(new TimelineMark(Now, "granted", call.Show?.Network, call.Show?.Format, null));
            if (call.Show == null && call.ServedBy == null) Fail(3, "a " + call.Type + " that was never shown granted a reward");
        }
    }

    /// <summary>The player accepted an unlock offer.</summary>
    public void OfferAccepted()
    {
        _offersWaiting++;
        _lastOfferAt = Now;
    }

    /// <summary>
    /// The game wrote an item's unlock. It must be the answer of a game show whose reward the network
    /// reported in time (or of the fallback's window), and the first for that show.
    /// </summary>
    public void UnlockWritten(string key)
    {
        // the first frames of a start copy old keys to each character: not an unlock
        if (Now - _attachedAt < 1) { _granted.Add(key); return; }
        StandInShow? answering = null;
        foreach (var s in _open)
            // a show whose close never came cannot be answered by its network
            if (s.ForGame && s.ClosedAt != null && s.UnlockWrites == 0) answering = s;
        if (answering != null)
        {
            answering.UnlockWrites++;
            if (answering.UnlockWrites > 1) Fail(3, "one reward of " + answering.Key + " unlocked " + answering.UnlockWrites + " items ('" + key + "')");
        }
        else if (_fallbackRewardsDue > 0) { _fallbackRewardsDue--; RewardsGrantedByFallback++; RewardsGranted++; }
        else Fail(3, "item '" + key + "' was unlocked with no rewarded show to answer");
        _granted.Add(key);
    }

    // ---- the log ----

    public void Write(in LogEntry e)
    {
        if (e.Level != LogLevel.Error) return;
        if (SoakErrors.IsProvoked(e.Text)) return;
        // with drawing off there is no picture to save
        if (!_run.Draws && e.Text.StartsWith("Screenshot:", StringComparison.Ordinal)) return;
        lock (_errorLock) _errors.Add(e.Text);
    }

    // ---- every frame ----

    public void Check(EngineHost host, AdsService? ads)
    {
        var t = Now;
        int before = Failures.Count;

        // 1: a network's ad never shares the screen with the fallback's own full-screen window
        if (_visible.Count > 0 && _run.Layout.FallbackWindowUp)
            Fail(1, _visible[0].Key + " is on screen together with the fallback's full-screen window");

        // 5: game audio
        bool paused = Engine.Audio.AudioListener.pause;
        if (paused && _pausedSince == null) _pausedSince = t;
        else if (!paused && _pausedSince is double p) { AudioPaused.Add((p, t)); _pausedSince = null; }
        bool fullScreen = ads != null && ads.IsAnyFullscreenAdsShowing();
        if (_visible.Count > 0 && !paused) Fail(5, "game audio plays while " + _visible[0].Key + " is on screen");
        if (fullScreen) _noFullScreenSince = -1;
        else if (_noFullScreenSince < 0) _noFullScreenSince = t;
        // one frame's grace after the last full-screen ad ended
        if (!fullScreen && paused && _noFullScreenSince >= 0 && t - _noFullScreenSince > 1.5 * _run.FrameSeconds)
            Fail(5, "game audio is still paused " + F(t - _noFullScreenSince) + " s after the last full-screen ad ended (paused since " + F(_pausedSince ?? -1) + ")");

        // 4: interstitial cooldown
        if (ads != null)
        {
            // the fallback's window has no close report: its end is the end of the full-screen state
            if (_wasFullScreen && !fullScreen && _fallbackInterstitialUp) { _lastInterstitialEnd = t; _fallbackInterstitialUp = false; }
            var rec = ads.Decisions;
            if (rec.Version != _decisionVersion)
            {
                long added = rec.Version - _decisionVersion;
                _decisionVersion = rec.Version;
                for (int i = (int)Math.Max(0, rec.Count - added); i < rec.Count; i++)
                {
                    var d = rec[i];
                    _run.NoteDecision(d);
                    if (d.shown && d.adsType == AdsType.Reward && IsFallback(d.implId))
                    {
                        if (_ownFallbackRewards > 0) _ownFallbackRewards--;
                        else _fallbackRewardsDue++;
                    }
                    if (!d.shown || d.adsType != AdsType.Interstitial) continue;
                    if (_lastCooldownLeft > _run.FrameSeconds * 1.01f)
                        Fail(4, "an interstitial was shown by " + d.implId + " with " + F(_lastCooldownLeft) + " s of cooldown left");
                    // the cooldown starts with a show and again with its ad's closing
                    double since = t - Math.Max(_lastInterstitialShown, _lastInterstitialEnd);
                    if (CooldownSeconds > 0 && since < CooldownSeconds - 2 * _run.FrameSeconds)
                        Fail(4, "an interstitial was shown " + F(since) + " s after the last one " + (_lastInterstitialEnd >= _lastInterstitialShown ? "closed" : "was shown") + " (cooldown " + CooldownSeconds + " s)");
                    _lastInterstitialShown = t;
                    _fallbackInterstitialUp = IsFallback(d.implId);
                }
            }
            _lastCooldownLeft = ads.InterstitialCooldownLeft;
            if (_lastCooldownLeft > CooldownSeconds) CooldownSeconds = (float)Math.Round(_lastCooldownLeft);
        }
        _wasFullScreen = fullScreen;

        // 2, 3: closes and rewards of finished shows
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var s = _open[i];
            if (s.GoneAt is not double gone) continue;
            double last = Math.Max(gone, Math.Max(s.ClosedAt ?? 0, s.EarnedAt ?? 0));
            // with no close report only the fallback routine answers: at the first tap on the game 10 s after the show
            if (s.ClosedAt == null)
            {
                if (_run.LastGameTapAt < s.ShownAt + AdsService.EMERGENCY_WAIT_SECONDS) continue;
                last = Math.Max(last, _run.LastGameTapAt);
            }
            if (t - last < AnswerDeadline) continue;
            Judge(s, host);
            _open.RemoveAt(i);
            _tracked.Remove(FindAd(s));
        }
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Answers > 0 && (c.Show == null || c.Show.Judged)) { _calls.RemoveAt(i); continue; }
            // a call that showed nothing is answered at once; one the fallback showed within its emergency time
            if (c.Show == null && c.Answers == 0 && t - c.At > 120)
            {
                Fail(2, "the " + c.Type + " asked at " + F(c.At) + (c.ServedBy != null ? " (shown by " + c.ServedBy + ")" : "") + " was never answered");
                _calls.RemoveAt(i);
            }
        }
        // an accepted offer that no stand-in answered within the wait (no ad ready, or the fallback served it)
        if (_offersWaiting > 0 && t - _lastOfferAt > 15) _offersWaiting = 0;

        // 6: the banner stays below the bottom panels
        _run.Layout.Check(this);

        // 7: error lines the run did not provoke
        lock (_errorLock)
        {
            if (_errors.Count > 0)
            {
                Fail(7, "unexpected error line: " + _errors[0]);
                _errors.Clear();
            }
        }

        if (Failures.Count == before) ChecksPassed++;
    }

    SimFullScreenAd FindAd(StandInShow s)
    {
        foreach (var (ad, show) in _tracked) if (ReferenceEquals(show, s)) return ad;
        return null!;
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

    void Judge(StandInShow s, EngineHost host)
    {
        s.Judged = true;
        var expected = ExpectedReward(s);
        if (s.Call is { } call)
        {
            if (call.Answers == 0)
            {
                // a rewarded ad that never reported its close leaves its caller without an answer
                if (s.ClosedAt == null && call.Type != AdsType.Interstitial) UnansweredNeverClosed++;
                else Fail(2, "the close callback of " + s.Key + " (shown at " + F(s.ShownAt) + ") was never called");
            }
            else if (expected is bool want && call.Result is bool got && want != got)
                Fail(3, s.Key + " shown at " + F(s.ShownAt) + ": reward " + (got ? "granted" : "not granted") + " but the network" + Reports(s));
        }
        if (s.ForGame && expected is bool w)
        {
            if (s.UnlockWrites > 0 && !w) Fail(3, "an item was unlocked though " + s.Key + " shown at " + F(s.ShownAt) + " earned no reward by its rule" + Reports(s));
            else if (s.UnlockWrites == 0 && w) Fail(3, "no item was unlocked though " + s.Key + " shown at " + F(s.ShownAt) + " reported its reward in time" + Reports(s));
            if (s.UnlockWrites > 0) { RewardsGranted++; _run.Timeline.Add(new TimelineMark(Now, "granted", s.Network, s.Format, null)); }
        }
    }

    static string Reports(StandInShow s) =>
        (s.EarnedAt is double e ? " reported the reward at " + F(e) : " never reported a reward") + (s.ClosedAt is double c ? ", the close at " + F(c) : ", no close")
        + (s.Closes > 1 ? " (" + s.Closes + " close reports, the last counted at " + F(s.LastClosedAt ?? 0) + ")" : "");

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Error lines that the injected faults bring about on purpose.</summary>
public static class SoakErrors
{
    static readonly string[] s_provoked =
    {
        "RemotePriority", "DOWNLOAD", "No fill", "could not be shown", "No offers", "consent", "Consent", "init error", "Init error",
        "failed", "Failed", "FailedToLoad", "OnFailedToOpen", "not reachable", "Invalid publisher", "game id",
    };

    public static bool IsProvoked(string line)
    {
        foreach (var p in s_provoked) if (line.Contains(p, StringComparison.Ordinal)) return true;
        return false;
    }
}
