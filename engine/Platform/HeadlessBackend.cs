using Engine.Services;

namespace Engine.Platform;

/// <summary>Backends for running the engine without a window or a sound device.</summary>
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
