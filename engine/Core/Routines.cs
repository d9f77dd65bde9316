using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to wait on. Begin is called when yielded; the routine resumes on a later frame once IsDone answers true.</summary>
public interface IYieldInstruction
{
    void Begin(FrameClock clock);
    bool IsDone(FrameClock clock);
}

/// <summary>Waits game-time seconds (scaled by the time scale).</summary>
public sealed class WaitSeconds : IYieldInstruction
{
    readonly float _seconds;
    double _until;
    public WaitSeconds(float seconds) { _seconds = seconds; }
    public void Begin(FrameClock clock) => _until = clock.timeAsDouble + _seconds;
    public bool IsDone(FrameClock clock) => clock.timeAsDouble >= _until;
}

/// <summary>Waits real-time seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds : IYieldInstruction
{
    readonly float _seconds;
    double _until;
    public WaitRealSeconds(float seconds) { _seconds = seconds; }
    public void Begin(FrameClock clock) => _until = clock.realtimeSinceStartup + _seconds;
    public bool IsDone(FrameClock clock) => clock.realtimeSinceStartup >= _until;
}

/// <summary>Waits until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public void Begin(FrameClock clock) { }
    public bool IsDone(FrameClock clock) => _condition();
}

/// <summary>Waits while the condition holds (tested once per frame).</summary>
public sealed class WaitWhile : IYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public void Begin(FrameClock clock) { }
    public bool IsDone(FrameClock clock) => !_condition();
}

/// <summary>
/// A running routine: an enumerator stepped once per frame by its owner's scene.
/// Yield null for one frame, an <see cref="IYieldInstruction"/>, another enumerator (runs nested
/// to its end) or another <see cref="Routine"/> (waits for it to finish).
/// </summary>
public sealed class Routine : IYieldInstruction
{
    readonly Stack<IEnumerator> _stack = new();
    object? _waitingOn;
    long _yieldFrame;
    FrameClock? _clock;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;

    void IYieldInstruction.Begin(FrameClock clock) { }
    bool IYieldInstruction.IsDone(FrameClock clock) => !IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
    }

    internal void Finish()
    {
        IsRunning = false;
        _stack.Clear();
        _waitingOn = null;
        Owner.ForgetRoutine(this);
    }

    internal bool ReadyToResume(FrameClock clock)
    {
        if (clock.frameCount <= _yieldFrame) return false;
        return _waitingOn switch
        {
            null => true,
            IYieldInstruction y => y.IsDone(clock),
            _ => true,
        };
    }

    /// <summary>Runs until the next wait. Returns false once the routine has ended.</summary>
    internal bool Step(FrameClock clock)
    {
        _clock = clock;
        while (IsRunning)
        {
            if (_stack.Count == 0) { Finish(); return false; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine {top.GetType().Name} of {Owner}");
                Finish();
                return false;
            }
            if (!IsRunning) return false; // stopped from inside its own step
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested && y is not IYieldInstruction) { _stack.Push(nested); continue; }
            _waitingOn = y;
            _yieldFrame = clock.frameCount;
            if (y is IYieldInstruction yi) yi.Begin(clock);
            return true;
        }
        return false;
    }

    internal FrameClock? Clock => _clock;
}

/// <summary>Steps the routines of one scene, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    readonly FrameClock _clock;
    readonly List<Routine> _running = new();

    public RoutineScheduler(FrameClock clock) { _clock = clock; }

    public int Count => _running.Count;

    public void Start(Routine r)
    {
        if (r.Step(_clock)) _running.Add(r);
    }

    public void Tick()
    {
        // Routines started during this pass already ran their first step and are not due until a later frame.
        int count = _running.Count;
        bool removed = false;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) { removed = true; continue; }
            if (!r.ReadyToResume(_clock)) continue;
            if (!r.Step(_clock)) removed = true;
        }
        if (removed || _running.Count != count)
        {
            int w = 0;
            for (int i = 0; i < _running.Count; i++) if (_running[i].IsRunning) _running[w++] = _running[i];
            _running.RemoveRange(w, _running.Count - w);
        }
    }

    public void Clear()
    {
        foreach (var r in _running.ToArray()) r.Stop();
        _running.Clear();
    }
}
