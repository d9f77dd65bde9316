namespace Engine;

/// <summary>
/// Game and real time of the running host. The host advances it once per frame by the real
/// time that passed (a fixed step when headless); game time moves by that times <see cref="timeScale"/>.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Game time in seconds since the start: scaled by <see cref="timeScale"/>, standing still while <see cref="suspended"/>, each frame capped at <see cref="maximumDeltaTime"/>.</summary>
    public double timeAsDouble { get; private set; }
    /// <see cref="timeAsDouble"/> as a float (loses precision after hours; prefer the double for long runs).
    public float time => (float)timeAsDouble;
    /// <summary>Real seconds since the start, unscaled and never suspended (the stepped seconds on a headless clock).</summary>
    public double realtimeSinceStartup { get; private set; }
    /// <summary>Game seconds the last frame advanced: 0 while suspended, never more than <see cref="maximumDeltaTime"/> times <see cref="timeScale"/>.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds the last frame took, unscaled and uncapped.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>How fast game time runs against real time: 1 is normal, 0 stands still (real time goes on).</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>Game time stands still (the window is in the background); real time goes on.</summary>
    public bool suspended { get; set; }
    /// <summary>Frames advanced since the start.</summary>
    public long frameCount { get; private set; }

    /// <summary>Caps a single frame's game delta so a stall does not teleport animations.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Moves the clocks by one frame of <paramref name="realSeconds"/> (a negative value counts as 0); the host calls it at the start of each frame.</summary>
    public void Advance(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        realtimeSinceStartup += realSeconds;
        unscaledDeltaTime = (float)realSeconds;
        var game = suspended ? 0 : Math.Min(realSeconds, maximumDeltaTime) * timeScale;
        deltaTime = (float)game;
        timeAsDouble += game;
        frameCount++;
    }
}
