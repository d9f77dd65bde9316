using Engine;
using Engine.Audio;
using Engine.Services;

/// <summary>The music switch, kept under "muz" (1 on, 0 off).</summary>
public class Music : Component
{
    public bool on = true;

    protected override void Start() => on = Prefs.GetInt("muz", 1) != 0;

    public void BtnSound()
    {
        if (on) { on = false; Prefs.SetInt("muz", 0); }
        else { on = true; Prefs.SetInt("muz", 1); }
    }
}

/// <summary>On the music player: its volume follows the "muz" switch every frame.</summary>
public class AudioS : Component
{
    AudioSource? _source;

    protected override void Update()
    {
        _source ??= GetComponent<AudioSource>();
        if (_source == null) return;
        _source.volume = Prefs.GetInt("muz", 1) != 0 ? 1f : 0f;
    }
}

/// <summary>Sound switches read once per process from "music" and "sound".</summary>
public static class MyAudioSettings
{
    public static bool areSettingsLoaded;
    public static bool isMusicOn;
    public static bool isSoundOn;

    static MyAudioSettings() => StaticState.Register(() => { areSettingsLoaded = false; isMusicOn = false; isSoundOn = false; });

    public static void Load()
    {
        if (areSettingsLoaded) return;
        isMusicOn = Prefs.GetInt("music", 1) != 0;
        isSoundOn = Prefs.GetInt("sound", 1) != 0;
        areSettingsLoaded = true;
    }

    public static bool IsSoundOn
    {
        get { Load(); return isSoundOn; }
    }
}

/// <summary>Sound effects that respect the sound switch.</summary>
public static class AudioUtils
{
    public static void PlaySound(AudioSource? audioSource, AudioClip? audioClip) => PlaySound(audioSource, audioClip, 1f);

    public static void PlaySound(AudioSource? audioSource, AudioClip? audioClip, float volumeScale)
    {
        if (!MyAudioSettings.IsSoundOn || audioSource == null || audioClip == null) return;
        audioSource.PlayOneShot(audioClip, volumeScale);
    }
}
