using System.Globalization;

namespace Sdks.Screenshot;

/// <summary>What a capture does: sizes, file name pattern and whether the picture goes to the gallery.</summary>
[Serializable]
public sealed class ScreenshotConfig
{
    /// <summary>The capture sizes; the first active one is used.</summary>
    public List<ScreenshotResolution> resolutions = new() { new ScreenshotResolution() };
    /// <summary>Tokens: {width}, {height}, {name}, {date} (yyyy-MM-dd), {time} (HH-mm-ss).</summary>
    public string fileNamePattern = "{name}_{width}x{height}_{date}_{time}.png";
    /// <summary>The picture is copied to the gallery folder.</summary>
    public bool exportToGallery = true;
    /// <summary>False: the picture is the scene alone, drawn again for it without the interface, ad banners or overlays.</summary>
    public bool captureUserInterface = true;

    /// <summary>The first active capture size, or null when none is active.</summary>
    public ScreenshotResolution? GetFirstActiveResolution()
    {
        foreach (var r in resolutions) if (r.active) return r;
        return null;
    }

    /// <summary>The file name for a resolution at a moment; anything that could leave the folder is replaced.</summary>
    public string ParseFileName(ScreenshotResolution resolution, DateTime when)
    {
        var s = fileNamePattern
            .Replace("{width}", resolution.width.ToString(CultureInfo.InvariantCulture))
            .Replace("{height}", resolution.height.ToString(CultureInfo.InvariantCulture))
            .Replace("{name}", resolution.name)
            .Replace("{date}", when.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
            .Replace("{time}", when.ToString("HH-mm-ss", CultureInfo.InvariantCulture));
        foreach (var c in Path.GetInvalidFileNameChars()) s = s.Replace(c, '_');
        s = s.Replace("..", "_");
        return s.Length == 0 ? "screenshot.png" : s;
    }
}
