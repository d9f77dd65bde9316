namespace Engine;

/// <summary>Clock of the running host.</summary>
public static class Time
{
    static FrameClock C => EngineHost.Current.Clock;
    public static float time => C.time;
    public static double timeAsDouble => C.timeAsDouble;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => C.realtimeSinceStartup;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static long frameCount => C.frameCount;
    /// <summary>Calendar time now, in seconds since 1970-01-01 UTC (what survives a restart).</summary>
    public static double wallClockSeconds => EngineHost.Current.WallClockSeconds;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
