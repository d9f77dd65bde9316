namespace Engine.Platform;

/// <summary>
/// What every sound-card backend does the same way: voice ids, the file check before a clip plays,
/// pausing everything at once, freeing effects that ended, and the silent stand-in when no device
/// opens (no sound card). A backend only starts, ticks and frees its own kind of voice.
/// </summary>
public abstract class DeviceAudioBackend<TVoice> : IAudioBackend where TVoice : class
{
    readonly Dictionary<int, TVoice> _voices = new();
    readonly List<int> _finished = new();
    IAudioBackend? _fallback;
    int _next;
    bool _disposed;

    /// <summary>Call once from the constructor, with whether the device opened.</summary>
    protected void DeviceOpened(bool ready)
    {
        if (ready) return;
        Log.Info("Audio: no audio device; sounds are silent.");
        _fallback = new NullAudioBackend();
    }

    /// <summary>False when no device opened and every sound is silent.</summary>
    public bool HasDevice => _fallback == null;
    /// <summary>Whether everything is paused (a voice started now starts paused).</summary>
    protected bool Paused { get; private set; }

    /// <summary>Starts a voice on the file at <paramref name="path"/> (volume already in 0..1); null when it could not start (logged).</summary>
    protected abstract TVoice? Start(string path, float volume, bool loop);
    /// <summary>Sets a voice's volume (0..1).</summary>
    protected abstract void SetVoiceVolume(TVoice voice, float volume);
    /// <summary>Whether the voice still sounds, when not paused.</summary>
    protected abstract bool Sounding(TVoice voice);
    /// <summary>Pauses or resumes every voice (or the device they play on).</summary>
    protected abstract void PauseDevice(bool paused, IEnumerable<TVoice> voices);
    /// <summary>Called once a frame for each voice when not paused; false when the voice has ended.</summary>
    protected abstract bool Tick(TVoice voice);
    /// <summary>Stops a voice and frees what it holds; called once per voice.</summary>
    protected abstract void Free(TVoice voice);
    /// <summary>Closes the device once every voice is freed; not called when no device opened.</summary>
    protected abstract void CloseDevice();

    /// <inheritdoc/>
    public int Play(Audio.AudioClip clip, float volume, bool loop)
    {
        if (_fallback != null) return _fallback.Play(clip, volume, loop);
        var id = ++_next;
        var path = clip.filePath;
        if (path == null || !File.Exists(path))
        {
            Log.Error($"Audio: no file for clip '{clip.name}'.");
            return id;
        }
        if (Start(path, Math.Clamp(volume, 0, 1), loop) is { } v) _voices[id] = v;
        return id;
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (_fallback != null) { _fallback.SetVolume(voice, volume); return; }
        if (_voices.TryGetValue(voice, out var v)) SetVoiceVolume(v, Math.Clamp(volume, 0, 1));
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (_fallback != null) { _fallback.Stop(voice); return; }
        if (_voices.Remove(voice, out var v)) Free(v);
    }

    /// <summary>A voice paused with everything else still counts as playing: it resumes where it was.</summary>
    public bool IsPlaying(int voice)
    {
        if (_fallback != null) return _fallback.IsPlaying(voice);
        return _voices.TryGetValue(voice, out var v) && (Paused || Sounding(v));
    }

    /// <inheritdoc/>
    public void SetPaused(bool paused)
    {
        if (_fallback != null) { _fallback.SetPaused(paused); return; }
        if (Paused == paused) return;
        Paused = paused;
        PauseDevice(paused, _voices.Values);
    }

    /// <summary>Once a frame: ticks the voices and frees the effects that ended.</summary>
    public void Update()
    {
        if (_fallback != null) { _fallback.Update(); return; }
        if (Paused) return;
        foreach (var (id, v) in _voices)
            if (!Tick(v)) _finished.Add(id);
        // finished effects are freed; their ids then report not playing
        for (int i = 0; i < _finished.Count; i++)
            if (_voices.Remove(_finished[i], out var v)) Free(v);
        _finished.Clear();
    }

    /// <summary>Frees every voice and closes the device; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_fallback != null) { _fallback.Dispose(); return; }
        foreach (var v in _voices.Values) Free(v);
        _voices.Clear();
        CloseDevice();
        GC.SuppressFinalize(this);
    }
}
