namespace Engine.Platform;

/// <summary>Plays sounds for <see cref="Audio.AudioSystem"/>.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice; returns an id for later calls.</summary>
    int Play(Audio.AudioClip clip, float volume, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetPaused(bool paused);
    void Update();
}
