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
    public bool IsMinimized { get; set; }
    public double Now => 0;
    /// <summary>What a window's title would say.</summary>
    public string Title { get; private set; } = WindowOptions.Title;
    public void SetTitle(string title) => Title = title;
    public void PollEvents(Input.InputState input) { }
    public void Dispose() { }
}
