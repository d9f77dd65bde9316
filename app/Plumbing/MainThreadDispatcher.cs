using System.Collections;
using Engine;
using Engine.DI;

/// <summary>
/// Hands work from any thread to the main thread. The queue is process-wide (it outlives scenes) and
/// is its own lock; the frame step drains it while holding the lock, so actions queued by a queued
/// action run in the same step.
/// </summary>
public class MainThreadDispatcher : Component, IMainThreadExecutor
{
    static readonly Queue<Action> _executionQueue = new();

    static MainThreadDispatcher()
    {
        StaticState.Register(() => { lock (_executionQueue) _executionQueue.Clear(); });
    }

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
    public static int PendingCount { get { lock (_executionQueue) return _executionQueue.Count; } }

    protected override void Update()
    {
        // An action that throws ends this step; the lock is released and the rest run next frame.
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
            {
                var action = _executionQueue.Dequeue();
                action();
            }
        }
    }
}
