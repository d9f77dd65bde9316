using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine.Services;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>A test that needs a virtual screen and a way to send it real input; skipped (not passed) without them.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = WindowTests.MissingTools(); }
}

/// <summary>A window test run once per window library (<see cref="WindowTests.Backends"/>); skipped without a virtual screen.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = WindowTests.MissingTools(); }
}

/// <summary>The real executable in a real window on a virtual screen, driven with real X input events.</summary>
public class WindowTests
{
    readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) { _out = output; }

    internal static string DesktopDll => typeof(WindowTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "DesktopExecutable").Value!;

    /// <summary>Every window library the executable can open its window with (--backend).</summary>
    public static TheoryData<string> Backends => new() { "sdl", "raylib" };

    internal static string? MissingTools()
    {
        var missing = new[] { "xvfb-run", "xdotool" }.Where(t => OnPath(t) == null).ToArray();
        return missing.Length > 0 ? $"{string.Join(" and ", missing)} not on PATH: no virtual screen to open a window on (apt-get install xvfb xauth xdotool x11-xserver-utils)" : null;
    }

    internal static string? OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    [WindowTheory]
    [MemberData(nameof(Backends))]
    public async Task The_window_plays_a_script_and_its_screenshot_shows_the_scene(string backend)
    {
        Assert.True(File.Exists(DesktopDll), $"the executable was not built at {DesktopDll}");
        var dir = Directory.CreateTempSubdirectory("dressup-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "window.png");
            var script = Path.Combine(dir, "steps.txt");
            File.WriteAllText(script, $"wait 20 frames\ntap HeartButton\nexpect-log Demo: tapped HeartButton\nwait 5 frames\nscreenshot {shot}\nquit\n");
            var (code, outText, errText) = await OnVirtualScreen("-screen 0 1400x1600x24",
                new[] { "dotnet", DesktopDll, "--backend", backend, "--scene", "scenes/Demo", "--script", script, "--data-dir", dir });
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

    internal static List<string> SavedOutfit(string prefsFile)
    {
        using var prefs = new SqlitePreferenceStore(prefsFile);
        const string list = "alst_EquippedItemsList";
        var n = prefs.GetInt(list + "_cnt", 0);
        return Enumerable.Range(0, n).Select(i => prefs.GetString($"{list}_{i}", "")).ToList();
    }

    /// <summary>
    /// Starts the game, waits for its first frames, sends the planned input with xdotool (window
    /// pixels), then ends the game the way a session end does. Every wait is for the game's own
    /// frames (its --frame-file): a step waits for the frames the headless plan needed until its
    /// buttons stood still, however slow the machine, and a drag holds still for frames, not
    /// seconds, so it never turns into a fling.
    /// </summary>
    /// <remarks>
    /// The display's scale is its dpi over 96. With <paramref name="startScale"/> the desktop's
    /// settings daemon (XSETTINGS, as desktops change it) says that scale when the game starts and
    /// <paramref name="scale"/> once it plays; the input follows the window's new size.
    /// </remarks>
    internal static string DriverScript(float scale, IEnumerable<string> steps, float? startScale = null)
    {
        string setup = scale != 1 ? $"echo 'Xft.dpi: {Dpi(scale)}' | xrdb -nocpp -merge" : "true", follow = "true", stop = "";
        if (startScale is float s0)
        {
            setup = XSettings(s0) + "; xsettingsd -c \"$dir/xsettings\" >/dev/null 2>&1 & xs=$!; sleep 0.5";
            follow = XSettings(scale) + "; kill -HUP $xs\n"
                + "for i in $(seq 1 600); do grep -q 'Window: display scale' \"$dir/log.txt\" && break; sleep 0.1; done\n"
                + "grep 'Window: display scale' \"$dir/log.txt\" || { echo 'the game did not follow the new scale'; kill $game; exit 4; }";
            stop = "kill $xs";
        }
        return $$"""
        set -u
        dir="$1"; shift
        {{setup}}
        "$@" --frame-file "$dir/frames" >"$dir/game.out" 2>"$dir/game.err" &
        game=$!
        frame() { local n; n=$(cat "$dir/frames" 2>/dev/null) || n=0; echo $(( 10#${n:-0} )); }
        # until the game has finished $2 more frames than $1 (ten minutes at most: a game that stopped)
        after() {
          local target=$(( $1 + $2 ))
          for i in $(seq 1 30000); do
            [ "$(frame)" -ge $target ] && return 0
            kill -0 $game 2>/dev/null || { echo "the game ended"; cat "$dir/game.err"; exit 3; }
            sleep 0.02
          done
          echo "the game played no frames for ten minutes"; kill $game; exit 4
        }
        for i in $(seq 1 30000); do [ -f "$dir/ready.png" ] && break; kill -0 $game 2>/dev/null || break; sleep 0.02; done
        if [ ! -f "$dir/ready.png" ]; then echo "the game did not start"; cat "$dir/game.err"; kill $game; exit 3; fi
        {{follow}}
        win=$(xdotool search --name '^Dress Up Studio$' | head -1)
        eval $(xdotool getwindowgeometry --shell "$win")
        echo "window $WIDTH $HEIGHT"
        at() { xdotool mousemove --window "$win" $1 $2; }
        # press and release in one xdotool call: nothing between them; then the frames it settles for
        click() { at $1 $2; local f; f=$(frame); xdotool mousedown 1 mouseup 1; after $f ${3:-60}; }
        # eight moves two frames apart, then still for twenty frames before the release so the list does not fling
        drag() {
          local f
          at $1 $2; f=$(frame); xdotool mousedown 1; after $f 2
          for k in 1 2 3 4 5 6 7 8; do at $(( $1 + ($3 - $1) * k / 8 )) $(( $2 + ($4 - $2) * k / 8 )); f=$(frame); after $f 2; done
          f=$(frame); after $f 20
          xdotool mouseup 1; f=$(frame); after $f $5
        }
        # wheel up: button 4 (either window library turns it into one scroll step), about one notch a
        # frame; notches that meet in one frame add up, and the plan turns the list past its top anyway
        wheel() {
          local f
          at $1 $2
          xdotool click --repeat $3 --delay 20 4
          f=$(frame); after $f $4
        }
        {{string.Join("\n        ", steps)}}
        kill -TERM $game
        wait $game
        echo "game exit $?"; times >&2
        {{stop}}
        """;
    }

    static int Dpi(float scale) => (int)MathF.Round(96 * scale);

    /// <summary>The desktop settings file saying the display's dpi (in 1/1024ths, as XSETTINGS has it).</summary>
    static string XSettings(float scale) => $"printf 'Xft/DPI {Dpi(scale) * 1024}\\n' >\"$dir/xsettings\"";

    static int s_screens;

    /// <summary>Runs a command on a fresh virtual screen; other test projects may start screens at the same moment, so it tries twice.</summary>
    internal static async Task<(int code, string stdout, string stderr)> OnVirtualScreen(string serverArgs, string[] command)
    {
        // windows of this run start their search for a free display at different numbers too
        int first = (Environment.ProcessId + 37 * Interlocked.Increment(ref s_screens)) % 400;
        var result = await RunOnVirtualScreen(100 + first, serverArgs, command);
        if (result.code != 0 && result.stderr.Contains("Xvfb failed to start"))
            result = await RunOnVirtualScreen(500 + first, serverArgs, command);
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
        // a guard against a hang only: the runs wait for the game's frames, which a loaded machine makes slow
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(15));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not finish within fifteen minutes");
        }
        return (p.ExitCode, await stdout, await stderr);
    }
}

/// <summary>
/// The quick-click run at one display scale with one window library. Each run is a class of its own
/// (a class's tests take turns, classes run side by side); the test itself is this base's.
/// </summary>
public abstract class WindowInputTests
{
    readonly string _backend;
    readonly float _scale;
    readonly int _screenW, _screenH;
    readonly float? _startScale;

    protected WindowInputTests(ITestOutputHelper output, string backend, float scale, int screenW, int screenH, float? startScale = null)
    {
        Output = output;
        (_backend, _scale, _screenW, _screenH, _startScale) = (backend, scale, screenW, screenH, startScale);
    }

    protected ITestOutputHelper Output { get; }

    [WindowFact]
    public Task Quick_clicks_and_a_drag_in_the_window_reach_the_game()
    {
        if (_startScale != null && WindowTests.OnPath("xsettingsd") == null)
        {
            Output.WriteLine("xsettingsd not on PATH (apt-get install xsettingsd): no desktop settings to change the scale with");
            return Task.CompletedTask;
        }
        return QuickClicksAndADrag(_backend, _scale, _screenW, _screenH, _startScale);
    }

    /// <summary>
    /// Quick clicks (press and release sent back to back, well under a millisecond apart, so both
    /// arrive between two frames) on a character, an item group and an item, a drag that scrolls the
    /// group list to its end, quick clicks on the group that brought into view and on one of its
    /// items, wheel turns that take the list back to the top and two more quick clicks. The same run played headless at the window's size says where each went and what
    /// outfit it leaves; the real window must save that same outfit. At scale 2 the display reports
    /// 192 dpi and the window opens at twice the size.
    /// </summary>
    protected async Task QuickClicksAndADrag(string backend, float scale, int screenW, int screenH, float? startScale = null)
    {
        Assert.True(File.Exists(WindowTests.DesktopDll), $"the executable was not built at {WindowTests.DesktopDll}");
        var (w, h) = Engine.Platform.DisplayScale.Fit((int)MathF.Round(720 * scale), (int)MathF.Round(1280 * scale), screenW, screenH);
        var plan = WindowPlan.Make(w, h);
        Assert.True(plan.OutfitAfter.Zip(plan.OutfitAfter.Skip(1)).All(p => !p.First.SequenceEqual(p.Second)),
            "in the headless plan a click meant to change the outfit did not");
        Assert.Contains(plan.Outfit, i => i.StartsWith("Girl_2_", StringComparison.Ordinal));

        var dir = Directory.CreateTempSubdirectory("dressup-xinput-").FullName;
        try
        {
            var ready = Path.Combine(dir, "ready.png");
            var script = Path.Combine(dir, "hold.txt");
            // the script only says when the game has played its first frames, then keeps it open
            File.WriteAllText(script, $"wait 30 frames\nscreenshot {ready}\nwait 3600 s\n");
            var driver = Path.Combine(dir, "driver.sh");
            File.WriteAllText(driver, WindowTests.DriverScript(scale, plan.Steps, startScale));
            var sim = Path.Combine(dir, "fallback-only.yaml");
            File.WriteAllText(sim, StandInSettings.FallbackOnlyYaml);
            var (code, outText, errText) = await WindowTests.OnVirtualScreen($"-screen 0 {screenW}x{screenH}x24 -noreset",
                new[] { "bash", driver, dir, "dotnet", WindowTests.DesktopDll, "--backend", backend, "--script", script, "--data-dir", dir, "--sim", sim });
            Output.WriteLine(string.Join("\n", plan.Steps));
            Output.WriteLine(outText);
            Output.WriteLine(errText);
            Assert.True(code == 0, $"driver exit code {code}: {outText} {errText}");

            var geometry = outText.Split('\n').First(l => l.StartsWith("window ", StringComparison.Ordinal)).Split(' ');
            Assert.Equal((w, h), (int.Parse(geometry[1], CultureInfo.InvariantCulture), int.Parse(geometry[2], CultureInfo.InvariantCulture)));
            // the size the game works with is the size of the window on the screen
            var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.Contains($"window {w}x{h}", log);
            // the pictures already shown are made again for the new scale, not left soft
            if (startScale != null)
                Assert.Matches(@"Resources: display scale 2, [1-9][0-9]* pictures made again", log);

            var outfit = WindowTests.SavedOutfit(Path.Combine(dir, "prefs.db"));
            Assert.True(plan.Outfit.SequenceEqual(outfit),
                $"the window saved [{string.Join(", ", outfit)}], the same input headless [{string.Join(", ", plan.Outfit)}]");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

}

public sealed class WindowInputAtScale1SdlTests(ITestOutputHelper output) : WindowInputTests(output, "sdl", 1, 1280, 1400);

public sealed class WindowInputAtScale1RaylibTests(ITestOutputHelper output) : WindowInputTests(output, "raylib", 1, 1280, 1400);

/// <summary>At scale 2 the display reports 192 dpi and the window opens at twice the size.</summary>
public sealed class WindowInputAtScale2SdlTests(ITestOutputHelper output) : WindowInputTests(output, "sdl", 2, 1600, 2800);

public sealed class WindowInputAtScale2RaylibTests(ITestOutputHelper output) : WindowInputTests(output, "raylib", 2, 1600, 2800);

/// <summary>Scale 1.5 (144 dpi); SDL3 only (on X11 the other window library reads the scale once, at start).</summary>
public sealed class WindowInputAtScaleOneAndAHalfTests(ITestOutputHelper output) : WindowInputTests(output, "sdl", 1.5f, 1280, 2200);

/// <summary>
/// The scale changes from 1 to 2 while the game runs: the window keeps its size on the screen and
/// input follows. SDL3 only (on X11 the other window library reads the scale once, at start).
/// </summary>
public sealed class WindowInputScaleChangeTests(ITestOutputHelper output) : WindowInputTests(output, "sdl", 2, 1600, 2800, startScale: 1);
