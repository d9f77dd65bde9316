/*
 * Plays three runs of the real game on one virtual screen, all sharing a data folder, so each
 * opens with the placement the one before saved. The test seeds a placement, writes the input
 * scripts and a shell driver, and lets the driver start the games in turn. Afterwards it judges
 * them by screenshot sizes, the window geometry the driver printed and the placement left in the
 * preferences. The driver's exit codes 11, 12 and 13 tell which run failed.
 */
using System.Globalization;
using Engine.Services;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>Full screen and the remembered place in the real window, with the script's keys and with real X key events.</summary>
public class WindowPlacementRunTests
{
    readonly ITestOutputHelper _out;
    public WindowPlacementRunTests(ITestOutputHelper output) { _out = output; }

    const string Key = DressUp.Desktop.WindowSettings.PlacementKey;

    [WindowTheory]
    [MemberData(nameof(WindowTests.Backends), MemberType = typeof(WindowTests))]
    public async Task Fullscreen_goes_and_comes_back_and_the_place_is_kept_in_logical_units(string backend)
    {
        Assert.True(File.Exists(WindowTests.DesktopDll), $"the executable was not built at {WindowTests.DesktopDll}");
        var dir = Directory.CreateTempSubdirectory("dressup-place-").FullName;
        try
        {
            // The value reads x, y, width, height in logical units. The store is closed again
            // before the first game opens the same file.
            using (var prefs = new SqlitePreferenceStore(Path.Combine(dir, "prefs.db"))) prefs.SetString(Key, "200,100,500,800");
            string Shot(string name) => Path.Combine(dir, name + ".png");
            var script = Path.Combine(dir, "keys.txt");
            // F11 is pressed three times: to full screen, back, and to full screen again. The odd
            // count makes the run quit in full screen, which the second run depends on.
            File.WriteAllText(script, $"""
                wait 20 frames
                screenshot {Shot("window")}
                key F11
                wait 10 frames
                screenshot {Shot("full")}
                key F11
                wait 10 frames
                screenshot {Shot("back")}
                key F11
                wait 10 frames
                quit
                """);
            var hold = Path.Combine(dir, "hold.txt");
            // The screenshot doubles as a signal: the driver polls for the file before sending its
            // key. The long wait then keeps the game open until the driver ends it with a TERM
            // signal, which must still give exit code 0.
            File.WriteAllText(hold, $"wait 20 frames\nscreenshot {Shot("ready")}\nwait 600 s\n");
            var hold2 = Path.Combine(dir, "hold2.txt");
            File.WriteAllText(hold2, $"wait 20 frames\nscreenshot {Shot("scale2")}\nquit\n");
            var game = $"dotnet {WindowTests.DesktopDll} --backend {backend} --scene scenes/Demo --data-dir {dir}";
            var driver = Path.Combine(dir, "driver.sh");
            // With two dollar signs only double braces are filled in, so the shell's own single
            // braces and variables pass through unchanged.
            File.WriteAllText(driver, $$"""
                set -u
                geometry() { eval $(xdotool getwindowgeometry --shell "$(xdotool search --name '^Dress Up Studio$' | head -1)"); echo "$1 $X $Y $WIDTH $HEIGHT"; }
                # 1: the script's F11 presses; it quits in full screen
                {{game}} --script {{script}} || exit 11
                # 2: opens in full screen as it was left; a real F11 key brings the window back
                {{game}} --script {{hold}} & pid=$!
                for i in $(seq 1 1200); do [ -f {{Shot("ready")}} ] && break; sleep 0.1; done
                geometry opened
                xdotool key F11
                for i in $(seq 1 100); do geometry after | grep -q ' 500 800$' && break; sleep 0.1; done
                geometry after
                kill -TERM $pid; wait $pid || exit 12
                # 3: the same place on a display of scale 2 is twice the pixels
                echo 'Xft.dpi: 192' | xrdb -nocpp -merge
                {{game}} --script {{hold2}} || exit 13
                """);
            // The screen has room for the doubled window: 2 x (200 + 500) = 1400 across and 2 x
            // (100 + 800) = 1800 down. The -noreset option keeps the server's state when its last
            // client leaves, so the dpi set between games is still there for the third.
            var (code, outText, errText) = await WindowTests.OnVirtualScreen("-screen 0 2200x2000x24 -noreset", new[] { "bash", driver });
            _out.WriteLine(outText);
            _out.WriteLine(errText);
            Assert.True(code == 0, $"driver exit code {code}: {errText}");

            Assert.Equal((500, 800), Size(Shot("window")));
            Assert.Equal((2200, 2000), Size(Shot("full")));
            Assert.Equal((500, 800), Size(Shot("back")));
            var lines = outText.Split('\n');
            // Matched as whole lines: full screen starts at 0,0 and covers the screen, and the F11
            // key restores the seeded position as well as the size.
            Assert.Contains("opened 0 0 2200 2000", lines);
            Assert.Contains("after 200 100 500 800", lines);
            // 192 dpi is twice the usual 96, so 500 x 800 logical units become 1000 x 1600 pixels.
            Assert.Equal((1000, 1600), Size(Shot("scale2")));
            using var saved = new SqlitePreferenceStore(Path.Combine(dir, "prefs.db"));
            // the scale-2 run left the same logical place
            Assert.Equal("200,100,500,800", saved.GetString(Key, ""));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static (int, int) Size(string png)
    {
        var (_, w, h) = HeadlessRun.Inspect(png);
        return (w, h);
    }
}
