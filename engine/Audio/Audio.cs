namespace Engine.Audio;

/// <summary>A sound resource: the encoded file a backend plays.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float lengthSeconds = 0)
    {
        this.name = name; this.filePath = filePath; length = lengthSeconds;
    }

    public string name { get; }
    public string? filePath { get; }
    public float length { get; }
    /// <summary>Backend-owned handle.</summary>
    public object? backendHandle;
}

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

    public float masterVolume = 1f;
}

/// <summary>Static face of the global audio switches.</summary>
public static class AudioListener
{
    public static bool pause
    {
        get => EngineHost.Current.Audio.pause;
        set => EngineHost.Current.Audio.pause = value;
    }
}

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
