/*
 * Publishes the game as one self-contained Linux executable, then starts it from an empty folder
 * to show that it finds its content by itself. PublishAndRun does the two stages in order, and
 * both go through Run, which starts a process with a time limit and returns its exit code and
 * output. The test method owns the temporary folder that holds the publish, the data and the
 * screenshot.
 */
using System.Diagnostics;
using Engine.Content;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>The README's publish command gives a game that runs from any folder, with its content.</summary>
public class PublishTests
{
    readonly ITestOutputHelper _out;
    public PublishTests(ITestOutputHelper output) { _out = output; }

    [LongFact, Trait("Category", "Long")]
    public async Task A_single_file_publish_runs_from_another_folder()
    {
        var root = Path.GetDirectoryName(ContentLocator.Find())!;
        var tmp = Directory.CreateTempSubdirectory("dressup-publish-").FullName;
        // A failed clean-up is ignored, because an exception thrown from finally would replace the
        // test's own failure.
        try { await PublishAndRun(root, tmp); }
        finally { try { Directory.Delete(tmp, recursive: true); } catch (IOException) { } }
    }

    async Task PublishAndRun(string root, string tmp)
    {
        string In(string name) => Path.Combine(tmp, name);
        var outDir = In("out");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

        var publish = await Run(dotnet, root, TimeSpan.FromMinutes(8),
            "publish", Path.Combine(root, "desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
            "-p:PublishSingleFile=true", "-o", outDir);
        Assert.True(publish.code == 0, "publish failed:\n" + Tail(publish.output));
        // Checked before the start, so that missing content is reported as a publish fault and not
        // as a game that fails to run.
        Assert.True(Directory.Exists(Path.Combine(outDir, "content", "scenes")), "the publish carries no content/");

        // run from a folder that has nothing of the repository in it
        var cwd = Directory.CreateDirectory(In("elsewhere")).FullName;
        var shot = In("shot.png");
        var run = await Run(Path.Combine(outDir, "DressUp"), cwd, TimeSpan.FromMinutes(2),
            "--headless", "--frames", "30", "--data-dir", In("data"), "--screenshot", shot);
        Assert.True(run.code == 0, "the published game did not run:\n" + Tail(run.output));
        Assert.True(File.Exists(shot), "no screenshot from the published game");
        // An exit code of 0 does not rule out a load error that was merely logged, so the output
        // is searched as well.
        Assert.DoesNotContain("Could not load", run.output);
        Assert.DoesNotContain("no such scene resource", run.output);
    }

    /// <summary>
    /// Keeps the last 4000 characters; a shorter text comes back whole.
    /// </summary>
    static string Tail(string s) => s.Length > 4000 ? s[^4000..] : s;

    async Task<(int code, string output)> Run(string exe, string cwd, TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the published game must find its content by itself, not through the test run's settings
        psi.Environment.Remove("DRESSUP_CONTENT");
        using var p = Process.Start(psi)!;
        // Reading both streams during the run keeps the process from stalling on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(limit);
        // On a timeout the whole process tree is ended, because dotnet publish starts processes of
        // its own that would keep running and hold files in the temporary folder. The
        // TimeoutException then names the program and its limit.
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{Path.GetFileName(exe)} took longer than {limit}"); }
        var output = await stdout + await stderr;
        _out.WriteLine(Tail(output));
        return (p.ExitCode, output);
    }
}
