using Engine;

namespace Sdks.Screenshot;

/// <summary>A full-screen capture into a file (developer aid).</summary>
public static class ScreenCapture
{
    /// <summary>Writes the next drawn frame to a PNG file, enlarged superSize times (1 to 4).</summary>
    public static void CaptureScreenshot(string file, int superSize = 1)
    {
        var host = EngineHost.Current;
        void OnFrameEnded()
        {
            host.FrameEnded -= OnFrameEnded;
            var rgba = host.Backends.Renderer.ReadPixels(out int w, out int h);
            if (rgba == null || w <= 0) { Log.Error("Screenshot: the renderer gave no picture for " + file); return; }
            try { File.WriteAllBytes(file, ScreenshotManager.EncodePng(rgba, w, h, Math.Clamp(superSize, 1, 4))); }
            catch (IOException ex) { Log.Error("Screenshot: " + ex.Message); }
        }
        host.FrameEnded += OnFrameEnded;
    }
}
