using Engine;

namespace Sdks.Sim;

/// <summary>
/// The one thread on which stand-in SDKs call back into the game. The caller hands it an action
/// and waits until it has run, so the order of reports stays that of the schedule. The action runs
/// with the caller's host current, as the callback's own game would see it; hosts side by side take
/// turns.
/// </summary>
internal static class SimSdkThread
{
    static readonly object s_gate = new();
    static readonly SemaphoreSlim s_go = new(0), s_done = new(0);
    static Thread? s_thread;
    static Action? s_work;
    static EngineHost? s_workHost;
    static Exception? s_error;

    /// <summary>True on the stand-ins' thread.</summary>
    public static bool IsCurrent => Thread.CurrentThread == s_thread || Thread.CurrentThread == s_asyncThread;

    public static int ManagedThreadId => s_thread?.ManagedThreadId ?? -1;

    public static void Run(Action action, LogHub? log = null)
    {
        if (IsCurrent) { action(); return; }
        Exception? error;
        lock (s_gate)
        {
            if (s_thread == null)
            {
                s_thread = new Thread(Loop) { IsBackground = true, Name = "SDK stand-in" };
                s_thread.Start();
            }
            s_work = action;
            s_workHost = EngineHost.CurrentOrNull;
            s_go.Release();
            s_done.Wait();
            error = s_error;
            s_error = null;
        }
        if (error != null)
        {
            var line = "SDK stand-in thread: " + error;
            if (log != null) log.Write(LogLevel.Error, line); else Log.Error(line);
        }
    }

    static readonly object s_asyncGate = new();
    static readonly Queue<(Action work, EngineHost host, double jitter)> s_async = new();
    static readonly SemaphoreSlim s_asyncReady = new(0);
    static Thread? s_asyncThread;

    /// <summary>True on the thread that delivers reports without the main thread waiting.</summary>
    public static bool IsConcurrentThread => Thread.CurrentThread == s_asyncThread;

    /// <summary>
    /// Hands an action to the SDK's delivery thread and returns at once: it runs while the main thread
    /// goes on with its frame, in the order sent, after up to <paramref name="maxJitterSeconds"/> of its own delay.
    /// </summary>
    public static void Send(Action action, EngineHost host, double maxJitterSeconds)
    {
        lock (s_asyncGate)
        {
            if (s_asyncThread == null)
            {
                s_asyncThread = new Thread(AsyncLoop) { IsBackground = true, Name = "SDK stand-in (concurrent)" };
                s_asyncThread.Start();
            }
            s_async.Enqueue((action, host, maxJitterSeconds));
        }
        s_asyncReady.Release();
    }

    static void AsyncLoop()
    {
        var random = new Random();
        while (true)
        {
            s_asyncReady.Wait();
            (Action work, EngineHost host, double jitter) item;
            lock (s_asyncGate) item = s_async.Dequeue();
            if (item.jitter > 0) Thread.Sleep(TimeSpan.FromSeconds(random.NextDouble() * item.jitter));
            using (EngineHost.Enter(item.host))
            {
                try { item.work(); }
                catch (Exception ex) { item.host.Log.Write(LogLevel.Error, "SDK stand-in thread: " + ex); }
            }
        }
    }

    static void Loop()
    {
        while (true)
        {
            s_go.Wait();
            using (EngineHost.Enter(s_workHost))
            {
                try { s_work?.Invoke(); }
                catch (Exception ex) { s_error = ex; }
            }
            s_work = null;
            s_workHost = null;
            s_done.Release();
        }
    }
}
