using System.Diagnostics;

namespace Sdks.Desktop;

/// <summary>Runs the program directly (no shell), the address as a single argument.</summary>
internal sealed class ProcessUrlLauncher : IUrlLauncher
{
    /// <summary>A handler still running after this long has found something to open the address with.</summary>
    static readonly TimeSpan s_exitWait = TimeSpan.FromSeconds(10);

    public void Launch(string program, IReadOnlyList<string> arguments)
    {
        using var p = Start(program, arguments);
    }

    public Task<int?> LaunchWatched(string program, IReadOnlyList<string> arguments)
    {
        var p = Start(program, arguments);
        if (p == null) return Task.FromResult<int?>(null);
        return Task.Run(async () =>
        {
            using (p)
            {
                using var cts = new CancellationTokenSource(s_exitWait);
                try { await p.WaitForExitAsync(cts.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return (int?)null; }
                // the Windows shell's exit code says nothing about the address
                return OperatingSystem.IsWindows() ? null : p.ExitCode;
            }
        });
    }

    static Process? Start(string program, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return Process.Start(psi);
    }
}
