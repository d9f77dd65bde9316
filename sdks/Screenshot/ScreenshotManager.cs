using Engine;
using SkiaSharp;

namespace Sdks.Screenshot;

/// <summary>
/// Captures the window after the frame is drawn, writes a PNG and exports it to the gallery
/// (the user's pictures folder + "/" + product name on the desktop). Results arrive through the
/// two class-level notifications.
/// </summary>
public class ScreenshotManager : Component
{
    /// <summary>What a capture does.</summary>
    public ScreenshotConfig config = new();

    static readonly HostSlot<Action<ScreenshotResolution?>?> s_onExportSuccessSlot = new(), s_onExportFailureSlot = new();
    /// <summary>A picture was written and exported; the size it was taken at.</summary>
    public static event Action<ScreenshotResolution?>? onExportSuccess { add => s_onExportSuccessSlot.Value += value; remove => s_onExportSuccessSlot.Value -= value; }
    /// <summary>A capture or its export failed.</summary>
    public static event Action<ScreenshotResolution?>? onExportFailure { add => s_onExportFailureSlot.Value += value; remove => s_onExportFailureSlot.Value -= value; }

    /// <summary>Where exported pictures go; overridable for tests.</summary>
    static readonly HostSlot<string?> s_galleryFolderOverrideSlot = new();
    /// <summary>A folder used in place of the gallery (tests, a chosen folder); null for the gallery.</summary>
    public static string? galleryFolderOverride { get => s_galleryFolderOverrideSlot.Value; set => s_galleryFolderOverrideSlot.Value = value; }

    /// <summary>A capture is under way.</summary>
    public bool isCapturing { get; private set; }
    /// <summary>The path of the last picture exported.</summary>
    public string? lastExportedFile { get; private set; }

    /// <summary>The folder exported pictures go to: the user's pictures folder and the product name.</summary>
    public static string GalleryFolder()
    {
        if (!string.IsNullOrEmpty(galleryFolderOverride)) return galleryFolderOverride!;
        var pictures = Engine.Platform.UserFolders.Pictures(XdgUserDirs.Pictures);
        return Path.Combine(pictures, SafeFolderName(Application.productName));
    }

    static string SafeFolderName(string s)
    {
        foreach (var c in Path.GetInvalidFileNameChars()) s = s.Replace(c, '_');
        return s.Trim().Trim('.') is { Length: > 0 } t ? t : "Screenshots";
    }

    /// <summary>The device's Android API level (0 when not on Android).</summary>
    public static int GetAndroidAPILevel() => EngineHost.Current.Device.platform == Engine.Services.PlatformKind.Android
        ? EngineHost.Current.Device.androidApiLevel : 0;

    /// <summary>Captures with the configuration at the end of this frame and exports the result.</summary>
    public void Capture()
    {
        if (isCapturing) return;
        var res = config.GetFirstActiveResolution();
        if (res == null) { Raise(s_onExportFailureSlot.Value, null); return; }
        isCapturing = true;
        var host = EngineHost.Current;
        void OnFrameEnded()
        {
            host.FrameEnded -= OnFrameEnded;
            isCapturing = false;
            Export(host, res);
        }
        host.FrameEnded += OnFrameEnded;
    }

    void Export(EngineHost host, ScreenshotResolution res)
    {
        try
        {
            var rgba = config.captureUserInterface ? host.Backends.Renderer.ReadPixels(out int w, out int h) : SceneAlone(host, out w, out h);
            if (rgba == null || w <= 0 || h <= 0) { Log.Error("Screenshot: the renderer gave no picture"); Raise(s_onExportFailureSlot.Value, res); return; }
            int scale = Math.Clamp(res.scale, 1, 4);
            res.width = w * scale; res.height = h * scale;
            var png = EncodePng(rgba, w, h, scale);
            var folder = config.exportToGallery ? GalleryFolder() : host.Data.Path;
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, config.ParseFileName(res, DateTime.Now));
            File.WriteAllBytes(file, png);
            lastExportedFile = file;
            Log.Info("Screenshot exported to " + file);
            Raise(s_onExportSuccessSlot.Value, res);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot: export failed: " + ex.Message);
            Raise(s_onExportFailureSlot.Value, res);
        }
    }

    /// <summary>Told just before and just after the scene is drawn alone for a picture (a game may frame it meanwhile).</summary>
    public event Action? beforeSceneCapture, afterSceneCapture;

    // Drawn again without the layers, read back, then the full frame once more so the window shows it.
    byte[]? SceneAlone(EngineHost host, out int w, out int h)
    {
        var renderer = host.Backends.Renderer;
        int sw = host.Device.screenWidth, sh = host.Device.screenHeight;
        byte[]? rgba;
        beforeSceneCapture?.Invoke();
        try
        {
            host.Render.Draw(renderer, sw, sh, layers: false);
            rgba = renderer.ReadPixels(out w, out h);
        }
        finally { afterSceneCapture?.Invoke(); }
        host.Render.Draw(renderer, sw, sh);
        return rgba;
    }

    static void Raise(Action<ScreenshotResolution?>? e, ScreenshotResolution? r) => e?.Invoke(r);

    /// <summary>Encodes straight RGBA rows (top to bottom) as PNG, enlarged by an integer factor.</summary>
    public static byte[] EncodePng(byte[] rgba, int w, int h, int scale = 1)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), Math.Min(rgba.Length, w * h * 4));
        using var image = scale == 1 ? SKImage.FromBitmap(bmp) : Enlarge(bmp, scale);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static SKImage Enlarge(SKBitmap bmp, int scale)
    {
        var info = new SKImageInfo(bmp.Width * scale, bmp.Height * scale, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var big = bmp.Resize(info, new SKSamplingOptions(SKFilterMode.Linear));
        return SKImage.FromBitmap(big);
    }
}
