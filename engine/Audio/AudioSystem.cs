namespace Engine.Audio;

/// <summary>Global audio switches of the running host.</summary>
public sealed class AudioSystem
{
    internal Platform.IAudioBackend? backend;
    bool _paused, _suspended;

    /// <summary>Pauses every sound and music at once (the game's mute and full-screen ads use it).</summary>
    public bool pause
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            backend?.SetPaused(_paused || _suspended);
        }
    }

    /// <summary>Silence while the window is in the background, apart from <see cref="pause"/> (which the game and ads own).</summary>
    public bool suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value) return;
            _suspended = value;
            backend?.SetPaused(_paused || _suspended);
        }
    }

    /// <summary>Volume from 0 to 1 that every <see cref="AudioSource"/> is multiplied by; sources pick up a change on their next frame.</summary>
    public float masterVolume = 1f;
}
