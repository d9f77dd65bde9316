namespace Engine;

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
