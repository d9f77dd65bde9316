using Engine.Services;

namespace Engine.Platform;

/// <summary>No window: the size comes from the device information and time is whatever the host steps.</summary>
public sealed class HeadlessWindow : IWindowBackend
{
    readonly DeviceInfo _device;
    public HeadlessWindow(DeviceInfo device) { _device = device; }
    public bool IsHeadless => true;
    public int Width => _device.screenWidth;
    public int Height => _device.screenHeight;
    public float PixelDensity => 1;
    public bool CloseRequested => false;
    public bool HasFocus { get; set; } = true;
    public double Now => 0;
    public void PollEvents(Input.InputState input) { }
    public void Dispose() { }
}

/// <summary>Draws nothing and reads back nothing.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int TrianglesLastFrame { get; private set; }
    int _count;
    public void BeginFrame(int width, int height, Color clear) => _count = 0;
    public void DrawTriangles(Rendering.Texture? texture, ReadOnlySpan<Vertex> vertices) => _count += vertices.Length / 3;
    public void SetClip(PixelRect? clip) { }
    public void EndFrame() => TrianglesLastFrame = _count;
    public void ReleaseTexture(Rendering.Texture texture) { }
    public byte[]? ReadPixels(out int width, out int height) { width = height = 0; return null; }
    public void Dispose() { }
}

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

    public bool Paused { get; private set; }
    public int Play(Audio.AudioClip clip, float volume, bool loop) { _voices[++_next] = (clip, loop, _now()); return _next; }
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.loop || _now() - v.started < v.clip.length);
    public void SetPaused(bool paused) => Paused = paused;
    public void Update() { }
    public void Dispose() => _voices.Clear();
}

public static class HeadlessBackend
{
    /// <summary>Backends for a run without a window. The renderer is replaceable (a software renderer gives screenshots).</summary>
    public static Backends Create(DeviceInfo device, IRenderBackend? renderer = null) => new()
    {
        Window = new HeadlessWindow(device),
        Renderer = renderer ?? new NullRenderBackend(),
        Audio = new NullAudioBackend(),
    };
}
