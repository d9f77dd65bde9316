using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Services;
using Sdks.Screenshot;

namespace Game.Tests;

/// <summary>The demo kept for the executable plays through on the real scene without an error.</summary>
public class DemoScriptTests
{
    [Fact]
    public void Demo_script_plays_through()
    {
        var gallery = Path.Combine(Path.GetTempPath(), "dressup-gallery-" + Guid.NewGuid().ToString("N"));
        using var s = new PlayScene(new MemoryPreferenceStore(), renderer: new TinyCaptureRenderer());
        ScreenshotManager.galleryFolderOverride = gallery;
        try
        {
            var file = Path.Combine(ContentLocator.Find(), "scripts", "demo.txt");
            foreach (var raw in File.ReadAllLines(file))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                switch (parts[0])
                {
                    case "tap" when parts.Length == 3 && float.TryParse(parts[1], CultureInfo.InvariantCulture, out var x):
                        s.TapAt(new Vector2(x, s.Host.Device.screenHeight - float.Parse(parts[2], CultureInfo.InvariantCulture)));
                        break;
                    // the ads double closes its ads at once: there is no publisher window to close
                    case "tap" when parts[1].StartsWith("CrossPromo", StringComparison.Ordinal): break;
                    case "tap": s.Tap(parts[1]); break;
                    case "wait" when parts[2] == "frames": s.Host.RunFrames(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                    case "wait": s.Host.RunSeconds(double.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                    // lines of the real ads service, which the double stands in for
                    case "expect-log" when line.Contains("AdsService", StringComparison.Ordinal): break;
                    case "screenshot" or "quit": break;
                    default: throw new InvalidOperationException("unknown demo step: " + line);
                }
            }
            Assert.Empty(s.Host.LogCapture.Errors);
            Assert.Equal("Boy_2", s.Doll!.name);
            Assert.Equal(2, s.Ads.Interstitials); // closing the screenshot popup, and the reset
            Assert.Single(Directory.GetFiles(gallery, "*.png"));
        }
        finally
        {
            if (Directory.Exists(gallery)) Directory.Delete(gallery, true);
        }
    }
}
