namespace Engine.Audio;

/// <summary>Plays a clip (looping music or effects) and one-shots at a volume scale.</summary>
public class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    int _voice = -1;
    float _appliedVolume = -1;
    readonly List<int> _oneShots = new();

    /// <summary>One-shots played so far (tests read it when no audio device is present).</summary>
    public int oneShotCount { get; private set; }

    static Platform.IAudioBackend? Backend => EngineHost.CurrentOrNull?.Audio.backend;

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    public bool isPlaying => _voice >= 0 && (Backend?.IsPlaying(_voice) ?? false);

    float Effective => mute ? 0 : Math.Clamp(volume, 0, 1) * (EngineHost.CurrentOrNull?.Audio.masterVolume ?? 1);

    public void Play()
    {
        Stop();
        if (clip == null || Backend == null) return;
        _voice = Backend.Play(clip, Effective, loop);
        _appliedVolume = Effective;
    }

    public void Stop()
    {
        if (_voice >= 0) Backend?.Stop(_voice);
        _voice = -1;
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        oneShotCount++;
        var b = Backend;
        if (b == null) return;
        _oneShots.RemoveAll(v => !b.IsPlaying(v));
        _oneShots.Add(b.Play(oneShot, Effective * Math.Clamp(volumeScale, 0, 1), false));
    }

    protected internal override void Update()
    {
        if (_voice < 0) return;
        var v = Effective;
        if (v != _appliedVolume) { Backend?.SetVolume(_voice, v); _appliedVolume = v; }
    }
}
