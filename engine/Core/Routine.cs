using System.Collections;

namespace Engine;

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

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The component that started the routine; it stops when that component's object is deactivated or destroyed.</summary>
    public Component Owner { get; }
    /// <summary>True until the routine ends, is stopped, or its owner goes inactive.</summary>
    public bool IsRunning { get; private set; } = true;
    /// <summary>True once the routine is over; another routine may yield the routine itself to wait for it.</summary>
    public bool IsDone => !IsRunning;

    void IYieldInstruction.Begin(FrameClock clock) { }
    bool IYieldInstruction.IsDone(FrameClock clock) => !IsRunning;

    /// <summary>Ends the routine now (a finished one is left as it is); it never resumes.</summary>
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
}
