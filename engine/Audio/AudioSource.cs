namespace Engine.Audio;

/// <summary>Plays a clip (looping music or effects) and one-shots at a volume scale.</summary>
public class AudioSource : Component
{
    /// <summary>What <see cref="Play"/> plays; null plays nothing.</summary>
    public AudioClip? clip;
    /// <summary>Volume from 0 to 1 (clamped), multiplied by <see cref="AudioSystem.masterVolume"/>; a change is applied on the next frame.</summary>
    public float volume = 1f;
    /// <summary>When true, <see cref="Play"/> repeats the clip until <see cref="Stop"/> or the component is disabled.</summary>
    public bool loop;
    /// <summary>When true, the clip starts each time the component is enabled.</summary>
    public bool playOnAwake;
    /// <summary>Silences this source (it keeps playing, at volume 0).</summary>
    public bool mute;
    int _voice = -1;
    float _appliedVolume = -1;
    readonly List<int> _oneShots = new();

    /// <summary>One-shots played so far (tests read it when no audio device is present).</summary>
    public int oneShotCount { get; private set; }

    static Platform.IAudioBackend? Backend => EngineHost.CurrentOrNull?.Audio.backend;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    /// <summary>True while the clip started by <see cref="Play"/> is sounding (one-shots do not count). False when there is no audio backend.</summary>
    public bool isPlaying => _voice >= 0 && (Backend?.IsPlaying(_voice) ?? false);

    float Effective => mute ? 0 : Math.Clamp(volume, 0, 1) * (EngineHost.CurrentOrNull?.Audio.masterVolume ?? 1);

    /// <summary>Starts <see cref="clip"/> from the beginning, stopping what this source played before. Does nothing without a clip or an audio backend.</summary>
    public void Play()
    {
        Stop();
        if (clip == null || Backend == null) return;
        _voice = Backend.Play(clip, Effective, loop);
        _appliedVolume = Effective;
    }

    /// <summary>Stops the clip started by <see cref="Play"/>; one-shots play on to their end.</summary>
    public void Stop()
    {
        if (_voice >= 0) Backend?.Stop(_voice);
        _voice = -1;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays, at the source's volume times <paramref name="volumeScale"/> (0 to 1). Null does nothing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        oneShotCount++;
        var b = Backend;
        if (b == null) return;
        _oneShots.RemoveAll(v => !b.IsPlaying(v));
        _oneShots.Add(b.Play(oneShot, Effective * Math.Clamp(volumeScale, 0, 1), false));
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (_voice < 0) return;
        var v = Effective;
        if (v != _appliedVolume) { Backend?.SetVolume(_voice, v); _appliedVolume = v; }
    }
}
