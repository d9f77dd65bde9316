using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using AudioClip = Engine.Audio.AudioClip;

namespace Engine.Raylib;

/// <summary>
/// Sound through the window library's audio device. Effects play as sounds (one alias per voice so
/// a clip can overlap itself); looping clips stream as music. Without a usable device (no sound
/// card) it behaves like the silent backend.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    sealed class Voice
    {
        public Sound sound;
        public Music music;
        public bool isMusic;
    }

    readonly IAudioBackend? _fallback;
    readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    int _next;
    bool _paused, _disposed;

    public RaylibAudio()
    {
        AlsaMessages.Silence();
        // the library's own warning about a missing device repeats the line logged below
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            Log.Info("Audio: no audio device; sounds are silent.");
            _fallback = new NullAudioBackend();
        }
    }

    public bool HasDevice => _fallback == null;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_fallback != null) return _fallback.Play(clip, volume, loop);
        var id = ++_next;
        var path = clip.filePath;
        if (path == null || !File.Exists(path))
        {
            Log.Error($"Audio: no file for clip '{clip.name}'.");
            return id;
        }
        Voice voice;
        if (loop)
        {
            var music = LoadMusicStream(path);
            if (!IsMusicValid(music)) { Log.Error($"Audio: '{path}' could not be streamed."); return id; }
            music.Looping = true;
            voice = new Voice { music = music, isMusic = true };
            SetMusicVolume(music, Math.Clamp(volume, 0, 1));
            PlayMusicStream(music);
            if (_paused) PauseMusicStream(music);
        }
        else
        {
            if (!_sounds.TryGetValue(path, out var baseSound))
            {
                baseSound = LoadSound(path);
                if (!IsSoundValid(baseSound)) { Log.Error($"Audio: '{path}' could not be loaded."); return id; }
                _sounds[path] = baseSound;
            }
            var alias = LoadSoundAlias(baseSound);
            voice = new Voice { sound = alias };
            SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
            PlaySound(alias);
            if (_paused) PauseSound(alias);
        }
        _voices[id] = voice;
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_fallback != null) { _fallback.SetVolume(voice, volume); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.isMusic) SetMusicVolume(v.music, Math.Clamp(volume, 0, 1));
        else SetSoundVolume(v.sound, Math.Clamp(volume, 0, 1));
    }

    public void Stop(int voice)
    {
        if (_fallback != null) { _fallback.Stop(voice); return; }
        if (_voices.Remove(voice, out var v)) Free(v);
    }

    /// <summary>A voice paused with everything else still counts as playing: it resumes where it was.</summary>
    public bool IsPlaying(int voice)
    {
        if (_fallback != null) return _fallback.IsPlaying(voice);
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return _paused || (v.isMusic ? IsMusicStreamPlaying(v.music) : IsSoundPlaying(v.sound));
    }

    public void SetPaused(bool paused)
    {
        if (_fallback != null) { _fallback.SetPaused(paused); return; }
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (v.isMusic) { if (paused) PauseMusicStream(v.music); else ResumeMusicStream(v.music); }
            else if (paused) PauseSound(v.sound); else ResumeSound(v.sound);
        }
    }

    public void Update()
    {
        if (_fallback != null) { _fallback.Update(); return; }
        if (_paused) return;
        foreach (var (id, v) in _voices)
        {
            if (v.isMusic) UpdateMusicStream(v.music);
            else if (!IsSoundPlaying(v.sound)) _finished.Add(id);
        }
        // Finished effects free their alias; their ids then report not playing.
        for (int i = 0; i < _finished.Count; i++)
            if (_voices.Remove(_finished[i], out var v)) Free(v);
        _finished.Clear();
    }

    static void Free(Voice v)
    {
        if (v.isMusic) { StopMusicStream(v.music); UnloadMusicStream(v.music); }
        else { StopSound(v.sound); UnloadSoundAlias(v.sound); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_fallback != null) { _fallback.Dispose(); return; }
        foreach (var v in _voices.Values) Free(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) UnloadSound(s);
        _sounds.Clear();
        CloseAudioDevice();
    }
}
