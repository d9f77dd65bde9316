namespace Engine;

/// <summary>
/// Game and real time of the running host. The host advances it once per frame by the real
/// time that passed (a fixed step when headless); game time moves by that times <see cref="timeScale"/>.
/// </summary>
public sealed class FrameClock
{
    public double timeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public double realtimeSinceStartup { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float timeScale { get; set; } = 1f;
    /// <summary>Game time stands still (the window is in the background); real time goes on.</summary>
    public bool suspended { get; set; }
    public long frameCount { get; private set; }

    /// <summary>Caps a single frame's game delta so a stall does not teleport animations.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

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
