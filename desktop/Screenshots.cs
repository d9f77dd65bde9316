using Engine.Platform;
using SkiaSharp;

namespace DressUp.Desktop;

/// <summary>Writes the renderer's last frame as a PNG file.</summary>
public static class Screenshots
{
    public static void Save(IRenderBackend renderer, string path)
    {
        var pixels = renderer.ReadPixels(out var w, out var h)
            ?? throw new InvalidOperationException("this renderer cannot read back its frames");
        SavePng(pixels, w, h, path);
    }

    public static void SavePng(byte[] rgba, int width, int height, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba, width * 4)
            ?? throw new InvalidOperationException($"could not make a {width}x{height} picture");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("could not encode the picture as PNG");
        // written beside the target and moved over it, so a reader never sees half a file
        var temp = full + ".tmp";
        using (var f = File.Create(temp)) data.SaveTo(f);
        File.Move(temp, full, overwrite: true);
    }
}
