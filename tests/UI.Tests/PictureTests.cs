/*
 * Renders the example scene through the Skia backend without a window and checks that no errors
 * were logged and that the title left dark pixels. The picture is also written to the temp folder,
 * and its path appears in the failure message so it can be looked at.
 */
using Engine;
using Engine.Content;
using Engine.Platform;
using Engine.Services;
using SkiaSharp;

namespace UI.Tests;

public class PictureTests
{
    [Fact]
    public void The_example_scene_draws_its_panel_texts_and_list_into_a_real_picture()
    {
        var device = new DeviceInfo { screenWidth = 540, screenHeight = 960 };
        var renderer = new SkiaRenderBackend(); // the host disposes it
        using var host = new EngineHost(new HostOptions { Device = device, Backends = HeadlessBackend.Create(device, renderer) }).EnterUntilDisposed();
        SceneStarter.LoadAndStart(host, "ui/ExampleScene");
        host.RunFrames(3);
        Assert.Empty(host.LogCapture.Errors);
        var px = renderer.ReadPixels(out var w, out var h)!;
        Assert.Equal(540, w);
        var path = Path.Combine(Path.GetTempPath(), "ui-example-scene.png");
        using (var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
        {
            // One block copy works because both sides hold four bytes per pixel with no gaps
            // between rows.
            System.Runtime.InteropServices.Marshal.Copy(px, 0, bmp.GetPixels(), px.Length);
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(path, data.ToArray());
        }
        // the title's dark text sits in the top band of the panel (half-size screen: scale 0.5)
        int dark = 0;
        // Rows count down from the top: the panel begins at 480 - 225 = 255, so this scans rows
        // 270 to 309, 12000 pixels in all.
        for (int y = 480 - 225 + 15; y < 480 - 225 + 55; y++)
            for (int x = 120; x < 420; x++)
            {
                int o = (y * w + x) * 4;
                if (px[o] < 120 && px[o + 1] < 120 && px[o + 2] < 120) dark++;
            }
        Assert.True(dark > 50, $"{dark} dark pixels in the title band ({path})");
    }
}
