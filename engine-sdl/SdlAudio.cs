using Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// Sound through SDL3's audio streams: each voice is a stream bound to the one playback device, which
/// mixes them on its own thread. Clips are the game's WAV files, read once and kept. A looping voice
/// is topped up from the frame loop before it runs dry. Without a usable device (no sound card) it
/// behaves like the silent backend.
/// </summary>
internal sealed unsafe class SdlAudio : DeviceAudioBackend<SdlAudio.Voice>
{
    internal sealed class Clip
    {
        public SDL_AudioSpec spec;
        public byte* data;
        public int length;
        public int BytesPerSecond => Math.Max(1, spec.freq * spec.channels * (((int)spec.format & 0xFF) / 8));
    }

    /// <summary>One playing sound (its stream and clip).</summary>
    public sealed class Voice
    {
        internal SDL_AudioStream* stream;
        internal Clip clip = null!;
        internal bool loop;
    }

    readonly SDL_AudioDeviceID _device;
    readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);

    public SdlAudio()
    {
        AlsaMessages.Silence();
        if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            _device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        DeviceOpened(_device != 0);
    }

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

    protected override Voice? Start(string path, float volume, bool loop)
    {
        if (Load(path) is not { } c) return null;
        var spec = c.spec;
        var stream = SDL_CreateAudioStream(&spec, null);
        if (stream == null || !SDL_BindAudioStream(_device, stream))
        {
            Log.Error($"Audio: '{path}' could not be played: {SDL_GetError()}");
            if (stream != null) SDL_DestroyAudioStream(stream);
            return null;
        }
        SDL_SetAudioStreamGain(stream, volume);
        SDL_PutAudioStreamData(stream, (IntPtr)c.data, c.length);
        // a sound that plays once goes out to its last sample; a loop is topped up instead
        if (!loop) SDL_FlushAudioStream(stream);
        return new Voice { stream = stream, clip = c, loop = loop };
    }

    protected override void SetVoiceVolume(Voice v, float volume) => SDL_SetAudioStreamGain(v.stream, volume);

    protected override bool Sounding(Voice v) => v.loop || SDL_GetAudioStreamQueued(v.stream) > 0;

    protected override void PauseDevice(bool paused, IEnumerable<Voice> voices)
    {
        if (paused) SDL_PauseAudioDevice(_device); else SDL_ResumeAudioDevice(_device);
    }

    protected override bool Tick(Voice v)
    {
        int queued = SDL_GetAudioStreamQueued(v.stream);
        if (!v.loop) return queued > 0;
        // keep a second queued: frames can stall that long without a gap in the music
        for (int k = 0; k < 8 && queued < v.clip.BytesPerSecond; k++, queued += v.clip.length)
            SDL_PutAudioStreamData(v.stream, (IntPtr)v.clip.data, v.clip.length);
        return true;
    }

    protected override void Free(Voice v) => SDL_DestroyAudioStream(v.stream);

    protected override void CloseDevice()
    {
        SDL_CloseAudioDevice(_device);
        foreach (var c in _clips.Values) if (c != null) SDL_free(c.data);
        _clips.Clear();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
