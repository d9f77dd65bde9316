using Engine.Platform;
using SDL;
using static SDL.SDL3;
using AudioClip = Engine.Audio.AudioClip;

namespace Engine.Sdl;

/// <summary>
/// Sound through SDL3's audio streams: each voice is a stream bound to the one playback device, which
/// mixes them on its own thread. Clips are the game's WAV files, read once and kept. A looping voice
/// is topped up from the frame loop before it runs dry. Without a usable device (no sound card) it
/// behaves like the silent backend.
/// </summary>
internal sealed unsafe class SdlAudio : IAudioBackend
{
    sealed class Clip
    {
        public SDL_AudioSpec spec;
        public byte* data;
        public int length;
        public int BytesPerSecond => Math.Max(1, spec.freq * spec.channels * (((int)spec.format & 0xFF) / 8));
    }

    sealed class Voice
    {
        public SDL_AudioStream* stream;
        public Clip clip = null!;
        public bool loop;
    }

    readonly IAudioBackend? _fallback;
    readonly SDL_AudioDeviceID _device;
    readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    int _next;
    bool _paused, _disposed;

    public SdlAudio()
    {
        AlsaMessages.Silence();
        if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            _device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (_device == 0)
        {
            Log.Info("Audio: no audio device; sounds are silent.");
            _fallback = new NullAudioBackend();
        }
    }

    public bool HasDevice => _fallback == null;

    Clip? Load(string path)
    {
        if (_clips.TryGetValue(path, out var clip)) return clip;
        SDL_AudioSpec spec;
        byte* data;
        uint length;
        if (SDL_LoadWAV(path, &spec, &data, &length)) clip = new Clip { spec = spec, data = data, length = (int)length };
        else Log.Error($"Audio: '{path}' could not be loaded: {SDL_GetError()}");
        _clips[path] = clip;
        return clip;
    }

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
        if (Load(path) is not { } c) return id;
        var spec = c.spec;
        var stream = SDL_CreateAudioStream(&spec, null);
        if (stream == null || !SDL_BindAudioStream(_device, stream))
        {
            Log.Error($"Audio: '{path}' could not be played: {SDL_GetError()}");
            if (stream != null) SDL_DestroyAudioStream(stream);
            return id;
        }
        SDL_SetAudioStreamGain(stream, Math.Clamp(volume, 0, 1));
        SDL_PutAudioStreamData(stream, (IntPtr)c.data, c.length);
        // a sound that plays once goes out to its last sample; a loop is topped up instead
        if (!loop) SDL_FlushAudioStream(stream);
        _voices[id] = new Voice { stream = stream, clip = c, loop = loop };
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_fallback != null) { _fallback.SetVolume(voice, volume); return; }
        if (_voices.TryGetValue(voice, out var v)) SDL_SetAudioStreamGain(v.stream, Math.Clamp(volume, 0, 1));
    }

    public void Stop(int voice)
    {
        if (_fallback != null) { _fallback.Stop(voice); return; }
        if (_voices.Remove(voice, out var v)) SDL_DestroyAudioStream(v.stream);
    }

    /// <summary>A voice paused with everything else still counts as playing: it resumes where it was.</summary>
    public bool IsPlaying(int voice)
    {
        if (_fallback != null) return _fallback.IsPlaying(voice);
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return _paused || v.loop || SDL_GetAudioStreamQueued(v.stream) > 0;
    }

    public void SetPaused(bool paused)
    {
        if (_fallback != null) { _fallback.SetPaused(paused); return; }
        if (_paused == paused) return;
        _paused = paused;
        if (paused) SDL_PauseAudioDevice(_device); else SDL_ResumeAudioDevice(_device);
    }

    public void Update()
    {
        if (_fallback != null) { _fallback.Update(); return; }
        if (_paused) return;
        foreach (var (id, v) in _voices)
        {
            int queued = SDL_GetAudioStreamQueued(v.stream);
            if (v.loop)
            {
                // keep a second queued: frames can stall that long without a gap in the music
                for (int k = 0; k < 8 && queued < v.clip.BytesPerSecond; k++, queued += v.clip.length)
                    SDL_PutAudioStreamData(v.stream, (IntPtr)v.clip.data, v.clip.length);
            }
            else if (queued <= 0) _finished.Add(id);
        }
        // finished effects free their stream; their ids then report not playing
        for (int i = 0; i < _finished.Count; i++)
            if (_voices.Remove(_finished[i], out var v)) SDL_DestroyAudioStream(v.stream);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_fallback != null) { _fallback.Dispose(); return; }
        foreach (var v in _voices.Values) SDL_DestroyAudioStream(v.stream);
        _voices.Clear();
        SDL_CloseAudioDevice(_device);
        foreach (var c in _clips.Values) if (c != null) SDL_free(c.data);
        _clips.Clear();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
