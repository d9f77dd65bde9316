using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine.Services;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>A test that needs a virtual screen and a way to send it real input; skipped (not passed) without them.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var missing = new[] { "xvfb-run", "xdotool" }.Where(t => WindowTests.OnPath(t) == null).ToArray();
        if (missing.Length > 0) Skip = $"{string.Join(" and ", missing)} not on PATH: no virtual screen to open a window on (apt-get install xvfb xauth xdotool x11-xserver-utils)";
    }
}

/// <summary>The real executable in a real window on a virtual screen, driven with real X input events.</summary>
public class WindowTests
{
    readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) { _out = output; }

    static string DesktopDll => typeof(WindowTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "DesktopExecutable").Value!;

    internal static string? OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    [WindowFact]
    public async Task The_window_plays_a_script_and_its_screenshot_shows_the_scene()
    {
        Assert.True(File.Exists(DesktopDll), $"the executable was not built at {DesktopDll}");
        var dir = Directory.CreateTempSubdirectory("dressup-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "window.png");
            var script = Path.Combine(dir, "steps.txt");
            File.WriteAllText(script, $"wait 20 frames\ntap HeartButton\nexpect-log Demo: tapped HeartButton\nwait 5 frames\nscreenshot {shot}\nquit\n");
            var (code, outText, errText) = await OnVirtualScreen("-screen 0 1400x1600x24",
                new[] { "dotnet", DesktopDll, "--scene", "scenes/Demo", "--script", script, "--data-dir", dir });
            _out.WriteLine(outText);
            _out.WriteLine(errText);
            Assert.True(code == 0, $"exit code {code}: {errText}");
            var (colours, w, h) = HeadlessRun.Inspect(shot);
            Assert.True(w > 100 && h > 100, $"a {w}x{h} screenshot");
            Assert.True(colours > 20, $"only {colours} colours: the window showed nothing");
            HeadlessRun.AssertSkyAboveGrass(shot);
            Assert.True(File.Exists(Path.Combine(dir, "log.txt")), "the run logs to its data folder");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Quick clicks (press and release sent back to back, well under a millisecond apart, so both
    /// arrive between two frames) on a character, an item group and an item, a drag that scrolls the
    /// group list and two more quick clicks on what the scroll brought into view; the saved outfit
    /// shows each of them landed. At scale 2 the display reports 192 dpi, the window opens at twice
    /// the size, and the same taps (placed by fractions of the window) must land the same.
    /// </summary>
    [WindowTheory]
    [InlineData(1, "1280x1400")]
    [InlineData(2, "1600x2800")]
    public async Task Quick_clicks_and_a_drag_in_the_window_reach_the_game(int scale, string screen)
    {
        Assert.True(File.Exists(DesktopDll), $"the executable was not built at {DesktopDll}");
        var dir = Directory.CreateTempSubdirectory("dressup-xinput-").FullName;
        try
        {
            var ready = Path.Combine(dir, "ready.png");
            var script = Path.Combine(dir, "hold.txt");
            // the script only says when the game has played its first frames, then keeps it open
            File.WriteAllText(script, $"wait 30 frames\nscreenshot {ready}\nwait 600 s\n");
            var driver = Path.Combine(dir, "driver.sh");
            File.WriteAllText(driver, DriverScript(scale));
            var (code, outText, errText) = await OnVirtualScreen($"-screen 0 {screen}x24 -noreset",
                new[] { "bash", driver, dir, "dotnet", DesktopDll, "--script", script, "--data-dir", dir });
            _out.WriteLine(outText);
            _out.WriteLine(errText);
            Assert.True(code == 0, $"driver exit code {code}: {outText} {errText}");

            var geometry = outText.Split('\n').First(l => l.StartsWith("window ", StringComparison.Ordinal)).Split(' ');
            int w = int.Parse(geometry[1], CultureInfo.InvariantCulture), h = int.Parse(geometry[2], CultureInfo.InvariantCulture);
            var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
            // the size the game works with is the size of the window on the screen
            Assert.Contains($"window {w}x{h}", log);
            if (scale == 2) Assert.True(w >= 1400, $"at scale 2 the window opened {w}x{h}, not at twice 720x1280 (fitted to the screen)");

            var outfit = SavedOutfit(Path.Combine(dir, "prefs.db"));
            var shown = string.Join(", ", outfit);
            Assert.True(outfit.Any(i => i.StartsWith("Girl_2_", StringComparison.Ordinal)), $"the click on the second character did not choose her: {shown}");
            Assert.True(outfit.Any(i => i.StartsWith("Girl_2_Dresses/", StringComparison.Ordinal)), $"the clicks on the dress group and a dress did not put one on: {shown}");
            Assert.True(outfit.Any(i => i.StartsWith("Girl_2_Face/", StringComparison.Ordinal)),
                $"after the drag, the clicks on the group it scrolled into view and its item did not land: {shown}");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static List<string> SavedOutfit(string prefsFile)
    {
        using var prefs = new SqlitePreferenceStore(prefsFile);
        const string list = "alst_EquippedItemsList";
        var n = prefs.GetInt(list + "_cnt", 0);
        return Enumerable.Range(0, n).Select(i => prefs.GetString($"{list}_{i}", "")).ToList();
    }

    /// <summary>
    /// Starts the game, waits for its first frames, sends the input with xdotool (positions given on a
    /// 720x1280 layout, scaled to the window), then ends the game the way a session end does.
    /// </summary>
    static string DriverScript(int scale) => $$"""
        set -u
        dir="$1"; shift
        {{(scale == 2 ? "echo 'Xft.dpi: 192' | xrdb -nocpp -merge" : "true")}}
        "$@" >"$dir/game.out" 2>"$dir/game.err" &
        game=$!
        for i in $(seq 1 1200); do [ -f "$dir/ready.png" ] && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
        if [ ! -f "$dir/ready.png" ]; then echo "the game did not start"; cat "$dir/game.err"; kill $game; exit 3; fi
        win=$(xdotool search --name '^Dress Up Studio$' | head -1)
        eval $(xdotool getwindowgeometry --shell "$win")
        echo "window $WIDTH $HEIGHT"
        pause={{(scale == 2 ? "5" : "2.5")}}
        at() { xdotool mousemove --window "$win" $(( $1 * WIDTH / 720 )) $(( $2 * HEIGHT / 1280 )); }
        # press and release in one xdotool call: no pause between them
        click() { at $1 $2; xdotool mousedown 1 mouseup 1; sleep $pause; }
        click 520 490      # the second character
        click 90 600       # the dress group
        click 615 545      # a dress
        at 90 900; xdotool mousedown 1
        for y in 850 780 700 620 540 460 380 300; do at 90 $y; sleep 0.03; done
        xdotool mouseup 1; sleep $pause
        click 90 1080      # the face group, in view only after the scroll
        click 615 545      # a face item
        kill -TERM $game
        wait $game
        echo "game exit $?"
        """;

    /// <summary>Runs a command on a fresh virtual screen; other test projects may start screens at the same moment, so it tries twice.</summary>
    static async Task<(int code, string stdout, string stderr)> OnVirtualScreen(string serverArgs, string[] command)
    {
        var result = await RunOnVirtualScreen(100 + Environment.ProcessId % 400, serverArgs, command);
        if (result.code != 0 && result.stderr.Contains("Xvfb failed to start"))
            result = await RunOnVirtualScreen(500 + Environment.ProcessId % 400, serverArgs, command);
        return result;
    }

    static async Task<(int code, string stdout, string stderr)> RunOnVirtualScreen(int firstDisplay, string serverArgs, string[] command)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-n", firstDisplay.ToString(CultureInfo.InvariantCulture), "-s", serverArgs }.Concat(command))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not finish within four minutes");
        }
        return (p.ExitCode, await stdout, await stderr);
    }
}

/// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        // xrdb sets the display's dpi for the scale-2 case
        var missing = new[] { "xvfb-run", "xdotool", "xrdb" }.Where(t => WindowTests.OnPath(t) == null).ToArray();
        if (missing.Length > 0) Skip = $"{string.Join(" and ", missing)} not on PATH: no virtual screen to open a window on (apt-get install xvfb xauth xdotool x11-xserver-utils)";
    }
}
