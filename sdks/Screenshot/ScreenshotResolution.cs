namespace Sdks.Screenshot;

/// <summary>One capture size: a multiple of the screen, optionally off.</summary>
[Serializable]
public sealed class ScreenshotResolution
{
    /// <summary>The size is used.</summary>
    public bool active = true;
    /// <summary>The size's name, part of the file name.</summary>
    public string name = "Screen";
    /// <summary>Enlargement of the captured picture over the screen (1 = screen size).</summary>
    public int scale = 1;
    /// <summary>Filled at capture: the size written.</summary>
    [NonSerialized] public int width, height;

    /// <inheritdoc/>
    public override string ToString() => $"{name} {width}x{height}";
}
