namespace Engine.Platform;

/// <summary>Plays nothing; a voice counts as playing for its clip's length in real time, or until stopped if it loops.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    readonly Dictionary<int, (Audio.AudioClip clip, bool loop, double started)> _voices = new();
    readonly Func<double> _now;
    int _next;

    /// <param name="now">Seconds of real time; by default the clock of the host running on this thread,
    /// so on a stepped clock a sound lasts its length in frames, not in wall time.</param>
    public NullAudioBackend(Func<double>? now = null)
    {
        _now = now ?? (() => EngineHost.CurrentOrNull?.Clock.realtimeSinceStartup ?? 0);
    }

    /// <summary>True while <see cref="SetPaused"/> holds every voice paused.</summary>
    public bool Paused { get; private set; }
    /// <inheritdoc/>
    public int Play(Audio.AudioClip clip, float volume, bool loop) { _voices[++_next] = (clip, loop, _now()); return _next; }
    /// <inheritdoc/>
    public void SetVolume(int voice, float volume) { }
    /// <inheritdoc/>
    public void Stop(int voice) => _voices.Remove(voice);
    /// <inheritdoc/>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.loop || _now() - v.started < v.clip.length);
    /// <inheritdoc/>
    public void SetPaused(bool paused) => Paused = paused;
    /// <inheritdoc/>
    public void Update() { }
    /// <inheritdoc/>
    public void Dispose() => _voices.Clear();
}
