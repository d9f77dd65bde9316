using System.Collections;
using Engine;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

/// <summary>Base of the format scripts and the consent implementation: prefixed log lines.</summary>
public abstract class BaseLogScript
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
public abstract class BaseAdScript : BaseLogScript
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
        _waitForStartLoadRoutine = Wait(seconds, () =>
        {
            load();
            _waitForStartLoadRoutine = null;
        });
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
