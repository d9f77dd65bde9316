namespace Engine;

/// <summary>Clock of the running host.</summary>
public static class Time
{
    static FrameClock C => EngineHost.Current.Clock;
    /// <inheritdoc cref="FrameClock.time"/>
    public static float time => C.time;
    /// <inheritdoc cref="FrameClock.timeAsDouble"/>
    public static double timeAsDouble => C.timeAsDouble;
    /// <inheritdoc cref="FrameClock.realtimeSinceStartup"/>
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    /// <inheritdoc cref="FrameClock.realtimeSinceStartup"/>
    public static double realtimeSinceStartupAsDouble => C.realtimeSinceStartup;
    /// <inheritdoc cref="FrameClock.deltaTime"/>
    public static float deltaTime => C.deltaTime;
    /// <inheritdoc cref="FrameClock.unscaledDeltaTime"/>
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    /// <inheritdoc cref="FrameClock.frameCount"/>
    public static long frameCount => C.frameCount;
    /// <summary>Calendar time now, in seconds since 1970-01-01 UTC (what survives a restart).</summary>
    public static double wallClockSeconds => EngineHost.Current.WallClockSeconds;
    /// <inheritdoc cref="FrameClock.timeScale"/>
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
