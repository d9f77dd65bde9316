using System.Collections;
using Engine;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

/// <summary>Base of the format scripts and the consent implementation: prefixed log lines.</summary>
internal abstract class BaseLogScript
{
    public virtual string? ScriptName { get; set; }

    public virtual void ScriptLog(string str)
    {
        Log.Info(ScriptName + " - " + str);
        // kept for the ad inspector, per script
        ToviSubmodules.ToviCommon.AdsService.AdScriptEvents.Record(ScriptName, str);
    }
}

/// <summary>One ad format of one network. All operations run on the main thread.</summary>
internal abstract class BaseAdScript : BaseLogScript
{
    protected Component? routinePlayer;
    protected IMainThreadExecutor? mainThreadExecutor;
    public readonly AdsType adsType;

    protected BaseAdScript(AdsType adsType)
    {
        this.adsType = adsType;
    }

    public abstract void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig);
    public abstract bool IsReadyToShow();
    public abstract bool IsExecutingNow();

    /// <summary>Pending reload of the next ad; at most one at a time.</summary>
    protected Routine? _waitForStartLoadRoutine;

    /// <summary>True from a full-screen show until its first close (or failure) report: later reports of that show are ignored.</summary>
    protected bool _awaitingClose;

    /// <summary>True while a show waits for its close report.</summary>
    public bool IsAwaitingClose => _awaitingClose;

    /// <summary>
    /// True from a released show (its close never came in time) until a late close answers it, a new
    /// show starts or the wait for its close runs out: the caller of that show still waits for its one answer.
    /// </summary>
    bool _releasedShowWaiting;

    /// <summary>
    /// How long a released show's late close is waited for before its caller is answered with what is
    /// known: the span the ads service gives every show to report its close before it offers the way out.
    /// </summary>
    public const float RELEASED_CLOSE_WAIT_SECONDS = ToviSubmodules.ToviCommon.AdsService.AdsService.EMERGENCY_WAIT_SECONDS;

    /// <summary>Pending answer of a released show whose close does not come.</summary>
    Routine? _releasedCloseWait;

    /// <summary>Marks the start of a show: from now until its close, one close report is taken.</summary>
    protected void BeginAwaitingClose()
    {
        // the released ad's close may never come, and once this show is up a late report could not
        // be told apart: the earlier caller gets its one answer now
        AnswerReleasedNow("New show while a released ad's close is out: its caller is answered now");
        _awaitingClose = true;
    }

    /// <summary>Answers the caller of a released show now, once: its reward if already known, else no.</summary>
    protected virtual void AnswerReleasedCaller() { }

    void AnswerReleasedNow(string why)
    {
        if (!_releasedShowWaiting) return;
        EndReleasedWait();
        ScriptLog(why);
        AnswerReleasedCaller();
    }

    /// <summary>The released show is answered (or about to be): no other report or wait answers it again.</summary>
    void EndReleasedWait()
    {
        _releasedShowWaiting = false;
        var wait = _releasedCloseWait;
        _releasedCloseWait = null;
        StopRoutine(wait);
    }

    /// <summary>
    /// Takes the one close report a show gets; false (and a log line) for any later one. A late report
    /// of a show whose ad was already released answers that show's caller through
    /// <paramref name="answerReleased"/>, without touching the format's next ad.
    /// </summary>
    protected bool TakeShowEnd(string report, Action? answerReleased = null)
    {
        if (_awaitingClose)
        {
            _awaitingClose = false;
            return true;
        }
        if (_releasedShowWaiting && answerReleased != null)
        {
            EndReleasedWait();
            ScriptLog(report + " - late: answers the show whose ad was released");
            answerReleased();
            return false;
        }
        ScriptLog(report + " - ignored: no show is waiting for it");
        return false;
    }

    /// <summary>Takes the late end report of a released show, once; false when no released show waits.</summary>
    protected bool TakeReleasedShowEnd(string report)
    {
        if (!_releasedShowWaiting) return false;
        EndReleasedWait();
        ScriptLog(report + " - late: answers the show whose ad was released");
        return true;
    }

    /// <summary>
    /// The ads service gave up waiting for this format's close: the SDK's ad is treated as gone, so
    /// the format is free to load its next ad on its usual delay. A close that still comes within
    /// <see cref="RELEASED_CLOSE_WAIT_SECONDS"/> answers the show's caller (a reward the network reported
    /// is not lost); without one, the caller is answered then, so it never waits for good.
    /// </summary>
    public virtual void CloseNeverCame()
    {
        if (!_awaitingClose) return;
        _awaitingClose = false;
        _releasedShowWaiting = true;
        ScriptLog("Close never came: the ad is released");
        ReleaseAfterLostClose();
        // an interstitial's caller was answered by the way out, and its late close still restarts the cooldown
        if (!_releasedShowWaiting || adsType is not (AdsType.Reward or AdsType.RewardedInterstitial)) return;
        StopRoutine(_releasedCloseWait);
        _releasedCloseWait = Wait(RELEASED_CLOSE_WAIT_SECONDS, () =>
        {
            // this routine is ending: forget it rather than stop it from inside
            _releasedCloseWait = null;
            AnswerReleasedNow(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "No close {0:0} s after the release: its caller is answered now", RELEASED_CLOSE_WAIT_SECONDS));
        });
    }

    /// <summary>What a format does with an ad whose close never came.</summary>
    protected virtual void ReleaseAfterLostClose() { }

    /// <summary>
    /// Answers a released show's late close once the reward is known: at once when <paramref name="earned"/>
    /// already holds, otherwise after it turns true or <paramref name="maxSeconds"/> of real time pass,
    /// as a normal close waits for a reward the network reports just after it.
    /// </summary>
    protected void AnswerAfterLateReward(Func<bool> earned, Action<bool>? answer, float maxSeconds)
    {
        if (earned() || maxSeconds <= 0)
        {
            answer?.Invoke(earned());
            return;
        }
        if (StartRoutine(CorAnswerAfterLateReward(earned, answer, maxSeconds)) == null) answer?.Invoke(earned());
    }

    IEnumerator CorAnswerAfterLateReward(Func<bool> earned, Action<bool>? answer, float maxSeconds)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        while (!earned() && Time.realtimeSinceStartupAsDouble - start < maxSeconds)
            yield return null;
        ScriptLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Spend time: {0}", Time.realtimeSinceStartupAsDouble - start));
        answer?.Invoke(earned());
    }

    /// <summary>Names the script, logs its start and takes the routine player and the executor.</summary>
    protected void BeginInit(string name, Component routinePlayer, IMainThreadExecutor mainThreadExecutor)
    {
        ScriptName = name;
        ScriptLog("Init");
        this.routinePlayer = routinePlayer;
        this.mainThreadExecutor = mainThreadExecutor;
    }

    /// <summary>Runs <paramref name="load"/> after the delay; asks while a reload waits are dropped.</summary>
    protected void ReloadAfter(float seconds, Action load)
    {
        if (_waitForStartLoadRoutine != null) return;
        _reloadDueAt = Time.realtimeSinceStartupAsDouble + seconds;
        _waitForStartLoadRoutine = Wait(seconds, () =>
        {
            _reloadDueAt = null;
            load();
            _waitForStartLoadRoutine = null;
        });
    }

    double? _reloadDueAt;

    /// <summary>Why the format waits before its next load, when that is worth saying (e.g. "no offers").</summary>
    protected string? _waitReason;

    /// <summary>
    /// What this format is doing, from its own state (the ad inspector shows it): waiting for a show's
    /// close, waiting to reload (with the time left), or loading. Ready and showing are asked separately.
    /// </summary>
    public virtual string StateText(double now)
    {
        if (_awaitingClose) return "waiting for the close of its show";
        if (_waitForStartLoadRoutine != null && _reloadDueAt is double due)
        {
            var left = Math.Max(0, Math.Ceiling(due - now));
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "waiting to reload, {0:0} s left", left)
                + (_waitReason != null ? " (" + _waitReason + ")" : "");
        }
        return "loading";
    }

    public void SetRoutinePlayer(Component player) => routinePlayer = player;
    public void SetMaintThreadExecutor(IMainThreadExecutor executor) => mainThreadExecutor = executor;

    public Routine? StartRoutine(IEnumerator routine)
    {
        if (routinePlayer == null)
        {
            Log.Error(ScriptName + " - no routine player set, routine not started");
            return null;
        }
        return routinePlayer.StartRoutine(routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routinePlayer == null) return;
        routinePlayer.StopRoutine(routine);
    }

    /// <summary>Starts CorWait on the routine player; hold the result to stop it or to know a wait is pending.</summary>
    public Routine? Wait(float seconds, Action? action) => StartRoutine(CorWait(seconds, action));

    /// <summary>Waits real time (unaffected by the time scale), then calls action when there is one.</summary>
    public IEnumerator CorWait(float seconds, Action? action)
    {
        // Always yield at least once so Wait(0, ...) never runs the action inside the call.
        yield return new WaitRealSeconds(seconds);
        action?.Invoke();
    }

    public void CallInMainThread(Action action)
    {
        if (mainThreadExecutor == null)
        {
            Log.Error(ScriptName + " - no main-thread executor set, callback dropped");
            return;
        }
        mainThreadExecutor.ExecuteInMainThread(action);
    }
}
