namespace Engine.Platform;

/// <summary>Plays sounds for <see cref="Audio.AudioSystem"/>.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice; returns an id for later calls.</summary>
    int Play(Audio.AudioClip clip, float volume, bool loop);
    /// <summary>Sets a playing voice's volume (0 to 1); an ended or unknown voice is ignored.</summary>
    void SetVolume(int voice, float volume);
    /// <summary>Stops a voice; an ended or unknown voice is ignored.</summary>
    void Stop(int voice);
    /// <summary>True while the voice sounds (or is paused with the rest); false once it ended or was stopped.</summary>
    bool IsPlaying(int voice);
    /// <summary>Pauses every voice at once, or resumes them where they were.</summary>
    void SetPaused(bool paused);
    /// <summary>Called once a frame on the main thread to feed streams and drop ended voices.</summary>
    void Update();
}
