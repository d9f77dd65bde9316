namespace Engine;

/// <summary>Something a routine can yield to wait on. Begin is called when yielded; the routine resumes on a later frame once IsDone answers true.</summary>
public interface IYieldInstruction
{
    /// <summary>Called once on the main thread when a routine yields this; the wait starts from <paramref name="clock"/>'s times now.</summary>
    void Begin(FrameClock clock);
    /// <summary>Asked once a frame, from the frame after <see cref="Begin"/>; true lets the routine resume.</summary>
    bool IsDone(FrameClock clock);
}

/// <summary>Waits game-time seconds (scaled by the time scale).</summary>
public sealed class WaitSeconds : IYieldInstruction
{
    readonly float _seconds;
    double _until;
    /// <summary>A wait of <paramref name="seconds"/> game seconds from when it is yielded; it can be yielded again, and waits again.</summary>
    public WaitSeconds(float seconds) { _seconds = seconds; }
    /// <inheritdoc/>
    public void Begin(FrameClock clock) => _until = clock.timeAsDouble + _seconds;
    /// <inheritdoc/>
    public bool IsDone(FrameClock clock) => clock.timeAsDouble >= _until;
}

/// <summary>Waits real-time seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds : IYieldInstruction
{
    readonly float _seconds;
    double _until;
    /// <summary>A wait of <paramref name="seconds"/> real seconds from when it is yielded.</summary>
    public WaitRealSeconds(float seconds) { _seconds = seconds; }
    /// <inheritdoc/>
    public void Begin(FrameClock clock) => _until = clock.realtimeSinceStartup + _seconds;
    /// <inheritdoc/>
    public bool IsDone(FrameClock clock) => clock.realtimeSinceStartup >= _until;
}

/// <summary>Waits until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> _condition;
    /// <summary>Waits until <paramref name="condition"/> answers true (asked on the main thread).</summary>
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    /// <inheritdoc/>
    public void Begin(FrameClock clock) { }
    /// <inheritdoc/>
    public bool IsDone(FrameClock clock) => _condition();
}

/// <summary>Waits while the condition holds (tested once per frame).</summary>
public sealed class WaitWhile : IYieldInstruction
{
    readonly Func<bool> _condition;
    /// <summary>Waits while <paramref name="condition"/> answers true (asked on the main thread).</summary>
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    /// <inheritdoc/>
    public void Begin(FrameClock clock) { }
    /// <inheritdoc/>
    public bool IsDone(FrameClock clock) => !_condition();
}
