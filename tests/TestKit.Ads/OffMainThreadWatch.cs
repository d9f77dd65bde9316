using System.Reflection;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace TestKit;

/// <summary>Hands work to the real dispatcher and notes the threads it was called from.</summary>
internal sealed class ThreadNotingExecutor : IMainThreadExecutor
{
    readonly MainThreadDispatcher _inner;
    public readonly HashSet<int> callers = new();
    public ThreadNotingExecutor(MainThreadDispatcher inner) { _inner = inner; }
    public void ExecuteInMainThread(Action action)
    {
        lock (callers) callers.Add(Environment.CurrentManagedThreadId);
        _inner.ExecuteInMainThread(action);
    }
}

/// <summary>
/// Counts the frames in which the SDK stand-ins deliver reports and, of those, the ones in which the
/// adapter or its scripts changed while the reports were being delivered (off the main thread).
/// </summary>
internal sealed class OffMainThreadWatch
{
    public int FramesWithReports { get; private set; }
    public int ChangedOffMain { get; private set; }

    /// <param name="when">Only frames for which this holds are compared (all by default).</param>
    public OffMainThreadWatch(AdmobRig r, IAdsImplementation a, Func<bool>? when = null)
    {
        var host = r.H.Host;
        List<object?>? before = null;
        // The hub delivers at the end of each frame; these run just before and just after it.
        host.BeforeRender += () => before = r.Hub.PendingReports > 0 && (when == null || when()) ? Snapshot(a) : null;
        host.FrameEnded += () =>
        {
            if (before == null) return;
            FramesWithReports++;
            if (!before.SequenceEqual(Snapshot(a))) ChangedOffMain++;
        };
    }

    /// <summary>Every field of the adapter and its scripts, read shallowly (collections by count, the rest by identity).</summary>
    static List<object?> Snapshot(IAdsImplementation a)
    {
        var values = new List<object?>();
        void Read(object o)
        {
            for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var v = f.GetValue(o);
                    values.Add(v is System.Collections.ICollection c ? c.Count : v);
                }
        }
        Read(a);
        foreach (var f in a.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
            if (f.GetValue(a) is BaseAdScript s) Read(s);
        return values;
    }
}
