using Engine.Services;

namespace Engine.Platform;

/// <summary>No window: the size comes from the device information and time is whatever the host steps.</summary>
public sealed class HeadlessWindow : IWindowBackend
{
    readonly DeviceInfo _device;
    /// <summary>A window stand-in whose size is the device's screen size.</summary>
    public HeadlessWindow(DeviceInfo device) { _device = device; }
    /// <inheritdoc/>
    public bool IsHeadless => true;
    /// <inheritdoc/>
    public int Width => _device.screenWidth;
    /// <inheritdoc/>
    public int Height => _device.screenHeight;
    /// <inheritdoc/>
    public float PixelDensity => 1;
    /// <inheritdoc/>
    public bool CloseRequested => false;
    /// <inheritdoc/>
    public bool HasFocus { get; set; } = true;
    /// <inheritdoc/>
    public bool IsMinimized { get; set; }
    /// <inheritdoc/>
    public double Now => 0;
    /// <summary>What a window's title would say.</summary>
    public string Title { get; private set; } = WindowOptions.Title;
    /// <inheritdoc/>
    public void SetTitle(string title) => Title = title;
    /// <inheritdoc/>
    public void PollEvents(Input.InputState input) { }
    /// <inheritdoc/>
    public void Dispose() { }
}
