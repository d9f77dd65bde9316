using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>The real executable in a real window on a virtual screen.</summary>
public class WindowTests
{
    readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) { _out = output; }

    static string DesktopDll => typeof(WindowTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "DesktopExecutable").Value!;

    static string? OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    [Fact]
    public async Task The_window_plays_a_script_and_its_screenshot_shows_the_scene()
    {
        if (OnPath("xvfb-run") == null)
        {
            _out.WriteLine("SKIPPED: xvfb-run is not on PATH, so there is no virtual screen for a window (apt-get install xvfb xauth).");
            return;
        }
        Assert.True(File.Exists(DesktopDll), $"the executable was not built at {DesktopDll}");
        var dir = Directory.CreateTempSubdirectory("dressup-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "window.png");
            var script = Path.Combine(dir, "steps.txt");
            File.WriteAllText(script, $"wait 20 frames\ntap HeartButton\nexpect-log Demo: tapped HeartButton\nwait 5 frames\nscreenshot {shot}\nquit\n");

            // Other test projects may start virtual screens at the same moment: begin the search for a
            // free display number somewhere of our own, and try once more if the screen did not start.
            var (code, outText, errText) = await RunOnVirtualScreen(100 + Environment.ProcessId % 400, script, dir);
            if (code != 0 && errText.Contains("Xvfb failed to start"))
                (code, outText, errText) = await RunOnVirtualScreen(500 + Environment.ProcessId % 400, script, dir);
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

    static async Task<(int code, string stdout, string stderr)> RunOnVirtualScreen(int firstDisplay, string script, string dataDir)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-n", firstDisplay.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1400x1600x24",
                     "dotnet", DesktopDll, "--scene", "scenes/Demo", "--script", script, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not finish within three minutes");
        }
        return (p.ExitCode, await stdout, await stderr);
    }
}
