using System.Collections;
using Engine;
using Engine.DI;

/// <summary>
/// Hands work from any thread to the main thread. The queue is the host's (it outlives scenes) and
/// is its own lock; a dispatcher takes its host's queue when it is made, so other threads reach it
/// without a host of their own. The frame step takes one action at a time under the lock and runs it outside,
/// so an SDK thread never waits for a main-thread action; actions queued by a queued action run in
/// the same step, up to <see cref="MaxActionsPerStep"/>, and the rest next frame.
/// </summary>
internal class MainThreadDispatcher : Component, IMainThreadExecutor
{
    /// <summary>Bound of one frame step, so an action that keeps queuing itself cannot freeze the game.</summary>
    public const int MaxActionsPerStep = 10_000;

    sealed class HostQueue
    {
        public readonly Queue<Action> actions = new();
        // Set when a step hit the bound; cleared once a step empties the queue (one line per overrun).
        public bool overrunReported;
    }

    static readonly HostSlot<HostQueue> s_queue = new(static () => new HostQueue());

    readonly HostQueue _queue = s_queue.Value;
    Queue<Action> _executionQueue => _queue.actions;

    [Inject]
    public void Construct() { }

    /// <summary>Starts the routine on this dispatcher during a later frame step.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_executionQueue) _executionQueue.Enqueue(() => StartRoutine(routine));
    }

    /// <summary>Runs the action during a later frame step.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Queued as is: running it inside the frame step is what a one-step routine would do, and an
        // exception then reaches the frame loop (which logs it) instead of being swallowed here.
        lock (_executionQueue) _executionQueue.Enqueue(action);
    }

    public void ExecuteInMainThread(Action action) => Enqueue(action);

    /// <summary>Runs the action on the main thread; the task completes with true, or with the action's error.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                tcs.TrySetResult(true);
            }
            catch (Exception ex)
            {
                tcs.TrySetException(ex);
            }
        });
        return tcs.Task;
    }

    /// <summary>Actions waiting for the next frame step.</summary>
    public static int PendingCount { get { var q = s_queue.Value.actions; lock (q) return q.Count; } }

    protected override void Update()
    {
        // An action that throws ends this step; the rest run next frame.
        for (int ran = 0; ; ran++)
        {
            Action action;
            lock (_executionQueue)
            {
                if (_executionQueue.Count == 0)
                {
                    _queue.overrunReported = false;
                    return;
                }
                if (ran == MaxActionsPerStep)
                {
                    if (!_queue.overrunReported)
                        Log.Error("MainThreadDispatcher: " + MaxActionsPerStep + " actions in one frame, " + _executionQueue.Count
                            + " left for the next; an action may keep queuing itself");
                    _queue.overrunReported = true;
                    return;
                }
                action = _executionQueue.Dequeue();
            }
            action();
        }
    }
}
