namespace Engine.Audio;

/// <summary>Static face of the global audio switches.</summary>
public static class AudioListener
{
    /// <inheritdoc cref="AudioSystem.pause"/>
    public static bool pause
    {
        get => EngineHost.Current.Audio.pause;
        set => EngineHost.Current.Audio.pause = value;
    }
}
