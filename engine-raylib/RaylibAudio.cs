using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through the window library's audio device. Effects play as sounds (one alias per voice so
/// a clip can overlap itself); looping clips stream as music. Without a usable device (no sound
/// card) it behaves like the silent backend.
/// </summary>
internal sealed class RaylibAudio : DeviceAudioBackend<RaylibAudio.Voice>
{
    /// <summary>One playing sound (an effect alias, or a looping music stream).</summary>
    public sealed class Voice
    {
        internal Sound sound;
        internal Music music;
        internal bool isMusic;
    }

    readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);

    public RaylibAudio()
    {
        AlsaMessages.Silence();
        // the library's own warning about a missing device repeats the line logged by the base
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        DeviceOpened(IsAudioDeviceReady());
    }

    protected override Voice? Start(string path, float volume, bool loop)
    {
        if (loop)
        {
            var music = LoadMusicStream(path);
            if (!IsMusicValid(music)) { Log.Error($"Audio: '{path}' could not be streamed."); return null; }
            music.Looping = true;
            SetMusicVolume(music, volume);
            PlayMusicStream(music);
            if (Paused) PauseMusicStream(music);
            return new Voice { music = music, isMusic = true };
        }
        if (!_sounds.TryGetValue(path, out var baseSound))
        {
            baseSound = LoadSound(path);
            if (!IsSoundValid(baseSound)) { Log.Error($"Audio: '{path}' could not be loaded."); return null; }
            _sounds[path] = baseSound;
        }
        // one alias per voice, so a clip can overlap itself
        var alias = LoadSoundAlias(baseSound);
        SetSoundVolume(alias, volume);
        PlaySound(alias);
        if (Paused) PauseSound(alias);
        return new Voice { sound = alias };
    }

    protected override void SetVoiceVolume(Voice v, float volume)
    {
        if (v.isMusic) SetMusicVolume(v.music, volume);
        else SetSoundVolume(v.sound, volume);
    }

    protected override bool Sounding(Voice v) => v.isMusic ? IsMusicStreamPlaying(v.music) : IsSoundPlaying(v.sound);

    protected override void PauseDevice(bool paused, IEnumerable<Voice> voices)
    {
        foreach (var v in voices)
        {
            if (v.isMusic) { if (paused) PauseMusicStream(v.music); else ResumeMusicStream(v.music); }
            else if (paused) PauseSound(v.sound); else ResumeSound(v.sound);
        }
    }

    protected override bool Tick(Voice v)
    {
        if (!v.isMusic) return IsSoundPlaying(v.sound);
        UpdateMusicStream(v.music);
        return true;
    }

    protected override void Free(Voice v)
    {
        if (v.isMusic) { StopMusicStream(v.music); UnloadMusicStream(v.music); }
        else { StopSound(v.sound); UnloadSoundAlias(v.sound); }
    }

    protected override void CloseDevice()
    {
        foreach (var s in _sounds.Values) UnloadSound(s);
        _sounds.Clear();
        CloseAudioDevice();
    }
}
