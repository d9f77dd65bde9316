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
